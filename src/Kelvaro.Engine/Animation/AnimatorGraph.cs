namespace Kelvaro.Engine.Animation;

public enum AnimatorParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

/// <summary>A parameter of a graph, with its default value (triggers and bools use 0 or 1).</summary>
public sealed class AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
{
    public string Name { get; } = name;

    public int Hash { get; } = AnimatorHash.Of(name);

    public AnimatorParameterType Type { get; } = type;

    public float DefaultValue { get; } = defaultValue;
}

/// <summary>How a condition compares its parameter with its threshold.</summary>
public enum ConditionMode
{
    /// <summary>Bool true or trigger set.</summary>
    If = 1,

    /// <summary>Bool false.</summary>
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    private readonly string _parameter = Parameter;

    // Read for every condition of every transition an animator looks at, every frame: hashed once.
    private readonly int _hash = AnimatorHash.Of(Parameter);

    public string Parameter
    {
        get => _parameter;
        init
        {
            _parameter = value;
            _hash = AnimatorHash.Of(value);
        }
    }

    public int Hash => _hash;
}

/// <summary>
/// A way from one state to another: all conditions must hold, and with <see cref="HasExitTime"/> the source state must
/// also have reached <see cref="ExitTime"/> (normalised). The cross-fade lasts <see cref="Duration"/> seconds (or that
/// fraction of the source state's length when <see cref="FixedDuration"/> is false).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly string _destination = "";
    private readonly int _destinationHash = AnimatorHash.Of("");

    public required string Destination
    {
        get => _destination;
        init
        {
            _destination = value;
            _destinationHash = AnimatorHash.Of(value);
        }
    }

    /// <summary>The hash of <see cref="Destination"/>, made once.</summary>
    public int DestinationHash => _destinationHash;

    public List<AnimatorCondition> Conditions { get; init; } = [];

    public bool HasExitTime { get; init; }

    public float ExitTime { get; init; } = 1f;

    public float Duration { get; init; }

    public bool FixedDuration { get; init; } = true;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; init; }

    /// <summary>For any-state transitions: may it fire while its destination is already the current state.</summary>
    public bool CanTransitionToSelf { get; init; }
}

/// <summary>How to make one state behaviour for each animator that runs the graph.</summary>
public sealed class StateBehaviourRecipe
{
    public StateBehaviourRecipe(Func<StateBehaviour> create, string typeName)
    {
        Create = create;
        TypeName = typeName;
    }

    public string TypeName { get; }

    public Func<StateBehaviour> Create { get; }

    /// <summary>
    /// One behaviour as the recipe makes it, never run: what a pooled animator's behaviours are set back to (every
    /// animator of the graph shares it; made on the first ask).
    /// </summary>
    internal StateBehaviour Made => _made ??= Create();

    private StateBehaviour? _made;
}

public sealed class AnimatorState
{
    public AnimatorState(string name)
    {
        Name = name;
        Hash = AnimatorHash.Of(name);
    }

    public string Name { get; }

    public int Hash { get; }

    public string Tag { get; init; } = "";

    public int TagHash => AnimatorHash.Of(Tag);

    public float Speed { get; init; } = 1f;

    /// <summary>The clip the state plays; a state without one lasts one second and drives nothing.</summary>
    public AnimationClip? Clip { get; init; }

    public List<AnimatorTransition> Transitions { get; init; } = [];

    public List<StateBehaviourRecipe> Behaviours { get; init; } = [];

    /// <summary>Seconds the state lasts at speed 1.</summary>
    public float Length => Clip?.Length ?? 1f;

    public bool Loops => Clip?.Loop ?? false;
}

