using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Kelvaro.Engine.Physics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Kelvaro.Bench;

/// <summary>
/// The colliders of one of our physics worlds rebuilt in a bare Jitter2 world (same shapes, poses, masses and motion
/// types, same threading), with the least trigger pass the library allows: a broad-phase filter that tests each pair
/// with a trigger for overlap, records it and keeps it out of the contacts. Stepping it is what the simulation costs
/// without our layer, so our step can be measured against it.
/// </summary>
public sealed class RawJitterMirror : IBroadPhaseFilter
{
    private readonly HashSet<ulong> _triggerShapes = [];
    private readonly HashSet<long> _overlaps = [];

    public RawJitterMirror(PhysicsWorld physics)
    {
        World = new JWorld
        {
            Gravity = physics.Gravity.ToJitter(),
            AllowDeactivation = true,
            BroadPhaseFilter = this,
            // The library's own settings as ours has them: the solver's mode is the library's cost, not our layer's.
            SolveMode = physics.Jitter.SolveMode,
        };
        var bodies = new Dictionary<Engine.Physics.Rigidbody, JRigidBody>();
        var shapes = new List<RigidBodyShape>();
        foreach (Collider c in physics.Colliders)
        {
            shapes.Clear();
            JRigidBody jb;
            if (c.AttachedRigidbody is { } rb)
            {
                if (!bodies.TryGetValue(rb, out JRigidBody? made))
                {
                    made = World.CreateRigidBody();
                    made.Position = rb.Jitter!.Position;
                    made.Orientation = rb.Jitter.Orientation;
                    made.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                    made.AffectedByGravity = rb.UseGravity;
                    made.Damping = rb.Jitter.Damping;
                    made.AllowedMotion = rb.Jitter.AllowedMotion;
                    bodies.Add(rb, made);
                }
                jb = made;
                c.BuildShapes(shapes, c.PlacedRelative, c.PlacedScale);
            }
            else
            {
                jb = World.CreateRigidBody();
                jb.MotionType = MotionType.Static;
                jb.Position = c.StaticBody!.Position;
                jb.Orientation = c.StaticBody.Orientation;
                c.BuildShapes(shapes, Matrix4x4.Identity, c.Transform.LossyScale);
            }
            foreach (RigidBodyShape s in shapes)
            {
                jb.AddShape(s, MassInertiaUpdateMode.Preserve);
                if (c.IsTrigger)
                {
                    _triggerShapes.Add(s.ShapeId);
                }
            }
        }
        foreach ((Engine.Physics.Rigidbody rb, JRigidBody jb) in bodies)
        {
            if (!rb.IsKinematic && jb.Shapes.Count > 0)
            {
                jb.SetMassInertia(rb.Mass);
            }
            jb.Velocity = rb.Jitter!.Velocity;
        }
    }

    public JWorld World { get; }

    /// <summary>Trigger pairs found overlapping in the last step.</summary>
    public int OverlapCount { get; private set; }

    public void Step(float dt, bool multiThread)
    {
        lock (_overlaps)
        {
            _overlaps.Clear();
        }
        World.Step(dt, multiThread);
        OverlapCount = _overlaps.Count;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return false;
        }
        if (!_triggerShapes.Contains(a.ShapeId) && !_triggerShapes.Contains(b.ShapeId))
        {
            return true;
        }
        JRigidBody ba = a.RigidBody;
        JRigidBody bb = b.RigidBody;
        if (NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
        {
            long key = (long)Math.Min(a.ShapeId, b.ShapeId) << 32 | (uint)Math.Max(a.ShapeId, b.ShapeId);
            lock (_overlaps)
            {
                _overlaps.Add(key);
            }
        }
        return false;
    }
}
