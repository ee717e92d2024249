/*
 * Resolves a method name to a cached invoker, stores it with the game time at which it falls due,
 * and calls it from the frame loop. Schedule fills _entries, and the cancel methods remove from
 * it. RunDue moves the due entries into _due before calling, so called methods may schedule or
 * cancel without disturbing the loop.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TerraRace.Engine.Core;

/// <summary>Calls scheduled by name with <see cref="Behaviour.Invoke"/>.</summary>
internal sealed class InvokeScheduler(Runtime runtime)
{
    /// <summary>
    /// Failed lookups are cached too, as null, so a wrong name costs one reflection walk per class.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInvoker?> s_methods = new();

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required MethodInvoker Method;
        public double Due;
    }

    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _due = [];

    public void Schedule(Behaviour owner, string methodName, float delay)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var method = FindMethod(owner.GetType(), methodName)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no parameterless method '{methodName}' to invoke.", nameof(methodName));
        // A negative delay counts as zero: the call is due at the next RunDue.
        _entries.Add(new Entry { Owner = owner, Name = methodName, Method = method, Due = runtime.Time.Now + Math.Max(0f, delay) });
    }

    /// <summary>Looked up once per class and name; the invoker calls without wrapping what the method throws.</summary>
    private static MethodInvoker? FindMethod([DynamicallyAccessedMembers(ComponentMembers.Kept)] Type type, string name)
    {
        if (s_methods.TryGetValue((type, name), out var known)) return known;
        MethodInvoker? found = null;
        // GetMethod on a derived class does not return private methods of its bases, so each level
        // is searched by itself, most derived first.
        for (var t = type; t is not null && found is null; t = ComponentMembers.BaseOf(t))
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) found = MethodInvoker.Create(m);
        }
        return s_methods.GetOrAdd((type, name), found);
    }

    public void Cancel(Behaviour owner, string? methodName) =>
        _entries.RemoveAll(e => e.Owner == owner && (methodName is null || e.Name == methodName));

    public bool IsScheduled(Behaviour owner, string methodName) => _entries.Exists(e => e.Owner == owner && e.Name == methodName);

    /// <summary>Drops every call scheduled on a component of <paramref name="obj"/> (without a closure: it runs for every object destroyed).</summary>
    public void CancelAllOf(GameObject obj)
    {
        // Walks backwards so RemoveAt never shifts an unvisited entry past the index.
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
        // Removed before calling: a method that schedules itself again adds a new entry, which
        // waits for the next RunDue even with zero delay.
        foreach (var e in _due) _entries.Remove(e);
        foreach (var e in _due)
        {
            // Rechecked per call because an earlier one may have destroyed or deactivated the
            // owner. The call is then dropped, not postponed. Enabled is not consulted.
            if (e.Owner.Dead || !e.Owner.GameObject.ActiveInHierarchy) continue;
            try
            {
                e.Method.Invoke(e.Owner);
            }
            catch (Exception x)
            {
                runtime.Log.Exception(x, $"{e.Owner.GetType().Name}.{e.Name}");
            }
        }
        _due.Clear();
    }
}
