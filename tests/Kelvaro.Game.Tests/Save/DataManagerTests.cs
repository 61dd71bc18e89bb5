/*
 * Runs DataManager and the save files it writes against a temporary world, from single writes and
 * loads up to rotation, migration, autosave, cloud copies and play time. The DataManagerTests
 * methods build a SaveWorld, hand documents to DataManager, run frames until the background work
 * ends, then look at the folder or the loaded document. PlayTimeTests uses GameWorld and sets the
 * scene name directly, because the scene decides which counters grow. DataManager keeps its
 * document, flags and write count in statics, and the tests count writes from zero, so a new world
 * has to begin with that state cleared.
 */
using System.Text;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Services;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Save;

public sealed class DataManagerTests
{
    /// <summary>
    /// Version 2 is what upgradeSave leaves a document at, so these load without being migrated.
    /// The coin count is what tells one document from another in the assertions.
    /// </summary>
    private static SaveState doc(int coins) => new() { version = 2f, coins = coins, completedLevels = [SceneName.A1_L1] };

    /// <summary>
    /// Six saves leave four files, while writesCompleted counts writes and not files, so it still
    /// reads 6. Loading gives 6 coins, which shows that rotation took older files and not the
    /// newest. Slot02 stays empty because a save touches its own slot only.
    /// </summary>
    [Fact]
    public void Four_files_per_slot_are_kept_and_the_newest_loads()
    {
        using var w = new SaveWorld();
        for (int i = 1; i <= 6; i++)
        {
            w.saveAndSettle(doc(i));
        }
        Assert.Equal(4, w.files().Count);
        Assert.Equal(6, DataManager.writesCompleted);
        Assert.Equal(6, w.loadAndWait()!.coins);
        Assert.Empty(w.files(SaveSlot.Slot02));
    }

    [Fact]
    public void Newest_is_decided_by_the_save_stamp_not_the_local_time_in_the_name()
    {
        using var w = new SaveWorld();
        // Written later (stamp) but named earlier, as when the local clock falls back an hour.
        var earlier = doc(1);
        // The two stamps are UTC: 00:30Z is 02:30 on a clock two hours ahead, and 01:05Z is 02:05
        // once that clock is one hour ahead. Sorting by file name would therefore pick the
        // 02-30-00 file and load 1 coin instead of 2.
        earlier.lastUpdated = "20261025T003000Z";
        var later = doc(2);
        later.lastUpdated = "20261025T010500Z";
        w.folder.Write("Kelvaro_Slot01_2026-10-25T02-30-00", SaveText.writeUtf8(earlier));
        w.folder.Write("Kelvaro_Slot01_2026-10-25T02-05-00", SaveText.writeUtf8(later));
        Assert.Equal(2, w.loadAndWait()!.coins);
    }

    [Fact]
    public void A_file_from_a_newer_build_is_neither_loaded_nor_ever_rotated_away()
    {
        using var w = new SaveWorld();
        // The name is the newest in the folder but the stamp inside is the oldest. Choosing by
        // name would load its 1000 coins, and rotating by stamp would drop it first, so the file
        // survives only if its version is checked in both places.
        w.folder.WriteText("Kelvaro_Slot01_2099-01-01T00-00-00", "{\"version\":3,\"coins\":1000,\"lastUpdated\":\"20000101T000000Z\"}");
        w.saveAndSettle(doc(7));
        Assert.Equal(7, w.loadAndWait()!.coins);
        // With the save above this makes seven writes, more than the four files a slot keeps, so
        // rotation has certainly run by the time the file is looked for.
        for (int i = 0; i < 6; i++)
        {
            w.saveAndSettle(doc(i));
        }
        Assert.Contains("Kelvaro_Slot01_2099-01-01T00-00-00", w.files());
        Assert.True(w.log.Count(e => e.Message.Contains("newer version", StringComparison.Ordinal)) >= 1);
    }

