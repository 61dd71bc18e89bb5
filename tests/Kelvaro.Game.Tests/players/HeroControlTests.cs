/*
 * Drives the hero with scripted keys and checks how the hero and its blade respond. Each test
 * boots its own HeroLevel and teleports first, because the teleport resets body, blade and
 * velocity and steps a frame; start values read before it would be stale.
 */
using System.Numerics;
using Kelvaro.Engine.Input;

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
        moved.Y = 0f;
        // Also ensures that the vector normalized next has a length above zero.
        Assert.True(moved.Length() > 0.5f, $"the hero moved only {moved.Length()}");
        // Both vectors are flattened and normalized, so the dot product is the cosine of the angle
        // between them; 0.98 allows about 11 degrees of drift.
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
        // Signed angle about the Y axis: the first argument is the Y part of the cross product.
        // From (0,0,1) to (1,0,0) it gives Atan2(1, 0), a positive quarter turn, so multiplying by
        // side lets one check serve both directions.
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

        // Uses hold, not press: press releases its key before it returns, so the two keys would
        // act one after the other.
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
        // The first torque was read at the spawn size, which has to be the minimum for the full
        // torqueMax expected below. At maximum size the whole decay applies: a decay of 0.25 would
        // leave three quarters.
        level.sword.setSizeDirectly(level.sword.stats!.maxSize, 0f);
        float longTorque = level.hero.calcTorque();

        Assert.Equal(level.hero.stats!.torqueMax, shortTorque, 3);
        Assert.Equal(level.hero.stats.torqueMax * (1f - level.hero.stats.torqueDecayPercent), longTorque, 3);
    }

    [Theory]
    [InlineData(7f, 4f, 90f)]    // the open right edge of the first field
    [InlineData(0f, 14f, 0f)]    // the edge of the gap
    public void The_hero_never_walks_off_a_ledge(float x, float z, float yaw)
    {
        using var level = new HeroLevel();
        level.teleport(new Vector3(x, 0f, z), yaw);

        level.press(Key.W, 240);

        Vector3 p = level.hero.transform.Position;
        Assert.True(p.Y > -0.05f, $"the hero fell to {p}");
        // One check serves both rows: x has to stop near 9 when starting from 7, z near 16 when
        // starting from 14.
        Assert.True(p.X < 9.05f && p.Z < 16.05f, $"the hero is past the edge at {p}");
        Assert.True(level.hero.movement!.isGrounded || level.hero.movement.body!.IsKinematic);
    }
}
