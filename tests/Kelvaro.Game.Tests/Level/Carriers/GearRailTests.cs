using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Level.Carriers;

/// <summary>The gear rail of the gadget level: boarding, steering, the rock on the way, the jump off, call-back and restore.</summary>
public sealed class GearRailTests
{
    // The rail runs 25 units east from x 155; its gear sits 1.435 north of the rail's line.
    private static readonly Vector3 startSide = new(150.5f, 0f, 1f);

    [Fact]
    public void The_hero_boards_from_outside_rides_end_to_end_bounces_off_the_rock_and_jumps_off_past_the_end()
    {
        using var rooms = new CarrierRooms();
        GearRail rail = rooms.rail;
        Assert.Equal(25f, rail.length, 2);
        rooms.stand(startSide, 90f, 3f);
        Assert.True(rooms.walkUntil(() => rail.isPlayerSnapped), "the hero never boarded");
        rooms.level.host.Step(30);
        Assert.Same(rail.gear, rooms.hero.transform.Parent);
        Assert.True(rooms.hero.isOnGearRail);
        Assert.True(rooms.level.ui.hud!.hudGearRail!.isActive, "no steering hint");
        Assert.True(Player.lockGameplay);

        // Right rolls the gear towards the end; the long sword meets the rock half way, the gear bounces back at
        // speed 8 and the rock shrinks the sword, which then passes.
        float sizeBefore = rooms.level.sword.size;
        float slowest = 0f;
        rooms.level.hold(Key.Right);
        bool offAtEnd = rooms.level.host.RunUntil(() =>
        {
            slowest = MathF.Min(slowest, rail.velocity);
            return rail.isAnimating && rail.currentPosition >= rail.length;
        }, 1200);
        rooms.level.releaseAll();
        Assert.True(offAtEnd, $"the ride stopped at {rail.currentPosition}");
        Assert.True(slowest < -5f, $"no bounce: slowest {slowest}");
        Assert.True(rooms.level.sword.size < sizeBefore);

        // The jump puts the hero 1.5 beyond the gear, then knocks him on east.
        Vector3 gear = rail.gear!.Position;
        Assert.True(rooms.level.host.RunUntil(() => !rail.isPlayerSnapped, 120));
        Vector3 hero = rooms.hero.transform.Position;
        Assert.True(hero.X > gear.X + 1.5f, $"hero at {hero}, gear at {gear}");
        Assert.Empty(rooms.stillHeld());
        rooms.level.host.Step(30);
        Assert.False(rooms.level.ui.hud!.hudGearRail!.isActive, "the steering hint stayed");
    }

    [Fact]
    public void From_the_rails_inner_side_the_hero_does_not_board()
    {
        using var rooms = new CarrierRooms();
        GearRail rail = rooms.rail;
        // South of the rail, just inside its start, walking north into its volume.
        rooms.stand(new Vector3(156f, 0f, -4f), 0f, 1.2f);
        rooms.walkUntil(() => rail.isPlayerSnapped, 60);
        Assert.False(rail.isPlayerSnapped);
    }

    [Theory]
    // speed, in the bounce window, step, speed after the step's drag (k v^2 dt with k 4, or 0.3 in the window)
    [InlineData(5f, false, 0.02f, 3f)]
    [InlineData(-5f, false, 0.02f, -3f)]
    [InlineData(5f, true, 0.02f, 4.85f)]
    [InlineData(2f, false, 0.02f, 1.68f)]
    [InlineData(0.1f, false, 0.02f, 0.0992f)]
    [InlineData(0.099f, false, 0.02f, 0f)]
    [InlineData(1f, false, 0.5f, 0f)]
    [InlineData(0f, false, 0.02f, 0f)]
    public void Drag_slows_the_gear_by_the_square_of_its_speed_and_stops_it_below_a_tenth(float v, bool window, float dt, float expected)
        => Assert.Equal(expected, GearRail.drag(v, window, dt), 4);

