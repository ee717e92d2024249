using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;

namespace TerraRace.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stops while the time scale is 0.</summary>
    Normal,

    /// <summary>Real time, ignoring the time scale (menus shown while the game is paused).</summary>
    UnscaledTime,
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object: each Update checks the transitions (from any
/// state first, then from the current state; at most one per frame), advances the state's time, writes the clip's
/// pose and fires the events the time passed. A non-looping clip holds its last pose. Enabling the animator starts
/// over in the default state with default parameters.
/// </summary>
public sealed class Animator : Behaviour
{
    [RuntimeState] private bool[] _bools = [];
    [RuntimeState] private bool[] _triggers = [];
    [RuntimeState] private Binding[]?[] _bindings = [];
    [RuntimeState] private AnimatorController? _initialisedFor;
    [RuntimeState] private int _initialisedVersion;
    [RuntimeState] private int _state = -1;
    [RuntimeState] private float _time;
    [RuntimeState] private bool _entered;
    [RuntimeState] private HashSet<(Warning, string)>? _warned;
    [RuntimeState] private AnimatorController? _rejected;
    [RuntimeState] private int _rejectedVersion;

    /// <summary>The states and transitions; changing it starts over in its default state.</summary>
    public AnimatorController? Controller
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            _initialisedFor = null;
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Multiplies the playing speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => Ready() && _state >= 0 ? Controller!.States[_state].Name : null;

    /// <summary>Seconds the current state has played.</summary>
    public float StateTime => _time;

    /// <summary>Played fraction of the current state (above 1 once a non-looping clip has ended).</summary>
    public float NormalizedTime => Ready() && _state >= 0 ? _time / Controller!.States[_state].Length : 0f;

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    public void SetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) _triggers[i] = true;
    }

    public void ResetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) _triggers[i] = false;
    }

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        return i >= 0 && _triggers[i];
    }

    public void SetBool(string name, bool value)
    {
        var i = Parameter(name, AnimatorParameterType.Bool);
        if (i >= 0) _bools[i] = value;
    }

    public bool GetBool(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    /// <summary>Jumps to a state now, at a normalised time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!Ready()) throw new InvalidOperationException($"Animator on '{Name}' has no usable controller.");
        var i = Controller!.StateIndex(stateName);
        if (i < 0) throw new ArgumentException($"No state '{stateName}' in the controller.", nameof(stateName));
        Enter(i);
        _time = normalizedTime * Controller.States[i].Length;
    }

    protected internal override void OnEnable()
    {
        // Enabled again with the controller it had: start over in place, keeping the arrays and bindings.
        if (Controller is { } controller && ReferenceEquals(_initialisedFor, controller) && _initialisedVersion == controller.Version)
        {
            Restart(controller);
            DropStaleBindings();
            return;
        }
        _initialisedFor = null;
        Ready();
    }

    /// <summary>
    /// Readies the controller and binds every state's clip to its targets now, ahead of the first play: a copy made
    /// before it is needed (a ride kept for a later switch) then makes nothing when it first animates.
    /// </summary>
    public void Prepare()
    {
        if (!Ready()) return;
        var states = Controller!.States;
        for (var i = 0; i < states.Count && i < _bindings.Length; i++)
        {
            if (states[i].Clip is { } clip) _bindings[i] ??= Bind(clip);
        }
    }

    protected internal override void Update() =>
        Evaluate(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>One animator step of <paramref name="deltaTime"/> seconds: transitions, time, pose, events.</summary>
    public void Evaluate(float deltaTime)
    {
        if (!Ready() || _state < 0) return;
        var controller = Controller!;
        CheckTransitions(controller);

        var state = controller.States[_state];
        var previous = _time;
        var entered = _entered;
        _entered = false;
        _time += MathF.Max(0f, deltaTime) * Speed * state.Speed;
        var clip = state.Clip;
        if (clip is null) return;

        var sampleTime = clip.Loop ? _time % clip.Length : MathF.Min(_time, clip.Length);
        Apply(clip, sampleTime);
        FireEvents(clip, entered ? -1f : previous, _time);
    }

    private void CheckTransitions(AnimatorController controller)
    {
        var transitions = controller.Transitions;
        // From any state first, then from the current one.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                if (pass == 0 ? t.From is not null : t.From is null) continue;
                var target = controller.StateIndex(t.To);
                if (pass == 0)
                {
                    if (target == _state && !t.CanTransitionToSelf) continue;
                }
                else if (controller.StateIndex(t.From!) != _state)
                {
                    continue;
                }
                if (!Holds(controller, t)) continue;
                var conditions = t.Conditions;
                for (var k = 0; k < conditions.Count; k++)
                {
                    if (conditions[k].Mode == AnimatorConditionMode.Trigger) _triggers[controller.ParameterIndex(conditions[k].Parameter)] = false;
                }
                Enter(target);
                return;
            }
        }
    }

    private bool Holds(AnimatorController controller, AnimatorTransition t)
    {
        if (t.HasExitTime && _time < t.ExitTime * controller.States[_state].Length) return false;
        var conditions = t.Conditions;
        for (var k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            var p = controller.ParameterIndex(c.Parameter);
            var ok = c.Mode switch
            {
                AnimatorConditionMode.Trigger => _triggers[p],
                AnimatorConditionMode.If => _bools[p],
                _ => !_bools[p],
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Enter(int state)
    {
        _state = state;
        _time = 0f;
        _entered = true;
    }

    private bool Ready()
    {
        var controller = Controller;
        if (controller is null) return false;
        if (ReferenceEquals(_initialisedFor, controller) && _initialisedVersion == controller.Version) return true;
        if (ReferenceEquals(_rejected, controller) && _rejectedVersion == controller.Version) return false;
        try
        {
            controller.Validate();
        }
        catch (InvalidOperationException e)
        {
            _rejected = controller;
            _rejectedVersion = controller.Version;
            Log.Error($"Animator on '{Name}' cannot use its controller: {e.Message}");
            return false;
        }
        var n = controller.Parameters.Count;
        if (_bools.Length != n) _bools = new bool[n];
        if (_triggers.Length != n) _triggers = new bool[n];
        _bindings = new Binding[]?[controller.States.Count];
        _initialisedFor = controller;
        _initialisedVersion = controller.Version;
        Restart(controller);
        return true;
    }

    /// <summary>Default parameters, no trigger set, the default state from its start.</summary>
    private void Restart(AnimatorController controller)
    {
        for (var i = 0; i < _bools.Length; i++) _bools[i] = controller.Parameters[i].DefaultBool;
        Array.Clear(_triggers);
        Enter(controller.StateIndex(controller.DefaultState!));
    }

    /// <summary>A state's bindings are made again if any of its targets went away, moved out from under this object or was missing.</summary>
    private void DropStaleBindings()
    {
        for (var s = 0; s < _bindings.Length; s++)
        {
            if (_bindings[s] is not { } bindings) continue;
            foreach (ref readonly var b in bindings.AsSpan())
            {
                if (b.Target is { Dead: false } target && IsUnder(target))
                {
                    continue;
                }
                _bindings[s] = null;
                break;
            }
        }
    }

    private bool IsUnder(Transform target)
    {
        for (var t = target; t is not null; t = t.Parent)
        {
            if (t == Transform) return true;
        }
        return false;
    }

    private int Parameter(string name, AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Ready())
        {
            WarnOnce(Warning.NoController, name, 0, static (a, n, _) => $"Animator on '{a.Name}' has no usable controller; parameter '{n}' ignored.");
            return -1;
        }
        var i = Controller!.ParameterIndex(name);
        if (i < 0 || Controller.Parameters[i].Type != type)
        {
            WarnOnce(Warning.Parameter, name, type, static (a, n, t) => $"Animator on '{a.Name}': no {t} parameter '{n}'.");
            return -1;
        }
        return i;
    }

    // ---- pose ----

    private readonly struct Binding(AnimationTrack track, Transform? target, RectTransform? rect, IBlendShapeTarget? blend, IColorTarget? color)
    {
        public readonly AnimationTrack Track = track;
        public readonly Transform? Target = target;
        public readonly RectTransform? Rect = rect;
        public readonly IBlendShapeTarget? Blend = blend;
        public readonly IColorTarget? Color = color;
    }

    private void Apply(AnimationClip clip, float time)
    {
        var bindings = _bindings[_state] ??= Bind(clip);
        foreach (ref readonly var b in bindings.AsSpan())
        {
            if (b.Target is null || b.Target.Dead) continue;
            var v = b.Track.Sample(time);
            switch (b.Track.Property)
            {
                case AnimatedProperty.LocalPosition:
                    if (b.Rect is { } rect) rect.AnchoredPosition = new Vector2(v.X, v.Y);
                    else b.Target.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.LocalRotation:
                    b.Target.LocalRotation = AnimationTrack.ToQuaternion(v);
                    break;
                case AnimatedProperty.LocalEulerAngles:
                    b.Target.LocalRotation = MathUtil.Euler(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.LocalScale:
                    b.Target.LocalScale = new Vector3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.BlendShapeWeight:
                    if (b.Blend is not null) b.Blend.Weight = v.X;
                    break;
                case AnimatedProperty.Color:
                    if (b.Color is not null)
                    {
                        var c = Vector4.Clamp(v, Vector4.Zero, Vector4.One);
                        b.Color.Color = new Color(c.X, c.Y, c.Z, c.W);
                    }
                    break;
            }
        }
    }

    private Binding[] Bind(AnimationClip clip)
    {
        var result = new Binding[clip.Tracks.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var track = clip.Tracks[i];
            var target = Find(Transform, track.Path);
            if (target is null)
            {
                WarnOnce(Warning.Path, track.Path, clip.Name, static (a, n, c) => $"Animator on '{a.Name}': clip '{c}' animates '{n}', which is not under it.");
                result[i] = new Binding(track, null, null, null, null);
                continue;
            }
            var obj = target.GameObject;
            var blend = track.Property == AnimatedProperty.BlendShapeWeight ? obj.GetComponent<IBlendShapeTarget>() : null;
            var color = track.Property == AnimatedProperty.Color ? obj.GetComponent<IColorTarget>() : null;
            if (track.Property == AnimatedProperty.BlendShapeWeight && blend is null)
                WarnOnce(Warning.BlendShape, obj.Name, clip.Name, static (a, n, c) => $"Animator on '{a.Name}': '{n}' has no blend shape for clip '{c}'.");
            if (track.Property == AnimatedProperty.Color && color is null)
                WarnOnce(Warning.Colour, obj.Name, clip.Name, static (a, n, c) => $"Animator on '{a.Name}': '{n}' has no colour for clip '{c}'.");
            result[i] = new Binding(track, target, obj.GetComponent<RectTransform>(), blend, color);
        }
        return result;
    }

    private static Transform? Find(Transform root, string path)
    {
        if (path.Length == 0) return root;
        var t = root;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var child in t.ChildList)
            {
                if (part.SequenceEqual(child.GameObject.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    // ---- events ----

    /// <summary>Fires events with times in (from, to]; a looping clip counts every pass.</summary>
    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        if (events.Count == 0 || to <= from) return;
        if (!clip.Loop)
        {
            var a = MathF.Min(from, clip.Length);
            var b = MathF.Min(to, clip.Length);
            for (var i = 0; i < events.Count && Live; i++)
            {
                if (events[i].Time > a && events[i].Time <= b) Fire(events[i]);
            }
            return;
        }
        var length = clip.Length;
        var first = (int)MathF.Floor(MathF.Max(from, 0f) / length);
        var last = (int)MathF.Floor(to / length);
        for (var pass = first; pass <= last && pass - first < 100; pass++)
        {
            for (var i = 0; i < events.Count && Live; i++)
            {
                var t = pass * length + events[i].Time;
                if (t > from && t <= to) Fire(events[i]);
            }
        }
    }

    private void Fire(AnimationEvent e)
    {
        var argumentCount = e.Argument is null ? 0 : 1;
        var received = false;
        var comps = GameObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Dead) continue;
            var receiver = AnimationEventReceivers.Find(c.GetType(), e.FunctionName, argumentCount);
            if (receiver is null) continue;
            if (e.Argument is not null && !receiver.Parameter!.IsInstanceOfType(e.Argument)) continue;
            received = true;
            try
            {
                receiver.Call(c, e.Argument);
            }
            catch (Exception x)
            {
                Log.Exception(x, $"animation event {e.FunctionName} on '{Name}'");
            }
        }
        if (!received) WarnOnce(Warning.NoReceiver, e.FunctionName, 0, static (a, n, _) => $"Animation event '{n}' on '{a.Name}' has no receiver.");
    }

    private enum Warning { NoController, Parameter, Path, BlendShape, Colour, NoReceiver }

    /// <summary>Logs a problem the first time it shows; the message is only built then.</summary>
    private void WarnOnce<T>(Warning kind, string name, T detail, Func<Animator, string, T, string> message)
    {
        _warned ??= [];
        if (_warned.Add((kind, name))) Log.Warning(message(this, name, detail));
    }
}

/// <summary>An animation event's handler on a component class, with the type its one parameter takes (if any).</summary>
internal sealed record AnimationEventReceiver(Action<Component, object?> Call, Type? Parameter);

/// <summary>The handlers of animation events, found once per component class, name and parameter count.</summary>
internal static class AnimationEventReceivers
{
    private static readonly ConcurrentDictionary<(Type, string, int), AnimationEventReceiver?> s_methods = new();

    /// <summary>Looked up once per class, name and parameter count.</summary>
    public static AnimationEventReceiver? Find([DynamicallyAccessedMembers(ComponentMembers.Kept)] Type type, string name, int parameterCount)
    {
        if (s_methods.TryGetValue((type, name, parameterCount), out var known)) return known;
        AnimationEventReceiver? found = null;
        if (FindMethod(type, name, parameterCount) is { } method)
            found = new AnimationEventReceiver(CallOf(method), parameterCount == 0 ? null : method.GetParameters()[0].ParameterType);
        return s_methods.GetOrAdd((type, name, parameterCount), found);
    }

    /// <summary>
    /// A call to the handler that passes on what it throws as it is. With a JIT it is a typed delegate, which never
    /// allocates; compiled ahead of time (no code can be made for new type arguments) it is a reflection invoker, which
    /// does not allocate either once its stubs are compiled in.
    /// </summary>
    private static Action<Component, object?> CallOf(MethodInfo method)
    {
        if (RuntimeFeature.IsDynamicCodeSupported)
        {
            var maker = method.GetParameters() is [var parameter]
                ? typeof(AnimationEventReceivers).GetMethod(nameof(WithArgument), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(method.DeclaringType!, parameter.ParameterType)
                : typeof(AnimationEventReceivers).GetMethod(nameof(WithoutArgument), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(method.DeclaringType!);
            return (Action<Component, object?>)maker.Invoke(null, [method])!;
        }
        var invoker = MethodInvoker.Create(method);
        return method.GetParameters().Length == 0 ? (c, _) => invoker.Invoke(c) : (c, argument) => invoker.Invoke(c, argument);
    }

    private static Action<Component, object?> WithoutArgument<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return (c, _) => call((T)c);
    }

    private static Action<Component, object?> WithArgument<T, TArgument>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T, TArgument>>();
        return (c, argument) => call((T)c, (TArgument)argument!);
    }

    private static MethodInfo? FindMethod([DynamicallyAccessedMembers(ComponentMembers.Kept)] Type type, string name, int parameterCount)
    {
        for (var t = type; t is not null && t != typeof(Component); t = ComponentMembers.BaseOf(t))
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length == parameterCount && !m.ContainsGenericParameters) return m;
            }
        }
        return null;
    }
}
