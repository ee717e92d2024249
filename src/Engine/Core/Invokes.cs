/*
 * Runs parameterless methods of behaviours by name once a delay has passed on the runtime's clock.
 * Schedule resolves the name by reflection and queues an entry with its due time, and RunDue moves
 * the due entries to a second list and calls them. Cancelling works on the queue only, so it does
 * not reach calls RunDue has already taken out.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace TerraRace.Engine;

/// <summary>Calls scheduled by name with <see cref="Behaviour.Invoke"/>.</summary>
internal sealed class InvokeScheduler(Runtime runtime)
{
    /// <summary>
    /// Shared by all schedulers. A failed lookup is stored as null too, so a wrong name throws
    /// again without another search.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required MethodInfo Method;
        /// <summary>
        /// An absolute time, not a countdown: scheduled at 12.0 with a delay of 0.5, the call is
        /// due at 12.5.
        /// </summary>
        public double Due;
    }

    private readonly List<Entry> _entries = [];
    /// <summary>
    /// Kept as a field so that RunDue can reuse it instead of allocating a list.
    /// </summary>
    private readonly List<Entry> _due = [];

    public void Schedule(Behaviour owner, string methodName, float delay)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var method = s_methods.GetOrAdd((owner.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2))
            ?? throw new ArgumentException($"{owner.GetType().Name} has no parameterless method '{methodName}' to invoke.", nameof(methodName));
        // A negative delay counts as zero. Scheduling the same name twice queues two calls.
        _entries.Add(new Entry { Owner = owner, Name = methodName, Method = method, Due = runtime.Time.Now + Math.Max(0f, delay) });
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Reflection does not return a base class's private methods through a derived type, so
        // each level is searched by itself, the most derived first.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    public void Cancel(Behaviour owner, string? methodName) =>
        _entries.RemoveAll(e => e.Owner == owner && (methodName is null || e.Name == methodName));

    public bool IsScheduled(Behaviour owner, string methodName) => _entries.Exists(e => e.Owner == owner && e.Name == methodName);

    /// <summary>Drops every call scheduled on a component of <paramref name="obj"/> (without a closure: it runs for every object destroyed).</summary>
    public void CancelAllOf(GameObject obj)
    {
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Owner.Owner == obj) _entries.RemoveAt(i);
        }
    }

    /// <summary>Step 4 of the frame, after routines: run the calls that are due, in order of scheduling.</summary>
    public void RunDue()
    {
        if (_entries.Count == 0) return;
        var now = runtime.Time.Now;
        _due.Clear();
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Due <= now) _due.Add(_entries[i]);
        }
        if (_due.Count == 0) return;
        // Taken out before any call runs, so a method that schedules itself again adds a fresh
        // entry, which waits for the next pass even with zero delay.
        foreach (var e in _due) _entries.Remove(e);
        foreach (var e in _due)
        {
            // The entry has already left the queue, so a call that comes due while its object is
            // inactive is dropped, not postponed.
            if (e.Owner.Dead || !e.Owner.GameObject.ActiveInHierarchy) continue;
            try
            {
                e.Method.Invoke(e.Owner, null);
            }
            catch (TargetInvocationException t) when (t.InnerException is not null)
            {
                // Reflection wraps what the method threw; the inner exception is logged, and the
                // remaining due calls still run.
                runtime.Log.Exception(t.InnerException, $"{e.Owner.GetType().Name}.{e.Name}");
            }
        }
        _due.Clear();
    }
}