/// <summary>
/// An animator graph: parameters, states (one layer), transitions and any-state transitions. Shared by every animator
/// that runs it; each animator keeps its own parameter values, current state and state behaviour instances.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly Dictionary<int, AnimatorState> _statesByHash = [];
    private readonly Dictionary<int, AnimatorParameter> _parametersByHash = [];
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorParameter> _parameters = [];

    public AnimatorGraph(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The content path the graph was loaded from, or null for graphs built in code.</summary>
    public string? ContentPath { get; internal set; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public List<AnimatorTransition> AnyStateTransitions { get; } = [];

    /// <summary>Faults already logged for animators running this graph (so each is logged once).</summary>
    internal HashSet<int> WarnedKeys { get; } = [];

    /// <summary>The state an animator starts in (the first state added, unless set).</summary>
    public string? DefaultState { get; set; }

    public AnimatorGraph AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorParameter(name, type, defaultValue);
        if (!_parametersByHash.TryAdd(p.Hash, p))
        {
            throw new ArgumentException($"Graph {Name} already has a parameter '{name}'.", nameof(name));
        }
        _parameters.Add(p);
        return this;
    }

    public AnimatorGraph AddState(AnimatorState state)
    {
        if (!_statesByHash.TryAdd(state.Hash, state))
        {
            throw new ArgumentException($"Graph {Name} already has a state '{state.Name}'.", nameof(state));
        }
        _states.Add(state);
        DefaultState ??= state.Name;
        return this;
    }

    public AnimatorState? FindState(int hash) => _statesByHash.GetValueOrDefault(hash);

    public AnimatorState? FindState(string name) => FindState(AnimatorHash.Of(name));

    public AnimatorParameter? FindParameter(int hash) => _parametersByHash.GetValueOrDefault(hash);

    /// <summary>Names every fault the graph has (a transition to a missing state, a condition on a missing or mistyped parameter); empty when sound.</summary>
    public List<string> Validate()
    {
        var faults = new List<string>();
        if (_states.Count == 0)
        {
            faults.Add($"{Name}: the graph has no states");
        }
        else if (DefaultState is null || FindState(DefaultState) is null)
        {
            faults.Add($"{Name}: default state '{DefaultState}' does not exist");
        }
        foreach (AnimatorState s in _states)
        {
            foreach (AnimatorTransition t in s.Transitions)
            {
                CheckTransition(t, $"{Name}: {s.Name} -> {t.Destination}", faults);
            }
        }
        foreach (AnimatorTransition t in AnyStateTransitions)
        {
            CheckTransition(t, $"{Name}: any state -> {t.Destination}", faults);
        }
        return faults;
    }

    /// <summary>Adds the faults of one transition (a missing state, a missing or mistyped parameter) to <paramref name="faults"/>.</summary>
    internal void CheckTransition(AnimatorTransition t, string where, List<string> faults)
    {
        if (FindState(t.Destination) is null)
        {
            faults.Add($"{where}: no state '{t.Destination}'");
        }
        if (!t.HasExitTime && t.Conditions.Count == 0)
        {
            faults.Add($"{where}: a transition needs a condition or an exit time");
        }
        foreach (AnimatorCondition c in t.Conditions)
        {
            AnimatorParameter? p = FindParameter(c.Hash);
            if (p is null)
            {
                faults.Add($"{where}: no parameter '{c.Parameter}'");
                continue;
            }
            bool fits = c.Mode switch
            {
                ConditionMode.If => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                ConditionMode.IfNot => p.Type is AnimatorParameterType.Bool,
                ConditionMode.Greater or ConditionMode.Less => p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => p.Type is AnimatorParameterType.Int,
            };
            if (!fits)
            {
                faults.Add($"{where}: condition {c.Mode} does not apply to {p.Type} parameter '{c.Parameter}'");
            }
        }
    }
}

/// <summary>The stable hash animators address parameters, states and tags by (32-bit FNV-1a of the UTF-16 name).</summary>
public static class AnimatorHash
{
    public static int Of(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name)
            {
                h = (h ^ (byte)ch) * 16777619;
                h = (h ^ (byte)(ch >> 8)) * 16777619;
            }
            return (int)h;
        }
    }
}
