using Kelvaro.Desktop.Play;
using Kelvaro.Game.Core;
using Kelvaro.Game.Tests.Hub;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Desktop;

/// <summary><c>--window</c>: a hub window opened straight into a scene, for a developer who wants to look at it.</summary>
public sealed class HubWindowLookTests
{
    [Fact]
    public void A_window_opened_straight_into_the_village_on_a_fresh_save_is_not_covered_by_the_first_visit_tutorials()
    {
        using var v = new HubWorldVillage(seenTutorials: false, afterBoot: host => HubWindowLook.Install(host.World, "shop", []));
        Assert.True(v.ui.shopkeeperWindow!.isOpen, "the shop did not open");
        Assert.DoesNotContain(StringHelper.tutorialMap, v.controller.stepsRun);
        Assert.DoesNotContain(StringHelper.tutorialNewContent, v.controller.stepsRun);
        Assert.False(TutorialManager.Instance!.isTutorialPlaying);
        // The village's own interface opened it: a second one of the look's making would leave the village's pause
        // button and walking footer showing round the shop's frame.
        Assert.Single(v.world.FindObjectsOfType<Kelvaro.Game.Hub.HubUI>(includeInactive: true));
        v.host.Step(2);
        Assert.False(v.ui.pauseButton!.ActiveInHierarchy, "the pause button shows beside the shop's frame");
    }
}
