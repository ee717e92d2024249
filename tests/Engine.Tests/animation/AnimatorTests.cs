/*
 * Drives Animator through whole runtime frames and checks states, poses, clip events and
 * allocations. Controller builds the state machine that many of the tests share, and Make puts it
 * on a crate with a lid, a blend shape target and an event receiver. A test sets parameters, runs
 * frames, then reads the animator and the calls noted by the receiver. Transitions are taken when
 * a frame is evaluated, so a parameter has no visible effect until the next one, and the frame
 * that enters a state also plays its first 0.0625 s.
 */
using System.Numerics;
using TerraRace.Engine.Animation;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.UI;
using Image = TerraRace.Engine.UI.Image;
using Color = TerraRace.Engine.Rendering.Color;

namespace TerraRace.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test instance, so tests running side by side do not share
    /// runtime files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "terrarace-anim-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime;

    public AnimatorTests()
    {
        // 1/16 s frames: every time below is exact in binary floating point.
        _runtime = new Runtime(new RuntimeOptions { DataDirectory = _dir, Seed = 1, Headless = true, FrameTime = 0.0625f, LogToStandardError = false, CaptureLog = true });
    }

    public void Dispose()
    {
        // The runtime goes first, so that it has let go of its files before the folder is deleted.
        // A folder that still cannot be deleted does not fail the test.
        _runtime.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Receives the clip events and notes when they came (in animator time of the frame).</summary>
    private sealed class Box : Behaviour
    {
        /// <summary>
        /// The clip events find EndAnimation and Halfway by name, so renaming either method here
        /// means changing the strings in the clips too.
        /// </summary>
        public readonly List<string> Calls = [];
        public void EndAnimation() => Calls.Add($"End@{Time.Now:0.####}");
        public void Halfway(string tag) => Calls.Add($"Half:{tag}@{Time.Now:0.####}");
    }

    /// <summary>
    /// Stands in for a mesh with a blend shape, so the weight written by the clip can be read back
    /// directly.
    /// </summary>
    private sealed class Morph : Component, IBlendShapeTarget
    {
        public float Weight { get; set; }
    }

    // Idle (no clip) --Box trigger, from any state--> Box (0.5 s, scale 1 -> 0, ends with EndAnimation)
    // Open bool: Idle <-> Opened (looping wobble).
    private static AnimatorController Controller(out AnimationClip box)
    {
        // At 0.5 s the clip lasts 8 frames, and each frame moves a track by an eighth: after one,
        // scale is 0.875, the lid is at 0.25 and the weight is 12.5. An empty path means the
        // animator's own object, while "Lid" names a child.
        box = new AnimationClip("Box", 0.5f)
            .AddScale("", (0f, Vector3.One), (0.5f, Vector3.Zero))
            .AddPosition("Lid", (0f, Vector3.Zero), (0.5f, new Vector3(0, 2, 0)))
            .AddBlendShape("", (0f, 0f), (0.5f, 100f))
            .AddEvent(0.25f, "Halfway", "box")
            .AddEvent(0.5f, "EndAnimation");
        var wobble = new AnimationClip("Wobble", 0.2f, loop: true)
            .AddEulerRotation("", (0f, Vector3.Zero), (0.1f, new Vector3(0, 0, 10)), (0.2f, Vector3.Zero));
        var c = new AnimatorController().AddTrigger("Box").AddBool("Open");
        // Added first and entered without any transition, so Idle is the state an animator starts
        // in.
        c.AddState("Idle");
        c.AddState("Box", box);
        c.AddState("Opened", wobble);
        // Any state includes Box itself, which is what lets a second trigger restart the clip. No
        // transition leads out of Box, so it holds its last pose until triggered again.
        c.AddAnyStateTransition("Box").WhenTrigger("Box");
        c.AddTransition("Idle", "Opened").WhenBool("Open", true);
        c.AddTransition("Opened", "Idle").WhenBool("Open", false);
        return c;
    }

    private (Animator Animator, Box Box, GameObject Lid) Make(bool active = true)
    {
        var obj = _runtime.CreateObject("Crate");
        // Switched off before components are added, so that with active false the animator has not
        // been enabled when the caller gets it and Prepare can be tried first.
        obj.SetActive(active);
        var lid = obj.CreateChild("Lid");
        obj.AddComponent<Morph>();
        var box = obj.AddComponent<Box>();
        var animator = obj.AddComponent<Animator>(a => a.Controller = Controller(out _));
        return (animator, box, lid);
    }

    [Fact]
    public void A_trigger_starts_the_clip_and_the_end_event_fires_once()
    {
        var (animator, box, lid) = Make();
        // Two frames bring the clock to 0.125 s, the base for the event times below.
        _runtime.RunFrames(2);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(Vector3.One, animator.Transform.LocalScale);

        animator.SetTrigger("Box");
        _runtime.Tick(); // enters Box and plays one frame
        Assert.Equal("Box", animator.CurrentStateName);
        Assert.False(animator.GetTrigger("Box")); // used up by the transition
        Assert.Equal(0.875f, animator.Transform.LocalScale.X, 4);
        Assert.Equal(0.25f, lid.Transform.LocalPosition.Y, 4);
        Assert.Equal(12.5f, animator.GetComponent<Morph>()!.Weight, 3);

        _runtime.RunFrames(20);
        // Entered at 0.125 s: halfway 4 frames later, the end 8 frames later, each once.
        Assert.Equal(["Half:box@0.375", "End@0.625"], box.Calls);
        // Holds the last pose.
        Assert.Equal(Vector3.Zero, animator.Transform.LocalScale);
        Assert.Equal(2f, lid.Transform.LocalPosition.Y, 4);
        Assert.Equal(100f, animator.GetComponent<Morph>()!.Weight, 3);
        // State time runs on past the end of a clip that does not loop: 21 frames are 1.3125 s, or
        // 2.625 times its length.
        Assert.True(animator.NormalizedTime > 1f);
    }

    [Fact]
    public void Prepared_while_inactive_its_first_clip_plays_without_binding_anything_then()
    {
        // The code paths warmed on another crate first.
        var (warm, _, _) = Make();
        // One-time costs, such as compiling methods on first use, are spent here and do not count
        // in the measurements below.
        warm.SetTrigger("Box");
        _runtime.RunFrames(3);

        long FirstBoxFrame(bool prepare)
        {
            var (animator, _, lid) = Make(active: false);
            if (prepare) animator.Prepare();
            animator.GameObject.SetActive(true);
            animator.SetTrigger("Box");
            // Only Evaluate lies between the two readings. Calling it directly keeps the rest of a
            // frame out of the count, and the assertions come after the second reading because
            // they may allocate.
            var before = GC.GetAllocatedBytesForCurrentThread();
            animator.Evaluate(0.0625f);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal("Box", animator.CurrentStateName);
            Assert.Equal(0.25f, lid.Transform.LocalPosition.Y, 4);
            return bytes;
        }

        Assert.Equal(0, FirstBoxFrame(prepare: true));
        // The contrast shows that the measurement does notice binding, so the zero above means
        // something.
        Assert.True(FirstBoxFrame(prepare: false) > 0, "an animator not prepared binds its clip on the first play");
    }

    [Fact]
    public void Enabled_again_it_starts_over_without_allocating_and_binds_anew_a_target_that_was_replaced()
    {
        var (animator, box, lid) = Make();
        // Left true so that the reset below has a parameter to clear; the trigger alone would be
        // used up by its transition.
        animator.SetBool("Open", true);
        animator.SetTrigger("Box");
        _runtime.RunFrames(3);
        Assert.Equal("Box", animator.CurrentStateName);

        // A pooled ride switched off and on again: default state and parameters, nothing allocated.
        for (var warm = 0; warm < 2; warm++)
        {
            animator.Enabled = false;
            animator.Enabled = true;
        }
        // The toggles above have absorbed any first-time cost, so the next off and on must come to
        // exactly zero bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.GetBool("Open"));
        Assert.False(animator.GetTrigger("Box"));

        // The lid is replaced while the animator is off: on again, the clip moves the new lid.
        animator.Enabled = false;
        _runtime.Destroy(lid);
        // A frame passes between destroying the old lid and creating the new one, so that two
        // children named "Lid" do not compete when the path is bound.
        _runtime.Tick();
        var newLid = animator.GameObject.CreateChild("Lid");
        animator.Enabled = true;
        animator.SetTrigger("Box");
        _runtime.RunFrames(20);
        Assert.Equal(2f, newLid.Transform.LocalPosition.Y, 4);
        // The first play lasted 3 frames and was cut before its first event at 0.25 s, so this
        // call comes from the play after the lid was replaced.
        Assert.Contains("End@", box.Calls[^1]);
    }

    /// <summary>Receives the clip events without allocating anything itself.</summary>
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Plain counters in place of Box's formatted strings, whose allocations would be counted
        /// against the animator.
        /// </summary>
        public int Ends;
        public int Halves;
        public void EndAnimation() => Ends++;
        public void Halfway(string tag) => Halves += tag.Length > 0 ? 1 : 0;
    }

    [Fact]
    public void Playing_a_clip_with_its_events_allocates_nothing_after_the_first_play()
    {
        var obj = _runtime.CreateObject("Crate");
        obj.CreateChild("Lid");
        obj.AddComponent<Morph>();
        var counter = obj.AddComponent<Counter>();
        var animator = obj.AddComponent<Animator>(a => a.Controller = Controller(out _));
        // The first play finds the receivers.
        animator.SetTrigger("Box");
        // Twelve frames are 0.75 s, enough to pass both events and the end of the 0.5 s clip. Two
        // such plays give two calls of each kind.
        _runtime.RunFrames(12);
        var before = GC.GetAllocatedBytesForCurrentThread();
        animator.SetTrigger("Box");
        _runtime.RunFrames(12);
        // Read before the assertions, which may allocate. SetTrigger lies inside the measured
        // span, so it has to be free of allocation as well.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((2, 2), (counter.Ends, counter.Halves));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_second_trigger_during_the_clip_restarts_it()
    {
        var (animator, box, _) = Make();
        animator.SetTrigger("Box");
        // Three frames stop at 0.1875 s, one frame short of the Halfway event at 0.25 s.
        _runtime.RunFrames(3);
        Assert.Equal(0.1875f, animator.StateTime);
        Assert.Empty(box.Calls);

        animator.SetTrigger("Box");
        _runtime.Tick();
        Assert.Equal(0.0625f, animator.StateTime);
        Assert.Equal(0.875f, animator.Transform.LocalScale.X, 4);

        _runtime.RunFrames(20);
        // The first play was cut before its events; the second one fires each once.
        Assert.Equal(["Half:box@0.4375", "End@0.6875"], box.Calls);
    }

    [Fact]
    public void Bools_switch_states_both_ways()
    {
        var (animator, _, _) = Make();
        _runtime.Tick();
        animator.SetBool("Open", true);
        Assert.True(animator.GetBool("Open"));
        _runtime.Tick();
        Assert.Equal("Opened", animator.CurrentStateName);
        _runtime.RunFrames(5); // the looping clip wraps and stays
        Assert.Equal("Opened", animator.CurrentStateName);
        // One frame on entry and five more make 0.375 s. State time is not wrapped by the loop;
        // only the sampled position is, to 0.375 - 0.2 = 0.175 s. The angle is then on its way
        // down from 10 to 0 degrees, at 10 * 0.025 / 0.1 = 2.5.
        Assert.Equal(0.375f, animator.StateTime);
        Assert.Equal(2.5f, animator.Transform.LocalEulerAngles.Z, 3); // 0.175 s into the 0.2 s wobble

        animator.SetBool("Open", false);
        _runtime.Tick();
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Exit_time_leaves_a_clip_when_it_ends_and_looping_events_fire_every_pass()
    {
        var once = new AnimationClip("Pop", 0.125f).AddEvent(0.125f, "EndAnimation");
        var loop = new AnimationClip("Spin", 0.125f, loop: true).AddEvent(0f, "EndAnimation");
        var c = new AnimatorController().AddTrigger("Go");
        c.AddState("Pop", once);
        c.AddState("Spin", loop);
        // Exit time is a share of the clip's length, so 1 means its end, after 2 frames. Pop is
        // still current on the frame that reaches it, and the next frame makes the switch.
        c.AddTransition("Pop", "Spin").AfterExitTime(1f);
        var obj = _runtime.CreateObject("Thing");
        var box = obj.AddComponent<Box>();
        var animator = obj.AddComponent<Animator>(a => a.Controller = c);

        _runtime.RunFrames(2);
        Assert.Equal("Pop", animator.CurrentStateName);
        _runtime.Tick();
        Assert.Equal("Spin", animator.CurrentStateName);
        _runtime.RunFrames(4); // Spin has played 5 frames: passes start at 0, 0.125, 0.25 s of its time
        // The first call is Pop's end event and the other three are Spin's. An event at time 0
        // fires on entry and again at each wrap, two frames apart.
        Assert.Equal(["End@0.125", "End@0.1875", "End@0.25", "End@0.375"], box.Calls);
    }

    [Fact]
    public void Unscaled_animators_play_while_the_game_is_paused()
    {
        var (scaled, _, _) = Make();
        var (unscaled, _, _) = Make();
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        scaled.SetTrigger("Box");
        unscaled.SetTrigger("Box");
        // Stops scaled time for both animators, so only the one in unscaled mode can advance its
        // state time.
        _runtime.Time.TimeScale = 0f;
        _runtime.RunFrames(3);
        Assert.Equal(0f, scaled.StateTime);
        Assert.Equal(0.1875f, unscaled.StateTime);
    }

    [Fact]
    public void Colour_tracks_drive_a_colour_target_and_ui_positions_move_the_anchored_position()
    {
        var clip = new AnimationClip("Flash", 1f)
            .AddColor("", (0f, Color.FromBytes(255, 255, 255, 255)), (1f, Color.FromBytes(255, 0, 0, 0)))
            .AddPosition("", (0f, Vector3.Zero), (1f, new Vector3(100, 50, 0)));
        var c = new AnimatorController();
        c.AddState("Flash", clip);
        var obj = _runtime.CreateObject("Badge");
        var rt = obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        obj.AddComponent<Animator>(a => a.Controller = c);

        _runtime.RunFrames(8); // 0.5 s
        // Halfway from opaque white to transparent red: red stays at 1, while green, blue and
        // alpha drop to 0.5.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), image.Color);
        Assert.Equal(new Vector2(50, 25), rt.AnchoredPosition);
        // On an object with a RectTransform the position track goes to the anchored position, and
        // the ordinary local position must stay untouched.
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
    }

    [Fact]
    public void Copies_of_a_template_animate_on_their_own()
    {
        var template = _runtime.CreateTemplate("Crate");
        template.CreateChild("Lid");
        template.AddComponent<Box>();
        template.AddComponent<Animator>(a => a.Controller = Controller(out _));
        // Both copies come from one template and its controller, so a parameter, a pose or a bound
        // lid shared between them would show when only one is triggered.
        var a = _runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;
        var b = _runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;

        a.SetTrigger("Box");
        _runtime.RunFrames(2);
        Assert.Equal("Box", a.CurrentStateName);
        Assert.Equal("Idle", b.CurrentStateName);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        // Each copy drives its own lid, never the template's.
        Assert.Equal(0.5f, a.Transform.Children[0].LocalPosition.Y, 4);
        Assert.Equal(0f, b.Transform.Children[0].LocalPosition.Y);
        Assert.Equal(0f, template.Transform.Children[0].LocalPosition.Y);
    }

    [Fact]
    public void Bad_controllers_and_unknown_parameters_are_reported()
    {
        var bad = new AnimatorController();
        bad.AddState("A");
        // Adding a transition to a state that does not exist is accepted; the error comes from
        // Validate, so states can be declared in any order.
        bad.AddTransition("A", "Missing").AfterExitTime();
        Assert.Throws<InvalidOperationException>(bad.Validate);

        var mixed = new AnimatorController().AddBool("Flag");
        mixed.AddState("A");
        mixed.AddAnyStateTransition("A").WhenTrigger("Flag");
        Assert.Throws<InvalidOperationException>(mixed.Validate);

        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", 1f).AddEvent(2f, "Late"));

        var (animator, _, _) = Make();
        animator.SetTrigger("Nope");
        animator.SetTrigger("Nope");
        animator.SetBool("Box", true); // a trigger, not a bool
        // Three bad calls, two warnings: the repeated unknown name is reported once, and the
        // parameter of the wrong kind once.
        Assert.Equal(2, _runtime.Log.Entries.Count(e => e.Level == LogLevel.Warning));

        // A broken controller is reported once, not every frame, and the animator stays still.
        var broken = _runtime.CreateObject("Broken").AddComponent<Animator>(a => a.Controller = bad);
        _runtime.RunFrames(3);
        Assert.Null(broken.CurrentStateName);
        Assert.Single(_runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Missing"));
    }
}
