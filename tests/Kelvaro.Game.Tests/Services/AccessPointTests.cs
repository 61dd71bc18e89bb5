/*
 * Checks the games-service panel against the local games service, and the static AccessPoint
 * facade that shows and hides it. The usual path is to create a GameWorld, run two frames so the
 * panel exists, start a sign-in, run until the service has answered, and then run one more frame
 * so the panel can catch up before its frames and light are read. RunUntil with a condition that
 * is always false is used to run a fixed number of frames. Switches on the service make a sign-in
 * fail on purpose.
 */
using System.Text.Json;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Services;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Services;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Services;

/// <summary>The games-service panel follows the sign-in state; the facade does nothing without a panel.</summary>
public sealed class AccessPointTests
{
    /// <summary>
    /// Reads the three inner frames as one value, so a comparison also proves that the other two
    /// are off. The panel must be built first, because its frames are null until then. ActiveSelf
    /// is each frame's own flag, so the answer holds even while the whole panel is hidden.
    /// </summary>
    private static (bool logIn, bool loading, bool status) frames(SocialAccessPoint p)
        => (p.logInFrame!.ActiveSelf, p.loadingFrame!.ActiveSelf, p.statusFrame!.ActiveSelf);

    [Fact]
    public void The_panel_shows_busy_while_a_sign_in_runs_then_sign_in_or_the_service_buttons()
    {
        using var game = new GameWorld();
        // The panel builds itself in the second frame, not the first, so a single frame here would
        // leave its parts null.
        game.world.RunUntil(() => false, 2);
        SocialAccessPoint panel = SocialAccessPoint.Instance!;
        LocalGamesService service = game.world.Module<PlatformServices>().LocalGames!;
        Assert.False(AccessPoint.isShown);
        AccessPoint.showAccessPoint();
        Assert.True(AccessPoint.isShown);

        // This first sign-in ends signed out, which is why the panel goes from busy to the sign-in
        // button. The panel's own authenticate() below is the one that succeeds.
        GameCenterManager.Initialize(null);
        game.world.RunUntil(() => false, 1);
        Assert.Equal((false, true, false), frames(panel));
        game.world.RunUntil(() => !GameCenterManager.isBusy, 120);
        // The busy flag drops during the last frame waited for. One more frame gives the panel its
        // chance to follow before it is read.
        game.world.RunUntil(() => false, 1);
        Assert.Equal((true, false, false), frames(panel));

        panel.authenticate();
        game.world.RunUntil(() => GameCenterManager.IsAuthenticated(), 120);
        game.world.RunUntil(() => false, 1);
        Assert.Equal((false, false, true), frames(panel));
        Assert.False(panel.warningWindow!.isOpen);

        panel.openAchievement();
        Assert.Equal(ServiceScreen.Achievements, service.OpenScreen);
        AccessPoint.hideAccessPoint();
        Assert.False(AccessPoint.isShown);
    }

    /// <summary>
    /// Goes through the same three states as the test above, but with the BehaviorManager's object
    /// switched off. The panel must therefore update without it, and the light has to change
    /// together with the frames: signed out, busy, signed out, signed in.
    /// </summary>
    [Fact]
    public void The_panel_and_its_light_follow_the_sign_in_on_their_own_end_of_frame_call_with_the_managed_loop_stopped()
    {
        using var game = new GameWorld();
        game.world.RunUntil(() => false, 2);
        SocialAccessPoint panel = SocialAccessPoint.Instance!;
        Assert.Equal(SocialAccessPoint.lightSignedOut, panel.light!.Color);
        // Nothing of the managed loop runs any more (a scene change used to leave the panel there, frozen).
        Game.Core.BehaviorManager.Instance!.SceneObject.SetActive(false);

        GameCenterManager.Initialize(null);
        game.world.RunUntil(() => false, 1);
        Assert.Equal((false, true, false), frames(panel));
        Assert.Equal(SocialAccessPoint.lightBusy, panel.light.Color);
        game.world.RunUntil(() => !GameCenterManager.isBusy, 120);
        game.world.RunUntil(() => false, 1);
        Assert.Equal((true, false, false), frames(panel));
        Assert.Equal(SocialAccessPoint.lightSignedOut, panel.light.Color);

        panel.authenticate();
        game.world.RunUntil(() => GameCenterManager.IsAuthenticated(), 120);
        game.world.RunUntil(() => false, 1);
        Assert.Equal((false, false, true), frames(panel));
        Assert.Equal(SocialAccessPoint.lightSignedIn, panel.light.Color);
    }