    [Fact]
    public void An_old_document_is_migrated_when_loaded()
    {
        using var w = new SaveWorld();
        // The upgrade depends on how far the player had come. At CHECKPOINT09 of A4_L1 it adds a
        // hidden BRIDGE02 and a SWITCH02 that is off; at CHECKPOINT01, below, it raises the
        // version and adds no bridge.
        var old = new SaveState { version = 1.5f, currentScene = SceneName.A4_L1, checkpointID = "A4-L1-CHECKPOINT09" };
        w.folder.Write("Kelvaro_Slot01_2026-01-01T00-00-00", SaveText.writeUtf8(old));
        SaveState loaded = w.loadAndWait()!;
        Assert.Equal(2f, loaded.version);
        Assert.True(loaded.getBridge("A4-L1-BRIDGE02")!.isHidden);
        Assert.False(loaded.getSwitchObject("A4-L1-SWITCH02")!.state);

        var other = new SaveState { version = 1.5f, currentScene = SceneName.A4_L1, checkpointID = "A4-L1-CHECKPOINT01" };
        // upgradeSave changes the document it is given, so the caller needs no return value.
        DataManager.upgradeSave(other);
        Assert.Equal(2f, other.version);
        Assert.Empty(other.bridgeStateList);
    }

    [Fact]
    public void Each_autosaved_file_holds_exactly_its_document_s_text_however_long_the_one_before()
    {
        using var w = new SaveWorld();
        SaveState big = doc(1);
        big.completedLevels = [.. Enum.GetValues<SceneName>()];
        big.dialogOptions = [.. Enumerable.Range(0, 200).Select(i => $"option {i}")];
        SaveState small = doc(2);
        // The order matters: the short document follows a long one, so bytes left over from the
        // first write would show up at the end of the second file. The third write then has to
        // grow again.
        foreach (SaveState s in new[] { big, small, big })
        {
            w.saveAndSettle(s);
            // The newest file is found by the sequence number stored inside it, not by its name.
            string newest = w.files().MaxBy(name => SaveText.read(w.folder.TryRead(name)!, name).state!.writeSequence)!;
            // The expected bytes come from s as it stands after the save, so whatever the save
            // stamps into the file, such as the sequence number, must also be in s itself.
            Assert.Equal(SaveText.writeUtf8(s), w.folder.TryRead(newest));
        }
        Assert.Equal(3, DataManager.writesCompleted);
        // A finished write must leave no temporary file beside the saves.
        Assert.Empty(SaveFiles.temporaryFiles(w.folder, SaveSlot.Slot01));
    }

    [Fact]
    public void A_save_asked_for_while_a_write_runs_is_written_when_it_ends()
    {
        using var w = new SaveWorld();
        DataManager.save(doc(1));
        Assert.True(DataManager.isSaving());
        // Both requests arrive while the first write is running. They share one follow-up write
        // that takes the latest document, so three requests give two writes and the load returns 3
        // coins; document 2 never reaches the disk.
        DataManager.save(doc(2));
        DataManager.save(doc(3));
        w.world.RunUntil(() => !DataManager.isSaving() && DataManager.writesCompleted >= 2, 400);
        Assert.Equal(2, DataManager.writesCompleted);
        Assert.Equal(3, w.loadAndWait()!.coins);
    }

