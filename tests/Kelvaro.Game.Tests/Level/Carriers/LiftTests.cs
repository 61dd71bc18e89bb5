using System.Numerics;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Level.Carriers;

/// <summary>The spiral lift of the gadget level: the ride up, the sword's shrink, the arrival and the one-way return.</summary>
public sealed class LiftTests
{
    // The column stands at (205, 0, 0); the start landing is 3 south of it on the ground, the end 3 east and 6 up.
    private static readonly Vector3 startSide = new(205f, 0f, -5f);

    [Fact]
    public void The_lift_carries_the_hero_up_while_his_sword_shrinks_and_its_platform_returns_alone_to_the_start()
    {
        using var rooms = new CarrierRooms();
        Lift lift = rooms.lift;
        rooms.stand(startSide, 0f, 3f);
        Assert.True(rooms.walkUntil(() => lift.isAnimating), "the lift never took the hero");
        Assert.True(Player.lockGameplay && Player.invulnerable);

        float highest = 0f;
        float smallest = float.MaxValue;
        Assert.True(rooms.level.host.RunUntil(() =>
        {
            highest = MathF.Max(highest, rooms.hero.transform.Position.Y);
            smallest = MathF.Min(smallest, rooms.level.sword.size);
            return !Player.lockGameplay;
        }, 400), "the lift never let the hero go");
        // The sword is cut to the lift's 1.5 during the ride, the hero stands on the upper landing.
        Assert.Equal(1.5f, smallest, 3);
        Assert.Equal(6f, highest, 2);
        Vector3 hero = rooms.hero.transform.Position;
        Assert.True(hero.X > 206f && MathF.Abs(hero.Y - 6f) < 0.3f, $"the hero is at {hero}");

        // The one-way platform winds back to the start landing's height plus its offset (0 + 0.6), not a fixed height.
        Assert.True(rooms.level.host.RunUntil(() => !lift.isAnimating, 120));
        rooms.level.host.Step(150);
        Assert.Equal(lift.startPosition!.Position.Y + lift.gearOffset, lift.gear!.Position.Y, 3);
        Assert.Empty(rooms.stillHeld());
    }

    [Fact]
    public void A_one_way_lift_refuses_a_hero_at_its_end_landing()
    {
        using var rooms = new CarrierRooms();
        Lift lift = rooms.lift;
        lift.reset(true);
        rooms.stand(new Vector3(209f, 6f, 0f), -90f, 1.2f);
        lift.triggerEnter(null, rooms.hero.SceneObject);
        Assert.False(lift.isAnimating);
    }

    [Theory]
    // start and end directions (degrees of yaw from north, clockwise), clockwise, extra turns, total turn
    [InlineData(0f, 90f, true, 0, 90f)]
    [InlineData(0f, 90f, true, 1, 450f)]
    [InlineData(90f, 0f, false, 0, -90f)]
    [InlineData(90f, 0f, false, 1, -450f)]
    [InlineData(0f, 90f, false, 0, -270f)]
    [InlineData(0f, 0f, true, 1, 360f)]
    [InlineData(0f, 0f, false, 1, -360f)]
    [InlineData(0f, 0f, true, 0, 0f)]
    [InlineData(0f, 180f, true, 0, 180f)]
    [InlineData(0f, 180f, false, 0, -180f)]
    public void A_rides_turn_is_the_way_round_in_the_lifts_sense_plus_its_loops(float from, float to, bool clockwise, int loops, float total)
    {
        Vector3 a = HeroCarry.turn(Vector3.UnitZ, from);
        Vector3 b = HeroCarry.turn(Vector3.UnitZ, to);
        Assert.Equal(total, Lift.totalAngle(a, b, clockwise, loops), 2);
    }

    [Fact]
    public void The_lifts_numbers_are_its_tolerances_speeds_and_pushes()
        => Assert.Equal(
            (0.2f, 5f, 5f, 5f, 0.6f, 0.1f, 10f, 5f, 18f, 2f, 720f),
            (Lift.heightTolerance, Lift.shrinkSpeed, Lift.turnSpeed, Lift.turnThreshold, Lift.platformAboveHero, Lift.refuseAfterObject,
                Lift.arrivalPush, Lift.firstSpin, Lift.secondSpin, Lift.returnDuration, Lift.returnSpin));
}
