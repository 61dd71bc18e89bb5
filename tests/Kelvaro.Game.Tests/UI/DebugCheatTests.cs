/*
 * Drives the debug window's cheats, save loader, quest list and sword readout inside a hosted
 * level, and checks a few static helpers without one. CheatLevel turns the static cheat switch on,
 * builds the level, hands out the debug panel found under the pause window, and clears the switch
 * on disposal. Tests that need the pause call openPause first; run then invokes a cheat by name,
 * and presses is read before and after to count its sounds. Save, config and audio are reached
 * through static members, so baselines are read only after the level is up.
 */
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Debug;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.UI;

/// <summary>
/// The cheats' shared rules (which wait for the interface lock, which sound the press, which close the pause), the
/// unlock cheats' lists, the save loader's pages and the developers' readouts, in a run with cheats on.
/// </summary>
public sealed class DebugCheatTests
{
    /// <summary>
    /// Owns one level started with cheats on, together with the static switches it turned. Dispose
    /// it before building a level that should start without cheats.
    /// </summary>
    private sealed class CheatLevel : IDisposable
    {
        public CheatLevel()
        {
            // Set before the level is built, so the switch is already on while the level starts
            // up.
            MainManager.startWithCheats = true;
            level = new HeroLevel();
            // The window is a component of the pause's panel object. A missing one would be stored
            // as null and show up only at its first use.
            panel = level.ui.pauseNewWindow!.debugPanel!.GetComponent<DebugWindow>()!;
        }

        public HeroLevel level { get; }

        public DebugWindow panel { get; }

        /// <summary>
        /// The level goes down first, while the switch is still on. debugInvul sits on the static
        /// config and would outlive the level, so it is cleared in case a cheat left it set.
        /// </summary>
        public void Dispose()
        {
            level.Dispose();
            MainManager.startWithCheats = false;
            Config.instance.debugInvul = false;
        }
    }

    /// <summary>
    /// A running count of the press sound, zero while none has played. Compare it with an earlier
    /// reading rather than with a fixed number.
    /// </summary>
    private static int presses => AudioManager.Instance!.soundsPlayed.GetValueOrDefault("ButtonPress");

    /// <summary>The cheat, whether it waits while the interface is locked, whether it sounds, whether it closes the pause.</summary>
    public static TheoryData<string, bool, bool, bool> cheats => new()
    {
        { nameof(DebugWindow.toggleFPS), false, true, false },
        { nameof(DebugWindow.toggleDebugMusic), false, true, false },
        { nameof(DebugWindow.toggleInvul), false, true, false },
        { nameof(DebugWindow.growSword), true, true, false },
        { nameof(DebugWindow.shrinkSword), true, true, false },
        { nameof(DebugWindow.restoreHealth), true, true, true },
        { nameof(DebugWindow.damagePlayer), true, true, true },
        { nameof(DebugWindow.unlockAllCharms), false, true, false },
        { nameof(DebugWindow.openLoadSaveState), false, true, false },
        { nameof(DebugWindow.setFire), true, true, true },
        { nameof(DebugWindow.getCoins), true, true, false },
        { nameof(DebugWindow.unlockSkins), false, false, false },
        { nameof(DebugWindow.unlockSkinMaterials), false, false, false },
        { nameof(DebugWindow.killEnemiesAroundPlayer), false, false, true },
        { nameof(DebugWindow.damageBoss), false, false, true },
        { nameof(DebugWindow.completeQuest), false, false, true },
        { nameof(DebugWindow.failQuest), false, false, true },
        { nameof(DebugWindow.completeMinigameNormal), false, false, true },
        { nameof(DebugWindow.completeMinigameHighscore), false, false, true },
        { nameof(DebugWindow.miniGameArcherSpawnPowerUp), false, false, false },
    };

    /// <summary>
    /// Opens the pause with Escape and returns only once it can be used, since a lock left over
    /// from opening would spoil the tests that hold the lock themselves.
    /// </summary>
    private static void openPause(HeroLevel level)
    {
        level.host.Step(30);
        level.press(Engine.Input.Key.Escape, 2);
        // A pause that never opened is not animating either, so this wait could pass on its own;
        // the next line checks that it is really open.
        Assert.True(level.host.RunUntil(() => !level.ui.pauseNewWindow!.isAnimating && !BaseBehavior.lockInterface, 240));
        Assert.True(level.ui.pauseNewWindow!.isOpen);
    }

