/*
 * Takes the lid through a cycle of resting, flying and shrinking. reset seats it as a kinematic
 * body, kill frees it with an impulse, and managedUpdate runs two timers in turn: the first ends
 * the flight and the second hides the lid. Those updates depend on the registration with
 * BehaviorManager, which is held only while the box is enabled. A timer at zero or below is idle.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Level.Items;

/// <summary>A gift box: the blow that opens it knocks the lid off, which then shrinks and sinks away.</summary>
[ContentType("Chest_Gift")]
public sealed class Chest_Gift : Chest, IUpdatable
{
    public SceneObject? top;
    public CuttableObjectPhysics? objectPhysics;

    private bool _initialized;

    public Rigidbody? topRigidbody { get; private set; }

    public float cutDisableTimer { get; private set; }

    public float cutDisappearTimer { get; private set; }

    public Vector3 topStartPosition { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        topRigidbody = top?.GetComponent<Rigidbody>();
        if (topRigidbody is not null && objectPhysics is not null)
        {
            topRigidbody.Mass = objectPhysics.mass;
            topRigidbody.Drag = objectPhysics.drag;
            topRigidbody.AngularDrag = objectPhysics.angularDrag;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        BehaviorManager.Instance?.registerUpdate(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        BehaviorManager.Instance?.unregisterUpdate(this);
    }

    public override void reset()
    {
        base.reset();
        if (top is null)
        {
            return;
        }
        Transform lid = top.Transform;
        // The rest position is taken on the first reset alone, so that reset must come before the
        // lid has moved; later ones return it to the same spot.
        if (!_initialized)
        {
            _initialized = true;
            topStartPosition = lid.LocalPosition;
        }
        // Stops a shrink still under way, whose tweens would otherwise go on changing the pose
        // restored below.
        if (isActive)
        {
            cutDisableTimer = 0f;
            cutDisappearTimer = 0f;
            World.Tweens().Kill(lid);
        }
        lid.LocalScale = Vector3.One;
        lid.LocalPosition = topStartPosition;
        lid.LocalRotation = Quaternion.Identity;
        topRigidbody ??= top.GetComponent<Rigidbody>();
        if (topRigidbody is not null)
        {
            // Physics lets go of the lid before the body is matched to the restored transform.
            topRigidbody.IsKinematic = true;
            topRigidbody.Position = lid.Position;
            topRigidbody.Rotation = lid.Rotation;
        }
        top.SetActiveCustom(isActive);
    }

    public override void kill(Vector3 direction)
    {
        base.kill(direction);
        if (objectPhysics is null || topRigidbody is null)
        {
            return;
        }
        cutDisappearTimer = 0f;
        cutDisableTimer = objectPhysics.timeToStartDisappear;
        topRigidbody.UseGravity = true;
        topRigidbody.IsKinematic = false;
        // Normalizing a zero vector gives NaN, so a blow with almost no direction adds no
        // directional push and the lid only pops upward.
        Vector3 d = direction.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(direction);
        Vector3 impulse = (d * objectPhysics.directionForce) + (Vector3.UnitY * objectPhysics.upForce);
        // Pushing 0.3 below the body's position, not through it, lets a sideways blow tip the lid
        // as it flies.
        topRigidbody.AddForceAtPosition(impulse, topRigidbody.Position - (Vector3.UnitY * 0.3f), ForceMode.Impulse);
    }

    public void managedUpdate()
    {
        if (top is null || topRigidbody is null || objectPhysics is null)
        {
            return;
        }
        float dt = World.Time.DeltaTime;
        if (cutDisableTimer > 0f)
        {
            cutDisableTimer -= dt;
            if (cutDisableTimer <= 0f)
            {
                // With timeToStartDisappear 2 and timeDeactivateTop 1, the lid is hidden about 3
                // seconds after the blow. The second timer must start above zero, or the check
                // below never hides the lid.
                cutDisappearTimer = objectPhysics.timeDeactivateTop;
                // Gravity and collisions must stop moving the lid before the tweens take over its
                // transform.
                topRigidbody.IsKinematic = true;
                Transform lid = top.Transform;
                lid.LocalScale = Vector3.One;
                lid.TweenScale(objectPhysics.scaleReduction, objectPhysics.timeScaleAnimation);
                // A lid already at height -1 or lower only shrinks; axis 1 is Y.
                if (lid.Position.Y > -1f)
                {
                    lid.TweenPositionAxis(1, objectPhysics.yDownPosition, objectPhysics.timeYPositionAnimation);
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

    public void managedFixedUpdate()
    {
    }

    public void managedLateUpdate()
    {
    }
}
