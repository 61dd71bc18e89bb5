/*
 * Checks what the pause menu's status tab shows for the minigame scene the player is in. The page
 * goes by the current scene name held by MainManager, so a test sets that name on an ordinary
 * MiniGameRig instead of loading the scene. The rig waits 60 s before its countdown, which keeps a
 * run from starting while the menu is open.
 */
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Minigames;

namespace Kelvaro.Game.Tests.Minigames;

/// <summary>The pause menu's status tab in a minigame scene: its title, text and pictures by the scene.</summary>
public sealed class MiniGameStatusPageTests
{
    /// <summary>
    /// The row for MG04_Archer has a title but no pictures, so its picture area must be hidden. The
    /// frame's width goes with the picture count: 920 for three, 634 for two.
    /// </summary>
    [Theory]
    [InlineData(SceneName.MG01_Butcher, "TUTORIAL_MINI_GAME_BUTCHER", 3, 920f, true)]
    [InlineData(SceneName.MG02_Bobby, "TUTORIAL_MINI_GAME_BOBBY", 3, 920f, true)]
    [InlineData(SceneName.MG03_Gardener, "TUTORIAL_MINI_GAME_GARDENER", 2, 634f, true)]
    [InlineData(SceneName.MG04_Archer, "TUTORIAL_MINI_GAME_ARCHER", 0, 0f, false)]
    public void The_status_tab_shows_the_minigame_of_the_scene(SceneName scene, string titleKey, int pictures, float width, bool pictureArea)
    {
        using var rig = new MiniGameRig(timeToStartCountdown: 60f);
        MainManager.Instance!.currentSceneName = scene;
        var page = Assert.IsType<StatusMiniGameWindow>(rig.ui.pauseNewWindow!.statusWindow);
        Assert.Equal(titleKey, page.getTitleKey());

        rig.ui.openPause();
        // The page may be open while the menu is still coming in, so the wait also covers the
        // interface lock.
        Assert.True(rig.until(() => page.isOpen && !Kelvaro.Game.Core.BaseBehavior.lockInterface, 120), "the status tab never opened");
        rig.step(2);

        string title = Kelvaro.Game.Localization.LocalizationManager.Instance!.getTextUI(titleKey);
        Assert.Equal(title, page.titleText!.Text);
        Assert.Equal(pictureArea, page.imageContentFrame!.SceneObject.ActiveSelf);
        // Without pictures the area is hidden, and its width and frames are not checked.
        if (pictures > 0)
        {
            Assert.Equal(width, page.imageContentFrame.SizeDelta.X);
            // Frames beyond the scene's pictures must be inactive, so with two pictures exactly
            // two are counted.
            Assert.Equal(pictures, page.imageFrames.Count(f => f.ActiveSelf));
            Assert.All(page.imageContents.Take(pictures), image => Assert.NotNull(image.Sprite));
        }
    }

    [Fact]
    public void Outside_the_minigames_the_page_is_empty()
    {
        using var rig = new MiniGameRig(timeToStartCountdown: 60f);
        var page = Assert.IsType<StatusMiniGameWindow>(rig.ui.pauseNewWindow!.statusWindow);
        Assert.Equal(string.Empty, page.getTitleKey());
        Assert.Equal(string.Empty, page.getDescriptionKey());
        // No pictures means null here, not an empty array, so a caller has to allow for it.
        Assert.Null(page.getImages());
    }
}
