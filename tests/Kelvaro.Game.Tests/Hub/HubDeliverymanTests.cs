/*
 * Checks the deliveryman's board: which extra levels are open, what it animates, and how it
 * handles a start that is confirmed, declined or refused. A test prepares a SaveState, builds a
 * HubWindowWorld on it, opens the board through the interface and reads the entries, the selection
 * and the save. Starting a level has two steps: startLevel raises the shared confirm window, and
 * its setResult decides what follows. The list mapLevelsToAnimate is shared with the travel map,
 * so each window may remove only its own levels from it.
 */
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>The deliveryman's board of extra levels, on its shipped content.</summary>
public sealed class HubDeliverymanTests
{
    private static HubDeliverymanWindow board(HubWindowWorld w) => w.ui.deliverymanWindow!;

    /// <summary>
    /// Single throws if the scene is missing from the board or appears twice, so a wrong board
    /// fails here rather than at a later comparison.
    /// </summary>
    private static HubDeliverymanMapLevel entry(HubWindowWorld w, SceneName scene) => board(w).levels.Single(l => l!.sceneName == scene)!;

    private static int stage(HubLevelMarker m) => m.levelStatusAnimator!.GetInt(StringHelper.stage);

    /// <summary>
    /// Waits for the opening animation as well as the window, because completions play during it
    /// and a stage read earlier could still be the old one. Flags such as forceAllLevelsAvaible
    /// have to be set before this call.
    /// </summary>
    private static void open(HubWindowWorld w)
    {
        Assert.True(w.ui.showDeliverymanWindow());
        Assert.True(w.host.RunUntil(() => board(w).isOpen && !board(w).isAnimating, 600), "the board never settled");
        w.host.Step(2);
    }

    [Fact]
    public void Each_board_animates_only_its_own_new_levels_and_leaves_the_rest_to_the_map()
    {
        // One main level and one extra level are both waiting to animate, so the test can see
        // which window takes which.
        var save = new SaveState
        {
            completedLevels = [SceneName.A1_L1, SceneName.A1_L2, SceneName.A1_L3, SceneName.A1_L4_Boss, SceneName.DLC_One_A1],
            mapLevelsToAnimate = [SceneName.A1_L4_Boss, SceneName.DLC_One_A1],
        };
        using var w = new HubWindowWorld(save);
        open(w);
        Assert.Equal([SceneName.DLC_One_A1], board(w).lastAnimated);
        Assert.Equal((int)HubMapLevel.HubMapState.Completed, stage(entry(w, SceneName.DLC_One_A1)));
        Assert.Equal([SceneName.A1_L4_Boss], w.save.mapLevelsToAnimate);

        board(w).close();
        // The board is closed completely before the travel window is asked for, so the two do not
        // compete to be the open window.
        Assert.True(w.host.RunUntil(() => !board(w).isOpen, 120));
        var travel = (HubTravelBoardWindow)w.ui.hubTravelWindow!;
        Assert.True(w.ui.showTravelWindow());
        Assert.True(w.host.RunUntil(() => travel.map!.isOpen && !travel.map.isOpening, 900));
        Assert.Equal([SceneName.A1_L4_Boss], travel.map!.lastAnimated);
        // The list is empty only now, after both windows have taken their share.
        Assert.Empty(w.save.mapLevelsToAnimate);
    }

    [Fact]
    public void Entries_open_by_their_condition_and_stay_open_once_completed()
    {
        // A1_L4_Boss opens the first extra level but not the second. The third is marked completed
        // although its condition is not met, which sets the completed state against the condition.
        var save = new SaveState { completedLevels = [SceneName.A1_L4_Boss, SceneName.DLC_One_A3] };
        using var w = new HubWindowWorld(save);
        Assert.Equal(1, w.ui.getAvailableDeliverymanLevelsCount());
        open(w);
        // Opening the board alone brings the count from 1 to 0, though the entry is still
        // available; the count stands for levels the player has not yet been shown.
        Assert.Equal(0, w.ui.getAvailableDeliverymanLevelsCount());
        Assert.Equal((int)HubMapLevel.HubMapState.Available, stage(entry(w, SceneName.DLC_One_A1)));
        Assert.Equal((int)HubMapLevel.HubMapState.Locked, stage(entry(w, SceneName.DLC_One_A2)));
        HubDeliverymanMapLevel done = entry(w, SceneName.DLC_One_A3);
        Assert.False(done.isLevelLocked, "a completed extra level closed again when its condition failed");
        Assert.Equal((int)HubMapLevel.HubMapState.Completed, stage(done));
        Assert.True(UISelection.isSelected(entry(w, SceneName.DLC_One_A1).button));
        Assert.False(string.IsNullOrEmpty(board(w).messageText!.Text), "the deliveryman said nothing");
    }