    [Fact]
    public void A_failed_write_does_not_stop_later_saves()
    {
        using var w = new SaveWorld();
        Directory.CreateDirectory(w.root);
        // A plain file sits where a parent folder is needed, so the "saves" folder below it cannot
        // be created and the write has to fail.
        string blocker = Path.Combine(w.root, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        var broken = new Kelvaro.Engine.Platform.DataFolder(Path.Combine(blocker, "saves"));
        w.manager.folder = broken;
        DataManager.data = doc(1);
        DataManager.save(DataManager.data);
        w.world.RunUntil(() => !DataManager.isSaving(), 400);
        // After a failure the document still counts as changed. If the flag were cleared, a later
        // autosave would find nothing to do and the progress would stay unsaved.
        Assert.True(DataManager.hasChanged);
        Assert.True(w.log.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Writing the save failed", StringComparison.Ordinal)) >= 1);

        w.manager.folder = w.folder;
        w.saveAndSettle(DataManager.data);
        // Two saves were asked for but only the second reached the disk, so a failed write is not
        // counted.
        Assert.Equal(1, DataManager.writesCompleted);
    }

    [Theory]
    [InlineData(0f, true)]       // a timer that has reached 0 writes now
    [InlineData(0.05f, false)]
    [InlineData(-1f, true)]
    public void The_autosave_writes_once_its_timer_has_run_out(float timer, bool writes)
    {
        using var w = new SaveWorld();
        w.manager.autoSaveCooldown = 3f;
        DataManager.set(doc(1));
        w.manager.autoSaveTimer = timer;

        // The timer is tested before the step is taken off. From 0.05 nothing is written although
        // 0.05 - 0.1 leaves -0.05; a later call would write, as the -1 case shows. A write puts
        // the timer back to the full cooldown of 3 instead of subtracting from it.
        w.manager.autoSave(0.1f);

        Assert.Equal(writes, DataManager.isSaving());
        Assert.Equal(writes ? 3f : timer - 0.1f, w.manager.autoSaveTimer, 4);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]   // a level started on its own with a debug save writes nothing
    [InlineData(true, true, true)]     // until play has come through the scene road
    public void A_debug_save_is_written_only_once_play_came_through_the_scene_road(bool debugSave, bool menuNavigation, bool writes)
    {
        using var w = new SaveWorld();
        Kelvaro.Game.Players.PlayerSpawner spawner = w.world.CreateObject("PlayerSpawner").AddComponent<Kelvaro.Game.Players.PlayerSpawner>();
        spawner.loadDebugSave = debugSave;
        DataManager.menuNavigation = menuNavigation;
        DataManager.set(doc(1));
        // Makes the save due at once, so the timer cannot be the reason a case does not write.
        // What is left to decide is the spawner's loadDebugSave together with menuNavigation.
        w.manager.saveNow();

        w.manager.autoSave(0.1f);
        w.world.DestroyNow(spawner.SceneObject);

        Assert.Equal(writes, DataManager.isSaving());
    }

    [Fact]
    public void Making_a_document_live_recomputes_its_passive_charms()
    {
        using var w = new SaveWorld();
        SaveState s = doc(1);
        s.unlockCharm(Kelvaro.Game.Players.CharmPassiveType.Mirror);
        // Empties the derived list while the charm stays unlocked, so the Mirror effect found
        // below can only come from set() working it out again.
        s.passiveEffects.Clear();

        DataManager.set(s);

        Assert.True(s.hasPassive(Kelvaro.Game.Players.CharmPassiveType.Mirror));
        Assert.True(DataManager.hasChanged);
    }

    [Fact]
    public void Autosave_fires_on_its_timer_and_a_forced_save_writes_at_the_next_frame()
    {
        using var w = new SaveWorld();
        w.manager.autoSaveCooldown = 3f;
        DataManager.set(doc(1));
        // Two seconds are left on the timer. The first 10 frames must not use them up and the next
        // 12 must, so these counts depend on the frame length of this world.
        w.manager.autoSaveTimer = 2f;
        w.world.RunFrames(10);
        Assert.Equal(0, DataManager.writesCompleted + (DataManager.isSaving() ? 1 : 0));
        w.world.RunFrames(12);
        // Either state passes, since the write may already have ended within the frames just run.
        Assert.True(DataManager.isSaving() || DataManager.writesCompleted == 1);
        w.world.RunUntil(() => !DataManager.isSaving(), 400);
        Assert.False(DataManager.hasChanged);

        DataManager.data!.addCoins(5);
        Assert.True(DataManager.hasChanged);
        w.manager.saveNow();
        w.world.RunFrames(2);
        Assert.True(DataManager.isSaving());
        w.world.RunUntil(() => !DataManager.isSaving(), 400);
        Assert.Equal(2, DataManager.writesCompleted);

        // The last write cleared hasChanged and nothing has changed since, so even a forced save
        // writes nothing.
        w.manager.saveNow();
        w.world.RunFrames(5);
        Assert.False(DataManager.isSaving());
    }

    [Theory]
    [InlineData(50, 500)]
    [InlineData(500, 50)]    // the longer play time is kept whichever copy has it
    public void Signed_in_an_equal_cloud_copy_is_used_with_the_longer_play_time_and_a_different_one_is_a_conflict(double localTime, double cloudTime)
    {
        using var w = new SaveWorld();
        w.signIn();
        SaveState local = doc(10);
        local.totalPlayTime = localTime;
        w.saveAndSettle(local);
        // Being signed in, the save also starts cloud work. It has to end before the other
        // device's copy is put in place, or the two could overlap.
        w.world.RunUntil(() => !DataManager.isCloudRunning, 400);

        // This copy differs from the local one in play time and in the stamps the save gave the
        // local one, yet it must count as equal. Both rows end at 500, the larger of the two
        // times.
        SaveState cloud = doc(10);
        cloud.totalPlayTime = cloudTime;
        w.games.SetOtherDeviceCopy(DataManager.cloudName(SaveSlot.Slot01), SaveText.writeUtf8(cloud), TimeSpan.FromSeconds(500), "other device");
        w.games.Switches.SavedGames = SavedGameSituation.SecondDeviceCopy;
        SaveState? loaded = w.loadAndWait();
        Assert.NotNull(loaded);
        Assert.Equal(500, loaded.totalPlayTime);
        Assert.Null(DataManager.conflictLocal);

        // Coins are real progress, so 99 against 10 is a conflict. The load then returns null and
        // both documents are held in conflictLocal and conflictCloud, with neither chosen.
        cloud.coins = 99;
        w.games.SetOtherDeviceCopy(DataManager.cloudName(SaveSlot.Slot01), SaveText.writeUtf8(cloud), TimeSpan.FromSeconds(500), "other device");
        Assert.Null(w.loadAndWait());
        Assert.Equal(10, DataManager.conflictLocal!.coins);
        Assert.Equal(99, DataManager.conflictCloud!.coins);
    }

    [Fact]
    public void A_cloud_that_never_answers_falls_back_to_the_local_file_after_the_timeout()
    {
        using var w = new SaveWorld();
        w.saveAndSettle(doc(4));
        w.signIn();
        // The open request gets no answer at all, not even an error, so only the timeout can end
        // the load. It has to fall after frame 90 and by frame 105.
        w.games.Switches[ServiceOperation.SavedGameOpen] = ServiceMode.Never;
        DataManager.load(SaveSlot.Slot01);
        w.world.RunFrames(90);
        Assert.True(DataManager.isLoading());
        w.world.RunFrames(15);
        Assert.False(DataManager.isLoading());
        Assert.Equal(4, DataManager.data!.coins);
    }

    [Fact]
    public void Signed_out_a_load_reads_the_local_file_at_once_and_an_empty_slot_loads_nothing()
    {
        using var w = new SaveWorld();
        Assert.Null(w.loadAndWait(SaveSlot.Slot03));
        // The load of Slot03 before this may have moved the current slot. The save and the load()
        // without an argument work on the current slot, so it is put back to Slot01 first.
        DataManager.currentSlot = SaveSlot.Slot01;
        w.saveAndSettle(doc(8));
        // No frame is run between the load and the assertions, so a signed-out load has to finish
        // inside the call.
        DataManager.load();
        Assert.False(DataManager.isLoading());
        Assert.Equal(8, DataManager.data!.coins);
        Assert.Equal("kelvaro_slot01", DataManager.cloudName(SaveSlot.Slot01));
        Assert.StartsWith("Kelvaro_Slot01_2026-03-29T", w.files()[0], StringComparison.Ordinal);
        // The file is exactly as long as the UTF-8 text, which leaves no room for a byte order
        // mark or trailing bytes.
        Assert.Equal(Encoding.UTF8.GetBytes(SaveText.write(DataManager.data)).Length, new FileInfo(Path.Combine(w.root, w.files()[0])).Length);
    }
}

public sealed class PlayTimeTests
{
    // Which counters a frame adds to, by scene: the total (not in the menu), the level, the challenge, the minigame.
    public static TheoryData<SceneName, bool, bool, bool, bool> Scenes => new()
    {
        { SceneName.MainMenu, false, false, false, false },
        { SceneName.HUB, true, false, false, false },
        { SceneName.GameIntro, true, false, false, false },
        { SceneName.GameComplete, true, false, false, false },
        { SceneName.A1_L1, true, true, false, false },
        { SceneName.A1_L4_Boss, true, true, false, false },
        { SceneName.A3_L2, true, true, false, false },
        { SceneName.A4_L4_Boss, true, true, false, false },
        { SceneName.Challenges_A1, true, false, true, false },
        { SceneName.Challenges_A4, true, false, true, false },
        { SceneName.Challenges_Progression_A1, true, false, true, false },
        { SceneName.DLC_One_A1, true, true, false, false },
        { SceneName.DLC_One_A4, true, true, false, false },
        { SceneName.MG01_Butcher, true, false, false, true },
        { SceneName.MG04_Archer, true, false, false, true },
    };

    /// <summary>
    /// Total and level time live in the document and so are saved with it, while challenge and
    /// minigame time are kept on the manager. The step of 0.5 stays under the one-second limit, so
    /// only the scene decides what is counted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_counts_its_own_play_time(SceneName scene, bool total, bool level, bool challenge, bool minigame)
    {
        using var w = new Kelvaro.Game.Tests.Core.GameWorld();
        DataManager manager = w.world.CreateObject("DataManager", null, w.mainScene).AddComponent<DataManager>();
        DataManager.data = new SaveState();
        w.main.currentSceneName = scene;

        manager.countPlayTime(0.5f);

        Assert.Equal(total ? 0.5 : 0, DataManager.data.totalPlayTime, 6);
        Assert.Equal(level ? 0.5 : 0, DataManager.data.levelPlayTime, 6);
        Assert.Equal(challenge ? 0.5 : 0, manager.challengePlayTime, 6);
        Assert.Equal(minigame ? 0.5 : 0, manager.minigamePlayTime, 6);
    }

    /// <summary>
    /// The limit is strict: 0.999 is counted in full, and 1 is dropped whole, not cut down to the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(0.999f, true)]
    [InlineData(1f, false)]      // a frame of a whole second or more (a hitch, a debugger) counts nothing
    [InlineData(3f, false)]
    public void A_frame_of_a_second_or_more_adds_no_play_time(float step, bool counted)
    {
        using var w = new Kelvaro.Game.Tests.Core.GameWorld();
        DataManager manager = w.world.CreateObject("DataManager", null, w.mainScene).AddComponent<DataManager>();
        DataManager.data = new SaveState();
        w.main.currentSceneName = SceneName.A1_L1;

        manager.countPlayTime(step);

        Assert.Equal(counted ? step : 0, DataManager.data.levelPlayTime, 5);
    }

    [Fact]
    public void A_stall_of_several_seconds_adds_no_play_time_though_the_engine_caps_the_frame_for_everything_else()
    {
        using var w = new Kelvaro.Game.Tests.Core.GameWorld();
        w.world.CreateObject("DataManager", null, w.mainScene).AddComponent<DataManager>();
        w.bootToMenu();
        DataManager.data = new SaveState();
        w.main.currentSceneName = SceneName.A1_L2;
        var clock = (Kelvaro.Engine.Timing.SteppedClock)w.world.Time.Clock;
        // With no step of its own the clock moves only through Advance, so each frame below lasts
        // exactly the time given.
        clock.StepPerFrame = 0;

        clock.Advance(5.0);
        w.world.RunFrame();
        // The same frame has two lengths: 5 seconds of real time and the engine's capped value.
        // Play time must be judged by the real one, because the capped value could pass for an
        // ordinary frame and be counted.
        Assert.Equal(5.0, w.world.Time.RealDeltaTime, 6);
        Assert.Equal(Kelvaro.Engine.Timing.Time.DefaultMaximumDeltaTime, w.world.Time.UnscaledDeltaTime, 6);
        Assert.Equal(0, DataManager.data.totalPlayTime, 6);
        Assert.Equal(0, DataManager.data.levelPlayTime, 6);

        // A normal frame after the stall adds its own 0.25 and nothing more, so the lost 5 seconds
        // are not made up later.
        clock.Advance(0.25);
        w.world.RunFrame();
        Assert.Equal(0.25, DataManager.data.totalPlayTime, 6);
    }

    [Fact]
    public void Play_time_counts_outside_the_menu_and_not_in_the_background()
    {
        using var w = new Kelvaro.Game.Tests.Core.GameWorld();
        DataManager manager = w.world.CreateObject("DataManager", null, w.mainScene).AddComponent<DataManager>();
        w.bootToMenu();
        DataManager.data = new SaveState();
        // Sixty frames are one second in this world. In the menu they add nothing.
        w.world.RunFrames(60);
        Assert.Equal(0, DataManager.data.totalPlayTime, 6);

        w.main.currentSceneName = SceneName.A1_L2;
        w.world.RunFrames(60);
        Assert.Equal(1.0, DataManager.data.totalPlayTime, 3);
        Assert.Equal(1.0, DataManager.data.levelPlayTime, 3);

        w.main.currentSceneName = SceneName.MG03_Gardener;
        w.world.RunFrames(30);
        Assert.Equal(0.5, manager.minigamePlayTime, 3);
        // Still 1.0: the half second in the minigame went to its own counter and to the total,
        // which is now 1.5 and must stay there through the pause.
        Assert.Equal(1.0, DataManager.data.levelPlayTime, 3);

        w.world.SetApplicationPause(true);
        w.world.RunFrames(60);
        Assert.Equal(1.5, DataManager.data.totalPlayTime, 3);
        w.world.SetApplicationPause(false);

        w.main.currentSceneName = SceneName.Challenges_A2;
        // Play time ignores the time scale, so a challenge frozen at scale 0 still gains a full
        // second in sixty frames.
        w.world.Time.TimeScale = 0f;
        w.world.RunFrames(60);
        Assert.Equal(1.0, manager.challengePlayTime, 3);
    }
}
