using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Services;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Frontend;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.Save;

/// <summary>
/// A cloud copy that differs from the device's, found by a scene that loads the save on its own start (a level, the
/// village): the choice shows there, waits for as long as the player takes, and play goes on from the kept copy.
/// </summary>
public sealed class CloudConflictTests
{
    /// <summary>Slot 1 on the device with 10 coins, signed in, and another device's cloud copy with 99.</summary>
    private static void deviceAndCloudDiffer(HeadlessHost host)
    {
        HeroLevel.seedSeenIntro(host, s => s.coins = 10);
        var content = new Engine.Content.ContentManager(host.World, Engine.Content.ContentManager.FindContentRoot());
        SaveState cloud = HeroLevel.seenIntro(content);
        cloud.coins = 99;
        LocalGamesService games = host.World.Module<PlatformServices>().LocalGames!;
        games.Activate();
        ServiceStatus? status = null;
        games.SignInManually(s => status = s);
        Assert.True(host.RunUntil(() => status is not null, 60));
        Assert.Equal(ServiceStatus.Success, status);
        games.SetOtherDeviceCopy(DataManager.cloudName(SaveSlot.Slot01), SaveText.writeUtf8(cloud), TimeSpan.FromSeconds(900), "other device");
        games.Switches.SavedGames = SavedGameSituation.SecondDeviceCopy;
    }

    private static ResolveConflictWindow choiceShown(HeroLevel game)
    {
        Assert.True(game.host.RunUntil(() => SaveConflictPrompt.shown is { isOpen: true } && !BaseBehavior.holdsInterface(SaveConflictPrompt.shown), 900), "no choice was offered");
        return SaveConflictPrompt.shown!;
    }

    /// <summary>Picks a card with the confirm key, then answers the question with a click on its Yes.</summary>
    private static void keep(HeroLevel game, ResolveConflictWindow window, bool local)
    {
        if (!local)
        {
            game.press(Engine.Input.Key.Right, 2);
            game.host.Step(2);
        }
        Assert.True(UISelection.isSelected((local ? window.localSlot : window.cloudSlot)!.button));
        game.press(Engine.Input.Key.Enter, 2);
        BaseConfirmWindow question = window.conflictWarningWindow!;
        Assert.True(game.host.RunUntil(() => question.isOpen, 60), "choosing a card asked nothing");
        game.host.Step(5);
        question.setResult(true);
    }

    [Fact]
    public void A_level_start_offers_the_choice_waits_past_every_time_out_and_starts_from_the_kept_copy()
    {
        using var game = new HeroLevel("A1_L1", deviceAndCloudDiffer, waitForHero: false);
        ResolveConflictWindow window = choiceShown(game);
        Assert.Equal("10", window.localSlot!.summary.coins!.Text.TrimStart('0'));
        Assert.Equal("99", window.cloudSlot!.summary.coins!.Text.TrimStart('0'));
        Assert.True(window.SceneObject.ActiveInHierarchy);

        // Longer than the scene road's load time-out and the level start's waits: the question is still there.
        game.host.Step(60 * 45);
        Assert.True(window.isOpen, "the choice went away unanswered");
        Assert.Equal(SceneName.A1_L1, MainManager.Instance!.currentSceneName);
        Assert.False(game.spawner!.startAbandoned);
        Assert.Null(game.spawner.player);
        Assert.DoesNotContain(game.log.Entries, e => e.Message.Contains("going back to the menu", StringComparison.Ordinal));

        keep(game, window, local: false);
        Assert.True(game.host.RunUntil(() => game.spawner.player is not null && !MainManager.Instance.isLoadingAndFading, 900), "the level never started after the choice");
        Assert.Equal(99, DataManager.data!.coins);
        Assert.False(DataManager.awaitingChoice);
        Assert.True(game.host.RunUntil(() => !DataManager.isSaving(), 600));
        Assert.Equal(99, SaveFiles.loadNewest(game.host.Data, SaveSlot.Slot01, out _)!.coins);
        Assert.Null(SaveConflictPrompt.shown);
    }

    [Fact]
    public void The_village_offers_the_choice_and_never_writes_its_preset_over_either_copy()
    {
        using var game = new HeroLevel("HUB", deviceAndCloudDiffer, waitForHero: false);
        ResolveConflictWindow window = choiceShown(game);
        game.host.Step(60 * 35);
        Assert.True(window.isOpen);
        Assert.Equal(10, SaveFiles.loadNewest(game.host.Data, SaveSlot.Slot01, out _)!.coins);

        keep(game, window, local: true);
        Assert.True(game.host.RunUntil(() => HubController.instance is { } hub && DataManager.data is not null && !MainManager.Instance!.isLoadingAndFading, 900), "the village never opened after the choice");
        Assert.Equal(10, DataManager.data!.coins);
        Assert.True(game.host.RunUntil(() => !DataManager.isSaving(), 600));
        Assert.Equal(10, SaveFiles.loadNewest(game.host.Data, SaveSlot.Slot01, out _)!.coins);
    }
}
