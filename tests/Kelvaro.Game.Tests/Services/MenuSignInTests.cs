/*
 * Boots the title menu against a service that leaves the silent sign-in unanswered, and checks
 * that the menu still becomes usable. The switch is set in the level's setup callback because the
 * menu starts the sign-in by itself.
 */
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Services;
using Kelvaro.Game.Core;
using Kelvaro.Game.Services;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Frontend;

namespace Kelvaro.Game.Tests.Services;

public sealed class MenuSignInTests
{
    [Fact]
    public void A_silent_sign_in_that_never_answers_times_out_and_the_menu_goes_on_signed_out()
    {
        using var level = new HeroLevel(scene: null, host => host.World.Module<PlatformServices>().LocalGames!.Switches[ServiceOperation.SignInSilent] = ServiceMode.Never);
        MainMenu? menu() => level.world.FindObjectOfType<MainMenu>();

        // Seeing isBusy first proves that a sign-in was really pending, so the 25-second wait
        // below measures its timeout.
        Assert.True(level.host.RunUntil(() => GameCenterManager.isBusy, 600), "the menu never started the sign-in");
        Assert.True(level.host.RunUntil(() => menu() is { isReady: true } m && m.menuWindow!.isOpen && !BaseBehavior.lockInterface, 60 * 25), "the title menu kept waiting");

        Assert.False(GameCenterManager.isBusy);
        Assert.False(GameCenterManager.IsAuthenticated());
        Assert.True(AccessPoint.isShown);
    }
}
