/*
 * Runs the real forge window over a small save and follows a charm through its levels, checking
 * coins, texts and buttons after each upgrade. Every test fills the save before building the
 * HubWindowWorld, then goes through open and upgrade, which wait until the window has stopped
 * animating so that the values read afterwards are final. The second test covers the order of the
 * grid and the refusal for lack of coins.
 */
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub.Swordsmith;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>The swordsmith's forge on the shipped upgrade catalogue: the grid's order and the three charm levels.</summary>
public sealed class HubSwordsmithTests
{
    private static HubSwordsmithWindow open(HubWindowWorld w)
    {
        HubSwordsmithWindow forge = w.ui.swordsmithWindow!;
        Assert.True(w.ui.showSwordsmithWindow());
        Assert.True(w.host.RunUntil(() => !forge.isAnimating, 120), "the forge never finished opening");
        return forge;
    }

    private static void upgrade(HubWindowWorld w, HubSwordsmithWindow forge)
    {
        // Calls the forge itself and not its button, so a press can be tried on a charm whose
        // button is hidden. A refused one may leave nothing to wait for.
        forge.upgradeCharm();
        Assert.True(w.host.RunUntil(() => !forge.isAnimating, 240), "the upgrade never ended");
    }

    /// <summary>
    /// Builds the expected text through the same localization call, so the tests do not depend on
    /// the wording of a language.
    /// </summary>
    private static string level(int n) => LocalizationManager.Instance!.getTextUIWithMask(StringHelper.charmLevelText, n);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_charm_goes_to_level_two_for_its_first_price_and_to_three_only_once_its_final_condition_holds(bool bossBeaten)
    {
        var save = new SaveState { coins = 1000 };
        save.unlockCharm(CharmActiveType.SwordSlash);
        if (bossBeaten)
        {
            // This boss is the final condition of SwordSlash: it opens level 3 and has no part in
            // the step to level 2.
            save.completedLevels.Add(SceneName.A1_L4_Boss);
        }
        using var w = new HubWindowWorld(save);
        HubSwordsmithWindow forge = open(w);

        Assert.Equal(0, forge.selecteItem);
        Assert.True(forge.frameSelected!.ActiveSelf);
        Assert.Equal(level(1), forge.charmCurrentLevelText!.Text);
        Assert.Equal(level(2), forge.charmUpgradeLevelText!.Text);
        Assert.Equal("200", forge.charmUpgradePriceText!.Text);

        upgrade(w, forge);
        // The first step costs 200: 1000 - 200 = 800. The second costs 450 and leaves 350.
        Assert.Equal(800, w.save.coins);
        Assert.Equal(2, w.save.getCharmLevel(CharmActiveType.SwordSlash));
        Assert.Equal(level(2), forge.charmCurrentLevelText.Text);
        Assert.Equal(level(2), forge.charmGridItems[0].charmLevelText!.Text);
        // Without the boss the button goes at level 2, although 800 coins would pay the 450.
        Assert.Equal(bossBeaten, forge.charmUpgradeButton!.SceneObject.ActiveSelf);

        if (bossBeaten)
        {
            Assert.Equal("450", forge.charmUpgradePriceText.Text);
            upgrade(w, forge);
            Assert.Equal(350, w.save.coins);
            Assert.Equal(3, w.save.getCharmLevel(CharmActiveType.SwordSlash));
            Assert.False(forge.charmUpgradeButton.SceneObject.ActiveSelf, "level 3 is the top");
        }

        // A press that still reaches the forge (a held-back or top-level charm) spends nothing.
        int coins = w.save.coins;
        int reached = w.save.getCharmLevel(CharmActiveType.SwordSlash);
        upgrade(w, forge);
        Assert.Equal(coins, w.save.coins);
        Assert.Equal(reached, w.save.getCharmLevel(CharmActiveType.SwordSlash));
    }

    [Fact]
    public void Owned_charms_come_first_and_a_charm_not_found_shows_the_empty_place_of_its_kind()
    {
        var save = new SaveState { coins = 100 };
        save.unlockCharm(CharmActiveType.Tornado);
        save.unlockCharm(CharmPassiveType.Mirror);
        using var w = new HubWindowWorld(save);
        HubSwordsmithWindow forge = open(w);

        // Owning a charm ranks above its kind: the passive Mirror, owned, stands before the active
        // SwordSlash, which is not. Among the owned ones the active Tornado leads.
        Assert.IsType<ActiveCharmUpgradeData>(forge.currentCharmData[0]);
        Assert.Equal("CHARM_ACTIVE_TORNADO_NAME", forge.currentCharmData[0].charmName());
        Assert.Equal("CHARM_PASSIVE_MIRROR_NAME", forge.currentCharmData[1].charmName());
        Assert.Equal("CHARM_ACTIVE_SWORDSLASH_NAME", forge.currentCharmData[2].charmName());
        HubCharmItem notFound = forge.charmGridItems[2];
        Assert.False(notFound.button!.Enabled);
        Assert.False(notFound.frame!.ActiveSelf);
        Assert.True(notFound.activeEmpty!.ActiveSelf);
        Assert.False(notFound.passiveEmpty!.ActiveSelf);
        // The grid can have more places than charms, so the last one with data is looked up: a
        // passive charm not owned, which shows the passive kind of empty place.
        Assert.True(forge.charmGridItems.Last(t => t.data is not null).passiveEmpty!.ActiveSelf);

        // One for each owned charm.
        Assert.Equal(2, forge.getAvailableCharmUpgradesCount());

        // 100 coins do not pay the first upgrade (200), and the forge says so.
        upgrade(w, forge);
        Assert.Equal(100, w.save.coins);
        Assert.True(forge.refusalLine!.isShown, "the refused upgrade did not say why");
        Assert.Equal(Kelvaro.Game.Hub.HubRefusalLine.notEnoughCoinsKey, forge.refusalLine.lastKey);
        Assert.Equal(1, w.save.getCharmLevel(CharmActiveType.Tornado));
    }
}
