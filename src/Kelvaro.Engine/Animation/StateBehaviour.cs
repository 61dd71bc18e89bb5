namespace Kelvaro.Engine.Animation;

/// <summary>
/// Code attached to a state of an animator graph. Each animator that runs the graph gets its own instance per state,
/// made when the animator binds its graph; fields keep their values from one visit of the state to the next. The
/// animator calls <see cref="OnStateEnter"/> when the state becomes current (or starts fading in),
/// <see cref="OnStateUpdate"/> on every later evaluation while it is current, and <see cref="OnStateExit"/> when it is left.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The animator this instance belongs to; its object is where behaviours find their owner.</summary>
    public Animator? Animator { get; internal set; }

    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}

/// <summary>A snapshot of a state as an animator runs it (empty before the animator has a graph).</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    public AnimatorStateInfo(AnimatorState state, float normalizedTime, float speed)
    {
        _state = state;
        NormalizedTime = normalizedTime;
        Speed = speed;
    }

    public AnimatorState? State => _state;

    public int ShortNameHash => _state?.Hash ?? 0;

    public int TagHash => _state?.TagHash ?? 0;

    public string Name => _state?.Name ?? "";

    public string Tag => _state?.Tag ?? "";

    /// <summary>Seconds one pass of the state lasts at the animator's current speed.</summary>
    public float Length => _state is null ? 0f : Speed == 0f ? _state.Length : _state.Length / MathF.Abs(Speed);

    /// <summary>Passes completed plus the fraction of the current one: 1.5 is half way through the second loop.</summary>
    public float NormalizedTime { get; }

    public float Speed { get; }

    public bool Loop => _state?.Loops ?? false;

    public bool IsName(string name) => _state is not null && _state.Hash == AnimatorHash.Of(name);

    public bool IsTag(string tag) => _state is not null && _state.TagHash == AnimatorHash.Of(tag);
}

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stops when the game is frozen.</summary>
    Normal = 0,

    /// <summary>Unscaled time: keeps running at time scale 0 (menus, windows).</summary>
    UnscaledTime = 1,
}

/// <summary>A colour a clip's "color.*" and "alpha" curves can drive (images, texts, sprites).</summary>
public interface IAnimatableColor
{
    Mathematics.Color Color { get; set; }
}
