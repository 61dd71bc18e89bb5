using System.Numerics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Physics;

/// <summary>How a force given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the step (mass matters).</summary>
    Force = 0,

    /// <summary>An instant kick (mass matters).</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange = 2,

    /// <summary>A continuous acceleration over the step (mass ignored).</summary>
    Acceleration = 5,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>The world's default (<see cref="PhysicsWorld.QueriesHitTriggers"/>).</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>Axes of a body that the simulation may not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether the renderer draws a body between its last two simulated poses.</summary>
public enum RigidbodyInterpolation
{
    None = 0,
    Interpolate = 1,
}

/// <summary>One hit of a ray or a sweep.</summary>
public struct RaycastHit
{
    public Collider? Collider;

    /// <summary>The point hit, in world space.</summary>
    public Vector3 Point;

    /// <summary>The surface normal at the point (for a sweep that starts overlapping, the reverse of the sweep direction).</summary>
    public Vector3 Normal;

    /// <summary>Distance from the origin along the ray or sweep.</summary>
    public float Distance;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? Transform => Collider?.Transform;
}

/// <summary>One point of contact between two colliders, seen from one of them.</summary>
public struct ContactPoint
{
    public Vector3 Point;

    /// <summary>Points away from the other collider, towards this one.</summary>
    public Vector3 Normal;

    /// <summary>Distance between the shapes at the point; negative while they overlap.</summary>
    public float Separation;

    public Collider ThisCollider;

    public Collider OtherCollider;
}

/// <summary>
/// A collision as seen by one of its two sides: the other collider and the contact points of the last step. The engine
/// reuses the object from step to step; read it inside the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    // Four points is the most a pair's manifold holds.
    internal readonly List<ContactPoint> ContactList = new(4);

    internal Collision(Collider self, Collider other)
    {
        ThisCollider = self;
        Collider = other;
    }

    /// <summary>Makes the record one for another pair's side, with no points yet.</summary>
    internal void Reset(Collider self, Collider other)
    {
        ThisCollider = self;
        Collider = other;
        ContactList.Clear();
        RelativeVelocity = Vector3.Zero;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The collider this side's callback belongs to.</summary>
    public Collider ThisCollider { get; internal set; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other side relative to this side at the last step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount => ContactList.Count;

    public IReadOnlyList<ContactPoint> Contacts => ContactList;

    public ContactPoint GetContact(int index) => ContactList[index];
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p)
        => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(Bounds other)
        => Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
            && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public Bounds Encapsulate(Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}

/// <summary>Receives the contact callbacks of the colliders of its object (and of the colliders of its body).</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision)
    {
    }

    void OnCollisionStay(Collision collision)
    {
    }

    void OnCollisionExit(Collision collision)
    {
    }
}

/// <summary>Receives the trigger callbacks of the colliders of its object (and of the colliders of its body).</summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
