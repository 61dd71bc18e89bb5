using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Spheres and capsules as what they are, a segment with a radius: two of them overlap exactly when their segments
/// come nearer than the two radii. Much cheaper than the general convex test for the trigger pass, where a crowd's
/// round hitboxes and bodies make most of the pairs.
/// </summary>
internal static class RoundShapes
{
    /// <summary>
    /// The world segment and radius of a sphere or capsule (bare or placed on its body by a turn and an offset) on a
    /// body at <paramref name="position"/> turned by <paramref name="orientation"/>, <paramref name="exact"/>: the
    /// shape is all points that near the segment. A box gives the sphere round it (its centre and half diagonal), not
    /// exact: beyond it nothing of the box reaches. False for any other shape.
    /// </summary>
    public static bool TryGet(RigidBodyShape shape, in JQuaternion orientation, in JVector position, out Vector3 a, out Vector3 b, out float radius, out bool exact)
    {
        RigidBodyShape inner = shape is TransformedShape placed ? placed.OriginalShape : shape;
        float half;
        exact = true;
        switch (inner)
        {
            case SphereShape sphere:
                radius = sphere.Radius;
                half = 0f;
                break;
            case CapsuleShape capsule:
                radius = capsule.Radius;
                half = capsule.Length * 0.5f;
                break;
            case BoxShape box:
                radius = box.Size.Length() * 0.5f;
                half = 0f;
                exact = false;
                break;
            default:
                a = b = default;
                radius = 0f;
                exact = false;
                return false;
        }
        var la = new JVector(0f, -half, 0f);
        var lb = new JVector(0f, half, 0f);
        if (shape is TransformedShape t)
        {
            JMatrix m = t.Transformation;
            JVector offset = t.Translation;
            JVector.Transform(la, m, out la);
            JVector.Transform(lb, m, out lb);
            la += offset;
            lb += offset;
        }
        a = (JVector.Transform(la, orientation) + position).ToNumerics();
        b = (JVector.Transform(lb, orientation) + position).ToNumerics();
        return true;
    }

    /// <summary>Whether two round shapes, given as segments and radii, overlap (touching counts).</summary>
    public static bool Overlap(Vector3 a0, Vector3 a1, float ra, Vector3 b0, Vector3 b1, float rb)
    {
        float reach = ra + rb;
        return SegmentDistanceSquared(a0, a1, b0, b1) <= reach * reach;
    }

    /// <summary>The squared distance between the nearest points of segments p0-p1 and q0-q1 (either may be a point).</summary>
    public static float SegmentDistanceSquared(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1)
    {
        Vector3 d1 = p1 - p0;
        Vector3 d2 = q1 - q0;
        Vector3 r = p0 - q0;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        const float Tiny = 1e-12f;
        float s;
        float t;
        if (a <= Tiny && e <= Tiny)
        {
            return r.LengthSquared();
        }
        if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                // Parallel segments: any s does; start from p0's end.
                s = denom > Tiny ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        Vector3 between = p0 + (d1 * s) - (q0 + (d2 * t));
        return between.LengthSquared();
    }
}
