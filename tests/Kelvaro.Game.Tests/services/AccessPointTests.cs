/*
 * Checks that the panel's three frames follow the sign-in state and that the static AccessPoint
 * calls reach the panel, or do nothing when none exists. Sign-in runs over several world steps, so
 * each test starts it, runs until the state changes, and then looks at the panel.
 */
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Services;
using Kelvaro.Game.Services;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Services;

/// <summary>The games-service panel follows the sign-in state; the facade does nothing without a panel.</summary>
public sealed class AccessPointTests
{
    /// <summary>
    /// Compared as a whole tuple, so a check fails if two frames show at once, not just if the
    /// expected one is missing.
    /// </summary>
    private static (bool logIn, bool loading, bool status) frames(SocialAccessPoint p)
        => (p.logInFrame!.ActiveSelf, p.loadingFrame!.ActiveSelf, p.statusFrame!.ActiveSelf);

    [Fact]
    public void The_panel_shows_busy_while_a_sign_in_runs_then_sign_in_or_the_service_buttons()
    {
        using var game = new GameWorld();
        // The condition is never true, so RunUntil uses up its limit: a plain way to step the
        // world twice.
        game.world.RunUntil(() => false, 2);
        SocialAccessPoint panel = SocialAccessPoint.Instance!;
        LocalGamesService service = game.world.Module<PlatformServices>().LocalGames!;
        Assert.False(AccessPoint.isShown);
        AccessPoint.showAccessPoint();
        Assert.True(AccessPoint.isShown);

        GameCenterManager.Initialize(null);
        game.world.RunUntil(() => false, 1);
        Assert.Equal((false, true, false), frames(panel));
        game.world.RunUntil(() => !GameCenterManager.isBusy, 120);
        // One more step after the sign-in ends lets the panel catch up with the new state.
        game.world.RunUntil(() => false, 1);
        Assert.Equal((true, false, false), frames(panel));

        panel.authenticate();
        game.world.RunUntil(() => GameCenterManager.IsAuthenticated(), 120);
        game.world.RunUntil(() => false, 1);
        Assert.Equal((false, false, true), frames(panel));
        // Counterpart of the canceled case: a successful sign-in leaves the warning closed.
        Assert.False(panel.warningWindow!.isOpen);

        panel.openAchievement();
        Assert.Equal(ServiceScreen.Achievements, service.OpenScreen);
        AccessPoint.hideAccessPoint();
        Assert.False(AccessPoint.isShown);
    }

    [Fact]
    public void A_canceled_sign_in_from_the_panel_opens_the_warning()
    {
        using var game = new GameWorld();
        game.world.RunUntil(() => false, 2);
        SocialAccessPoint panel = SocialAccessPoint.Instance!;
        // Set before authenticate, so the manual sign-in it starts ends as canceled.
        game.world.Module<PlatformServices>().LocalGames!.Switches[ServiceOperation.SignInManual] = ServiceMode.Cancel;

        panel.authenticate();
        game.world.RunUntil(() => panel.warningWindow!.isOpen, 120);

        // The wait's result is not used, so this assertion is what fails when the limit runs out.
        Assert.True(panel.warningWindow!.isOpen);
    }

    [Fact]
    public void Without_a_panel_the_facade_does_nothing_and_answers_neutral_values()
    {
        // Without the main scene there is no panel instance, so the calls below must return
        // without throwing.
        using var game = new GameWorld(withMainScene: false);

        AccessPoint.showAccessPoint();
        AccessPoint.trigger();

        Assert.False(AccessPoint.isAccessPointAvailable());
        Assert.False(AccessPoint.isShown);
        Assert.False(AccessPoint.isPresentingGameCenter());
        Assert.Equal(default, AccessPoint.getAccessPointFrameInScreenCoord());
    }
}