    [Fact]
    public void The_hidden_panel_waits_past_the_first_frame_unless_it_is_needed_sooner()
    {
        // The braces end the first world before the second one starts, since both are reached
        // through the same static SocialAccessPoint.Instance.
        using (var game = new GameWorld())
        {
            SocialAccessPoint panel = SocialAccessPoint.Instance!;
            game.world.RunUntil(() => false, 1);
            Assert.Null(panel.accessPointFrame);
            game.world.RunUntil(() => false, 1);
            // Now built but still hidden. The sign-in frame inside already has its own flag on, so
            // it appears as soon as the panel is shown.
            Assert.False(panel.accessPointFrame!.ActiveSelf);
            Assert.Equal((true, false, false), frames(panel));
        }

        // Shown (or signed in from) before then, it is built on the spot and shows at once.
        using var early = new GameWorld();
        AccessPoint.showAccessPoint();
        Assert.True(AccessPoint.isShown);
        early.world.RunUntil(() => false, 1);
        Assert.Equal((true, false, false), frames(SocialAccessPoint.Instance!));
    }

    [Fact]
    public void A_canceled_sign_in_from_the_panel_opens_the_warning()
    {
        using var game = new GameWorld();
        game.world.RunUntil(() => false, 2);
        SocialAccessPoint panel = SocialAccessPoint.Instance!;
        // Makes the service answer a manual sign-in as canceled. It has to be set before
        // authenticate() sends the request.
        game.world.Module<PlatformServices>().LocalGames!.Switches[ServiceOperation.SignInManual] = ServiceMode.Cancel;

        panel.authenticate();
        game.world.RunUntil(() => panel.warningWindow!.isOpen, 120);

        Assert.True(panel.warningWindow!.isOpen);
    }

    /// <summary>
    /// Without the main scene there is no panel to act on. Showing must neither throw nor be
    /// remembered, so isShown stays false after showAccessPoint().
    /// </summary>
    [Fact]
    public void Without_a_panel_the_facade_does_nothing_and_answers_neutral_values()
    {
        using var game = new GameWorld(withMainScene: false);

        AccessPoint.showAccessPoint();
        AccessPoint.trigger();

        Assert.False(AccessPoint.isAccessPointAvailable());
        Assert.False(AccessPoint.isShown);
        Assert.False(AccessPoint.isPresentingGameCenter());
        Assert.Equal(default, AccessPoint.getAccessPointFrameInScreenCoord());
    }

    [Fact]
    public void Every_label_of_the_panel_comes_from_the_language_tables_in_all_fifteen_languages()
    {
        using var game = new GameWorld();
        game.world.RunUntil(() => false, 2);
        SocialAccessPoint panel = SocialAccessPoint.Instance!;
        // Inactive children are included because most of the panel is hidden at this point. Left
        // out, their labels would escape the check.
        List<string> keys = [.. panel.SceneObject.GetComponentsInChildren<Localize>(includeInactive: true).Select(l => l.key)];
        // These two known keys also prove that the list is not empty, since a check over an empty
        // list would always pass.
        Assert.Contains("GAMESERVICE_SIGN_IN", keys);
        Assert.Contains("GAMESERVICE_SIGN_IN_FAILED", keys);
        // No label of the panel is written in the code: each one has its key.
        Assert.All(panel.SceneObject.GetComponentsInChildren<UIText>(includeInactive: true), t => Assert.NotNull(t.SceneObject.GetComponent<Localize>()));

        string folder = Path.Combine(ContentManager.FindContentRoot()!, "Resources", "Languages", "UI");
        string[] tables = Directory.GetFiles(folder, "Language*.asset.json");
        Assert.Equal(15, tables.Length);
        foreach (string table in tables)
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(table));
            // ToDictionary throws on a repeated key, so a table with a duplicate entry fails here
            // too.
            var texts = doc.RootElement.GetProperty("items").EnumerateArray()
                .ToDictionary(e => e.GetProperty("key").GetString()!, e => e.GetProperty("text").GetString()!);
            // A missing key gives null and counts as blank, so an absent text and an empty one are
            // reported alike, with the table's name.
            Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(texts.GetValueOrDefault(k)), $"{Path.GetFileName(table)} has no text for {k}"));
        }
    }

    [Fact]
    public void The_selector_asks_for_the_focus_exactly_while_its_control_is_selected()
    {
        using var game = new GameWorld();
        var selector = game.world.CreateObject("Play").AddComponent<GCAccessPointSelector>();
        game.world.RunUntil(() => false, 1);
        Assert.False(AccessPoint.focusRequested);

        // Uses the event system the world already has and creates one only if there is none.
        EventSystem events = game.world.Module<UISystem>().EventSystem ?? game.world.CreateObject("Events").AddComponent<EventSystem>();
        events.SetSelectedGameObject(selector.SceneObject);
        // The selector is given one frame after each change of selection before the request is
        // read.
        game.world.RunUntil(() => false, 1);
        Assert.True(AccessPoint.focusRequested);

        events.SetSelectedGameObject(null);
        game.world.RunUntil(() => false, 1);
        Assert.False(AccessPoint.focusRequested);
    }
}
