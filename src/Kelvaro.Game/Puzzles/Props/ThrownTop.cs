using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>
/// A piece knocked off by a cut or a blow (a prop's top, a gift box's lid): thrown along the blow and up, then after
/// its flight it shrinks and sinks, and is hidden. Counts scaled time in <see cref="step"/>.
/// </summary>
public sealed class ThrownTop
{
    /// <summary>Flight time left before the piece starts to vanish.</summary>
    public float cutDisableTimer { get; private set; }

    /// <summary>Time left until the vanishing piece is hidden.</summary>
    public float cutDisappearTimer { get; private set; }

    /// <summary>An impulse along the unit direction and up, applied 0.3 below the body's centre (so it tumbles).</summary>
    public static void push(Rigidbody body, Vector3 direction, CuttableObjectPhysics physics)
    {
        Vector3 impulse = (direction * physics.directionForce) + (Vector3.UnitY * physics.upForce);
        body.AddForceAtPosition(impulse, body.Position - (Vector3.UnitY * 0.3f), ForceMode.Impulse);
    }

    // The vanishing piece's shrink and sink, kept and played again at every cut.
    private TransformTween? _shrink;
    private TransformTween? _sink;

    /// <summary>Makes the vanishing tweens of <paramref name="top"/> ahead, so not even its first cut makes them.</summary>
    public void prepare(Transform top, CuttableObjectPhysics physics)
    {
        _shrink ??= KeptTween.madeOver(new TransformTween(top, TransformChannel.LocalScale, physics.scaleReduction, physics.timeScaleAnimation), top);
        _sink ??= KeptTween.madeOver(new TransformTween(top, TransformChannel.Position, 1, physics.yDownPosition, physics.timeYPositionAnimation), top);
    }

    public void clear()
    {
        cutDisableTimer = 0f;
        cutDisappearTimer = 0f;
    }

    /// <summary>Frees the body and throws it.</summary>
    public void start(Rigidbody body, Vector3 direction, CuttableObjectPhysics physics)
    {
        cutDisappearTimer = 0f;
        cutDisableTimer = physics.timeToStartDisappear;
        body.UseGravity = true;
        body.IsKinematic = false;
        push(body, direction, physics);
    }

    /// <summary>
    /// Shrinks the piece and, while it is above the pit, sinks it: on the kept tweens played again, or new ones the
    /// first time (or while the kept ones are still held).
    /// </summary>
    public void vanish(Transform t, CuttableObjectPhysics physics)
    {
        if (_shrink is null || !ReferenceEquals(_shrink.Target, t) || !_shrink.Replay(physics.scaleReduction, physics.timeScaleAnimation))
        {
            _shrink = t.TweenScale(physics.scaleReduction, physics.timeScaleAnimation) as TransformTween;
        }
        if (t.Position.Y > -1f
            && (_sink is null || !ReferenceEquals(_sink.Target, t) || !_sink.Replay(new Vector3(0f, physics.yDownPosition, 0f), physics.timeYPositionAnimation)))
        {
            _sink = t.TweenPositionAxis(1, physics.yDownPosition, physics.timeYPositionAnimation) as TransformTween;
        }
    }

    public void step(float dt, SceneObject top, Rigidbody body, CuttableObjectPhysics physics)
    {
        if (cutDisableTimer > 0f)
        {
            cutDisableTimer -= dt;
            if (cutDisableTimer <= 0f)
            {
                cutDisappearTimer = physics.timeDeactivateTop;
                body.IsKinematic = true;
                Transform t = top.Transform;
                t.LocalScale = Vector3.One;
                vanish(t, physics);
            }
        }
        if (cutDisappearTimer > 0f)
        {
            cutDisappearTimer -= dt;
            if (cutDisappearTimer <= 0f)
            {
                top.SetActiveCustom(false);
            }
        }
    }
}