    /// <summary>
    /// Cheats that take an amount are called directly, the others by reflection. EmptyTypes picks
    /// the overload without parameters, so a cheat in the list that has only parameters needs its
    /// own case here.
    /// </summary>
    private static void run(DebugWindow panel, string cheat)
    {
        switch (cheat)
        {
            case nameof(DebugWindow.damagePlayer):
                panel.damagePlayer(1);
                break;
            case nameof(DebugWindow.getCoins):
                panel.getCoins(10);
                break;
            default:
                typeof(DebugWindow).GetMethod(cheat, Type.EmptyTypes)!.Invoke(panel, null);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(cheats))]
    public void Each_cheat_keeps_its_rules_for_the_lock_the_sound_and_the_pause(string cheat, bool waitsForLock, bool sounds, bool resumes)
    {
        using var cheats = new CheatLevel();
        HeroLevel level = cheats.level;
        openPause(level);
        // Read after the pause is open, so sounds made by opening it are not counted.
        int before = presses;

        var holder = new object();
        // The holder is the token of this lock: the same object must be passed to
        // releaseInterface.
        BaseBehavior.holdInterface(holder);
        run(cheats.panel, cheat);
        BaseBehavior.releaseInterface(holder);
        // Only cheats that wait are checked here; for them the call under the lock must have
        // sounded nothing.
        if (waitsForLock)
        {
            Assert.Equal(before, presses);
        }

        // Cheats that do not wait have already run once under the lock, so both baselines are
        // taken anew and only the second run is measured.
        before = presses;
        int coins = DataManager.data!.coins;
        // By the table, restoreHealth adds two presses (its own and the pause's), toggleFPS one,
        // killEnemiesAroundPlayer one from the pause alone, and unlockSkins none.
        run(cheats.panel, cheat);
        // Closing the pause sounds a press of its own.
        Assert.Equal(before + (sounds ? 1 : 0) + (resumes ? 1 : 0), presses);
        // Gives a closing pause time to finish before its state is read.
        level.host.Step(40);
        Assert.Equal(!resumes, level.ui.pauseNewWindow!.isOpen);
        // run asks for 10 coins. The call under the lock came before the baseline, so exactly 10
        // must be added.
        if (cheat == nameof(DebugWindow.getCoins))
        {
            Assert.Equal(coins + 10, DataManager.data.coins);
        }
    }

    [Fact]
    public void The_skin_cheat_gives_every_skin_but_the_default_and_the_three_event_ones_materials_first()
    {
        SkinType[] given = [.. DebugWindow.unlockedSkins()];
        // Order matters: the first eight must match firstSkins one for one, and the rest must be
        // the enum's values from HailQueen up, in enum order.
        Assert.Equal(DebugWindow.firstSkins, given.Take(8));
        Assert.Equal(Enum.GetValues<SkinType>().Where(t => t >= SkinType.HailQueen), given.Skip(8));
        Assert.DoesNotContain(SkinType.Default_Commoner, given);
        Assert.DoesNotContain(SkinType.Beach, given);
        Assert.DoesNotContain(SkinType.Bird, given);
        Assert.DoesNotContain(SkinType.FoolCourt, given);

        using var cheats = new CheatLevel();
        SaveState save = DataManager.data!;
        // Materials come first because this step must leave every listed skin locked, which could
        // not be seen once unlockSkins has run.
        cheats.panel.unlockSkinMaterials();
        Assert.DoesNotContain(given, save.skinList.Contains);
        Assert.All(given, t => Assert.Contains(t, save.skinMaterialList));
        cheats.panel.unlockSkins();
        Assert.All(given, t => Assert.Contains(t, save.skinList));
    }

    /// <summary>
    /// In these cases the layout changes only the left keyboard hint, Q on Qwerty and A on Azerty.
    /// Touch and no device give empty hints.
    /// </summary>
    [Theory]
    [InlineData(InputSourceType.Keyboard, KeyboardType.Qwerty, "<sprite name=KB_Q>", "<sprite name=KB_E>")]
    [InlineData(InputSourceType.Keyboard, KeyboardType.Azerty, "<sprite name=KB_A>", "<sprite name=KB_E>")]
    [InlineData(InputSourceType.Gamepad, KeyboardType.Qwerty, "<sprite name=BTN_LB>", "<sprite name=BTN_RB>")]
    [InlineData(InputSourceType.PS4, KeyboardType.Azerty, "<sprite name=PS4_L1>", "<sprite name=PS4_R1>")]
    [InlineData(InputSourceType.Touch, KeyboardType.Qwerty, "", "")]
    [InlineData(InputSourceType.None, KeyboardType.Qwerty, "", "")]
    public void The_loader_names_its_page_inputs_for_the_device_and_the_layout(InputSourceType source, KeyboardType keyboard, string left, string right)
        => Assert.Equal((left, right), LoadSaveWindow.guideFor(source, keyboard));

