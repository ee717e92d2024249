/*
 * Checks the frame loop by driving the runtime with hand-picked frame times, so results do not
 * depend on the real clock. Small behaviours count or log their callbacks, and the tests compare
 * those records with what the ticks should have caused. Covered are physics steps, scaled and
 * paused time, routines, delayed calls, focus and pause events, and systems added while the loop
 * runs. Frame numbers and counts in the assertions follow from the exact order of the ticks, so an
 * added tick shifts them.
 */
using System.Collections;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Tests.Core;

public sealed class FrameLoopTests : EngineFixture
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public float DeltaInStep;

        protected internal override void FixedUpdate()
        {
            Steps++;
            // Read inside the step, where DeltaTime must be the fixed 0.02 s and not the length of
            // the frame.
            DeltaInStep = Time.DeltaTime;
        }
    }

    /// <summary>
    /// Steps are the scaled time divided by 0.02: ten frames of 0.02 s at scale 0.5 give 0.1 s, so
    /// 5 steps. Frames that do not divide evenly carry their rest over: 60 frames of 1/60 s give
    /// 50.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(0.02f, 0f, 10, 0)]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.5f, 1f, 3, 15)] // a long frame counts as 0.1 s
    [InlineData(0.04f, 2f, 5, 20)]
    public void Physics_steps_follow_scaled_time(float frameTime, float timeScale, int frames, int expectedSteps)
    {
        LoadScene(_ => { });
        var counter = Runtime.CreateObject("c").AddComponent<StepCounter>();
        Runtime.Time.TimeScale = timeScale;
        for (var i = 0; i < frames; i++) Runtime.Tick(frameTime);
        Assert.Equal(expectedSteps, counter.Steps);
        // Without a step the field keeps its initial 0, so there is nothing to compare.
        if (expectedSteps > 0) Assert.Equal(0.02f, counter.DeltaInStep);
    }

    [Fact]
    public void Time_reports_scaled_unscaled_and_capped_deltas()
    {
        LoadScene(_ => { });
        Runtime.Time.TimeScale = 0.5f;
        Runtime.Tick(0.05f);
        Assert.Equal(0.025f, Runtime.Time.DeltaTime, 5);
        Assert.Equal(0.05f, Runtime.Time.UnscaledDeltaTime, 5);
        // The cap comes before the scale: 3 s is cut to 0.1 s, and scale 0.5 makes that 0.05 s.
        Runtime.Tick(3f);
        Assert.Equal(0.1f, Runtime.Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.05f, Runtime.Time.DeltaTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => Runtime.Time.TimeScale = -1f);
    }

    private sealed class Waiter : Behaviour
    {
        public int GameWaits;
        public int RealWaits;

        protected internal override void Start()
        {
            StartRoutine(Loop(() => GameWaits++, () => new WaitForSeconds(0.1f)));
            StartRoutine(Loop(() => RealWaits++, () => new WaitForSecondsRealtime(0.1f)));
        }

        /// <summary>
        /// The wait comes from a function, so each round yields a new wait object with its full
        /// duration.
        /// </summary>
        private static IEnumerator Loop(Action tick, Func<object> wait)
        {
            while (true)
            {
                yield return wait();
                tick();
            }
        }
    }

    [Fact]
    public void Game_time_waits_stop_at_time_scale_zero_while_real_time_waits_go_on()
    {
        LoadScene(_ => { });
        var waiter = Runtime.CreateObject("w").AddComponent<Waiter>();
        for (var i = 0; i < 50; i++) Runtime.Tick(0.02f); // 1 s
        // A wait can only end on a frame. A 0.1 s wait takes 5 or, with rounding, 6 frames of 0.02
        // s, so 50 frames hold 8 to 10 of them.
        Assert.InRange(waiter.GameWaits, 8, 10);
        Assert.InRange(waiter.RealWaits, 8, 10);

        var gameBefore = waiter.GameWaits;
        var realBefore = waiter.RealWaits;
        Runtime.Time.TimeScale = 0;
        for (var i = 0; i < 50; i++) Runtime.Tick(0.02f);
        Assert.Equal(gameBefore, waiter.GameWaits);
        Assert.InRange(waiter.RealWaits - realBefore, 8, 10);
    }

    private sealed class PausedWaiter : Behaviour
    {
        public int GameWaits;
        public int RealWaits;
        public int WallWaits;
        public int NextFrames;

        protected internal override void Start()
        {
            StartRoutine(Loop(() => GameWaits++, () => new WaitForSeconds(0.1f)));
            StartRoutine(Loop(() => RealWaits++, () => new WaitForSecondsRealtime(0.1f)));
            StartRoutine(Loop(() => WallWaits++, () => new WaitForWallClockSeconds(0.1f)));
            // Yielding null resumes the routine in the next frame, so this one counts the frames
            // in which routines run.
            StartRoutine(Loop(() => NextFrames++, () => null!));
        }

        private static IEnumerator Loop(Action tick, Func<object> wait)
        {
            while (true)
            {
                yield return wait();
                tick();
            }
        }
    }

    [Fact]
    public void A_paused_game_stands_still_in_every_clock_but_the_wall_clock_and_goes_on_from_where_it_stood()
    {
        LoadScene(_ => { });
        var waiter = Runtime.CreateObject("w").AddComponent<PausedWaiter>();
        var steps = Runtime.CreateObject("s").AddComponent<StepCounter>();
        for (var i = 0; i < 25; i++) Runtime.Tick(0.02f);
        var time = Runtime.Time;
        // Taken before the pause, so the checks below compare against the exact state in which the
        // game stopped.
        var (now, unscaled, real, fixedSteps) = (time.Now, time.UnscaledNow, time.RealNow, steps.Steps);
        var (game, realtime, wall, frames) = (waiter.GameWaits, waiter.RealWaits, waiter.WallWaits, waiter.NextFrames);
        var ad = new object();
        var pauseScreen = new object();
        // Holds belong to the object that set them, and time runs again only when none is left.
        // Both owners take one here, then each lets go in turn while the other still holds.
        time.SetPaused(ad, true);
        time.SetPaused(pauseScreen, true);
        time.SetPaused(ad, false);
        Assert.True(time.IsPaused); // the other hold stays
        time.SetPaused(ad, true);
        time.SetPaused(pauseScreen, false);

        for (var i = 0; i < 500; i++) Runtime.Tick(0.02f); // 10 s on the wall clock
        // Unscaled time ignores TimeScale but still stops in a pause; only the Real clock goes on.
        Assert.Equal((now, unscaled, fixedSteps), (time.Now, time.UnscaledNow, steps.Steps));
        Assert.Equal((0f, 0f), (time.DeltaTime, time.UnscaledDeltaTime));
        Assert.Equal((game, realtime, frames), (waiter.GameWaits, waiter.RealWaits, waiter.NextFrames));
        Assert.Equal(real + 10, time.RealNow, 3);
        Assert.Equal(0.02f, time.RealDeltaTime, 5);
        // 500 frames at 5 or 6 frames a wait give 83 to 100 waits.
        Assert.InRange(waiter.WallWaits - wall, 80, 100);

        time.SetPaused(ad, false);
        Assert.False(time.IsPaused);
        for (var i = 0; i < 25; i++) Runtime.Tick(0.02f);
        // Half a second of ticks adds just half a second: the 10 s spent in the pause are not made
        // up afterwards.
        Assert.Equal(now + 0.5, time.Now, 3);
        Assert.Equal(fixedSteps + 25, steps.Steps);
        Assert.InRange(waiter.GameWaits - game, 4, 5);
        Assert.InRange(waiter.RealWaits - realtime, 4, 5);
        Assert.Equal(frames + 25, waiter.NextFrames);
    }

    private sealed class Sequencer : Behaviour
    {
        public List<string> Lines = [];

        public IEnumerator Outer()
        {
            Lines.Add($"outer start {Time.FrameCount}");
            // Yielding another enumerator runs it to its end before this routine goes on.
            yield return Inner();
            Lines.Add($"outer after inner {Time.FrameCount}");
            yield return WaitForFixedUpdate.Instance;
            Lines.Add($"after fixed step {Time.InFixedStep}");
        }

        private IEnumerator Inner()
        {
            Lines.Add($"inner {Time.FrameCount}");
            yield return null;
            Lines.Add($"inner resumed {Time.FrameCount}");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Lines.Add("tick");
                yield return null;
            }
        }

        /// <summary>
        /// Reached by name through Invoke, so a search for direct calls does not find its use.
        /// </summary>
        public void Ping() => Lines.Add($"ping {Time.FrameCount}");
    }

    [Fact]
    public void Nested_routines_run_in_order_and_wait_for_the_physics_step()
    {
        LoadScene(_ => { });
        var s = Runtime.CreateObject("s").AddComponent<Sequencer>();
        Runtime.Tick(0.01f); // frame 1, no physics step yet
        // The routine runs at once up to its first real wait, which is why its first two lines
        // carry frame 1.
        var handle = s.StartRoutine(s.Outer());
        Runtime.Tick(0.005f); // frame 2, still no physics step
        // The physics time adds up to 0.01 + 0.005 + 0.01 = 0.025 s and passes 0.02 for the first
        // time, so the waiting routine resumes inside that step.
        Runtime.Tick(0.01f); // frame 3: a physics step happens
        Assert.Equal(["outer start 1", "inner 1", "inner resumed 2", "outer after inner 2", "after fixed step True"], s.Lines);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Routines_stop_one_by_one_all_at_once_and_with_their_component()
    {
        LoadScene(_ => { });
        var s = Runtime.CreateObject("s").AddComponent<Sequencer>();
        var a = s.StartRoutine(s.Forever());
        s.StartRoutine(s.Forever());
        Tick();
        // Each start runs to the first yield and logs one line, and the frame then resumes both
        // routines: 2 + 2 = 4.
        Assert.Equal(4, s.Lines.Count);
        s.StopRoutine(a);
        Tick();
        Assert.Equal(5, s.Lines.Count);
        s.StopAllRoutines();
        Tick();
        Assert.Equal(5, s.Lines.Count);

        s.StartRoutine(s.Forever());
        s.GameObject.SetActive(false);
        // Switching the object back on does not revive the routine, so only the line from its
        // start is added.
        s.GameObject.SetActive(true);
        Tick();
        Assert.Equal(6, s.Lines.Count); // deactivation stopped it

        s.StartRoutine(s.Forever());
        Runtime.Destroy(s);
        Tick(3);
        Assert.Equal(8, s.Lines.Count); // the start, one resume in the frame of destruction, then nothing
    }

    [Fact]
    public void Invoke_calls_after_its_delay_and_can_be_cancelled()
    {
        LoadScene(_ => { });
        var s = Runtime.CreateObject("s").AddComponent<Sequencer>();
        s.Invoke(nameof(Sequencer.Ping), 0.05f);
        Runtime.Tick(0.02f);
        Runtime.Tick(0.02f);
        Assert.True(s.IsInvoking(nameof(Sequencer.Ping)));
        // The elapsed time goes 0.02, 0.04, 0.06 s, so the third frame is the first one past the
        // 0.05 s delay.
        Runtime.Tick(0.02f);
        Assert.Equal(["ping 3"], s.Lines);
        Assert.False(s.IsInvoking(nameof(Sequencer.Ping)));

        s.Invoke(nameof(Sequencer.Ping), 0.01f);
        s.CancelInvoke(nameof(Sequencer.Ping));
        Tick(3);
        Assert.Single(s.Lines);

        // An unknown method name is refused when Invoke is called, not when the delay has run out.
        var e = Assert.Throws<ArgumentException>(() => s.Invoke("NoSuchMethod", 1f));
        Assert.Contains("NoSuchMethod", e.Message);
    }

    private sealed class FocusListener : Behaviour
    {
        public List<string> Events = [];
        protected internal override void OnApplicationFocus(bool hasFocus) => Events.Add($"focus {hasFocus}");
        protected internal override void OnApplicationPause(bool paused) => Events.Add($"pause {paused}");
    }

    [Fact]
    public void Focus_and_pause_changes_reach_components_in_the_next_frame()
    {
        LoadScene(_ => { });
        var l = Runtime.CreateObject("l").AddComponent<FocusListener>();
        // An application starts focused and not paused, so both calls are real changes. They wait
        // for the next frame, where focus is told before pause.
        Runtime.Application.SetFocus(false);
        Runtime.Application.SetPaused(true);
        Assert.Empty(l.Events);
        Tick();
        Assert.Equal(["focus False", "pause True"], l.Events);
        Runtime.Application.SetFocus(false); // no change, no event
        Tick();
        Assert.Equal(2, l.Events.Count);
    }

    /// <summary>
    /// Each case pairs window readings with the events they should cause. A first reading of
    /// focused and visible matches the starting state and so adds no event.
    /// </summary>
    public static TheoryData<(bool Focused, bool Minimised, bool Hidden)[], string[]> WindowReadings => new()
    {
        // Minimised and restored: focus goes with the pause and comes back with the resume.
        { [(true, false, false), (false, true, false), (true, false, false)], ["focus False", "pause True", "focus True", "pause False"] },
        // Hidden while still focused: paused, focus kept.
        { [(true, false, true), (true, false, false)], ["pause True", "pause False"] },
        // Another window in front: focus lost, not paused.
        { [(false, false, false), (true, false, false)], ["focus False", "focus True"] },
        // The same reading frame after frame tells nothing more.
        { [(false, true, false), (false, true, false), (false, true, false)], ["focus False", "pause True"] },
    };

    [Theory]
    [MemberData(nameof(WindowReadings))]
    public void The_window_turns_minimised_hidden_and_unfocused_into_the_applications_pause_and_focus((bool Focused, bool Minimised, bool Hidden)[] readings, string[] expected)
    {
        LoadScene(_ => { });
        var l = Runtime.CreateObject("l").AddComponent<FocusListener>();
        var presence = new TerraRace.Engine.Window.WindowPresence();
        foreach (var (focused, minimised, hidden) in readings)
        {
            presence.Observe(Runtime.Application, focused, minimised, hidden);
            // A frame after each reading delivers its events before the next reading can change
            // the state again.
            Tick();
        }
        Assert.Equal(expected, l.Events);
    }

    [Fact]
    public void Focus_and_pause_set_by_a_script_hold_until_the_window_itself_changes()
    {
        LoadScene(_ => { });
        var presence = new TerraRace.Engine.Window.WindowPresence();
        presence.Observe(Runtime.Application, true, false, false);
        Runtime.Application.SetFocus(false);
        Runtime.Application.SetPaused(true);
        // The reading equals the one before, so it must not overwrite what the script set:
        // readings are compared with each other and not with the application's state.
        presence.Observe(Runtime.Application, true, false, false);
        Assert.False(Runtime.Application.IsFocused);
        Assert.True(Runtime.Application.IsPaused);
        // Only the minimised flag changes here and back again, yet focus returns too, so a changed
        // reading sets focus as well as pause.
        presence.Observe(Runtime.Application, true, true, false);
        presence.Observe(Runtime.Application, true, false, false);
        Assert.True(Runtime.Application.IsFocused);
        Assert.False(Runtime.Application.IsPaused);
    }

    [Fact]
    public void RunUntil_stops_when_the_condition_holds()
    {
        LoadScene(_ => { });
        Assert.True(Runtime.RunUntil(() => Runtime.Time.FrameCount >= 5, 100));
        Assert.Equal(5, Runtime.Time.FrameCount);
        // The second argument limits the frames: after 3 more, from 5 to 8, the call gives up and
        // returns false.
        Assert.False(Runtime.RunUntil(() => false, 3));
        Assert.Equal(8, Runtime.Time.FrameCount);
    }

    private sealed class CountingSystem : IEngineSystem
    {
        public int Steps;
        public void FixedStep(float dt) => Steps++;
    }

    private sealed class SystemAdder : Behaviour
    {
        public CountingSystem Added = new();
        protected internal override void FixedUpdate()
        {
            // Runs in each of the three steps, so the same system is added again while already
            // present and must still be stepped once per step.
            Runtime.AddSystem(Added);
            _ = Runtime.Graphics; // the renderer inserts itself first
        }
    }

    [Fact]
    public void A_system_added_during_a_physics_step_joins_without_breaking_the_loop_or_running_twice()
    {
        LoadScene(_ => { });
        var counted = new CountingSystem();
        Runtime.AddSystem(counted);
        var adder = Runtime.CreateObject("adder").AddComponent<SystemAdder>();
        for (var i = 0; i < 3; i++) Runtime.Tick(0.02f);
        // Inserting a system at the front shifts the others along, and a loop that ignored this
        // would step this one twice.
        Assert.Equal(3, counted.Steps);
        // Three steps and not two: a system added during a step still takes part in that step.
        Assert.Equal(3, adder.Added.Steps);
        Assert.Empty(Errors);
    }
}
