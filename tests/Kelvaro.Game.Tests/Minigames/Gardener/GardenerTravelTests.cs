/*
 * Walks the path from the village to the gardener's arena through the same windows a player uses:
 * travel board, minigame page, panel, confirmation. Each window has to settle before the next
 * action, so every step waits for its state within a frame limit.
 */
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Minigames.Gardener;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Hub;

namespace Kelvaro.Game.Tests.Minigames.Gardener;

/// <summary>The gardener is started from the village's travel board and its run begins with the tutorial.</summary>
public sealed class GardenerTravelTests
{
    [Fact]
    public void Yes_on_the_travel_board_s_gardener_page_opens_the_arena_and_its_run_shows_the_tutorial()
    {
        // The save has the gardener unlocked before the world is built from it.
        using var w = new HubWindowWorld(new SaveState { isMiniGameGardenerUnlocked = true });
        var board = (HubTravelBoardWindow)w.ui.hubTravelWindow!;
        Assert.True(w.ui.showTravelWindow());
        Assert.True(w.host.RunUntil(() => board.map!.isOpen && !board.map!.isOpening && !board.isAnimating, 900), "the board never settled");
        // Item 1 of the header belongs to the minigame page, which is read from the same index of
        // subWindows below.
        board.headerItemSelect(1);
        var page = Assert.IsType<HubTravelMiniGameWindow>(board.subWindows[1]);
        Assert.True(w.host.RunUntil(() => page.isOpen && !board.isAnimating, 300), "the minigame page never came in");
        w.host.Step(3);
        // Single fails the test if the page has no gardener panel or more than one.
        page.panels.Single(p => p.miniGameCharacter == CharacterType.Gardener).playMiniGame();
        Assert.True(w.host.RunUntil(() => w.ui.confirmWindow!.isOpen, 30), "no question before the start");
        w.ui.confirmWindow!.setResult(true);
        // The scene name alone is not enough: the HUD must also be tied to its minigame, since the
        // wave shown is read from it below.
        Assert.True(w.host.RunUntil(() => MainManager.Instance!.currentSceneName == SceneName.MG03_Gardener && GardenerHUD.hud?.gardenerMiniGame is not null, 60 * 30), "the gardener's arena never opened");
        Assert.True(w.host.RunUntil(() => TutorialManager.Instance?.isTutorialPlaying == true, 60 * 10), "the run never showed its tutorial");
        Assert.Equal(1, GardenerHUD.hud!.shownWave);
    }
}
