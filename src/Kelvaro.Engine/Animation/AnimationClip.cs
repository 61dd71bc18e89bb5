namespace Kelvaro.Engine.Animation;

/// <summary>
/// What a curve of a clip drives, relative to the animator's object. <see cref="Path"/> is a child path ("Model/Arm",
/// empty for the animator's own object); <see cref="Property"/> is one of "localPosition.x|y|z",
/// "localEulerAngles.x|y|z", "localScale.x|y|z", "active", "color.r|g|b|a", "alpha", or a component member
/// "ComponentType.member" (float, int or bool), with ".x|y|z" or ".r|g|b|a" for vector and colour members.
/// </summary>
public sealed class CurveBinding(string path, string property, AnimationCurve curve)
{
    public string Path { get; } = path;

    public string Property { get; } = property;

    public AnimationCurve Curve { get; } = curve;
}

/// <summary>A call a clip makes when its time passes <see cref="Time"/>: a method of the object's components, by name.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string function)
    {
        Time = time;
        Function = function;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; }

    public string Function { get; }

    /// <summary>The kind of argument the method takes.</summary>
    public AnimationEventArgument Argument { get; init; }

    public int IntParameter { get; init; }

    public float FloatParameter { get; init; }

    public string? StringParameter { get; init; }
}

public enum AnimationEventArgument
{
    None = 0,
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>
/// A clip: keyed curves over a length of time, plus events. A clip with no curves is a stand-in: it still lasts its
/// length and still fires its events, so code that waits for an animation event finishes without the art.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<CurveBinding> _curves = [];
    private readonly List<AnimationEvent> _events = [];
    private float _length = -1f;

    public AnimationClip(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool Loop { get; set; }

    /// <summary>The clip's length in seconds: as set, or the last key or event time (at least a tiny positive value).</summary>
    public float Length
    {
        get
        {
            if (_length > 0f)
            {
                return _length;
            }
            float longest = 0f;
            foreach (CurveBinding c in _curves)
            {
                longest = MathF.Max(longest, c.Curve.Duration);
            }
            foreach (AnimationEvent e in _events)
            {
                longest = MathF.Max(longest, e.Time);
            }
            return MathF.Max(longest, 1f / 60f);
        }
        set => _length = value;
    }

    public bool IsStandIn => _curves.Count == 0;

    public IReadOnlyList<CurveBinding> Curves => _curves;

    /// <summary>The clip's events, sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddCurve(string path, string property, AnimationCurve curve)
    {
        _curves.Add(new CurveBinding(path, property, curve));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        _events.Add(animationEvent);
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>A stand-in clip with only a length and named events at the given times.</summary>
    public static AnimationClip StandIn(string name, float length, bool loop, params (float Time, string Function)[] events)
    {
        var clip = new AnimationClip(name) { Length = length, Loop = loop };
        foreach ((float time, string function) in events)
        {
            clip.AddEvent(new AnimationEvent(time, function));
        }
        return clip;
    }
}
