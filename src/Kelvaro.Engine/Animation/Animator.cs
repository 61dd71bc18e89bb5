using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorGraph"/> on its object: parameter values, the current state and a cross-fade to the
/// next, the clips' curves written to the object and its children, clip events sent to the object's components, and
/// the state behaviours' calls. One evaluation a frame, in the animators phase; <see cref="Update(float)"/> evaluates
/// at once. The animator is initialised while its object is active and it has a graph; deactivating the object
/// returns it to the default state with default parameters when it is next activated (unless
/// <see cref="KeepStateOnDisable"/>), while switching only the component off pauses it where it is. A copy that
/// comes back out of a pool also gets its state behaviours' values and its animated pose back as they were made.
/// </summary>
[ContentType("Animator")]
public sealed class Animator : Behaviour, IPoolable
{
    /// <summary>Which clock drives the animator.</summary>
    public AnimatorUpdateMode UpdateMode;

    /// <summary>Multiplies the speed of every state (0 holds the pose).</summary>
    public float Speed = 1f;

    /// <summary>Keep state and parameters when the object is deactivated.</summary>
    public bool KeepStateOnDisable;

    // Normalised times are sums of frame steps; this much short of a mark counts as reaching it.
    private const float TimeTolerance = 1e-4f;

    private AnimatorGraph? _graph;
    private AnimatorGraph? _boundGraph;
    private float[] _values = [];
    private Dictionary<int, int> _parameterIndex = [];
    private StateRuntime[] _states = [];
    private AnimatedChannel?[] _channels = [];
    private float[] _restPose = [];
    private float[] _accumulated = [];
    private float[] _weights = [];
    private int _current = -1;
    private int _next = -1;
    private float _currentTime;
    private float _nextTime;
    private float _fadeElapsed;
    private float _fadeDuration;
    private long _stepCount;
    private long _currentEnterStep = -1;
    private long _nextEnterStep = -1;
    private bool _currentEntered;
    private bool _currentFromStart;
    private bool _nextFromStart;
    private bool _resetOnEnable;
    private PendingPlay? _pending;