    [Fact]
    public void A_forced_entry_takes_the_selection_but_starts_nothing()
    {
        using var w = new HubWindowWorld();
        // Both values are set before opening, so the opening has to cope with a remembered index
        // of 7 as well as with the forced flag.
        board(w).forceAllLevelsAvaible = true;
        board(w).selectedLevel = 7;
        open(w);
        HubDeliverymanMapLevel first = entry(w, SceneName.DLC_One_A1);
        Assert.True(first.button!.Enabled);
        // Forcing enables the button but leaves the entry locked, and startLevel goes by the lock.
        // On the travel map the same flag unlocks the levels too.
        Assert.True(first.isLevelLocked);
        first.startLevel();
        // Gives a wrongly raised question a few frames to appear before its absence is checked.
        w.host.Step(5);
        Assert.False(w.ui.confirmWindow!.isOpen);
    }

    [Fact]
    public void A_yes_to_a_level_not_built_yet_says_so_and_keeps_the_board_open()
    {
        var save = new SaveState { completedLevels = [SceneName.A1_L4_Boss, SceneName.A2_L4_Boss] };
        using var w = new HubWindowWorld(save);
        open(w);
        HubDeliverymanMapLevel second = entry(w, SceneName.DLC_One_A2);
        // The level's files stand missing, as for a level not built yet.
        MainManager.Instance!.sceneList[(int)SceneName.DLC_One_A2]!.scenes = [];
        Assert.False(Kelvaro.Game.Hub.HubRefusalLine.isBuilt(SceneName.DLC_One_A2));
        // The entry is open, so the question is still asked; the missing scenes matter only after
        // the yes.
        second.startLevel();
        Assert.True(w.host.RunUntil(() => w.ui.confirmWindow!.isOpen, 30));
        w.host.Step(10);
        w.ui.confirmWindow!.setResult(true);
        // isAnimating stays set while the question is handled, so its end marks the point where
        // the answer has been fully dealt with.
        Assert.True(w.host.RunUntil(() => !board(w).isAnimating, 120));
        Assert.True(w.ui.refusalLine!.isShown, "the refused level said nothing");
        Assert.Equal(Kelvaro.Game.Hub.HubRefusalLine.notBuiltKey, w.ui.refusalLine.lastKey);
        Assert.True(board(w).isOpen);
        Assert.False(MainManager.Instance!.isLoadingAndFading);
    }

    [Fact]
    public void Declining_the_start_keeps_the_board_open_and_the_entry_selected()
    {
        var save = new SaveState { completedLevels = [SceneName.A1_L4_Boss, SceneName.A2_L4_Boss] };
        using var w = new HubWindowWorld(save);
        open(w);
        HubDeliverymanMapLevel second = entry(w, SceneName.DLC_One_A2);
        second.button!.Select();
        w.host.Step(2);
        // selectedLevel counts from zero and follows the button selection, so the second entry
        // gives 1.
        Assert.Equal(1, board(w).selectedLevel);
        second.startLevel();
        Assert.True(w.host.RunUntil(() => w.ui.confirmWindow!.isOpen, 30));
        w.host.Step(10);
        // A close request while the question is open must be ignored; otherwise the answer would
        // come back to a board that is gone.
        board(w).close();
        w.host.Step(2);
        Assert.True(board(w).isOpen, "the board closed under its own question");
        w.ui.confirmWindow!.setResult(false);
        Assert.True(w.host.RunUntil(() => !board(w).isAnimating, 120));
        Assert.True(board(w).isOpen);
        Assert.True(UISelection.isSelected(second.button));
        Assert.False(MainManager.Instance!.isLoadingAndFading);
    }
}
