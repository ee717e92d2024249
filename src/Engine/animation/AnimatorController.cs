namespace TerraRace.Engine.Animation;

public enum AnimatorParameterType
{
    /// <summary>Set by <see cref="Animator.SetTrigger"/>, cleared when a transition uses it.</summary>
    Trigger,

    Bool,
}

public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, bool DefaultBool);

public enum AnimatorConditionMode
{
    /// <summary>The trigger is set.</summary>
    Trigger,

    /// <summary>The bool is true.</summary>
    If,

    /// <summary>The bool is false.</summary>
    IfNot,
}

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode);

/// <summary>A state: a clip (or none) played at a speed.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip, float speed)
{
    public string Name { get; } = name;

    public AnimationClip? Clip { get; } = clip;

    public float Speed { get; } = speed;

    /// <summary>Seconds one pass of the state lasts; a state without a clip counts as one second.</summary>
    public float Length => Clip?.Length ?? 1f;
}

/// <summary>A move from one state (or from any state) to another when every condition holds.</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state; null means any state.</summary>
    public string? From { get; }

    public string To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Also wait until the state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; private set; }

    public float ExitTime { get; private set; } = 1f;

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public AnimatorTransition WhenTrigger(string trigger)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(trigger);
        _conditions.Add(new AnimatorCondition(trigger, AnimatorConditionMode.Trigger));
        return this;
    }

    public AnimatorTransition WhenBool(string parameter, bool value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameter);
        _conditions.Add(new AnimatorCondition(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot));
        return this;
    }

    /// <summary>Leaves once the state has played <paramref name="normalizedTime"/> of its length (1 = the end).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}

/// <summary>
/// States, parameters and transitions of an animator, shared by every animator that uses it (an asset).
/// The first state added is the default state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Grows with every change, so animators can notice an edited controller.</summary>
    internal int Version { get; private set; }

    public AnimatorController AddTrigger(string name) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger, false));

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, defaultValue));

    private AnimatorController AddParameter(AnimatorParameter p)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(p.Name);
        if (_parameterIndex.ContainsKey(p.Name)) throw new ArgumentException($"Parameter '{p.Name}' exists already.", nameof(p));
        _parameterIndex[p.Name] = _parameters.Count;
        _parameters.Add(p);
        Version++;
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!float.IsFinite(speed) || speed < 0f) throw new ArgumentOutOfRangeException(nameof(speed), speed, "State speed must be finite and not negative.");
        if (_stateIndex.ContainsKey(name)) throw new ArgumentException($"State '{name}' exists already.", nameof(name));
        var state = new AnimatorState(name, clip, speed);
        _stateIndex[name] = _states.Count;
        _states.Add(state);
        DefaultState ??= name;
        Version++;
        return state;
    }

    /// <summary>A transition from <paramref name="from"/> (null: any state) to <paramref name="to"/>; add its conditions on the result.</summary>
    public AnimatorTransition AddTransition(string? from, string to)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(to);
        var t = new AnimatorTransition(from, to);
        _transitions.Add(t);
        Version++;
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to) => AddTransition(null, to);

    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    public int StateIndex(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Throws if a transition names a state or parameter that does not exist, or a condition uses the wrong kind.</summary>
    public void Validate()
    {
        if (_states.Count == 0) throw new InvalidOperationException("The controller has no state.");
        if (DefaultState is null || StateIndex(DefaultState) < 0) throw new InvalidOperationException($"Default state '{DefaultState}' does not exist.");
        foreach (var t in _transitions)
        {
            if (t.From is not null && StateIndex(t.From) < 0) throw new InvalidOperationException($"Transition from unknown state '{t.From}'.");
            if (StateIndex(t.To) < 0) throw new InvalidOperationException($"Transition to unknown state '{t.To}'.");
            // Indexed: a foreach over the list interface would allocate an enumerator for every new animator.
            for (var k = 0; k < t.Conditions.Count; k++)
            {
                var c = t.Conditions[k];
                var i = ParameterIndex(c.Parameter);
                if (i < 0) throw new InvalidOperationException($"Transition to '{t.To}' uses unknown parameter '{c.Parameter}'.");
                var wanted = c.Mode == AnimatorConditionMode.Trigger ? AnimatorParameterType.Trigger : AnimatorParameterType.Bool;
                if (_parameters[i].Type != wanted) throw new InvalidOperationException($"Transition to '{t.To}' uses {_parameters[i].Type} '{c.Parameter}' as a {wanted}.");
            }
            if (t.Conditions.Count == 0 && !t.HasExitTime) throw new InvalidOperationException($"Transition to '{t.To}' has neither a condition nor an exit time.");
        }
    }
}
