using System.Numerics;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Level.Carriers;

/// <summary>The sword vault of the gadget level: its face, its swing over the hinge, its lock.</summary>
public sealed class SwordVaultTests
{
    // The vault stands at (287, 0, 0) with its face to the south.
    private static readonly Vector3 inFront = new(287f, 0f, -5f);

    [Fact]
    public void Run_at_sword_first_the_vault_swings_the_hero_over_to_its_back_and_cuts_his_sword()
    {
        using var rooms = new CarrierRooms();
        SwordVault vault = rooms.vault;
        rooms.stand(inFront, 0f, 2.5f);
        Assert.True(rooms.walkUntil(() => vault.isAnimating), "the vault never took the hero");
        Assert.True(Player.lockGameplay && Player.invulnerable);
        Assert.True(rooms.level.host.RunUntil(() => !vault.isAnimating, 300), "the vault never let go");
        Vector3 hero = rooms.hero.transform.Position;
        Assert.True(hero.Z > 2f, $"the hero is at {hero}, not behind the vault");
        Assert.Equal(1.2f, rooms.level.sword.size, 3);
        Assert.Empty(rooms.stillHeld());
        // From behind the back collider closes the vault.
        rooms.level.host.Step(2);
        Assert.True(vault.backCollider!.ActiveSelf);
    }

    [Theory]
    // how far the sword points off the vault's face (degrees), and whether the vault swallows it (cosine above 0.6)
    [InlineData(0f, true)]
    [InlineData(53f, true)]
    [InlineData(53.2f, false)]
    [InlineData(90f, false)]
    [InlineData(180f, false)]
    public void Only_a_sword_pointing_into_the_face_is_swallowed(float offFace, bool vaults)
    {
        using var rooms = new CarrierRooms();
        SwordVault vault = rooms.vault;
        rooms.stand(new Vector3(287f, 0f, -2.5f), offFace, 1.2f);
        vault.triggerEnter(null, rooms.level.sword.SceneObject);
        Assert.Equal(vaults, vault.isAnimating);
    }

    [Fact]
    public void A_locked_vault_ignores_the_hero_until_unlocked()
    {
        using var rooms = new CarrierRooms();
        SwordVault vault = rooms.vault;
        rooms.stand(new Vector3(287f, 0f, -2.5f), 0f, 1.2f);
        vault.setLocked(true);
        vault.triggerEnter(null, rooms.level.sword.SceneObject);
        Assert.False(vault.isAnimating);
        vault.setLocked(false);
        vault.triggerEnter(null, rooms.level.sword.SceneObject);
        Assert.True(vault.isAnimating);
    }
}
