/*
 * Loads the charm catalogue and the new-game preset from the content folder and checks what the
 * game reads from them. Each test builds its own ContentManager over a new World, so they share no
 * loaded assets through it and can run in any order.
 */
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Save;

public sealed class CharmContentTests
{
    private static ContentManager content()
    {
        var world = new World();
        return new ContentManager(world, ContentManager.FindContentRoot());
    }

    [Fact]
    public void The_catalogue_holds_every_charm_kind_once_with_three_levels()
    {
        CharmManager charms = content().LoadAsset<CharmManager>("Data/Charms/CharmCatalogue");
        Assert.Equal(6, charms.charmActiveList.Length);
        Assert.Equal(7, charms.charmPassiveList.Length);
        Assert.Equal(24, charms.charmTrailList.Length);
        // The lengths alone would miss a kind listed twice in place of another. Looking up every
        // enum value except None, and comparing the type that comes back, exposes the one left
        // out.
        foreach (CharmActiveType t in Enum.GetValues<CharmActiveType>().Where(t => t != CharmActiveType.None))
        {
            Assert.Equal(t, charms.getCharm(t)!.charmType);
        }
        foreach (CharmPassiveType t in Enum.GetValues<CharmPassiveType>().Where(t => t != CharmPassiveType.None))
        {
            Assert.Equal(t, charms.getCharm(t)!.charmType);
        }
        foreach (CharmTrailType t in Enum.GetValues<CharmTrailType>().Where(t => t != CharmTrailType.None))
        {
            Assert.Equal(t, charms.getCharm(t)!.charmType);
        }
        // The typed lookup returns the concrete charm, whose level records can then be compared:
        // level 3 has 3 charges and a shorter cooldown than level 1.
        CharmActive_Tornado tornado = charms.getCharm<CharmActive_Tornado>(CharmActiveType.Tornado)!;
        Assert.Equal(3, tornado._level03.charges);
        Assert.True(tornado._level01.chargeCooldown > tornado._level03.chargeCooldown);
    }

    [Fact]
    public void The_new_game_preset_gives_a_fresh_document()
    {
        // getState turns the preset asset into the SaveState that a new game starts from.
        SaveStateTemplate preset = content().LoadAsset<SaveStateTemplate>("Data/Saves/NewGame");
        SaveState s = preset.getState();
        Assert.Equal(SceneName.A1_L1, s.currentScene);
        Assert.Equal(0, s.coins);
        Assert.Empty(s.completedLevels);
        Assert.Equal(CharmActiveType.None, s.equippedCharmActiveType);
        Assert.Equal(1.5f, s.version);
    }
}
