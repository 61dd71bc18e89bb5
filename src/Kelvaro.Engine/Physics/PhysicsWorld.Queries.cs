/*
 * Answers ray, sphere-sweep and overlap questions from the physics library's dynamic tree and
 * turns the shapes found back into colliders. Each query checks its input, then calls SetFilter
 * before it touches the tree. Single-hit casts filter inside the tree through the delegates, while
 * RaycastAll and the overlaps gather proxies in the shared _candidates list and run Accepts and an
 * exact shape test on each. The filter, the static-only state and that list are fields, so one
 * query must finish before another begins. The static forms wrap an ordinary query between
 * BeginStatic and EndStatic.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Queries: rays, sphere casts and overlaps, each with a layer mask and a choice to include or skip triggers. The
/// forms that take a caller's buffer allocate nothing; they return how many entries they wrote. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// All 32 bits set, so the bit test in Accepts passes for each layer from 0 to 31.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// The tree's casts call these with nothing but the proxy, so the mask and trigger choice of
    /// the running query reach them through the two fields below. Kept as fields, they cost no new
    /// delegate per cast.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // The direction is made unit length first, because only then is the tree's lambda a
        // distance in world units. The negated comparison turns away NaN as well as zero and
        // negative lengths.
        if (!Normalize(ref direction) || !(maxDistance > 0f))
        {
            return false;
        }
        SetFilter(layerMask, triggers);
        // Infinity becomes the largest finite float, so the tree never calculates with an infinite
        // length.
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!Jitter.DynamicTree.RayCast(origin.ToJitter(), direction.ToJitter(), max, _rayPre, null,
                out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
        {
            return false;
        }
        if (proxy is not RigidBodyShape s || ColliderOf(s) is not Collider c)
        {
            return false;
        }
        hit = new RaycastHit { Collider = c, Distance = lambda, Point = origin + (direction * lambda), Normal = normal.ToNumerics() };
        return true;
    }

    /// <summary>Whether anything is hit along the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider along the ray (one hit each, nearest first), as many as <paramref name="results"/> holds.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !Normalize(ref direction) || !(maxDistance > 0f))
        {
            return 0;
        }
        SetFilter(layerMask, triggers);
        JVector o = origin.ToJitter();
        JVector d = direction.ToJitter();
        _candidates.Clear();
        // This query takes neither a filter nor a length; it only gathers proxies the ray may
        // meet. Layer, trigger and distance are therefore judged in the loop.
        Jitter.DynamicTree.Query(_candidates, o, d);
        int count = 0;
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (proxy is not RigidBodyShape s || ColliderOf(s) is not Collider c || !Accepts(c))
            {
                continue;
            }
            // The shape's own ray test decides. An infinite maxDistance needs no conversion here,
            // since it is only compared.
            if (!s.RayCast(o, d, out JVector normal, out float lambda) || lambda > maxDistance || lambda < 0f)
            {
                continue;
            }
            var hit = new RaycastHit { Collider = c, Distance = lambda, Point = origin + (direction * lambda), Normal = normal.ToNumerics() };
            count = InsertHit(results, count, hit);
        }
        // Emptied at the end too, so the shared list does not keep shapes alive between queries.
        _candidates.Clear();
        return count;
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> along the ray; the first collider it meets.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Normalize(ref direction) || !(maxDistance > 0f) || !(radius > 0f))
        {
            return false;
        }
        SetFilter(layerMask, triggers);
        JVector o = origin.ToJitter();
        JVector d = direction.ToJitter();
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!Jitter.DynamicTree.SweepCastSphere(radius, o, d, max, _sweepPre, null, out IDynamicTreeProxy? proxy,
                out _, out JVector pointB, out JVector normal, out float lambda))
        {
            return false;
        }
        if (proxy is not RigidBodyShape s || ColliderOf(s) is not Collider c)
        {
            return false;
        }
        Vector3 n = normal.ToNumerics();
        // Turns the normal to face the oncoming sphere: for a sweep along (1, 0, 0), a reported
        // (1, 0, 0) becomes (-1, 0, 0).
        if (Vector3.Dot(n, direction) > 0f)
        {
            n = -n;
        }
        // Comes after the flip and overrides it: with no distance travelled the sphere already
        // touches the shape, and the reversed direction is a unit normal whatever the library
        // reported.
        if (lambda <= 0f)
        {
            n = -direction;
        }
        hit = new RaycastHit { Collider = c, Distance = lambda, Point = pointB.ToNumerics(), Normal = n };
        return true;
    }

    /// <summary>Colliders touching or inside the sphere, as many as <paramref name="results"/> holds.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider?> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Zero is allowed here, unlike in SphereCast; a negative or NaN radius finds nothing.
        if (results.Length == 0 || !(radius >= 0f))
        {
            return 0;
        }
        SetFilter(layerMask, triggers);
        var box = new JBoundingBox((center - new Vector3(radius)).ToJitter(), (center + new Vector3(radius)).ToJitter());
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, box);
        // The exact test never uses a sphere smaller than 0.0001, so a radius of 0 still has a
        // volume to test with.
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        JVector c0 = center.ToJitter();
        int count = 0;
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            // A full buffer ends the search in the tree's order, before the sort, so the colliders
            // kept are neither the nearest nor those of lowest Id. A count equal to the buffer's
            // length may mean that others were left out.
            if (count == results.Length)
            {
                break;
            }
            // Contains keeps a collider reached through several shapes to one entry. It stands
            // last because it walks the results found so far.
            if (proxy is not RigidBodyShape s || ColliderOf(s) is not Collider c || !Accepts(c)
                || Contains(results, count, c))
            {
                continue;
            }
            JRigidBody b = s.RigidBody;
            JQuaternion q = b.Orientation;
            // A sphere has no orientation, so the body's turn and its offset from the centre are
            // enough: a body at (5, 0, 0) and a centre at (3, 0, 0) give (2, 0, 0).
            JVector rel = b.Position - c0;
            if (NarrowPhase.Overlap(sphere, s, q, rel))
            {
                results[count++] = c;
            }
        }
        _candidates.Clear();
        SortById(results[..count]);
        return count;
    }

    /// <summary>An allocating form for callers that keep the list.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Each collider is reported at most once, so a place for every registered one keeps the
        // search from stopping early.
        var buffer = new Collider?[Math.Max(16, _colliders.Count)];
        int n = OverlapSphere(center, radius, buffer, layerMask, triggers);
        var result = new Collider[n];
        for (int i = 0; i < n; i++)
        {
            result[i] = buffer[i]!;
        }
        return result;
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // With a single place, the search ends at the first collider that overlaps.
        Span<Collider?> one = [null];
        return OverlapSphere(center, radius, one, layerMask, triggers) > 0;
    }

    /// <summary>Colliders touching or inside the box of half sizes <paramref name="halfExtents"/> turned by <paramref name="orientation"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Span<Collider?> results,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0)
        {
            return 0;
        }
        SetFilter(layerMask, triggers);
        // Negative half sizes count as positive, and a flat side is thickened to 0.0001 so the
        // support shape keeps a volume.
        halfExtents = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        orientation = Quaternion.Normalize(orientation);
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(orientation);
        // Half sizes of the upright box around the turned one, needed because the tree compares
        // only upright boxes. Each row of the matrix is a turned axis, and absolute values add up
        // its reach. Half sizes (2, 1, 1) turned 90 degrees about Y give (1, 1, 2).
        var reach = new Vector3(
            (MathF.Abs(r.M11) * halfExtents.X) + (MathF.Abs(r.M21) * halfExtents.Y) + (MathF.Abs(r.M31) * halfExtents.Z),
            (MathF.Abs(r.M12) * halfExtents.X) + (MathF.Abs(r.M22) * halfExtents.Y) + (MathF.Abs(r.M32) * halfExtents.Z),
            (MathF.Abs(r.M13) * halfExtents.X) + (MathF.Abs(r.M23) * halfExtents.Y) + (MathF.Abs(r.M33) * halfExtents.Z));
        var box = new JBoundingBox((center - reach).ToJitter(), (center + reach).ToJitter());
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, box);
        SupportPrimitives.Box support = SupportPrimitives.CreateBox(halfExtents.ToJitter());
        JQuaternion qa = orientation.ToJitter();
        JVector pa = center.ToJitter();
        int count = 0;
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (count == results.Length)
            {
                break;
            }
            if (proxy is not RigidBodyShape s || ColliderOf(s) is not Collider c || !Accepts(c)
                || Contains(results, count, c))
            {
                continue;
            }
            JRigidBody b = s.RigidBody;
            JQuaternion qb = b.Orientation;
            JVector pb = b.Position;
            if (NarrowPhase.Overlap(support, s, qa, qb, pa, pb))
            {
                results[count++] = c;
            }
        }
        _candidates.Clear();
        SortById(results[..count]);
        return count;
    }

    /// <summary>
    /// Scales the direction to length 1. A zero, nearly zero, infinite or NaN length returns false
    /// and leaves it unchanged, so callers must give up before using it.
    /// </summary>
    private static bool Normalize(ref Vector3 direction)
    {
        float len = direction.Length();
        if (!(len > 1e-8f) || float.IsInfinity(len))
        {
            return false;
        }
        direction /= len;
        return true;
    }

    /// <summary>
    /// Keeps results sorted by distance with one hit per collider, and returns the new count. In a
    /// buffer of two holding distances 1 and 4, a hit at 2 from a third collider replaces the 4,
    /// and the count stays 2.
    /// </summary>
    private static int InsertHit(Span<RaycastHit> results, int count, RaycastHit hit)
    {
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(results[i].Collider, hit.Collider))
            {
                if (hit.Distance >= results[i].Distance)
                {
                    return count;
                }
                // The new hit is nearer, so the old entry is taken out by closing the gap; the hit
                // then goes in below like one from a new collider.
                for (int k = i; k < count - 1; k++)
                {
                    results[k] = results[k + 1];
                }
                count--;
                break;
            }
        }
        int at = count;
        // The strict comparison puts a hit behind those at equal distance.
        while (at > 0 && results[at - 1].Distance > hit.Distance)
        {
            at--;
        }
        // The buffer is full of hits at least as near, so this one is dropped.
        if (at >= results.Length)
        {
            return count;
        }
        // When the buffer is full the shift starts at its last place, overwriting the farthest hit
        // instead of running past the end.
        int last = Math.Min(count, results.Length - 1);
        for (int k = last; k > at; k--)
        {
            results[k] = results[k - 1];
        }
        results[at] = hit;
        return Math.Min(count + 1, results.Length);
    }

    /// <summary>
    /// Looks only at the first count entries, as the rest of the caller's buffer may hold anything.
    /// </summary>
    private static bool Contains(Span<Collider?> results, int count, Collider c)
    {
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(results[i], c))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Callers pass only the filled part of their buffer: a null entry would fail on Id.
    /// </summary>
    private static void SortById(Span<Collider?> results)
    {
        // Insertion sort: the tree's order depends on its history, the registration order does not.
        for (int i = 1; i < results.Length; i++)
        {
            Collider? x = results[i];
            int j = i - 1;
            while (j >= 0 && results[j]!.Id > x!.Id)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = x;
        }
    }

    /// <summary>
    /// Sets what Accepts judges by, and must run before the tree is asked, or the previous query's
    /// mask would apply. It leaves the static-only state alone, so that lasts through the ordinary
    /// query inside.
    /// </summary>
    private void SetFilter(int layerMask, QueryTriggerInteraction triggers)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    /// <summary>
    /// Set only between BeginStatic and EndStatic. The array may be longer than the current
    /// exclusions, so the count says how much of it is valid.
    /// </summary>
    private bool _queryStaticOnly;
    private Collider?[] _queryExclude = [];
    private int _queryExcludeCount;

    /// <summary>
    /// A ray that sees only static colliders (no body) and skips <paramref name="exclude"/>, for building navigation
    /// from level geometry.
    /// </summary>
    internal bool RaycastStatic(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, List<Collider> exclude)
    {
        BeginStatic(exclude);
        try
        {
            return Raycast(origin, direction, out hit, maxDistance, layerMask, QueryTriggerInteraction.Ignore);
        }
        finally
        {
            EndStatic();
        }
    }

    /// <summary>Whether a small sphere touches a static collider other than <paramref name="exclude"/> (a point inside solid geometry).</summary>
    internal bool CheckSphereStatic(Vector3 centre, float radius, List<Collider> exclude)
    {
        BeginStatic(exclude);
        try
        {
            return CheckSphere(centre, radius, AllLayers, QueryTriggerInteraction.Ignore);
        }
        finally
        {
            EndStatic();
        }
    }

    /// <summary>
    /// Narrows the queries that follow to static colliders outside the list, until EndStatic. The
    /// list is copied into an array that is reused and only grows: three exclusions on the empty
    /// array make one of 8, which then serves up to eight.
    /// </summary>
    private void BeginStatic(List<Collider> exclude)
    {
        _queryStaticOnly = true;
        if (_queryExclude.Length < exclude.Count)
        {
            _queryExclude = new Collider?[Math.Max(8, exclude.Count)];
        }
        for (int i = 0; i < exclude.Count; i++)
        {
            _queryExclude[i] = exclude[i];
        }
        _queryExcludeCount = exclude.Count;
    }

    /// <summary>
    /// Runs in a finally block, because a flag left on would make later ordinary queries miss every
    /// collider with a body. Clearing the used entries lets go of the excluded colliders.
    /// </summary>
    private void EndStatic()
    {
        _queryStaticOnly = false;
        Array.Clear(_queryExclude, 0, _queryExcludeCount);
        _queryExcludeCount = 0;
    }

    /// <summary>
    /// The one rule for which colliders a query may report, shared by the tree's filters and the
    /// candidate loops. The cheap layer and trigger tests come first, and the walk through the
    /// exclusions last.
    /// </summary>
    private bool Accepts(Collider c)
    {
        // Compared with 0 and not tested for being positive, since layer 31 is the sign bit and
        // gives a negative number.
        if (((1 << c.Layer) & _queryMask) == 0 || (!_queryTriggers && c.IsTrigger))
        {
            return false;
        }
        if (!_queryStaticOnly)
        {
            return true;
        }
        // Static here means having no body attached.
        if (c.Body is not null)
        {
            return false;
        }
        for (int i = 0; i < _queryExcludeCount; i++)
        {
            if (ReferenceEquals(_queryExclude[i], c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Refusing a proxy before the cast lets the ray go on to what lies behind it; refusing the
    /// nearest hit afterwards would lose that.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy)
        => proxy is RigidBodyShape s && ColliderOf(s) is Collider c && Accepts(c);

    /// <summary>
    /// The tree has a separate delegate type for sweeps; the rule is the same as for rays.
    /// </summary>
    private bool SweepPre(IDynamicTreeProxy proxy) => RayPre(proxy);
}
