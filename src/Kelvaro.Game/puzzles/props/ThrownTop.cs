using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Tweens;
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
                t.TweenScale(physics.scaleReduction, physics.timeScaleAnimation);
                if (t.Position.Y > -1f)
                {
                    t.TweenPositionAxis(1, physics.yDownPosition, physics.timeYPositionAnimation);
                }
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
