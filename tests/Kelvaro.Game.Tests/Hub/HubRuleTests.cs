/*
 * Drives a whole HubWorldVillage frame by frame to check the passive slot given in the return
 * sequence, the delay before an action bubble reacts, and what a busy or paused character does to
 * the village. The slot test runs the return sequence itself; the others start from atTheShop,
 * which hands over a village with the avatar already in front of the shopkeeper. The selection is
 * read through static members as well as on the character, so both views must agree.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>The village's rules as numbers and conditions: each one changed makes one of these fail.</summary>
public sealed class HubRuleTests
{
    [Theory]
    [InlineData(true, 1, 2, true)]    // the last boss beaten with one passive slot: the second is granted and shown
    [InlineData(true, 2, 2, false)]   // both slots already there: nothing granted, nothing shown
    [InlineData(false, 1, 1, false)]  // before the last boss: no second slot
    public void The_second_passive_slot_is_granted_once_after_the_last_boss(bool bossBeaten, int slots, int slotsAfter, bool shown)
    {
        using var v = new HubWorldVillage(s =>
        {
            if (bossBeaten)
            {
                s.completedLevels.Add(SceneName.A4_L4_Boss);
                s.setSkinMaterial(SkinType.HailQueen);
                s.addCollectedSkinMaterial(SkinType.HailQueen);
            }
            // Emptied first so that the list holds exactly the given number of entries: a slot
            // counts by being in the list, even when it carries no charm.
            s.equippedCharmPassiveList.Clear();
            for (int i = 0; i < slots; i++)
            {
                s.equippedCharmPassiveList.Add(CharmPassiveType.None);
            }
        }, waitForReturn: false);
        // The sequence waits on the windows it opens, so the loop has to close them. It tries on
        // frames divisible by 20, and a window still open is asked again 20 frames later.
        Assert.True(v.host.RunUntil(() =>
        {
            if (v.ui.titleRewardFeedbackWindow!.isOpen && v.host.Frame % 20 == 0)
            {
                v.ui.titleRewardFeedbackWindow.closeWindow();
            }
            if (Kelvaro.Game.Save.TutorialManager.Instance?.tutorialNewWindow is { isOpen: true } tutorial && v.host.Frame % 20 == 0)
            {
                tutorial.close();
            }
            return v.controller.isReturnSequenceDone;
        }, 1500), "the return sequence never ended: " + string.Join(", ", v.controller.stepsRun));
        Assert.Equal(slotsAfter, v.save.equippedCharmPassiveList.Count);
        // With two slots the count is 2 whether the step was skipped or ran for nothing; the
        // recorded step name tells these apart.
        Assert.Equal(shown, v.controller.stepsRun.Contains("passive slot"));
    }

    /// <summary>
    /// The village is returned undisposed, so the caller must put it in a using.
    /// </summary>
    private static (HubWorldVillage v, HubShopkeeper shop) atTheShop()
    {
        var v = new HubWorldVillage(s => s.unlockCharacter(CharacterType.Shopkeeper));
        HubShopkeeper shop = v.character<HubShopkeeper>("shopkeeper");
        shop.conversationDefault = "";
        shop.reset();
        v.walkUpTo(shop);
        return (v, shop);
    }

    private static HubActionButton bubble(HubCharacter c, HubAction action)
        => c.SceneObject.GetComponentsInChildren<HubActionButton>(includeInactive: true).First(b => b.action == action);

    [Theory]
    [InlineData(0, false)]  // the press that selected the character is not also a use of the bubble under it
    [InlineData(5, false)]  // 5/60 s: still within the delay
    [InlineData(7, true)]   // 7/60 s: past it
    public void A_bubble_is_used_only_once_the_input_delay_after_the_selection_has_passed(int framesAfter, bool opens)
    {
        (HubWorldVillage v, HubShopkeeper shop) = atTheShop();
        using (v)
        {
            // At 60 frames a second, 5 frames are about 83 ms and 7 about 117 ms, so the delay
            // lies between the two.
            v.input.Hold(Key.Enter);
            v.host.Step(1);
            v.input.Release(Key.Enter);
            Assert.True(shop.isSelected);
            v.host.Step(framesAfter);
            bubble(shop, HubAction.Shop).executeAction();
            v.host.Step(3);
            Assert.Equal(opens, v.ui.shopkeeperWindow!.isOpen || v.ui.shopkeeperWindow.isAnimating);
        }
    }

    [Fact]
    public void A_character_busy_starting_its_quest_counts_as_an_open_window()
    {
        (HubWorldVillage v, HubShopkeeper shop) = atTheShop();
        using (v)
        {
            v.press(Key.Enter);
            Assert.Same(shop, HubCharacter.selectedCharacter);
            Assert.False(v.ui.isWindowOpen);
            // No frame runs between the flag and the check, so isWindowOpen must read it at once.
            shop.isBusy = true;
            Assert.True(v.ui.isWindowOpen, "a busy character left the village open to other presses");
            shop.isBusy = false;
            Assert.False(v.ui.isWindowOpen);
        }
    }

    [Fact]
    public void The_pause_lets_the_selected_character_go()
    {
        (HubWorldVillage v, HubShopkeeper shop) = atTheShop();
        using (v)
        {
            v.press(Key.Enter);
            Assert.True(shop.isSelected);
            Assert.True(PlayerHUB.lockMovement);
            v.ui.togglePause();
            Assert.False(shop.isSelected, "the pause left the character selected");
            Assert.Null(HubCharacter.selectedCharacter);
            Assert.False(PlayerHUB.lockMovement);
        }
    }
}
