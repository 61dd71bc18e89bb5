/*
 * Checks what rays, sphere casts and overlap tests find in a physics world, and that the answers
 * follow colliders as they are moved, reparented or resized. Many tests share one layout of a
 * trigger and two walls along +X, and their expected distances come from its box faces. Each test
 * builds its own fixture, so no world is shared between them. The tests that move objects run a
 * frame or sync the transforms before asking again. The comparer at the end lets vector assertions
 * accept a small distance.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// These are layer numbers, not masks. A query mask has one bit per layer, so Near is passed as
    /// 1 &lt;&lt; 8 = 256 and Far as 1 &lt;&lt; 9 = 512.
    /// </summary>
    private const int Near = 8;
    private const int Far = 9;

    /// <summary>Along +X from the origin: a trigger at 2 (layer Near), a wall at 5 (Near), a wall at 8 (Far).</summary>
    private static PhysicsFixture Corridor()
    {
        // Each box is 1 thick along X, so the faces a ray from the origin meets are at 1.5, 4.5
        // and 7.5. In Y and Z the boxes reach from -1 to 1.
        var f = new PhysicsFixture();
        f.Box("Gate", new Vector3(2, 0, 0), new Vector3(1, 2, 2), trigger: true, layer: Near);
        f.Box("NearWall", new Vector3(5, 0, 0), new Vector3(1, 2, 2), layer: Near);
        f.Box("FarWall", new Vector3(8, 0, 0), new Vector3(1, 2, 2), layer: Far);
        f.World.RunFrame();
        return f;
    }

    /// <summary>
    /// A mask of -1 has all bits set and lets every layer through. The last row asks for layer 3,
    /// which holds nothing here, so it expects a miss and its distance is not checked.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, string?, float> RayCases => new()
    {
        { -1, QueryTriggerInteraction.Collide, "Gate", 1.5f },
        { -1, QueryTriggerInteraction.Ignore, "NearWall", 4.5f },
        { 1 << Far, QueryTriggerInteraction.Collide, "FarWall", 7.5f },
        { 1 << Near, QueryTriggerInteraction.Ignore, "NearWall", 4.5f },
        { 1 << 3, QueryTriggerInteraction.Collide, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void A_ray_finds_the_first_collider_its_mask_and_trigger_choice_allow(int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        PhysicsFixture f = Corridor();

        // The direction is 3 long on purpose: distances must still come back in world units, so
        // the Gate is at 1.5 and not at 0.5.
        bool hit = f.Physics.Raycast(new Vector3(0, 0, 0), new Vector3(3, 0, 0), out RaycastHit h, 100f, mask, triggers);

        Assert.Equal(expected is not null, hit);
        if (expected is not null)
        {
            Assert.Equal(expected, h.Collider!.Name);
            Assert.Equal(distance, h.Distance, 0.01f);
            Assert.Equal(new Vector3(distance, 0, 0).X, h.Point.X, 0.01f);
            // The normal points out of the face that was hit, back against the ray, so its X is
            // close to -1.
            Assert.True(h.Normal.X < -0.99f);
        }
    }

    [Fact]
    public void A_ray_stops_at_its_length_and_the_world_default_decides_for_triggers()
    {
        PhysicsFixture f = Corridor();
        // The Gate's face is at 1.5, so a ray of 1.4 ends just before it.
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 1.4f));

        // The next call passes no trigger choice, so this setting decides: the ray goes through
        // the Gate and ends at NearWall.
        f.Physics.QueriesHitTriggers = false;
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit h, 100f));
        Assert.Equal("NearWall", h.Collider!.Name);
    }

    [Fact]
    public void All_hits_along_a_ray_come_nearest_first_and_fit_the_callers_buffer()
    {
        PhysicsFixture f = Corridor();
        var buffer = new RaycastHit[8];

        // The return value is the number of entries filled, so only the first n of the buffer are
        // read.
        int n = f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, buffer, 100f, -1, QueryTriggerInteraction.Collide);
        Assert.Equal(["Gate", "NearWall", "FarWall"], buffer[..n].Select(h => h.Collider!.Name));

        // With triggers ignored two walls remain, which fill this buffer exactly.
        var two = new RaycastHit[2];
        n = f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, two, 100f, -1, QueryTriggerInteraction.Ignore);
        Assert.Equal(["NearWall", "FarWall"], two[..n].Select(h => h.Collider!.Name));
        // A length of 6 reaches the face at 4.5 but not the one at 7.5, so one hit is left.
        Assert.Equal(1, f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, two, 6f, -1, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void Overlaps_honour_masks_and_the_trigger_choice()
    {
        PhysicsFixture f = Corridor();
        var buffer = new Collider?[4];

        // The sphere spans 2.3 to 4.7 along X, cutting into the Gate, which ends at 2.5, and
        // NearWall, which begins at 4.5.
        int n = f.Physics.OverlapSphere(new Vector3(3.5f, 0, 0), 1.2f, buffer, -1, QueryTriggerInteraction.Collide);
        Assert.Equal(["Gate", "NearWall"], buffer[..n].Select(c => c!.Name));
        n = f.Physics.OverlapSphere(new Vector3(3.5f, 0, 0), 1.2f, buffer, -1, QueryTriggerInteraction.Ignore);
        Assert.Equal(["NearWall"], buffer[..n].Select(c => c!.Name));
        // With radius 0.9 it spans 2.6 to 4.4 and fits in the gap between them.
        n = f.Physics.OverlapSphere(new Vector3(3.5f, 0, 0), 0.9f, buffer, -1, QueryTriggerInteraction.Collide);
        Assert.Equal(0, n);

        // A long thin box turned to lie along X reaches both walls; upright it reaches neither.
        Quaternion alongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // The centre lies 1 from both walls' facing sides, at 5.5 and 7.5, so only the long axis
        // can reach them.
        n = f.Physics.OverlapBox(new Vector3(6.5f, 0, 0), new Vector3(0.1f, 2f, 0.1f), alongX, buffer, -1, QueryTriggerInteraction.Ignore);
        Assert.Equal(["NearWall", "FarWall"], buffer[..n].Select(c => c!.Name));
        n = f.Physics.OverlapBox(new Vector3(6.5f, 0, 0), new Vector3(0.1f, 2f, 0.1f), alongX, buffer, 1 << Far, QueryTriggerInteraction.Ignore);
        Assert.Equal(["FarWall"], buffer[..n].Select(c => c!.Name));
        n = f.Physics.OverlapBox(new Vector3(6.5f, 0, 0), new Vector3(0.1f, 2f, 0.1f), Quaternion.Identity, buffer, -1, QueryTriggerInteraction.Ignore);
        Assert.Equal(0, n);
    }

    [Fact]
    public void A_sphere_cast_stops_where_the_sphere_first_touches()
    {
        PhysicsFixture f = Corridor();

        Assert.True(f.Physics.SphereCast(new Vector3(0, 0, 0), 0.5f, Vector3.UnitX, out RaycastHit h, 100f, -1, QueryTriggerInteraction.Ignore));
        Assert.Equal("NearWall", h.Collider!.Name);
        // Distance is how far the sphere's centre travels: its front is 0.5 ahead, so it touches
        // the face at 4.5 after 4. Point is the contact on the wall, not the centre.
        Assert.Equal(4f, h.Distance, 0.02f);
        Assert.Equal(4.5f, h.Point.X, 0.02f);
        Assert.True(h.Normal.X < -0.99f, $"normal {h.Normal}");
        // Passing beside the walls: a ray at z = 1.3 misses, a sphere of 0.5 clips their edge.
        Assert.False(f.Physics.Raycast(new Vector3(0, 0, 1.3f), Vector3.UnitX, 100f, -1, QueryTriggerInteraction.Ignore));
        // The walls end at z = 1 and this sphere spans 0.8 to 1.8, so they overlap by 0.2.
        Assert.True(f.Physics.SphereCast(new Vector3(0, 0, 1.3f), 0.5f, Vector3.UnitX, out _, 100f, -1, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void Queries_into_caller_buffers_allocate_nothing()
    {
        PhysicsFixture f = Corridor();
        // Both buffers are made once, outside RunAll, so that the measured calls reuse them.
        var hits = new RaycastHit[8];
        var found = new Collider?[8];
        void RunAll()
        {
            f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f, -1, QueryTriggerInteraction.Collide);
            f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, 100f, 1 << Near, QueryTriggerInteraction.Collide);
            f.Physics.SphereCast(Vector3.Zero, 0.4f, Vector3.UnitX, out _, 100f, -1, QueryTriggerInteraction.Ignore);
            f.Physics.OverlapSphere(new Vector3(3.5f, 0, 0), 1.2f, found, -1, QueryTriggerInteraction.Collide);
            f.Physics.OverlapBox(new Vector3(6.5f, 0, 0), new Vector3(2f, 0.1f, 0.1f), Quaternion.Identity, found, -1, QueryTriggerInteraction.Ignore);
            f.Physics.CheckSphere(new Vector3(5, 0, 0), 0.2f);
        }
        // A first round outside the measurement keeps one-time costs of the first calls out of the
        // count.
        RunAll();

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                RunAll();
            }
        }));
    }

    [Fact]
    public void Queries_find_a_static_collider_where_its_object_was_moved_to()
    {
        var f = new PhysicsFixture();
        SceneObject door = f.Box("Door", new Vector3(0, 0, 5), new Vector3(2, 2, 0.5f));
        f.World.RunFrame();
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));

        door.Transform.Position = new Vector3(20, 0, 5);
        // Takes the moved transform into physics without running a frame, so the queries below
        // must already see the new place.
        f.Physics.SyncTransforms();
        // A miss at the old place shows the collider was moved and not left behind there.
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.True(f.Physics.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, 10f));
        var found = new Collider?[2];
        Assert.Equal(1, f.Physics.OverlapSphere(new Vector3(20, 0, 5), 0.5f, found));

        // Moved again and left to the next step, where every transform change is taken in.
        door.Transform.Position = new Vector3(-20, 0, 5);
        f.World.RunFrame();
        Assert.True(f.Physics.Raycast(new Vector3(-20, 0, 0), Vector3.UnitZ, 10f));
        Assert.False(f.Physics.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, 10f));
    }

    [Fact]
    public void A_collider_parented_under_a_body_moves_with_it_and_leaves_it_when_unparented()
    {
        var f = new PhysicsFixture();
        SceneObject crate = f.Box("Crate", new Vector3(0, 0, 5), Vector3.One);
        SceneObject carrier = f.World.CreateObject("Carrier");
        Rigidbody rb = carrier.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        f.World.RunFrame();

        // The crate keeps its world place at z = 5, now as an offset from the carrier at the
        // origin.
        crate.Transform.SetParent(carrier.Transform, worldPositionStays: true);
        f.World.RunFrame();
        Assert.Same(rb, crate.GetComponent<Collider>()!.AttachedRigidbody);
        // Moving only the carrier must take the crate to (1, 0, 5).
        carrier.Transform.Position = new Vector3(1, 0, 0);
        f.World.RunFrame();
        Assert.True(f.Physics.Raycast(new Vector3(1, 0, 0), Vector3.UnitZ, out RaycastHit h, 10f));
        Assert.Equal("Crate", h.Collider!.Name);

        // The crate is let go at x = 1 before the carrier moves to -1, so it must stay at 1 and no
        // longer belong to the body.
        crate.Transform.SetParent(null, worldPositionStays: true);
        carrier.Transform.Position = new Vector3(-1, 0, 0);
        f.World.RunFrame();
        Assert.Null(crate.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.True(f.Physics.Raycast(new Vector3(1, 0, 0), Vector3.UnitZ, 10f));
        Assert.False(f.Physics.Raycast(new Vector3(-1, 0, 0), Vector3.UnitZ, 10f));
    }

    [Fact]
    public void Bounds_and_closest_point_follow_the_collider_and_its_changes()
    {
        var f = new PhysicsFixture();
        SceneObject o = f.Box("Box", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        BoxCollider box = o.GetComponent<BoxCollider>()!;

        // No frame has run yet, so the bounds must come out right straight after the box is built:
        // 10 ± 1 along X.
        Assert.Equal(new Vector3(9, -1, -1), box.Bounds.Min);
        Assert.Equal(new Vector3(11, 1, 1), box.Bounds.Max);
        Assert.Equal(new Vector3(11, 0.5f, 0), box.ClosestPoint(new Vector3(20, 0.5f, 0)), new Vec3Comparer(0.01f));
        // A point inside the box is its own closest point, while the one outside above is brought
        // to the face at x = 11.
        Assert.Equal(new Vector3(10.2f, 0, 0), box.ClosestPoint(new Vector3(10.2f, 0, 0)));

        // Center is an offset from the object, so the box now spans 8 to 12 in X and 2 to 4 in Y.
        // The downward ray must meet the top at 4, again without a frame or sync between.
        box.Center = new Vector3(0, 3, 0);
        box.Size = new Vector3(4, 2, 2);
        Assert.Equal(new Vector3(8, 2, -1), box.Bounds.Min);
        Assert.True(f.Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out RaycastHit h));
        Assert.Equal(4f, h.Point.Y, 0.01f);
    }
}

/// <summary>
/// Compares by straight-line distance, not axis by axis, and a distance equal to the tolerance
/// still passes.
/// </summary>
internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal may differ slightly in their components, so a hash made from
    /// those could differ too. One constant keeps equal values on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
