using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Keeping a query's answer: every change to what queries see (a collider moved by a step or by its transform, one
/// resized, added, removed, switched on or off, moved to another layer or made a trigger) goes into a log of world
/// boxes, each holding where the collider was and where it is now. A caller that found something along a ray keeps
/// <see cref="QueryVersion"/> with it and asks <see cref="RayMayHaveChanged"/> later: while that is false, the
/// same ray gives the same answer, and a still level never needs to ask it again.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Rays longer than this are kept as this long (the log's boxes are finite).</summary>
    private const float LongestKeptRay = 1e6f;

    private readonly QueryChangeLog _queryChanges = new();
    private bool _queriesHitTriggers = true;

    /// <summary>Whether queries report triggers when they ask for the world's default.</summary>
    public bool QueriesHitTriggers
    {
        get => _queriesHitTriggers;
        set
        {
            if (_queriesHitTriggers != value)
            {
                _queriesHitTriggers = value;
                _queryChanges.ChangeEverything();
            }
        }
    }

    /// <summary>Counts the changes to what queries see; read it with an answer to keep the answer.</summary>
    public long QueryVersion => _queryChanges.Version;

    /// <summary>
    /// Whether a query along the ray (from <paramref name="origin"/>, <paramref name="maxDistance"/> long) could
    /// answer differently now than at <paramref name="since"/> (a <see cref="QueryVersion"/> read then). False only
    /// when nothing that changed since lies along the ray; true may be a change beside it.
    /// </summary>
    public bool RayMayHaveChanged(Vector3 origin, Vector3 direction, float maxDistance, long since)
    {
        if (since == QueryVersion)
        {
            return false;
        }
        if (!Normalize(ref direction) || !(maxDistance > 0f))
        {
            return true;
        }
        return _queryChanges.Crosses(origin, origin + (direction * MathF.Min(maxDistance, LongestKeptRay)), since);
    }

    /// <summary>A body's shapes may be somewhere else now: logs where they were and are, when that differs.</summary>
    internal void NoteBodyMoved(Rigidbody rb)
    {
        if (rb.Jitter is not { } jb)
        {
            return;
        }
        bool any = false;
        Vector3 min = default;
        Vector3 max = default;
        List<Collider> colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (BoxOf(jb, colliders[i].Shapes, out Vector3 lo, out Vector3 hi))
            {
                min = any ? Vector3.Min(min, lo) : lo;
                max = any ? Vector3.Max(max, hi) : hi;
                any = true;
            }
        }
        if (any)
        {
            rb.LoggedBox = NoteMove(rb.LoggedBox, min, max);
        }
    }

    /// <summary>A static collider's shapes may be somewhere else now.</summary>
    private void NoteStaticMoved(Collider c)
    {
        if (c.StaticBody is { } jb && BoxOf(jb, c.Shapes, out Vector3 min, out Vector3 max))
        {
            c.LoggedBox = NoteMove(c.LoggedBox, min, max);
        }
    }

    /// <summary>A collider moved, by itself or with its body.</summary>
    private void NoteColliderMoved(Collider c)
    {
        if (c.StaticBody is not null)
        {
            NoteStaticMoved(c);
        }
        else if (c.Body is { } rb)
        {
            NoteBodyMoved(rb);
        }
    }

    /// <summary>
    /// A collider comes into the simulation, leaves it or changes how queries judge it (layer, trigger flag), where it
    /// is now. A new one also widens its body's logged box, so the body's next move covers where this one was.
    /// </summary>
    private void NoteColliderHere(Collider c, bool arriving)
    {
        if (c.JitterBody is not { } jb || !BoxOf(jb, c.Shapes, out Vector3 min, out Vector3 max))
        {
            return;
        }
        if (c.StaticBody is not null)
        {
            if (c.LoggedBox is { } was)
            {
                min = Vector3.Min(min, was.Min);
                max = Vector3.Max(max, was.Max);
            }
            c.LoggedBox = arriving ? (min, max) : null;
        }
        else if (arriving && c.Body is { } rb)
        {
            rb.LoggedBox = rb.LoggedBox is { } was ? (Vector3.Min(was.Min, min), Vector3.Max(was.Max, max)) : (min, max);
        }
        _queryChanges.Add(min, max);
    }

    private (Vector3 Min, Vector3 Max) NoteMove((Vector3 Min, Vector3 Max)? logged, Vector3 min, Vector3 max)
    {
        if (logged is { } was)
        {
            if (was.Min == min && was.Max == max)
            {
                return was;
            }
            _queryChanges.Add(Vector3.Min(was.Min, min), Vector3.Max(was.Max, max));
        }
        else
        {
            _queryChanges.Add(min, max);
        }
        return (min, max);
    }

    /// <summary>The box round <paramref name="shapes"/> at the body's pose now; false for no shapes.</summary>
    private static bool BoxOf(JRigidBody jb, List<RigidBodyShape> shapes, out Vector3 min, out Vector3 max)
    {
        min = default;
        max = default;
        if (shapes.Count == 0)
        {
            return false;
        }
        JQuaternion q = jb.Orientation;
        JVector p = jb.Position;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].CalculateBoundingBox(q, p, out JBoundingBox box);
            Vector3 lo = box.Min.ToNumerics();
            Vector3 hi = box.Max.ToNumerics();
            min = i == 0 ? lo : Vector3.Min(min, lo);
            max = i == 0 ? hi : Vector3.Max(max, hi);
        }
        return true;
    }
}
