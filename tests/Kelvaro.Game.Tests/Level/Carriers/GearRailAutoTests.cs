/*
 * Swaps the gadget level's steered rail for an automatic one and follows a full ride on it. The
 * test runs once with lockPlayer off, where the hero is thrown off at the end and the empty gear
 * returns to the start, and once with it on, where he stays on the gear at the far end.
 */
using System.Numerics;
using System.Reflection;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Level.Carriers;

/// <summary>The gadget level's rail made automatic (same pieces, the automatic component in place of the steered one).</summary>
public sealed class GearRailAutoTests
{
    private static GearRailAuto automate(CarrierRooms rooms, bool lockPlayer)
    {
        GearRail steered = rooms.rail;
        var auto = steered.SceneObject.AddComponent<GearRailAuto>();
        // Only public instance fields are copied, so private state starts fresh. SetValue accepts
        // the new component because it is itself a GearRail.
        foreach (FieldInfo field in typeof(GearRail).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            field.SetValue(auto, field.GetValue(steered));
        }
        auto.lockPlayer = lockPlayer;
        auto.movementDuration = 1f;
        // CarrierRooms.rail demands a single match and stillHeld reads it at the end, so the
        // steered component has to be gone.
        rooms.level.world.DestroyNow(steered);
        if (auto.SceneObject.GetComponent<ColliderContainer>() is ColliderContainer container)
        {
            // This reference lives in another component, which the field copy does not reach.
            container.triggerAction = auto;
        }
        rooms.level.host.Step(2);
        return auto;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touching_the_gear_carries_the_hero_along_the_whole_rail_and_the_empty_gear_rolls_home_unless_it_keeps_him(bool lockPlayer)
    {
        using var rooms = new CarrierRooms();
        GearRailAuto rail = automate(rooms, lockPlayer);
        rooms.stand(new Vector3(150.5f, 0f, 1f), 90f, 1.2f);
        Assert.True(rooms.walkUntil(() => rail.isPlayerSnapped), "the automatic rail never took the hero");
        // One frame, the 0.3 s glide onto the gear, then the one-second ride.
        rooms.level.host.Step(50);
        // At 60 frames a second the ride ends about 1 + 18 + 60 = 79 frames after boarding: 50
        // frames fall inside it, and the 35 more below make 85, just past its end.
        Assert.True(rail.currentPosition > 0f && rail.currentPosition < rail.length, $"at {rail.currentPosition}");
        rooms.level.host.Step(35);
        if (lockPlayer)
        {
            rooms.level.host.Step(60);
            Assert.True(rail.isPlayerSnapped);
            Assert.True(rail.isGearAtEnd);
            Assert.Same(rail.gear, rooms.hero.transform.Parent);
            return;
        }
        Assert.True(rooms.level.host.RunUntil(() => !rail.isPlayerSnapped, 60), "the hero was not thrown off at the end");
        Assert.True(rooms.hero.transform.Position.X > 181.5f);
        // The return has to be seen starting first; otherwise the next wait could be met at once,
        // before the gear had moved.
        Assert.True(rooms.level.host.RunUntil(() => rail.isAnimating, 10), "the empty gear was not sent home");
        Assert.True(rooms.level.host.RunUntil(() => !rail.isAnimating, 200));
        Assert.Equal(0f, rail.currentPosition, 2);
        Assert.False(rail.isGearAtEnd);
        Assert.Empty(rooms.stillHeld());
    }
}
