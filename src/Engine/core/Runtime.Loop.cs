/*
 * Drives the runtime one frame at a time. Tick sets the clock, works off the saved-up time in
 * fixed physics steps, then runs the frame's callbacks, drawing and end-of-frame work in a set
 * order. CallEach and DeliverApplicationEvents call behaviours from a snapshot and log what a
 * behaviour throws, so one failure does not stop the rest. RunFrames and RunUntil repeat Tick with
 * the headless frame time.
 */
using TerraRace.Engine.Diagnostics;

namespace TerraRace.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>Runs one frame of the loop with the headless frame time.</summary>
    public void Tick() => Tick(Options.FrameTime);

    /// <summary>
    /// One frame: physics steps, input, Start and Update, routines and scheduled calls, LateUpdate,
    /// drawing, then destroys and a requested scene load.
    /// </summary>
    public void Tick(float rawDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Time.BeginFrame(rawDeltaSeconds);

        // 1. physics
        _accumulator += Time.FrameDeltaTime;
        // A frame may run no step or several: with a step of 0.02 and 0.05 saved up, two run and
        // 0.01 stays for later. The 1e-7 lets a sum that rounding left just short of a step count
        // as full.
        while (_accumulator >= Time.FixedStep - 1e-7)
        {
            _accumulator -= Time.FixedStep;
            FixedStep();
        }

        // 2. input and application events
        foreach (var s in Systems) s.PollInput();
        DeliverApplicationEvents();

        // 3. Start, then Update
        Lifecycle.RunStarts();
        CallEach(Lifecycle.Updates, static b => b.Update(), "Update");

        // 4. routines, then scheduled calls
        Routines.ResumeFrame();
        Invokes.RunDue();

        // 5.
        CallEach(Lifecycle.LateUpdates, static b => b.LateUpdate(), "LateUpdate");

        // 6.
        if (!Headless)
        {
            foreach (var s in Systems) s.Draw();
        }

        // 7. end of frame
        ProcessDestroys();
        foreach (var s in Systems) s.EndFrame();
        if (_pendingScene is { } next)
        {
            // Cleared first, so that a load requested while the new scene is being built stays
            // pending for the end of the next frame.
            _pendingScene = null;
            SwitchScene(next);
        }
        Prefs.SaveIfChanged();
        Log.Flush();
    }

    private void FixedStep()
    {
        Time.InFixedStep = true;
        try
        {
            // Start must also run here, or objects made since the last frame would miss this
            // FixedUpdate, as CallEach skips what has not started.
            Lifecycle.RunStarts();
            CallEach(Lifecycle.FixedUpdates, static b => b.FixedUpdate(), "FixedUpdate");
            foreach (var s in Systems) s.FixedStep(Time.FixedStep);
            Routines.ResumeFixed();
        }
        finally
        {
            // Advanced after the step, so code within it sees the time at its start; finally does
            // this even if a system throws.
            Time.FixedNow += Time.FixedStep;
            Time.FixedStepCount++;
            Time.InFixedStep = false;
        }
    }

    private void CallEach(CallList list, Action<Behaviour> call, string what)
    {
        var count = list.Snapshot(out var buffer);
        for (var i = 0; i < count; i++)
        {
            var b = buffer[i];
            // Checked just before the call, as an earlier call in this pass may have changed the
            // state of b since the snapshot.
            if (!b.Live || !b.Started) continue;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name}.{what} on '{b.Name}'");
            }
        }
        Array.Clear(buffer, 0, count);
    }

    private void DeliverApplicationEvents()
    {
        while (Application.TakeEvent(out var kind, out var value))
        {
            var list = kind == Application.EventKind.Focus ? Lifecycle.FocusListeners : Lifecycle.PauseListeners;
            var count = list.Snapshot(out var buffer);
            for (var i = 0; i < count; i++)
            {
                var b = buffer[i];
                // Started is not asked for here, so an event can arrive before Start.
                if (!b.Live) continue;
                try
                {
                    if (kind == Application.EventKind.Focus) b.OnApplicationFocus(value);
                    else b.OnApplicationPause(value);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{b.GetType().Name}.{kind} on '{b.Name}'");
                }
            }
            Array.Clear(buffer, 0, count);
        }
    }

    /// <summary>Runs <paramref name="frames"/> headless frames.</summary>
    public void RunFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++) Tick();
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        for (var i = 0; i < maxFrames; i++)
        {
            // Asked before the first frame too: if it already holds, no frame runs. With maxFrames
            // 3 there are up to 3 frames and 4 checks.
            if (condition()) return true;
            Tick();
        }
        return condition();
    }
}