    [Fact]
    public void The_rails_numbers_are_its_spin_its_ride_and_its_jump()
    {
        using var rooms = new CarrierRooms();
        GearRail rail = rooms.rail;
        // 25 units on a gear of radius 0.828 are 4.8 turns, rounded to 5.
        Assert.Equal(5, rail.spinTotal);
        Assert.Equal(25f / (2f * MathF.PI * 5f), rail.radius, 4);
        Assert.Equal(0f, rail.spinAngle(0f), 3);
        Assert.Equal(360f, rail.spinAngle(2f * MathF.PI * rail.gearRadius), 2);
        Assert.Equal(
            (1.435f, 4f, 4f, 8f, 30f, 1.5f, 5f, 30f, 2f),
            (GearRail.gearBehindPath, GearRail.snapDistance, GearRail.boardSpeed, GearRail.bounceSpeed, GearRail.jumpForce, GearRail.jumpReach, rail.maxVelocity, rail.movementAcceleration, rail.callBackDuration));
    }

    [Fact]
    public void Called_back_the_empty_gear_rolls_to_the_start_in_its_time_and_picks_up_a_hero_standing_there()
    {
        using var rooms = new CarrierRooms();
        GearRail rail = rooms.rail;
        rail.reset(true);
        Assert.True(rail.isGearAtEnd);
        rooms.stand(new Vector3(152.5f, 0f, 1.4f), 90f, 1.2f);
        rail.callBack(true);
        // Two seconds of rolling are 120 frames; the hero within 4 of the arrived gear boards at once.
        int frames = 0;
        Assert.True(rooms.level.host.RunUntil(() =>
        {
            frames++;
            return rail.isPlayerSnapped;
        }, 300), "the hero standing by the start was not picked up");
        Assert.InRange(frames, 119, 122);
        Assert.Equal(0f, rail.currentPosition, 2);
    }

    [Fact]
    public void A_forced_ride_carries_the_rider_to_the_end_in_its_time_and_throws_him_off_and_on_an_empty_rail_does_nothing()
    {
        using var rooms = new CarrierRooms();
        GearRail rail = rooms.rail;
        rail.forceJumpOff(false, 1f);
        Assert.False(rail.isAnimating);

        rooms.stand(startSide, 90f, 1.2f);
        Assert.True(rooms.walkUntil(() => rail.isPlayerSnapped && !rail.isAnimating));
        rail.forceJumpOff(false, 1f);
        rooms.level.host.Step(58);
        Assert.True(rail.isAnimating && rail.currentPosition < rail.length);
        Assert.True(rooms.level.host.RunUntil(() => !rail.isPlayerSnapped, 60), "the forced ride never threw the hero off");
        Assert.True(rail.isGearAtEnd);
        Assert.True(rooms.hero.transform.Position.X > rail.gear!.Position.X + 1.5f);
        Assert.Empty(rooms.stillHeld());
    }

    [Fact]
    public void A_rider_who_dies_is_let_go_at_the_gears_end_and_the_checkpoint_puts_the_gear_back_a_frame_after_the_spawn()
    {
        using var rooms = new CarrierRooms();
        GearRail rail = rooms.rail;
        rooms.stand(startSide, 90f, 1.2f);
        Assert.True(rooms.walkUntil(() => rail.isPlayerSnapped));
        rooms.level.hold(Key.Right);
        rooms.level.host.Step(150);
        rooms.level.releaseAll();
        float ridden = rail.currentPosition;
        Assert.True(ridden > 3f);

        rooms.die();
        // Dead on the gear: the rail no longer holds him, nor listens for his hits.
        Assert.False(rail.isPlayerSnapped);
        Assert.NotSame(rail.gear, rooms.hero.transform.Parent);

        rail.reset(true);
        rooms.level.spawner!.checkpoint = rooms.level.checkpoint("GADGETS-RAIL");
        rooms.level.spawner.spawn();
        Assert.True(rail.isGearAtEnd, "the gear was put back before the level's reset had run");
        rooms.level.host.Step(1);
        Assert.False(rail.isGearAtEnd);
        rooms.level.host.Step(2);
        Assert.Equal(0f, rail.currentPosition);
        Assert.Empty(rooms.stillHeld());

        // The new life's hits are no business of the rail.
        rooms.hero.takeDamage(null, null, rooms.hero.transform.Position, Vector3.UnitX, 1, DamageEffect.Enemy, out _);
        Assert.Equal(0f, rail.hitTimer);
    }
}
