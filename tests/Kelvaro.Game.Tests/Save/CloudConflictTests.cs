/*
 * Drives whole scenes in a headless host to check what happens when the device and the cloud hold
 * different progress for slot 1. A setup callback seeds the save folder and the local games
 * service, then the level, village or title menu starts and loads the slot itself. The tests step
 * the host until the choice window is ready, answer it, and compare the coins in memory, on disk
 * and in the cloud. Distinct coin counts tell which copy was kept. Two tests silence the cloud
 * during the load and wake it later, and the last one makes the save folder unusable.
 */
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
        // The device copy is written first; the cloud copy below starts from the same kind of
        // state and differs in its coins, so 10 or 99 identifies the source.
        HeroLevel.seedSeenIntro(host, s => s.coins = 10);
        var content = new Engine.Content.ContentManager(host.World, Engine.Content.ContentManager.FindContentRoot());
        SaveState cloud = HeroLevel.seenIntro(content);
        cloud.coins = 99;
        LocalGamesService games = host.World.Module<PlatformServices>().LocalGames!;
        games.Activate();
        // Null means that the sign-in has not answered yet. The callback fills it while the host
        // steps, so the wait and the check of the result are two separate asserts.
        ServiceStatus? status = null;
        games.SignInManually(s => status = s);
        Assert.True(host.RunUntil(() => status is not null, 60));
        Assert.Equal(ServiceStatus.Success, status);
        games.SetOtherDeviceCopy(DataManager.cloudName(SaveSlot.Slot01), SaveText.writeUtf8(cloud), TimeSpan.FromSeconds(900), "other device");
        games.Switches.SavedGames = SavedGameSituation.SecondDeviceCopy;
    }

    /// <summary>
    /// Signs in and puts <paramref name="progress"/> in slot 1's cloud copy only, as another device's, played for
    /// <paramref name="played"/>; then the cloud stops answering the opens of a load. Gives the copy's bytes.
    /// </summary>
    private static byte[] cloudOnlyThenSilent(HeadlessHost host, SaveState progress, TimeSpan played, out LocalGamesService service)
    {
        byte[] cloudBytes = SaveText.writeUtf8(progress);
        LocalGamesService games = service = host.World.Module<PlatformServices>().LocalGames!;
        games.Activate();
        ServiceStatus? status = null;
        games.SignInManually(s => status = s);
        Assert.True(host.RunUntil(() => status is not null, 60));
        bool committed = false;
        // The commit needs the metadata that the open hands back, so it is nested in the open's
        // callback, and committed turns true only when the inner callback has run.
        games.OpenWithAutomaticConflictResolution(DataManager.cloudName(SaveSlot.Slot01), SavedGameDataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime,
            (_, meta) => games.CommitUpdate(meta!, new SavedGameUpdate(played, "other device"), cloudBytes, (_, _) => committed = true));
        Assert.True(host.RunUntil(() => committed, 60));
        // This must come after the commit: the switch silences opens, and the commit above begins
        // with one. The service goes out to the caller so that a test can set the switch back to
        // Normal.
        games.Switches[ServiceOperation.SavedGameOpen] = ServiceMode.Never;
        return cloudBytes;
    }

    private static ResolveConflictWindow choiceShown(HeroLevel game)
    {
        // An open window is not enough. It must also have stopped holding the interface before the
        // key presses that follow in keep are sent.
        Assert.True(game.host.RunUntil(() => SaveConflictPrompt.shown is { isOpen: true } && !BaseBehavior.holdsInterface(SaveConflictPrompt.shown), 900), "no choice was offered");
        return SaveConflictPrompt.shown!;
    }

    /// <summary>Picks a card with the confirm key, then answers the question with a click on its Yes.</summary>
    private static void keep(HeroLevel game, ResolveConflictWindow window, bool local)
    {
        // The selection has to rest on the local card first, because the single Right press below
        // is counted from there to reach the cloud card.
        Assert.True(game.host.RunUntil(() => UISelection.isSelected(window.localSlot!.button), 30), "the local copy was not offered first");
        if (!local)
        {
            game.press(Engine.Input.Key.Right, 2);
            game.host.Step(2);
        }
        // Checked before Enter, so a selection that failed to move cannot quietly keep the wrong
        // copy.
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
        // The setup callback seeds both copies before the level loads the slot. Waiting for the
        // hero is turned off because no hero spawns while the question is open.
        using var game = new HeroLevel("A1_L1", deviceAndCloudDiffer, waitForHero: false);
        ResolveConflictWindow window = choiceShown(game);
        // The counter text is padded with zeros. Trimming at the start alone turns 0010 into 10
        // and leaves the last zero in place.
        Assert.Equal("10", window.localSlot!.summary.coins!.Text.TrimStart('0'));
        Assert.Equal("99", window.cloudSlot!.summary.coins!.Text.TrimStart('0'));
        Assert.True(window.SceneObject.ActiveInHierarchy);

        // Longer than the scene road's load time-out and the level start's waits: the question is still there.
        game.host.Step(60 * 45);
        Assert.True(window.isOpen, "the choice went away unanswered");
        Assert.Equal(SceneName.A1_L1, MainManager.Instance!.currentSceneName);
        // The start must be suspended rather than given up: not abandoned, no player yet, and no
        // log line about returning to the menu.
        Assert.False(game.spawner!.startAbandoned);
        Assert.Null(game.spawner.player);
        Assert.DoesNotContain(game.log.Entries, e => e.Message.Contains("going back to the menu", StringComparison.Ordinal));

        keep(game, window, local: false);
        Assert.True(game.host.RunUntil(() => game.spawner.player is not null && !MainManager.Instance.isLoadingAndFading, 900), "the level never started after the choice");
        Assert.Equal(99, DataManager.data!.coins);
        Assert.False(DataManager.awaitingChoice);
        // The kept copy reaches memory before its write has ended, so the disk is read only after
        // saving stops.
        Assert.True(game.host.RunUntil(() => !DataManager.isSaving(), 600));
        Assert.Equal(99, SaveFiles.loadNewest(game.host.Data, SaveSlot.Slot01, out _)!.coins);
        Assert.Null(SaveConflictPrompt.shown);
    }

    [Fact]
    public void The_village_offers_the_choice_and_never_writes_its_preset_over_either_copy()
    {
        using var game = new HeroLevel("HUB", deviceAndCloudDiffer, waitForHero: false);
        ResolveConflictWindow window = choiceShown(game);
        // 2,100 steps with the question unanswered. The newest file must still hold 10 coins
        // afterwards, which shows that the village wrote no preset while it waited.
        game.host.Step(60 * 35);
        Assert.True(window.isOpen);
        Assert.Equal(10, SaveFiles.loadNewest(game.host.Data, SaveSlot.Slot01, out _)!.coins);

        keep(game, window, local: true);
        // Three things have to hold together: the hub exists, a save is in memory, and the fade
        // has finished. Only then are the coins compared.
        Assert.True(game.host.RunUntil(() => HubController.instance is { } hub && DataManager.data is not null && !MainManager.Instance!.isLoadingAndFading, 900), "the village never opened after the choice");
        Assert.Equal(10, DataManager.data!.coins);
        Assert.True(game.host.RunUntil(() => !DataManager.isSaving(), 600));
        Assert.Equal(10, SaveFiles.loadNewest(game.host.Data, SaveSlot.Slot01, out _)!.coins);
    }

    [Fact]
    public void A_slot_whose_cloud_copy_timed_out_is_shown_damaged_started_over_on_this_device_only_and_its_copy_offered_when_the_cloud_answers()
    {
        // Both are filled by the setup callback, which runs inside the HeroLevel constructor, and
        // are needed later to wake the cloud and compare its bytes.
        byte[] cloudBytes = [];
        LocalGamesService? service = null;
        using var game = new HeroLevel(scene: null, host =>
        {
            var content = new Engine.Content.ContentManager(host.World, Engine.Content.ContentManager.FindContentRoot());
            SaveState progress = HeroLevel.seenIntro(content);
            progress.coins = 77;
            progress.completedLevels = [SceneName.A1_L1, SceneName.A1_L2];
            // The progress of another device, in the cloud only; today the cloud does not answer the opens of a load.
            cloudBytes = cloudOnlyThenSilent(host, progress, TimeSpan.FromHours(2), out LocalGamesService games);
            service = games;
        });
        MainMenu? menu = null;
        // The menu is looked up again on each step because it does not exist until the title scene
        // has loaded. The wait also covers the interface lock, so that playClicked is not called
        // too early.
        Assert.True(game.host.RunUntil(() => (menu = game.world.FindObjectOfType<MainMenu>()) is { isReady: true } && !BaseBehavior.lockInterface, 900), "the title menu never showed");
        menu!.playClicked();
        // The allowance is 2,700 steps, against 600 in the test with an answering cloud, because
        // the opens have to time out before the list can show.
        Assert.True(game.host.RunUntil(() => menu.saveListWindow!.isOpen && !BaseBehavior.lockInterface, 60 * 45), "the slot list never opened");
        SaveSlotFrame slot = menu.saveSlotList[0];
        // No answer is not the same as no save. The slot shows as unreadable even though the
        // device has no file for it, so the player is warned before starting over.
        Assert.True(slot.isUnreadable, "a slot whose cloud copy did not answer showed as empty");
        Assert.False(DataManager.hasFiles(SaveSlot.Slot01));
        slot.slotClicked();
        BaseConfirmWindow question = menu.loadWarningWindow!;
        Assert.True(game.host.RunUntil(() => question.isOpen && !BaseBehavior.lockInterface, 60));
        game.host.Step(3);
        question.setResult(true);
        Assert.True(game.host.RunUntil(() => menu.autoSaveWindow!.isOpen, 120));
        menu.autoSaveWindow!.closeWindow();
        // Waiting first for the load to begin keeps the next wait from passing at once, before the
        // load has started.
        Assert.True(game.host.RunUntil(() => DataManager.isLoading(), 120));
        Assert.True(game.host.RunUntil(() => !DataManager.isLoading(), 60 * 12));
        Assert.True(DataManager.lastLoadCloudTimedOut);
        // The cloud answers again by the time the new game is written: it must still not be written over.
        service!.Switches[ServiceOperation.SavedGameOpen] = ServiceMode.Normal;
        ResolveConflictWindow conflict = menu.conflictWindow!;
        Assert.True(game.host.RunUntil(() => conflict.isOpen && !BaseBehavior.holdsInterface(conflict), 1200), "the road did not offer the cloud copy that came back beside the new game");
        // The cloud bytes are unchanged, so the new game was not uploaded. The disk holds that new
        // game with 0 coins and the window offers the 77 from the cloud, so both copies exist when
        // the question is asked.
        Assert.Equal(cloudBytes, service.PeekSavedGame(DataManager.cloudName(SaveSlot.Slot01)));
        Assert.Equal(0, SaveFiles.loadNewest(game.host.Data, SaveSlot.Slot01, out _)!.coins);
        Assert.Equal(77, conflict.cloudSlot!.data!.coins);

        // The player takes their progress back.
        conflict.cloudSlot.slotClicked();
        BaseConfirmWindow keep = conflict.conflictWarningWindow!;
        Assert.True(game.host.RunUntil(() => keep.isOpen, 60));
        game.host.Step(3);
        keep.setResult(true);
        // Leaving the main menu scene and finishing the fade together show that the kept game went
        // on into play.
        Assert.True(game.host.RunUntil(() => MainManager.Instance!.currentSceneName != SceneName.MainMenu && !MainManager.Instance.isLoadingAndFading, 1800), "the kept game never started");
        Assert.Equal(77, DataManager.data!.coins);
        Assert.True(game.host.RunUntil(() => !DataManager.isSaving(), 600));
        Assert.Equal(77, SaveFiles.loadNewest(game.host.Data, SaveSlot.Slot01, out _)!.coins);
    }

    [Fact]
    public void A_level_start_whose_cloud_timed_out_writes_its_new_game_on_this_device_only_and_offers_the_cloud_copy_when_it_answers()
    {
        byte[] cloudBytes = [];
        LocalGamesService? service = null;
        using var game = new HeroLevel("A1_L1", host =>
        {
            var content = new Engine.Content.ContentManager(host.World, Engine.Content.ContentManager.FindContentRoot());
            SaveState progress = HeroLevel.seenIntro(content);
            progress.coins = 55;
            // This device has no file for the slot: the level start finds nothing and makes a new game.
            cloudBytes = cloudOnlyThenSilent(host, progress, TimeSpan.FromHours(1), out LocalGamesService games);
            service = games;
        }, freshSave: true, waitForHero: false);
        // Waits for the time-out flag and for the end of the load, so the cloud is woken only
        // after this load has given up on it.
        Assert.True(game.host.RunUntil(() => DataManager.lastLoadCloudTimedOut && !DataManager.isLoading(), 60 * 15), "the level start's load never gave up on the cloud");
        // The cloud answers again before the new game is written.
        service!.Switches[ServiceOperation.SavedGameOpen] = ServiceMode.Normal;
        // The window can only come from the new game's write meeting the cloud copy again, since
        // the load itself ended without one.
        ResolveConflictWindow window = choiceShown(game);
        Assert.Equal(cloudBytes, service.PeekSavedGame(DataManager.cloudName(SaveSlot.Slot01)));
        Assert.Equal(55, window.cloudSlot!.data!.coins);

        keep(game, window, local: false);
        Assert.True(game.host.RunUntil(() => game.spawner!.player is not null && !MainManager.Instance!.isLoadingAndFading, 900), "the level never started after the choice");
        Assert.Equal(55, DataManager.data!.coins);
    }

    [Fact]
    public void A_new_game_that_cannot_be_written_or_read_back_brings_the_title_menu_back()
    {
        using var game = new HeroLevel(scene: null);
        MainMenu? menu = null;
        Assert.True(game.host.RunUntil(() => (menu = game.world.FindObjectOfType<MainMenu>()) is { isReady: true } && !BaseBehavior.lockInterface, 900), "the title menu never showed");
        menu!.playClicked();
        Assert.True(game.host.RunUntil(() => menu.saveListWindow!.isOpen && !BaseBehavior.lockInterface, 600), "the slot list never opened");
        // A data folder where a file stands in the way: nothing can be written there, nor read back.
        string blocker = Path.Combine(game.host.Data.Root, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        // The folder is swapped after the slot list has opened, so the list is read normally and
        // the failure falls on the new game.
        DataManager.Instance!.folder = new DataFolder(Path.Combine(blocker, "saves"));

        menu.saveSlotList[0].slotClicked();
        BaseConfirmWindow question = menu.loadWarningWindow!;
        Assert.True(game.host.RunUntil(() => question.isOpen && !BaseBehavior.lockInterface, 60));
        game.host.Step(3);
        question.setResult(true);
        Assert.True(game.host.RunUntil(() => menu.autoSaveWindow!.isOpen, 120));
        menu.autoSaveWindow!.closeWindow();

        // The end of the road and the return of the menu are waited for separately, so a failure
        // tells a road that hangs from one that ends without showing anything.
        Assert.True(game.host.RunUntil(() => menu.saveSlotList[0].roadEnded, 1200), "the load road never ended");
        Assert.True(game.host.RunUntil(() => menu.menuWindow!.isOpen && !BaseBehavior.lockInterface, 300), "the road stopped on an empty screen");
        // A flag left set would mean that the menu still believes a load is under way.
        Assert.False(menu.gameLoading);
        Assert.Contains(game.log.Entries, e => e.Message.Contains("Failed to load game", StringComparison.Ordinal));
        Assert.Equal(Kelvaro.Game.Core.Boot.SceneName.MainMenu, MainManager.Instance!.currentSceneName);
    }
}
