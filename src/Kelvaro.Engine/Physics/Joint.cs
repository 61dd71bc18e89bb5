using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using JJoint = Jitter2.Dynamics.Constraints.Joint;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Ties the body on this object to <see cref="ConnectedBody"/>, or to the world when that is null. The joint is made
/// in the simulation at the next physics step once both bodies exist, and remade when a setting changes.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;

    [Serialized]
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            RemoveFromSimulation();
        }
    }

    /// <summary>The joint's point in this object's local space.</summary>
    [Serialized]
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            RemoveFromSimulation();
        }
    }

    /// <summary>True while the joint acts in the simulation.</summary>
    public bool IsInSimulation => Created is not null;

    internal Rigidbody? Owner => GetComponent<Rigidbody>();

    internal JJoint? Created { get; set; }

    private protected PhysicsWorld? Physics { get; set; }

    internal void EnsureInSimulation(PhysicsWorld physics)
    {
        if (Created is not null)
        {
            return;
        }
        Rigidbody? own = Owner;
        if (own?.Jitter is null || (_connectedBody is not null && _connectedBody.Jitter is null))
        {
            return;
        }
        JRigidBody b1 = _connectedBody?.Jitter ?? physics.Jitter.NullBody;
        Created = Make(physics, b1, own.Jitter, Vector3.Transform(_anchor, Transform.LocalToWorldMatrix));
    }

    internal void RemoveFromSimulation(bool freeBodies = true)
    {
        if (Created is null)
        {
            return;
        }
        Created.Remove();
        Created = null;
        // The library leaves a body that was held by a removed joint stuck asleep; remaking the bodies frees them.
        if (freeBodies)
        {
            Owner?.Physics?.RemakeBody(Owner);
            _connectedBody?.Physics?.RemakeBody(_connectedBody);
        }
    }

    private protected abstract JJoint Make(PhysicsWorld physics, JRigidBody connected, JRigidBody own, Vector3 worldAnchor);

    protected internal override void OnAttached() => Refresh();

    protected internal override void OnActiveInHierarchyChanged(bool active) => Refresh();

    protected internal override void OnComponentDestroyed() => Physics?.UnregisterJoint(this);

    private void Refresh()
    {
        if (!IsAttached)
        {
            return;
        }
        bool want = !IsDestroyed && SceneObject.ActiveInHierarchy;
        if (want && Physics is null)
        {
            Physics = World.Module<PhysicsWorld>();
            Physics.RegisterJoint(this);
        }
        else if (!want && Physics is not null)
        {
            Physics.UnregisterJoint(this);
            Physics = null;
        }
    }
}

/// <summary>Lets the body turn about one axis through the anchor, optionally between two angles.</summary>
[ContentType("HingeJoint")]
public sealed class HingeJoint : Joint
{
    private Vector3 _axis = Vector3.UnitX;
    private bool _useLimits;
    private float _minAngle = -45f;
    private float _maxAngle = 45f;

    /// <summary>The hinge axis in this object's local space.</summary>
    [Serialized]
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            RemoveFromSimulation();
        }
    }

    [Serialized]
    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            RemoveFromSimulation();
        }
    }

    /// <summary>Lower limit in degrees, from the pose the joint was made in.</summary>
    [Serialized]
    public float MinAngle
    {
        get => _minAngle;
        set
        {
            _minAngle = value;
            RemoveFromSimulation();
        }
    }

    [Serialized]
    public float MaxAngle
    {
        get => _maxAngle;
        set
        {
            _maxAngle = value;
            RemoveFromSimulation();
        }
    }

    /// <summary>How much the limit gives (0 = hard).</summary>
    [Serialized]
    public float LimitSoftness { get; set; } = 0.0001f;

    /// <summary>How fast a limit overshoot is corrected (0 to 1).</summary>
    [Serialized]
    public float LimitBias { get; set; } = 0.6f;

    /// <summary>The current angle in degrees from the pose the joint was made in.</summary>
    public float Angle => Created is Jitter2.Dynamics.Constraints.HingeJoint h ? h.HingeAngle.Angle.Degree : 0f;

    private protected override JJoint Make(PhysicsWorld physics, JRigidBody connected, JRigidBody own, Vector3 worldAnchor)
    {
        Vector3 axis = _axis.LengthSquared() > 1e-10f ? Vector3.Normalize(Vector3.TransformNormal(_axis, Transform.LocalToWorldMatrix)) : Vector3.UnitX;
        AngularLimit limit = _useLimits ? AngularLimit.FromDegree(MathF.Min(_minAngle, _maxAngle), MathF.Max(_minAngle, _maxAngle)) : AngularLimit.Full;
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(physics.Jitter, connected, own, worldAnchor.ToJitter(), axis.ToJitter(), limit, JointDrive.None);
        // The library's limits are soft by default; a door must stop at its stop, not swing well past it.
        hinge.HingeAngle.LimitSoftness = LimitSoftness;
        hinge.HingeAngle.LimitBias = LimitBias;
        return hinge;
    }
}

/// <summary>Holds the body fixed to the connected body (or the world) as it was when the joint was made.</summary>
[ContentType("FixedJoint")]
public sealed class FixedJoint : Joint
{
    private protected override JJoint Make(PhysicsWorld physics, JRigidBody connected, JRigidBody own, Vector3 worldAnchor)
        => new WeldJoint(physics.Jitter, connected, own, worldAnchor.ToJitter());
}
