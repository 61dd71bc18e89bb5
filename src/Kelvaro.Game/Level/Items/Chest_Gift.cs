/*
 * Throws the lid of a gift chest when the chest is killed and puts it back on reset. Awake copies
 * mass and drag from objectPhysics to the lid's body, kill passes that body and a direction to
 * _thrown, and managedUpdate advances the throw by the frame time while the component is enabled.
 * The first reset must find the lid in its place, since it records the position that later resets
 * restore.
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

    private readonly ThrownTop _thrown = new();
    private bool _initialized;

    public Rigidbody? topRigidbody { get; private set; }

    public float cutDisableTimer => _thrown.cutDisableTimer;

    public float cutDisappearTimer => _thrown.cutDisappearTimer;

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
        if (!_initialized)
        {
            _initialized = true;
            topStartPosition = lid.LocalPosition;
        }
        // Ends the throw and the lid's tweens before the pose is written, or a running tween could
        // go on changing it.
        if (isActive)
        {
            _thrown.clear();
            World.Tweens().Kill(lid);
        }
        lid.LocalScale = Vector3.One;
        lid.LocalPosition = topStartPosition;
        lid.LocalRotation = Quaternion.Identity;
        topRigidbody ??= top.GetComponent<Rigidbody>();
        if (topRigidbody is not null)
        {
            // Kinematic keeps forces from moving the restored lid. The body takes the world pose,
            // so this must follow the local pose writes above.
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
        // Normalizing a zero vector gives NaN, so a direction shorter than 0.00001 becomes zero.
        Vector3 d = direction.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(direction);
        _thrown.start(topRigidbody, d, objectPhysics);
    }

    public void managedUpdate()
    {
        if (top is null || topRigidbody is null || objectPhysics is null)
        {
            return;
        }
        _thrown.step(World.Time.DeltaTime, top, topRigidbody, objectPhysics);
    }

}