    [Fact]
    public void The_loader_pages_its_saves_hides_spare_frames_stops_at_its_ends_and_plays_the_chosen_save()
    {
        using var cheats = new CheatLevel();
        HeroLevel level = cheats.level;
        LoadSaveWindow loader = cheats.panel.loadSaveWindow!;
        // The test later reads both the last page and the one before it.
        Assert.True(loader.levels.Length >= 2, "the loader has fewer than two pages");
        MainManager.Instance!.inputData!.currentInputSource = InputSourceType.Keyboard;
        MainManager.Instance.setInputSource(InputSourceType.Keyboard);
        openPause(level);
        cheats.panel.toggleState(true);
        cheats.panel.openLoadSaveState();
        level.host.Step(3);
        Assert.True(loader.isOpen);
        Assert.Equal("<sprite name=KB_Q>", loader.leftGuide!.Text);

        // The layout switched while open: the hint follows without reopening.
        Config.instance.keyboardType = KeyboardType.Azerty;
        level.host.Step(2);
        Assert.Equal("<sprite name=KB_A>", loader.leftGuide.Text);
        // The layout is on the static config and CheatLevel does not reset it, so it is put back
        // here.
        Config.instance.keyboardType = KeyboardType.Qwerty;

        // Paging left from the first page must stay at 0 and not wrap round.
        loader.changePageLeft();
        Assert.Equal(0, loader.selectedPage);
        // Two steps more than there are pages: with three pages, five steps must still end on
        // index 2.
        for (int i = 0; i < loader.levels.Length + 2; i++)
        {
            loader.changePageRight();
        }
        Assert.Equal(loader.pageCount - 1, loader.selectedPage);
        LoadSaveLevel last = loader.levels[^1];
        // Without a spare frame the next check would run over an empty list and prove nothing.
        Assert.True(last.saveList.Length < last.loadSaveFrameList.Length, "the last page is full: no spare frame to hide");
        Assert.All(last.loadSaveFrameList.Skip(last.saveList.Length), f => Assert.False(f.SceneObject.ActiveSelf));
        Assert.True(last.SceneObject.ActiveSelf);
        Assert.False(loader.levels[0].SceneObject.ActiveSelf);

        // Selecting an entry (its button hands the selection on) shows its level and checkpoint.
        loader.changePageLeft();
        LoadSaveLevel first = loader.levels[^2];
        // An entry with an empty checkpoint ID shows the loader's general description; one with an
        // ID shows that ID.
        LoadSaveFrame start = first.loadSaveFrameList.First(f => f.saveTemplate!.checkpointID.Length == 0);
        UISelection.select(start.itemButton);
        Assert.Same(start.saveTemplate, loader.selectedItem);
        Assert.Equal(loader.checkpointDescription, loader.selectedSaveLevelDescription!.Text);
        LoadSaveFrame named = first.loadSaveFrameList.First(f => f.saveTemplate!.checkpointID.Length > 0);
        UISelection.select(named.itemButton);
        Assert.Equal(named.saveTemplate!.checkpointID, loader.selectedSaveLevelDescription.Text);
        Assert.Equal(named.saveTemplate.currentScene.ToString(), loader.selectedSaveLevelName!.Text);

        // Loads the entry selected last, so both the save's checkpoint and the current scene must
        // come from it.
        loader.load();
        Assert.Equal(named.saveTemplate.checkpointID, DataManager.data!.checkpointID);
        Assert.Equal(named.saveTemplate.currentScene, MainManager.Instance.currentSceneName);
    }

    [Fact]
    public void The_loader_without_a_choice_loads_nothing_and_cancel_closes_it_alone()
    {
        using var cheats = new CheatLevel();
        HeroLevel level = cheats.level;
        LoadSaveWindow loader = cheats.panel.loadSaveWindow!;
        SaveState before = DataManager.data!;
        openPause(level);
        cheats.panel.toggleState(true);
        cheats.panel.openLoadSaveState();
        level.host.Step(3);
        // Clears any selection made on opening, so load has nothing to act on.
        loader.selectedItem = null;
        loader.load();
        // Compares the instance, not its contents: the save must not have been replaced, even by
        // an equal one.
        Assert.Same(before, DataManager.data);

        level.host.Step(2);
        // Each Escape must close one layer only: first the loader, then the panel, with the pause
        // still open after both.
        level.press(Engine.Input.Key.Escape, 2);
        Assert.False(loader.isOpen);
        Assert.True(cheats.panel.isShown, "the panel closed with the loader");
        Assert.True(level.ui.pauseNewWindow!.isOpen, "the pause closed with the loader");
        level.host.Step(2);
        level.press(Engine.Input.Key.Escape, 2);
        Assert.False(cheats.panel.isShown);
        Assert.True(level.ui.pauseNewWindow.isOpen, "the pause closed with the panel");
    }

