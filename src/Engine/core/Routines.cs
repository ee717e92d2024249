/*
 * Runs timed routines, written as C# iterators, for the behaviours that own them.
 * RoutineScheduler.Start runs a body at once up to its first wait; later passes, in the frame and
 * after a physics step, resume the routines whose wait is over. Advance turns a yielded value into
 * the wait state kept on Routine, and ResumeWhere reads that state to decide who goes on. A
 * routine leaves the list when it finishes, is stopped or throws, and its handle then reports
 * IsRunning as false.
 */
using System.Collections;

namespace TerraRace.Engine.Core;

/// <summary>Base of the values a routine may yield besides null (next frame), a nested routine or a <see cref="Routine"/>.</summary>
public abstract class YieldInstruction;

/// <summary>Resumes once this many seconds of game (scaled) time have passed.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes once this many seconds of real (unscaled) time have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// Resumes once this many seconds of wall-clock time have passed, also while the game is paused: for what is
/// drawn over a paused game (a full-screen ad), never for the game itself.
/// </summary>
public sealed class WaitForWallClockSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes on the first frame where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>A running timed routine; its handle can be stopped or waited on.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, Seconds, Realtime, WallClock, FixedStep, Until, Other }

    /// <summary>
    /// Innermost iterator on top: a nested routine is pushed above the one that yielded it, and
    /// that one goes on once it is popped.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Wait;
    /// <summary>
    /// Measured on the clock that Wait selects (Now, UnscaledNow or RealNow), so it means nothing
    /// without Wait.
    /// </summary>
    internal double ResumeAt;
    /// <summary>
    /// Frame of the last yield. Routines resume after Update, so without this a routine that yields
    /// null during Update would go on in the same frame.
    /// </summary>
    internal long YieldFrame;
    internal Func<bool>? Until;
    internal Routine? WaitingOn;

    internal Routine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }

    public bool IsRunning { get; internal set; } = true;
}

internal sealed class RoutineScheduler(Runtime runtime)
{
    private readonly List<Routine> _routines = [];
    private Routine[] _snapshot = new Routine[16];

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner);
        // A refused start logs and returns a handle that is not running, so a routine that yields
        // this handle goes straight on.
        if (owner.Dead || owner.Owner is null || !owner.GameObject.ActiveInHierarchy)
        {
            runtime.Log.Error($"Routine of {owner} not started: its object is inactive or destroyed.");
            routine.IsRunning = false;
            return routine;
        }
        routine.Stack.Push(body);
        // Listed before it first runs, so that a body that ends or stops itself during Advance is
        // taken out again.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null || !routine.IsRunning) return;
        routine.IsRunning = false;
        routine.Stack.Clear();
        _routines.Remove(routine);
    }

    public void StopAll(Behaviour owner)
    {
        // Backwards, because RemoveAt shifts later entries down.
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            if (r.Owner != owner) continue;
            r.IsRunning = false;
            r.Stack.Clear();
            _routines.RemoveAt(i);
        }
    }

    public void StopAllOf(GameObject obj)
    {
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            // Matches routines of behaviours on this very object; those on its children are left
            // alone.
            if (r.Owner.Owner != obj) continue;
            r.IsRunning = false;
            r.Stack.Clear();
            _routines.RemoveAt(i);
        }
    }

    /// <summary>Step 4 of the frame: resume every routine whose wait is over.</summary>
    public void ResumeFrame() => ResumeWhere(fixedStep: false);

    /// <summary>Right after a physics step: resume routines waiting for it.</summary>
    public void ResumeFixed() => ResumeWhere(fixedStep: true);

    private void ResumeWhere(bool fixedStep)
    {
        var count = _routines.Count;
        if (count == 0) return;
        // Resumed code may start or stop routines, so the pass walks a copy: routines started
        // meanwhile are not visited, stopped ones are skipped by IsRunning. The buffer is reused
        // and at least doubles when too small, so 17 routines take it from 16 to 32 slots.
        if (_snapshot.Length < count) _snapshot = new Routine[Math.Max(count, _snapshot.Length * 2)];
        _routines.CopyTo(_snapshot);
        var time = runtime.Time;
        for (var i = 0; i < count; i++)
        {
            var r = _snapshot[i];
            _snapshot[i] = null!;
            if (!r.IsRunning) continue;
            bool ready;
            if (time.IsPaused && r.Wait != Routine.WaitKind.WallClock)
            {
                // A paused game's routines stand where they are.
                ready = false;
            }
            else if (fixedStep)
            {
                ready = r.Wait == Routine.WaitKind.FixedStep;
            }
            else
            {
                var laterFrame = time.FrameCount > r.YieldFrame;
                // A timed wait needs both its clock and a later frame, so WaitForSeconds(0) still
                // waits for the next frame. With 0.5 seconds yielded at Now 2.0, it resumes on the
                // first frame at 2.5 or later. FixedStep falls to the default here, as ResumeFixed
                // handles it.
                ready = r.Wait switch
                {
                    Routine.WaitKind.NextFrame => laterFrame,
                    Routine.WaitKind.Seconds => laterFrame && time.Now >= r.ResumeAt,
                    Routine.WaitKind.Realtime => laterFrame && time.UnscaledNow >= r.ResumeAt,
                    Routine.WaitKind.WallClock => laterFrame && time.RealNow >= r.ResumeAt,
                    Routine.WaitKind.Until => SafeCondition(r),
                    Routine.WaitKind.Other => r.WaitingOn is null || !r.WaitingOn.IsRunning,
                    _ => false,
                };
            }
            if (ready) Advance(r);
        }
    }

    /// <summary>
    /// A condition that throws is logged and ends its routine; the false result keeps both callers
    /// from advancing it.
    /// </summary>
    private bool SafeCondition(Routine r)
    {
        try
        {
            return r.Until!();
        }
        catch (Exception e)
        {
            runtime.Log.Exception(e, $"routine condition of {r.Owner}");
            Stop(r);
            return false;
        }
    }

    /// <summary>
    /// Runs until the routine waits, ends, fails or is stopped. One call may pass several yields,
    /// as continue leads straight to the next MoveNext.
    /// </summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                runtime.Log.Exception(e, $"routine of {r.Owner}");
                // A failure in a nested iterator ends the whole routine; the iterators below it do
                // not go on.
                Stop(r);
                return;
            }
            // Stop has already cleared the stack, so going on to Pop would throw.
            if (!r.IsRunning) return; // stopped from inside
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            var yielded = top.Current;
            r.YieldFrame = runtime.Time.FrameCount;
            switch (yielded)
            {
                case null:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.Seconds;
                    r.ResumeAt = runtime.Time.Now + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = Routine.WaitKind.Realtime;
                    r.ResumeAt = runtime.Time.UnscaledNow + w.Seconds;
                    return;
                case WaitForWallClockSeconds w:
                    r.Wait = Routine.WaitKind.WallClock;
                    r.ResumeAt = runtime.Time.RealNow + w.Seconds;
                    return;
                case WaitForFixedUpdate:
                    r.Wait = Routine.WaitKind.FixedStep;
                    return;
                case WaitUntil u:
                    r.Wait = Routine.WaitKind.Until;
                    r.Until = u.Condition;
                    // A condition that already holds costs no frame.
                    if (SafeCondition(r)) continue;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Wait = Routine.WaitKind.Other;
                    r.WaitingOn = other;
                    return;
                // An unrecognised value, such as a number, waits one frame just like null.
                default:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
        if (r.IsRunning)
        {
            r.IsRunning = false;
            _routines.Remove(r);
        }
    }
}
