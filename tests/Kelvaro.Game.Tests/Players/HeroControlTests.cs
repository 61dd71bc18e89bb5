/*
 * Drives the hero with held keys and checks where the body and blade end up: walking along the
 * blade, turning it, stopping at ledges and coming to rest against a dummy. Each test boots its
 * own HeroLevel, and most then teleport the hero, which clears leftover speed and spin, before
 * stepping frames with keys down. Two go another way: the torque test only compares calculated
 * values, and the edge test casts rays into the level's physics instead of moving anyone.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The three inputs on the real hero in the grey-box level.</summary>
public sealed class HeroControlTests
{
    [Theory]
    [InlineData(Key.W, 0f)]
    [InlineData(Key.Up, 90f)]
    [InlineData(Key.W, -45f)]
    public void Forward_held_moves_the_hero_along_the_blade(Key key, float yaw)
    {
        using var level = new HeroLevel();
        level.teleport(new Vector3(0f, 0f, 4f), yaw);
        Vector3 start = level.hero.transform.Position;
        Vector3 blade = level.sword.direction;

        level.press(key, 30);

        Vector3 moved = level.hero.transform.Position - start;
        // Height is dropped so that settling on the ground does not count as walking. The limit of
        // 0.98 on the dot product allows about 11 degrees between the path and the blade.
        moved.Y = 0f;
        Assert.True(moved.Length() > 0.5f, $"the hero moved only {moved.Length()}");
        float along = Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(new Vector3(blade.X, 0f, blade.Z)));
        Assert.True(along > 0.98f, $"moved {moved} but the blade points {blade}");
    }

    [Theory]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Right, 1)]
    public void Left_and_right_spin_the_blade_their_own_way_without_moving_the_hero(Key key, int side)
    {
        using var level = new HeroLevel();
        level.teleport(new Vector3(0f, 0f, 4f));
        Vector3 start = level.hero.transform.Position;
        Vector3 before = level.sword.direction;

        level.press(key, 20);

        Vector3 after = level.sword.direction;
        // Signed angle about the vertical axis, positive to the right. From (0, 0, 1) to (1, 0, 0)
        // it is Atan2(1, 0), a quarter turn. Multiplying by side makes one check serve both
        // directions.
        float turned = MathF.Atan2((before.Z * after.X) - (before.X * after.Z), Vector3.Dot(before, after));
        Assert.True(turned * side > 0.2f, $"the blade turned {turned} rad");
        Assert.True(Vector3.Distance(start, level.hero.transform.Position) < 0.3f);
    }

    [Fact]
    public void Left_and_right_together_cancel()
    {
        using var level = new HeroLevel();
        level.teleport(new Vector3(0f, 0f, 4f));
        Vector3 before = level.sword.direction;

        // Both keys must be down in the same frames, so they are held separately; press would
        // release the first before the second began. The 0.999 below allows a drift of about 2.5
        // degrees.
        level.hold(Key.A);
        level.hold(Key.D);
        level.host.Step(20);

        Assert.True(Vector3.Dot(before, level.sword.direction) > 0.999f);
    }

    [Fact]
    public void A_longer_blade_turns_slower()
    {
        using var level = new HeroLevel();
        level.teleport(new Vector3(0f, 0f, 4f));
        float shortTorque = level.hero.calcTorque();
        // The blade goes straight to its largest size, where the whole decay applies: a decay of
        // 0.4 would leave 60 percent of the maximum torque. The first reading, at the starting
        // size, must show no decay.
        level.sword.setSizeDirectly(level.sword.stats!.maxSize, 0f);
        float longTorque = level.hero.calcTorque();

        Assert.Equal(level.hero.stats!.torqueMax, shortTorque, 3);
        Assert.Equal(level.hero.stats.torqueMax * (1f - level.hero.stats.torqueDecayPercent), longTorque, 3);
    }

    [Theory]
    [InlineData(7f, 4f, 90f)]    // the right edge of the first field
    [InlineData(0f, 14f, 0f)]    // the edge of the gap
    public void The_hero_never_walks_off_a_ledge(float x, float z, float yaw)
    {
        using var level = new HeroLevel();
        level.teleport(new Vector3(x, 0f, z), yaw);

        // The key is held far longer than the two units or so to the edge need, so the hero is
        // still pushing outwards when his position is checked.
        level.press(Key.W, 240);

        Vector3 p = level.hero.transform.Position;
        Assert.True(p.Y > -0.05f, $"the hero fell to {p}");
        Assert.True(p.X < 9.05f && p.Z < 16.05f, $"the hero is past the edge at {p}");
        // A kinematic body also passes, since it may be held in place without counting as
        // grounded.
        Assert.True(level.hero.movement!.isGrounded || level.hero.movement.body!.IsKinematic);
    }

    [Theory]
    [InlineData(8.4f, 4f, 1f, 0f)]      // the right of the first field
    [InlineData(-8.4f, 4f, -1f, 0f)]    // its left
    [InlineData(0f, -5.4f, 0f, -1f)]    // its back
    [InlineData(3f, 15f, 0f, 1f)]       // the near edge of the gap
    [InlineData(-8f, 15f, 0f, 1f)]      // left of the bridge
    [InlineData(3f, 20f, 0f, -1f)]      // the far edge of the gap
    [InlineData(8.4f, 24f, 1f, 0f)]     // the right of the far field
    public void Every_edge_the_hero_cannot_cross_has_something_to_see_in_the_way(float x, float z, float dx, float dz)
    {
        using var level = new HeroLevel();
        PhysicsWorld physics = level.world.Module<PhysicsWorld>();

        // The ray runs low, 0.3 above the ground, and reaches 1.5 outwards, so from x = 8.4 it
        // covers up to 9.9. Triggers are ignored because they would not stop a body.
        bool blocked = physics.Raycast(new Vector3(x, 0.3f, z), new Vector3(dx, 0f, dz), out RaycastHit hit, 1.5f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);

        Assert.True(blocked, $"nothing stops the hero at ({x}, {z})");
        Assert.True(hit.Collider!.SceneObject.GetComponentInChildren<MeshRenderer>() is not null, $"{hit.Collider.SceneObject.Name} stops the hero unseen");
    }

    [Fact]
    public void Pushing_into_a_standing_dummy_stops_the_hero_against_it_without_bouncing()
    {
        using var level = new HeroLevel();
        // Single throws unless exactly one sword-growing target stands on the centre line, so a
        // changed layout fails here and not in a confusing way later.
        TrainingTarget target = level.world.FindObjectsOfType<TrainingTarget>().Single(t => t.growsSword && MathF.Abs(t.transform.Position.X) < 0.1f);
        target.maxHealth = 0;   // it stays standing however often the blade passes through it
        Vector3 dummy = target.transform.Position;
        level.teleport(new Vector3(dummy.X, 0f, dummy.Z - 4f), 0f);

        level.hold(Key.W);
        var track = new List<float>();
        // The position is kept for every frame, because a bounce could be over by the last one.
        for (int i = 0; i < 150; i++)
        {
            level.host.Step(1);
            track.Add(level.hero.transform.Position.Z);
        }
        level.releaseAll();

        // The blade cuts through the straw; the body comes to rest against the post and stays there.
        float furthest = track.Max();
        Assert.True(furthest - track.Min(z => z) > 2f, "the hero never walked");
        Assert.True(furthest - track[^1] < 0.2f, $"the hero was thrown back from {furthest} to {track[^1]}");
        // Skipping 90 of the 150 samples leaves the last 60, by which time the hero must be at
        // rest. He may then stand between 0.6 and 1.1 units short of the dummy's centre.
        Assert.True(track.Skip(90).Max() - track.Skip(90).Min() < 0.02f, "the hero keeps moving against the dummy");
        Assert.InRange(track[^1], dummy.Z - 1.1f, dummy.Z - 0.6f);
    }
}
