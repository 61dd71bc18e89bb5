using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tweens;

/// <summary>
/// A tween of one of a transform's own values, read and written on the transform itself: it moves like a value
/// tween over that value (the start read when the tween begins, vectors lerped, rotations slerped unclamped), but
/// makes no getter, setter or captured state of its own, so a tween costs one object.
/// </summary>
public sealed class TransformTween : Tween
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;
    private Vector3 _endVector;
    private Quaternion _endRotation;
    private readonly bool _relative;
    private readonly int _axis = -1;
    private Vector3 _startVector;
    private Vector3 _toVector;
    private Quaternion _startRotation;

    /// <summary>A position or scale tween; <paramref name="relative"/> adds <paramref name="end"/> to the start.</summary>
    public TransformTween(Transform transform, TransformChannel channel, Vector3 end, float duration, bool relative = false)
        : this(transform, channel, duration)
    {
        if (IsRotation(channel))
        {
            throw new ArgumentException("A rotation tween takes a rotation.", nameof(channel));
        }
        _endVector = end;
        _relative = relative;
    }

    /// <summary>A rotation tween, to <paramref name="end"/> by the shortest way.</summary>
    public TransformTween(Transform transform, TransformChannel channel, Quaternion end, float duration)
        : this(transform, channel, duration)
    {
        if (!IsRotation(channel))
        {
            throw new ArgumentException("Only a rotation tween takes a rotation.", nameof(channel));
        }
        _endRotation = end;
    }

    /// <summary>
    /// A tween of one axis (0 x, 1 y, 2 or more z) of a position: only that component is written, the other two are left to
    /// whatever else moves them.
    /// </summary>
    public TransformTween(Transform transform, TransformChannel channel, int axis, float end, float duration)
        : this(transform, channel, duration)
    {
        if (channel is not (TransformChannel.Position or TransformChannel.LocalPosition))
        {
            throw new ArgumentException("Only a position tween moves one axis.", nameof(channel));
        }
        _axis = Math.Max(axis, 0);
        _endVector = MathX.WithAxis(Vector3.Zero, axis, end);
    }

    /// <summary>
    /// Plays this position or scale tween again, to <paramref name="end"/> over <paramref name="duration"/> from
    /// wherever the transform is when it begins, with its ease, delay and callbacks as they were (a one-axis tween
    /// takes its axis's component of <paramref name="end"/>). False, with nothing done, until it is over and its
    /// manager has let it go (<see cref="Tween.CanReplay"/>): then a new tween is needed.
    /// </summary>
    public bool Replay(Vector3 end, float duration)
    {
        if (!CanReplay || IsRotation(_channel))
        {
            return false;
        }
        _endVector = _axis >= 0 ? MathX.WithAxis(Vector3.Zero, _axis, MathX.Axis(end, _axis)) : end;
        return Restart(duration);
    }

    /// <summary>Plays this rotation tween again, to <paramref name="end"/>; as <see cref="Replay(Vector3, float)"/>.</summary>
    public bool Replay(Quaternion end, float duration)
    {
        if (!CanReplay || !IsRotation(_channel))
        {
            return false;
        }
        _endRotation = end;
        return Restart(duration);
    }

    /// <summary>
    /// Plays this position or scale tween again from its start now, to <paramref name="end"/> over
    /// <paramref name="duration"/>, as a new tween of the same settings would, whether it is over and let go
    /// (<see cref="Replay(Vector3, float)"/>) or still held by its transform's tween manager, playing or killed this
    /// frame: then it is put back to its start where it stands in the manager's list. False, with nothing done, for
    /// a rotation, a tween in a sequence, or one held by another world's manager: then a new tween is needed.
    /// </summary>
    public bool PlayAgain(Vector3 end, float duration)
    {
        if (IsRotation(_channel) || InSequence)
        {
            return false;
        }
        if (CanReplay)
        {
            return Replay(end, duration);
        }
        if (!ReferenceEquals(Manager, _transform.World.Tweens()))
        {
            return false;
        }
        _endVector = _axis >= 0 ? MathX.WithAxis(Vector3.Zero, _axis, MathX.Axis(end, _axis)) : end;
        Duration = MathF.Max(0f, duration);
        Rewind();
        return true;
    }

    private bool Restart(float duration)
    {
        Duration = MathF.Max(0f, duration);
        Rewind();
        _transform.World.Tweens().Add(this);
        return true;
    }

    private TransformTween(Transform transform, TransformChannel channel, float duration)
    {
        _transform = transform;
        _channel = channel;
        Duration = MathF.Max(0f, duration);
    }

    protected override void Begin()
    {
        switch (_channel)
        {
            case TransformChannel.Rotation:
                _startRotation = _transform.Rotation;
                return;
            case TransformChannel.LocalRotation:
                _startRotation = _transform.LocalRotation;
                return;
            case TransformChannel.Position:
                _startVector = _transform.Position;
                break;
            case TransformChannel.LocalPosition:
                _startVector = _transform.LocalPosition;
                break;
            default:
                _startVector = _transform.LocalScale;
                break;
        }
        _toVector = _relative ? _startVector + _endVector : _endVector;
    }

    protected override void Apply(float eased)
    {
        switch (_channel)
        {
            case TransformChannel.Rotation:
                _transform.Rotation = MathX.SlerpUnclamped(_startRotation, _endRotation, eased);
                return;
            case TransformChannel.LocalRotation:
                _transform.LocalRotation = MathX.SlerpUnclamped(_startRotation, _endRotation, eased);
                return;
        }
        Vector3 v = _startVector + ((_toVector - _startVector) * eased);
        if (_axis >= 0)
        {
            Vector3 now = _channel == TransformChannel.Position ? _transform.Position : _transform.LocalPosition;
            v = MathX.WithAxis(now, _axis, MathX.Axis(v, _axis));
        }
        switch (_channel)
        {
            case TransformChannel.Position:
                _transform.Position = v;
                break;
            case TransformChannel.LocalPosition:
                _transform.LocalPosition = v;
                break;
            default:
                _transform.LocalScale = v;
                break;
        }
    }


    private static bool IsRotation(TransformChannel channel) => channel is TransformChannel.Rotation or TransformChannel.LocalRotation;
}
