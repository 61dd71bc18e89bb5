/*
 * Checks how a window name from the command line becomes a window type, and how that window is
 * then opened in a running level. The name is tried both through the lookup itself and through the
 * option parser that relies on it.
 */
using Kelvaro.Desktop.Play;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Frontend;
using Kelvaro.Game.UI.Pause;
using Kelvaro.Game.UI.Results;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.Desktop;

/// <summary><c>--window</c> for any window of the game: named by its class, opened in whatever scene was asked for.</summary>
public sealed class WindowLookTests
{
    [Theory]
    [InlineData("pausenew", typeof(PauseNewWindow))]
    [InlineData("LevelCompleteWindow", typeof(LevelCompleteWindow))]
    [InlineData("BASECONFIRM", typeof(BaseConfirmWindow))]
    [InlineData("nope", null)]
    public void A_window_is_named_by_its_class_with_or_without_its_Window_in_any_case(string name, Type? type)
    {
        Assert.Equal(type, WindowLook.Find(name));
        PlayOptions? options = PlayOptionTable.Parse(["--window", name], out string? error);
        // An unknown name must fail the whole parse: the options come back null and the error
        // lists names that would have worked.
        Assert.Equal(type is null, options is null);
        if (type is null)
        {
            Assert.Contains("a hub window (map,", error, StringComparison.Ordinal);
            Assert.Contains("pausenew", error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_level_window_opens_once_the_level_has_loaded_and_one_the_scene_cannot_give_changes_nothing()
    {
        using var level = new HeroLevel();
        WindowLook.Install(level.world, typeof(PauseNewWindow));
        // This window does not belong to a level. The search below includes inactive objects, so
        // even a hidden copy would fail the test.
        WindowLook.Install(level.world, typeof(MainMenuWindow));
        level.host.Step(3);

        Assert.True(level.ui.pauseNewWindow!.isOpen, "the pause window did not open");
        Assert.Empty(level.world.FindObjectsOfType<MainMenuWindow>(includeInactive: true));
    }
}