    /// <summary>The graph the animator runs; setting it binds the new graph at once when the object is active.</summary>
    [Serialized("graph")]
    public AnimatorGraph? Graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(_graph, value))
            {
                return;
            }
            _graph = value;
            if (IsAttached && IsActiveAndEnabled)
            {
                Rebind();
            }
        }
    }

    /// <summary>True while the object is active and a graph is bound: parameters, states and events work.</summary>
    public bool IsInitialized { get; private set; }

    public string CurrentStateName => CurrentState?.Name ?? "";

    public string CurrentStateTag => CurrentState?.Tag ?? "";

    /// <summary>Seconds the current state lasts at the current speed.</summary>
    public float CurrentStateLength => GetCurrentStateInfo(0).Length;

    public float CurrentNormalizedTime => _currentTime;

    public bool IsInTransition(int layerIndex) => _next >= 0;

    /// <summary>The hash parameters, states and tags are addressed by.</summary>
    public static int StringToHash(string name) => AnimatorHash.Of(name);

    private AnimatorState? CurrentState => _current >= 0 && _boundGraph is not null ? _boundGraph.States[_current] : null;

    // Parameters ------------------------------------------------------------------------------------------------

    public void SetFloat(string name, float value) => Set(AnimatorHash.Of(name), value, AnimatorParameterType.Float, name);

    public void SetFloat(int hash, float value) => Set(hash, value, AnimatorParameterType.Float, null);

    public void SetInt(string name, int value) => Set(AnimatorHash.Of(name), value, AnimatorParameterType.Int, name);

    public void SetInt(int hash, int value) => Set(hash, value, AnimatorParameterType.Int, null);

    public void SetBool(string name, bool value) => Set(AnimatorHash.Of(name), value ? 1f : 0f, AnimatorParameterType.Bool, name);

    public void SetBool(int hash, bool value) => Set(hash, value ? 1f : 0f, AnimatorParameterType.Bool, null);

    public void SetTrigger(string name) => Set(AnimatorHash.Of(name), 1f, AnimatorParameterType.Trigger, name);

    public void SetTrigger(int hash) => Set(hash, 1f, AnimatorParameterType.Trigger, null);

    public void ResetTrigger(string name) => Set(AnimatorHash.Of(name), 0f, AnimatorParameterType.Trigger, name);

    public void ResetTrigger(int hash) => Set(hash, 0f, AnimatorParameterType.Trigger, null);

    public float GetFloat(string name) => Get(AnimatorHash.Of(name));

    public float GetFloat(int hash) => Get(hash);

    public int GetInt(string name) => (int)Get(AnimatorHash.Of(name));

    public int GetInt(int hash) => (int)Get(hash);

    public bool GetBool(string name) => Get(AnimatorHash.Of(name)) != 0f;

    public bool GetBool(int hash) => Get(hash) != 0f;

    /// <summary>True while a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(int hash) => Get(hash) != 0f;

    public bool HasParameter(int hash) => EnsureBound() && _parameterIndex.ContainsKey(hash);

    // Playing -----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Goes to a state at the next evaluation. With the default time, a state that is already current carries on; any
    /// other time (normalised) starts the state there.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Request(AnimatorHash.Of(stateName), layer, normalizedTime, 0f, stateName);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Request(stateHash, layer, normalizedTime, 0f, null);

    /// <summary>Fades to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Request(AnimatorHash.Of(stateName), layer, normalizedTime, -normalizedDuration, stateName);

    /// <summary>Fades to a state over a number of seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Request(AnimatorHash.Of(stateName), layer, normalizedTime, seconds, stateName);

    public void CrossFadeInFixedTime(int stateHash, float seconds, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Request(stateHash, layer, normalizedTime, seconds, null);

    /// <summary>Evaluates the graph now, advancing it by <paramref name="deltaTime"/> seconds (0 applies the current pose and any pending play).</summary>
    public void Update(float deltaTime)
    {
        if (EnsureBound())
        {
            Step(deltaTime);
        }
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex)
    {
        EnsureBound();
        AnimatorState? s = CurrentState;
        return s is null ? default : new AnimatorStateInfo(s, _currentTime, Speed * s.Speed);
    }

    /// <summary>The state being faded to, or an empty info when no fade runs.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layerIndex)
    {
        if (_next < 0 || _boundGraph is null)
        {
            return default;
        }
        AnimatorState s = _boundGraph.States[_next];
        return new AnimatorStateInfo(s, _nextTime, Speed * s.Speed);
    }

    /// <summary>The first state behaviour of the type, on any state.</summary>
    public T? GetBehaviour<T>()
        where T : class
    {
        EnsureBound();
        foreach (StateRuntime s in _states)
        {
            foreach (StateBehaviour b in s.Behaviours)
            {
                if (b is T match)
                {
                    return match;
                }
            }
        }
        return null;
    }

    public List<T> GetBehaviours<T>()
        where T : class
    {
        EnsureBound();
        var list = new List<T>();
        foreach (StateRuntime s in _states)
        {
            foreach (StateBehaviour b in s.Behaviours)
            {
                if (b is T match)
                {
                    list.Add(match);
                }
            }
        }
        return list;
    }

    /// <summary>Back to the default state with default parameter values; the pose is written at the next evaluation.</summary>
    public void Rebind()
    {
        _resetOnEnable = false;
        AnimatorGraph? graph = _graph;
        if (graph is null)
        {
            IsInitialized = false;
            _boundGraph = null;
            return;
        }
        if (!ReferenceEquals(graph, _boundGraph))
        {
            Bind(graph);
        }
        for (int i = 0; i < _values.Length; i++)
        {
            _values[i] = graph.Parameters[i].DefaultValue;
        }
        AnimatorState? start = graph.DefaultState is null ? null : graph.FindState(graph.DefaultState);
        _current = start is null ? (graph.States.Count > 0 ? 0 : -1) : IndexOf(start);
        _next = -1;
        _currentTime = 0f;
        _currentEntered = false;
        _currentFromStart = true;
        _pending = null;
        IsInitialized = _current >= 0 && IsAttached && SceneObject.ActiveInHierarchy;
    }

    protected internal override void OnEnable()
    {
        World.Module<AnimatorSystem>().Register(this);
        if (_resetOnEnable || !ReferenceEquals(_graph, _boundGraph) || _current < 0)
        {
            Rebind();
        }
        else
        {
            IsInitialized = _boundGraph is not null;
        }
    }

    /// <summary>
    /// Back out of a pool: the state behaviours' timers, counters and goals as a new copy's (the last use left them
    /// where it stopped), and the animated properties as they were when the graph was bound, before any clip moved
    /// them.
    /// </summary>
    void IPoolable.OnSpawned()
    {
        if (_boundGraph is null)
        {
            return;
        }
        for (int s = 0; s < _states.Length; s++)
        {
            StateBehaviour[] live = _states[s].Behaviours;
            List<StateBehaviourRecipe> recipes = _boundGraph.States[s].Behaviours;
            for (int b = 0; b < live.Length; b++)
            {
                StateBehaviourValues.Copy(recipes[b].Made, live[b]);
            }
        }
        // Only what a clip moved is written back, so a copy still in its made pose is left exactly as it is.
        bool moved = false;
        for (int i = 0; i < _channels.Length; i++)
        {
            if (_channels[i] is AnimatedChannel c && c.Read() != _restPose[i])
            {
                c.Write(_restPose[i]);
                moved = true;
            }
        }
        for (int i = 0; moved && i < _channels.Length; i++)
        {
            _channels[i]?.Flush();
        }
    }

    void IPoolable.OnDespawned()
    {
    }

    protected internal override void OnDisable()
    {
        World.ExistingModule<AnimatorSystem>()?.Unregister(this);
        if (!SceneObject.ActiveInHierarchy && !KeepStateOnDisable)
        {
            _resetOnEnable = true;
            IsInitialized = false;
        }
    }

    // Evaluation ------------------------------------------------------------------------------------------------

    internal void Step(float deltaTime)
    {
        if (!IsInitialized || _boundGraph is null)
        {
            return;
        }
        _stepCount++;
        ApplyPending();
        if (!_currentEntered)
        {
            _currentEntered = true;
            _currentEnterStep = _stepCount;
            CallEnter(_current, _currentTime);
        }
        if (!IsInitialized)
        {
            return;
        }

        float dt = deltaTime * Speed;
        AnimatorState current = _boundGraph.States[_current];
        float previous = _currentTime;
        bool firstStep = _currentFromStart;
        _currentTime += Advance(current, dt);
        FireEvents(_current, previous, _currentTime, ref _currentFromStart);
        if (_next >= 0)
        {
            float previousNext = _nextTime;
            _nextTime += Advance(_boundGraph.States[_next], dt);
            FireEvents(_next, previousNext, _nextTime, ref _nextFromStart);
            _fadeElapsed += MathF.Abs(dt);
            if (_fadeElapsed >= _fadeDuration)
            {
                FinishTransition();
            }
        }
        else
        {
            TryTransition(previous, firstStep);
        }
        if (!IsInitialized)
        {
            return;
        }

        if (_currentEnterStep < _stepCount)
        {
            CallUpdate(_current, _currentTime);
        }
        if (_next >= 0 && _nextEnterStep < _stepCount)
        {
            CallUpdate(_next, _nextTime);
        }
        WritePose();
    }

    private static float Advance(AnimatorState state, float dt) => dt * state.Speed / MathF.Max(state.Length, 1e-5f);

    private void TryTransition(float previousTime, bool firstStep)
    {
        AnimatorGraph graph = _boundGraph!;
        AnimatorState current = graph.States[_current];
        foreach (AnimatorTransition t in graph.AnyStateTransitions)
        {
            if (!t.CanTransitionToSelf && t.DestinationHash == current.Hash)
            {
                continue;
            }
            if (Passes(t, current, previousTime, firstStep))
            {
                StartTransition(t, current);
                return;
            }
        }
        foreach (AnimatorTransition t in current.Transitions)
        {
            if (Passes(t, current, previousTime, firstStep))
            {
                StartTransition(t, current);
                return;
            }
        }
    }

    private bool Passes(AnimatorTransition t, AnimatorState current, float previousTime, bool firstStep)
    {
        if (t.HasExitTime)
        {
            if (current.Loops && t.ExitTime < 1f)
            {
                // In a looping state an exit time below 1 comes round once per loop: was it passed in this step?
                float k = MathF.Floor(_currentTime + TimeTolerance - t.ExitTime);
                float crossing = k + t.ExitTime;
                if (!(crossing > previousTime + TimeTolerance && crossing <= _currentTime + TimeTolerance) && !(firstStep && MathF.Abs(crossing - previousTime) <= TimeTolerance))
                {
                    return false;
                }
            }
            else if (_currentTime + TimeTolerance < t.ExitTime)
            {
                return false;
            }
        }
        else if (t.Conditions.Count == 0)
        {
            return false;
        }
        foreach (AnimatorCondition c in t.Conditions)
        {
            if (!_parameterIndex.TryGetValue(c.Hash, out int index))
            {
                return false;
            }
            float v = _values[index];
            bool holds = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => (int)v == (int)c.Threshold,
                _ => (int)v != (int)c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void StartTransition(AnimatorTransition t, AnimatorState current)
    {
        // Triggers are used up by the transition that reads them.
        foreach (AnimatorCondition c in t.Conditions)
        {
            if (_parameterIndex.TryGetValue(c.Hash, out int index) && _boundGraph!.Parameters[index].Type == AnimatorParameterType.Trigger)
            {
                _values[index] = 0f;
            }
        }
        AnimatorState? destination = _boundGraph!.FindState(t.DestinationHash);
        if (destination is null)
        {
            return;
        }
        float duration = t.FixedDuration ? t.Duration : t.Duration * current.Length;
        BeginFade(IndexOf(destination), t.Offset, duration);
    }

    private void BeginFade(int destination, float startTime, float duration)
    {
        if (destination == _current)
        {
            // A state going to itself starts again.
            CallExit(_current, _currentTime);
            _currentTime = startTime;
            _currentFromStart = true;
            _currentEnterStep = _stepCount;
            CallEnter(_current, _currentTime);
            return;
        }
        _next = destination;
        _nextTime = startTime;
        _nextFromStart = true;
        _fadeElapsed = 0f;
        _fadeDuration = MathF.Max(duration, 0f);
        _nextEnterStep = _stepCount;
        CallEnter(_next, _nextTime);
        if (_next >= 0 && _fadeDuration <= 0f)
        {
            FinishTransition();
        }
    }

    private void FinishTransition()
    {
        int leaving = _current;
        float leavingTime = _currentTime;
        _current = _next;
        _currentTime = _nextTime;
        _currentFromStart = _nextFromStart;
        _currentEnterStep = _nextEnterStep;
        _next = -1;
        CallExit(leaving, leavingTime);
    }

    private void Request(int stateHash, int layer, float normalizedTime, float fade, string? name)
    {
        if (!EnsureBound())
        {
            return;
        }
        if (layer > 0)
        {
            WarnOnce(layer * 31, $"{SceneObject.Name}: animator graphs have one layer; layer {layer} is played on layer 0.");
        }
        AnimatorState? state = _boundGraph!.FindState(stateHash);
        if (state is null)
        {
            WarnOnce(stateHash, $"{SceneObject.Name}: graph {_boundGraph.Name} has no state {name ?? stateHash.ToString(System.Globalization.CultureInfo.InvariantCulture)}; play ignored.");
            return;
        }
        _pending = new PendingPlay(IndexOf(state), normalizedTime, fade);
    }

    private void ApplyPending()
    {
        if (_pending is not PendingPlay p)
        {
            return;
        }
        _pending = null;
        bool keepTime = float.IsNegativeInfinity(p.NormalizedTime);
        if (p.State == _current && keepTime && _next < 0)
        {
            return;
        }
        float start = keepTime ? 0f : p.NormalizedTime;
        if (_next >= 0)
        {
            // A play cuts any fade short: the state faded to becomes current first, and a play of that same state
            // with the default time carries on from where the fade had taken it, as for any current state.
            FinishTransition();
            if (p.State == _current && keepTime)
            {
                return;
            }
        }
        float fade = p.Fade < 0f ? -p.Fade * _boundGraph!.States[_current].Length : p.Fade;
        if (fade > 0f && p.State != _current && _currentEntered)
        {
            BeginFade(p.State, start, fade);
            return;
        }
        if (_currentEntered)
        {
            CallExit(_current, _currentTime);
        }
        _current = p.State;
        _currentTime = start;
        _currentFromStart = true;
        _currentEntered = false;
    }

    // State behaviours ----------------------------------------------------------------------------------------------

    private void CallEnter(int state, float time) => CallBehaviours(state, time, 0);

    private void CallUpdate(int state, float time) => CallBehaviours(state, time, 1);

    private void CallExit(int state, float time) => CallBehaviours(state, time, 2);

    private void CallBehaviours(int state, float time, int which)
    {
        StateBehaviour[] behaviours = _states[state].Behaviours;
        if (behaviours.Length == 0)
        {
            return;
        }
        AnimatorState s = _boundGraph!.States[state];
        var info = new AnimatorStateInfo(s, time, Speed * s.Speed);
        foreach (StateBehaviour b in behaviours)
        {
            try
            {
                switch (which)
                {
                    case 0:
                        b.OnStateEnter(this, info, 0);
                        break;
                    case 1:
                        b.OnStateUpdate(this, info, 0);
                        break;
                    default:
                        b.OnStateExit(this, info, 0);
                        break;
                }
            }
            catch (Exception e)
            {
                ReportError($"{b.GetType().Name} in state {s.Name}", e);
            }
        }
    }

    // Events --------------------------------------------------------------------------------------------------------

    private void FireEvents(int state, float from, float to, ref bool fromStart)
    {
        bool inclusive = fromStart;
        fromStart = false;
        AnimatorState s = _boundGraph!.States[state];
        AnimationClip? clip = s.Clip;
        if (clip is null || clip.Events.Count == 0 || to <= from && !inclusive)
        {
            return;
        }
        float length = clip.Length;
        IReadOnlyList<AnimationEvent> events = clip.Events;
        // Each step covers (from, to] moved on by the same tolerance the exit-time test allows, so an event at the
        // clip's very end fires in the step whose exit-time transition leaves the state, even when the sum of the
        // frame times stops a rounding error short of the end; the ranges still tile, so nothing fires twice.
        if (!clip.Loop)
        {
            float b = MathF.Min(to, 1f) + TimeTolerance;
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].Time / length;
                if ((t > from + TimeTolerance || (inclusive && t >= from)) && t <= b)
                {
                    Dispatch(events[i], s);
                }
            }
            return;
        }
        // Looping: an event fires once in every pass whose time range covers it, also when one step spans passes.
        // The range reaches the tolerance past its end, so a key at a pass's start is met by the step that stops a
        // rounding error short of the wrap (the next step's range begins past it).
        int firstLoop = (int)MathF.Floor(from);
        int lastLoop = (int)MathF.Floor(to + TimeTolerance);
        if (lastLoop - firstLoop > 64)
        {
            firstLoop = lastLoop - 64;
        }
        for (int loop = firstLoop; loop <= lastLoop; loop++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = loop + (events[i].Time / length);
                if ((t > from + TimeTolerance || (inclusive && t >= from)) && t <= to + TimeTolerance)
                {
                    Dispatch(events[i], s);
                    if (!IsInitialized)
                    {
                        return;
                    }
                }
            }
        }
    }

    private void Dispatch(AnimationEvent e, AnimatorState state)
    {
        if (!AnimationEventReceivers.Send(SceneObject, e, out Exception? error))
        {
            WarnOnce(AnimatorHash.Of(e.Function) ^ state.Hash, $"{SceneObject.Name}: event '{e.Function}' of clip {state.Clip?.Name} has no receiver on the object.");
        }
        if (error is not null)
        {
            ReportError($"event '{e.Function}'", error);
        }
    }

    // Pose ----------------------------------------------------------------------------------------------------------

    private void WritePose()
    {
        if (_channels.Length == 0)
        {
            return;
        }
        Array.Clear(_accumulated);
        Array.Clear(_weights);
        float fade = _next >= 0 && _fadeDuration > 0f ? MathX01(_fadeElapsed / _fadeDuration) : 0f;
        Accumulate(_current, _currentTime, 1f - fade);
        if (_next >= 0)
        {
            Accumulate(_next, _nextTime, fade);
        }
        for (int i = 0; i < _channels.Length; i++)
        {
            AnimatedChannel? c = _channels[i];
            float w = _weights[i];
            if (c is null || w <= 0f)
            {
                continue;
            }
            float v = _accumulated[i];
            if (w < 0.9999f)
            {
                v += (1f - w) * c.Read();
            }
            c.Write(v);
        }
        for (int i = 0; i < _channels.Length; i++)
        {
            _channels[i]?.Flush();
        }
    }

    private static float MathX01(float v) => Math.Clamp(v, 0f, 1f);

    private void Accumulate(int state, float normalizedTime, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }
        AnimationClip? clip = _boundGraph!.States[state].Clip;
        int[] map = _states[state].ChannelMap;
        if (clip is null || map.Length == 0)
        {
            return;
        }
        float local = clip.Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        float seconds = local * clip.Length;
        IReadOnlyList<CurveBinding> curves = clip.Curves;
        for (int i = 0; i < map.Length; i++)
        {
            int channel = map[i];
            if (channel < 0)
            {
                continue;
            }
            _accumulated[channel] += curves[i].Curve.Evaluate(seconds) * weight;
            _weights[channel] += weight;
        }
    }

    // Binding -------------------------------------------------------------------------------------------------------

    private bool EnsureBound()
    {
        if (_graph is null)
        {
            return false;
        }
        if (!ReferenceEquals(_graph, _boundGraph))
        {
            Rebind();
        }
        return _boundGraph is not null;
    }

    private void Bind(AnimatorGraph graph)
    {
        _boundGraph = graph;
        _values = new float[graph.Parameters.Count];
        _parameterIndex = [];
        for (int i = 0; i < graph.Parameters.Count; i++)
        {
            _parameterIndex[graph.Parameters[i].Hash] = i;
        }
        var channelIndex = new Dictionary<(string, string), int>();
        var channels = new List<AnimatedChannel?>();
        var eulerGroups = new Dictionary<Transform, AnimatedChannel.EulerGroup>();
        _states = new StateRuntime[graph.States.Count];
        for (int s = 0; s < graph.States.Count; s++)
        {
            AnimatorState state = graph.States[s];
            var behaviours = new StateBehaviour[state.Behaviours.Count];
            for (int b = 0; b < behaviours.Length; b++)
            {
                behaviours[b] = state.Behaviours[b].Create();
                behaviours[b].Animator = this;
            }
            int[] map = [];
            if (state.Clip is { } clip && IsAttached)
            {
                map = new int[clip.Curves.Count];
                for (int c = 0; c < map.Length; c++)
                {
                    CurveBinding binding = clip.Curves[c];
                    if (!channelIndex.TryGetValue((binding.Path, binding.Property), out int index))
                    {
                        AnimatedChannel? channel = AnimatedChannel.Bind(Transform, binding.Path, binding.Property, eulerGroups, out string? fault);
                        if (channel is null)
                        {
                            Log.Warning("Animation", $"{SceneObject.Name}: clip {clip.Name} curve '{binding.Path}' {binding.Property} is not bound: {fault}.");
                            index = -1;
                        }
                        else
                        {
                            index = channels.Count;
                            channels.Add(channel);
                        }
                        channelIndex[(binding.Path, binding.Property)] = index;
                    }
                    map[c] = index;
                }
            }
            _states[s] = new StateRuntime(behaviours, map);
        }
        _channels = [.. channels];
        _restPose = new float[_channels.Length];
        for (int i = 0; i < _channels.Length; i++)
        {
            _restPose[i] = _channels[i]?.Read() ?? 0f;
        }
        _accumulated = new float[_channels.Length];
        _weights = new float[_channels.Length];
    }

    private int IndexOf(AnimatorState state)
    {
        IReadOnlyList<AnimatorState> states = _boundGraph!.States;
        for (int i = 0; i < states.Count; i++)
        {
            if (ReferenceEquals(states[i], state))
            {
                return i;
            }
        }
        return -1;
    }

    private void Set(int hash, float value, AnimatorParameterType type, string? name)
    {
        if (!EnsureBound())
        {
            return;
        }
        if (!_parameterIndex.TryGetValue(hash, out int index))
        {
            WarnOnce(hash, $"{SceneObject.Name}: graph {_boundGraph!.Name} has no parameter {name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}; set ignored.");
            return;
        }
        AnimatorParameterType actual = _boundGraph!.Parameters[index].Type;
        if (actual != type && !(actual == AnimatorParameterType.Int && type == AnimatorParameterType.Float) && !(actual == AnimatorParameterType.Float && type == AnimatorParameterType.Int))
        {
            WarnOnce(hash ^ (int)type, $"{SceneObject.Name}: parameter {name ?? _boundGraph.Parameters[index].Name} of graph {_boundGraph.Name} is a {actual}, not a {type}; set ignored.");
            return;
        }
        _values[index] = actual == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    private float Get(int hash)
        => EnsureBound() && _parameterIndex.TryGetValue(hash, out int index) ? _values[index] : 0f;

    private void WarnOnce(int key, string message)
    {
        // Once per graph and key, not per animator: fifty enemies sharing a graph log a fault once.
        AnimatorGraph? graph = _boundGraph ?? _graph;
        if (graph is null || graph.WarnedKeys.Add(key))
        {
            Log.Warning("Animation", message);
        }
    }

    private void ReportError(string what, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner })
        {
            e = inner;
        }
        World.CallbackErrors++;
        Log.Error("Animation", $"{SceneObject.Name}: {what} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        if (World.RethrowCallbackErrors)
        {
            throw new CallbackException($"{SceneObject.Name}: {what}", e);
        }
    }

    private readonly record struct PendingPlay(int State, float NormalizedTime, float Fade);

    private sealed record StateRuntime(StateBehaviour[] Behaviours, int[] ChannelMap);
}