    [Fact]
    public void The_quest_list_fills_once_with_a_row_per_quest()
    {
        using var cheats = new CheatLevel();
        DebugQuestWindow list = cheats.panel.questWindow!;
        Assert.NotEmpty(list.allQuests);
        list.openWindow();
        list.closeWindow();
        // The second opening must add no rows: with five quests, a refill would give ten. The
        // child count also catches rows that are missing from questItems.
        list.openWindow();
        Assert.Equal(list.allQuests.Length, list.questItems.Count);
        Assert.Equal(list.allQuests.Length, list.rectContent!.Transform.Children.Count);
        Assert.Contains(list.allQuests[0].id, list.questItems[0].GetComponent<UIText>()!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_sword_readout_is_only_in_a_run_with_cheats_and_tab_switches_it()
    {
        // The plain level is disposed before the cheat level is built, so the two never run at
        // once and the switch is still off for the first.
        using (var plain = new HeroLevel())
        {
            Assert.Null(plain.world.FindObjectOfType<DebugSwordSize>());
        }
        using var cheats = new CheatLevel();
        HeroLevel level = cheats.level;
        DebugSwordSize readout = level.world.FindObjectOfType<DebugSwordSize>()!;
        level.host.Step(2);
        Assert.False(readout.textMesh!.SceneObject.ActiveSelf);
        level.press(Engine.Input.Key.Tab, 2);
        Assert.True(readout.textMesh.SceneObject.ActiveSelf);
        // Only the start is compared: the size in invariant format, a line break and the label.
        // The velocity after it is not checked.
        Assert.StartsWith(level.hero.sword!.size.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\nVel: ", readout.textMesh.Text, StringComparison.Ordinal);
        level.host.Step(2);
        level.press(Engine.Input.Key.Tab, 2);
        Assert.False(readout.textMesh.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(SceneName.MG01_Butcher, 17)]
    [InlineData(SceneName.MG02_Bobby, 41)]
    [InlineData(SceneName.MG03_Gardener, 23)]
    [InlineData(SceneName.MG04_Archer, 31)]
    [InlineData(SceneName.A1_L1, null)]
    public void The_minigame_cheats_score_the_saves_best_of_the_scene_s_minigame(SceneName scene, int? best)
    {
        // Four different scores expose a mix-up between minigames. 41.7 must become 41, so the
        // fraction is cut off, not rounded; a scene without a minigame gives null.
        var save = new SaveState { miniGameZidezozezuvBestScore = 17, miniGameTimeTrialBestScore = 41.7f, miniGameGardenerBestScore = 23, miniGameBreakoutBestScore = 31 };
        Assert.Equal(best, DebugWindow.bestScoreOf(scene, save));
    }

    [Fact]
    public void The_boss_and_minigame_buttons_show_only_where_their_cheat_applies()
    {
        using var cheats = new CheatLevel();
        cheats.panel.toggleState(true);
        Assert.False(cheats.panel.bossDamageButton!.SceneObject.ActiveSelf);
        Assert.False(cheats.panel.completeMinigameNormalButton!.SceneObject.ActiveSelf);
        Assert.False(cheats.panel.completeMinigameHighscoreButton!.SceneObject.ActiveSelf);
        Assert.False(cheats.panel.completeQuestButton!.SceneObject.ActiveSelf);
        // Shows that the panel does leave other buttons on, so the hidden ones above were switched
        // off one by one.
        Assert.True(cheats.panel.loadSaveButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A known state name comes back wrapped in red bold markup; another name, or an empty one,
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("Normal", "<color=red><b>Normal</b></color>")]
    [InlineData("Pressed", "<color=red><b>Pressed</b></color>")]
    [InlineData("SelectedTouch", "<color=red><b>SelectedTouch</b></color>")]
    [InlineData("Idle", null)]
    [InlineData("", null)]
    public void The_button_logger_writes_only_a_buttons_states(string state, string? line)
        => Assert.Equal(line, TESTButtonAnimatorState.lineFor(state));
}
