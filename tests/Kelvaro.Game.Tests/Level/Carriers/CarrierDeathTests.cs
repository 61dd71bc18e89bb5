/*
 * Checks that a hero who dies in the middle of a carry comes back free of it. For each carrier
 * name the test picks a start, a heading, a condition telling that the carry has begun and a
 * checkpoint, then takes CarrierRooms through stand, walkUntil, die and respawnAt in that order.
 * Afterwards stillHeld must list nothing and the hero must be able to walk.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Level.Gadgets;

namespace Kelvaro.Game.Tests.Level.Carriers;

/// <summary>A death on each carrier, halfway through its carry, and the respawn at its room's checkpoint.</summary>
public sealed class CarrierDeathTests
{
    /// <summary>
    /// The slider has no arm of its own in the switch below, so a name added here without an arm
    /// would run the slider's room.
    /// </summary>
    public static TheoryData<string> carriers => ["rail", "lift", "ice", "vault", "slider"];

    [Theory]
    [MemberData(nameof(carriers))]
    public void A_death_while_carried_respawns_the_hero_with_nothing_left_held(string carrier)
    {
        using var rooms = new CarrierRooms();
        (Vector3 at, float yaw, Func<bool> carried, string checkpoint) room = carrier switch
        {
            "rail" => (new Vector3(150.5f, 0f, 1f), 90f, () => rooms.rail.isPlayerSnapped && !rooms.rail.isAnimating, "GADGETS-RAIL"),
            "lift" => (new Vector3(205f, 0f, -5f), 0f, () => rooms.lift.isAnimating, "GADGETS-LIFT"),
            "ice" => (new Vector3(240f, 0f, -10f), 0f, () => rooms.ice(IceGround.MovementType.Fixed4).isAnimating, "GADGETS-ICE"),
            "vault" => (new Vector3(287f, 0f, -5f), 0f, () => rooms.vault.isAnimating, "GADGETS-VAULT"),
            _ => (new Vector3(326f, 0f, -4f), 0f, () => rooms.slider.spawnedWallSliderParticle is not null, "GADGETS-SLIDER"),
        };
        (Vector3 at, float yaw, Func<bool> carried, string checkpoint) = room;
        rooms.stand(at, yaw, 3f);
        Assert.True(rooms.walkUntil(carried, 240), $"the {carrier} never took the hero");
        // The rail waits to be steered once the hero is aboard, so Right is held to get the gear
        // moving; the other carriers move him unaided and only need frames to pass.
        if (carrier == "rail")
        {
            rooms.level.press(Key.Right, 40);
        }
        else
        {
            rooms.level.host.Step(20);
        }
        rooms.die();
        rooms.respawnAt(checkpoint);
        Assert.True(rooms.hero.isAlive);
        Assert.Empty(rooms.stillHeld());
        // The new life walks and turns as any other.
        Vector3 before = rooms.hero.transform.Position;
        rooms.level.press(Key.W, 20);
        Assert.True(Vector3.Distance(before, rooms.hero.transform.Position) > 0.5f, "the respawned hero cannot walk");
    }
}
