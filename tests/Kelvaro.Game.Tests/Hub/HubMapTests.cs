/*
 * Checks the travel board and its level map: next level and area arithmetic, marker states taken
 * from the save, completion animations, moving between areas by dragging, and starting, declining
 * or refusing a level. Static rules are tested directly, while the rest opens the map in a
 * HubWindowWorld and steps the host until it settles. The opening sequence plays pending
 * completions, removes them from mapLevelsToAnimate and ends on the area of the next level with
 * that level selected. Areas count from zero, and markers are stored in scene order starting at
 * A1_L1.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>The travel board and its level map, opened from the hub's interface on a save as the player left it.</summary>
public sealed class HubMapTests
{
    /// <summary>
    /// The levels in justFinished are also expected in completed: the first list only says what
    /// still has to animate, the second decides the state of the marker.
    /// </summary>
    private static SaveState saveWith(SceneName[] completed, params SceneName[] justFinished)
        => new() { completedLevels = [.. completed], mapLevelsToAnimate = [.. justFinished] };

    private static HubTravelBoardWindow board(HubWindowWorld w) => (HubTravelBoardWindow)w.ui.hubTravelWindow!;

    private static HubTravelSubWindow map(HubWindowWorld w) => board(w).map!;

    /// <summary>
    /// Works only for main levels, whose scene numbers run without a gap from A1_L1. A2_L1 is four
    /// scenes later and so sits at index 4; an extra level or the hub would give a wrong index.
    /// </summary>
    private static HubMapLevel marker(HubWindowWorld w, SceneName scene) => map(w).levels[(int)scene - (int)SceneName.A1_L1]!;

    private static int stage(HubLevelMarker m) => m.levelStatusAnimator!.GetInt(StringHelper.stage);

    /// <summary>Opens the map and waits until its opening sequence (completions and moves included) is over.</summary>
    private static void openMap(HubWindowWorld w)
    {
        Assert.True(w.ui.showTravelWindow());
        // An open window is not enough: completions and area moves go on after isOpen turns true,
        // and the selected area and the marker stages are final only when all three conditions
        // hold.
        Assert.True(w.host.RunUntil(() => map(w).isOpen && !map(w).isOpening && !board(w).isAnimating, 900), "the map never settled");
        w.host.Step(2);
    }

    /// <summary>
    /// Only main levels count, so challenges, minigames and extra levels in the list are passed
    /// over. After an area's boss comes the first level of the next area, an empty list gives
    /// A1_L1, and the final boss has no successor and returns itself.
    /// </summary>
    [Theory]
    [InlineData(new SceneName[0], SceneName.A1_L1)]
    [InlineData(new[] { SceneName.A1_L1 }, SceneName.A1_L2)]
    [InlineData(new[] { SceneName.A1_L1, SceneName.A1_L2, SceneName.Challenges_A1 }, SceneName.A1_L3)]
    [InlineData(new[] { SceneName.A1_L4_Boss }, SceneName.A2_L1)]
    [InlineData(new[] { SceneName.A3_L4_Boss, SceneName.MG01_Butcher, SceneName.DLC_One_A2 }, SceneName.A4_L1)]
    [InlineData(new[] { SceneName.A4_L3 }, SceneName.A4_L4_Boss)]
    [InlineData(new[] { SceneName.A4_L4_Boss }, SceneName.A4_L4_Boss)]
    [InlineData(new[] { SceneName.DLC_One_A1, SceneName.Challenges_A2 }, SceneName.A1_L1)]
    public void The_next_level_follows_the_last_main_level_finished(SceneName[] completed, SceneName next)
        => Assert.Equal(next, BaseHubTravelWindow.nextLevelAfter(completed));

    /// <summary>
    /// Four levels make an area, so A2_L1 at offset 4 gives 1 and A4_L4_Boss at offset 15 gives 3.
    /// Scenes outside the main levels fall back to area 0.
    /// </summary>
    [Theory]
    [InlineData(SceneName.A1_L1, 0)]
    [InlineData(SceneName.A1_L4_Boss, 0)]
    [InlineData(SceneName.A2_L1, 1)]
    [InlineData(SceneName.A2_L4_Boss, 1)]
    [InlineData(SceneName.A3_L1, 2)]
    [InlineData(SceneName.A3_L4_Boss, 2)]
    [InlineData(SceneName.A4_L1, 3)]
    [InlineData(SceneName.A4_L4_Boss, 3)]
    [InlineData(SceneName.DLC_One_A3, 0)]
    [InlineData(SceneName.HUB, 0)]
    public void A_level_belongs_to_the_area_of_its_scene_number(SceneName scene, int area)
    {
        Assert.Equal(area, BaseHubTravelWindow.getAreaLevel(scene));
        // areaOfIndex takes an offset from A1_L1, which has a meaning only for main levels, so the
        // hub and the extra level are left out here.
        if (scene is >= SceneName.A1_L1 and <= SceneName.A4_L4_Boss)
        {
            Assert.Equal(area, BaseHubTravelWindow.areaOfIndex((int)scene - (int)SceneName.A1_L1));
        }
    }

    /// <summary>
    /// The glyph follows the letter printed on the key: the left guide is Q on Qwerty but A on
    /// Azerty, while E is the same on both. Touch has no button to show and gets empty strings.
    /// </summary>
    [Theory]
    [InlineData(InputSourceType.Keyboard, KeyboardType.Qwerty, "<sprite name=KB_Q>", "<sprite name=KB_E>")]
    [InlineData(InputSourceType.Keyboard, KeyboardType.Azerty, "<sprite name=KB_A>", "<sprite name=KB_E>")]
    [InlineData(InputSourceType.Gamepad, KeyboardType.Qwerty, "<sprite name=BTN_LB>", "<sprite name=BTN_RB>")]
    [InlineData(InputSourceType.PS4, KeyboardType.Qwerty, "<sprite name=PS4_L1>", "<sprite name=PS4_R1>")]
    [InlineData(InputSourceType.Touch, KeyboardType.Qwerty, "", "")]
    public void The_tab_guides_show_the_buttons_of_the_device_in_use(InputSourceType input, KeyboardType keyboard, string left, string right)
        => Assert.Equal((left, right), HubTravelBoardWindow.guideGlyphs(input, keyboard));

    [Fact]
    public void A_new_save_opens_only_the_first_level_and_the_map_on_the_first_area()
    {
        using var w = new HubWindowWorld();
        openMap(w);
        Assert.Equal(0, map(w).selectedArea);
        HubMapLevel first = marker(w, SceneName.A1_L1);
        Assert.False(first.isLevelLocked);
        Assert.Equal((int)HubMapLevel.HubMapState.Available, stage(first));
        Assert.True(UISelection.isSelected(first.button), "the next level takes the selection");
        // Every marker but the first must be locked in all three ways: the flag, the animator
        // stage and the disabled button.
        foreach (HubMapLevel? other in map(w).levels.Skip(1))
        {
            Assert.True(other!.isLevelLocked, $"{other.sceneName} is open on a new save");
            Assert.Equal((int)HubMapLevel.HubMapState.Locked, stage(other));
            Assert.False(other.button!.Enabled);
        }
        // The game's time stands still while the map is open, yet the map itself has just finished
        // opening, so its animations cannot depend on scaled time.
        Assert.Equal(0f, w.world.Time.TimeScale);
        Assert.Equal("0/2", first.treasuresText!.Text);
    }

    [Fact]
    public void The_map_shows_each_level_locked_available_or_completed_from_the_save()
    {
        using var w = new HubWindowWorld(saveWith([SceneName.A1_L1, SceneName.A1_L2, SceneName.Challenges_A1]));
        // The chests are added after the world is built but before the map opens, so the counters
        // have to be read from the save on opening. Two of two and one of two give a full and a
        // partial counter.
        w.save.discoveredChests.AddRange(["A1-L1-CHEST01", "A1-L1-CHEST02", "A1-L2-CHEST01"]);
        openMap(w);
        Assert.Equal((int)HubMapLevel.HubMapState.Completed, stage(marker(w, SceneName.A1_L1)));
        Assert.Equal((int)HubMapLevel.HubMapState.Completed, stage(marker(w, SceneName.A1_L2)));
        Assert.Equal((int)HubMapLevel.HubMapState.Available, stage(marker(w, SceneName.A1_L3)));
        Assert.Equal((int)HubMapLevel.HubMapState.Locked, stage(marker(w, SceneName.A1_L4_Boss)));
        Assert.True(UISelection.isSelected(marker(w, SceneName.A1_L3).button));
        Assert.Equal("2/2", marker(w, SceneName.A1_L1).treasuresText!.Text);
        Assert.True(marker(w, SceneName.A1_L1).treasuresAnimator!.GetBool(StringHelper.isActive), "every chest found lights the counter");
        Assert.Equal("1/2", marker(w, SceneName.A1_L2).treasuresText!.Text);
        Assert.False(marker(w, SceneName.A1_L2).treasuresAnimator!.GetBool(StringHelper.isActive));
        Assert.True(marker(w, SceneName.A1_L1).chestBadge.ActiveSelf);
        Assert.False(marker(w, SceneName.A1_L4_Boss).chestBadge.ActiveSelf, "a boss level has no chests to count: no green 0/0 badge");
    }

    [Fact]
    public void A_level_finished_since_the_last_visit_animates_once_and_only_its_entry_leaves_the_list()
    {
        using var w = new HubWindowWorld(saveWith([SceneName.A1_L1, SceneName.A1_L2, SceneName.DLC_One_A1], SceneName.A1_L2, SceneName.DLC_One_A1));
        Assert.True(w.ui.showTravelWindow());
        // openMap is not used here because it would wait past the animation. The test stops as
        // soon as the window is open to catch the finished level still shown as Available, before
        // it turns to Completed.
        Assert.True(w.host.RunUntil(() => map(w).isOpen, 120));
        w.host.Step(2);
        Assert.Equal((int)HubMapLevel.HubMapState.Available, stage(marker(w, SceneName.A1_L2)));
        Assert.True(w.host.RunUntil(() => !map(w).isOpening && !board(w).isAnimating, 900));
        Assert.Equal((int)HubMapLevel.HubMapState.Completed, stage(marker(w, SceneName.A1_L2)));
        Assert.Equal([SceneName.A1_L2], map(w).lastAnimated);
        // The extra level stays in the list because it belongs to the deliveryman's board;
        // clearing the whole list here would lose its animation.
        Assert.Equal([SceneName.DLC_One_A1], w.save.mapLevelsToAnimate);

        board(w).close();
        Assert.True(w.host.RunUntil(() => !board(w).isOpen, 300));
        // Closing must give the time scale back, or the hub would stay frozen.
        Assert.Equal(1f, w.world.Time.TimeScale);
        openMap(w);
        // lastAnimated describes the latest opening only, so a second visit with nothing pending
        // leaves it empty.
        Assert.Empty(map(w).lastAnimated);
        Assert.Equal((int)HubMapLevel.HubMapState.Completed, stage(marker(w, SceneName.A1_L2)));
    }

    [Fact]
    public void Completions_in_two_areas_play_in_order_and_the_map_ends_on_the_next_levels_area()
    {
        // Nine scenes from A1_L1 cover all of areas A1 and A2 plus A3_L1, so the next level is
        // A3_L2, in area index 2.
        SceneName[] done = [.. Enumerable.Range((int)SceneName.A1_L1, 9).Select(i => (SceneName)i)];
        using var w = new HubWindowWorld(saveWith(done, SceneName.A1_L2, SceneName.A3_L1));
        openMap(w);
        Assert.Equal([SceneName.A1_L2, SceneName.A3_L1], map(w).lastAnimated);
        Assert.Empty(w.save.mapLevelsToAnimate);
        Assert.Equal(2, map(w).selectedArea);
        Assert.True(UISelection.isSelected(marker(w, SceneName.A3_L2).button));
    }

    [Fact]
    public void Every_level_opens_when_all_levels_are_forced()
    {
        using var w = new HubWindowWorld();
        // Set before opening, since the markers take their state during the opening.
        map(w).forceAllLevelsAvaible = true;
        openMap(w);
        Assert.All(map(w).levels, m => Assert.True(!m!.isLevelLocked && m.button!.Enabled));
    }

    /// <summary>
    /// Each drag starts from area 1. No movement, an exact diagonal and a mostly sideways drag
    /// leave it there; y falling by 200 leads to area 2 and y rising by 200 leads to area 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1)]
    [InlineData(0f, 0f, 80f, 80f, 1)]
    [InlineData(0f, 0f, 120f, -30f, 1)]
    [InlineData(0f, 0f, 20f, -200f, 2)]
    [InlineData(0f, 0f, -20f, 200f, 0)]
    public void A_mostly_vertical_drag_moves_the_map_one_area(float pressX, float pressY, float x, float y, int area)
    {
        // With both first areas finished the map opens on area 2. The drag that follows brings it
        // to the middle, where there is an open area on either side and both directions can be
        // tried.
        using var w = new HubWindowWorld(saveWith([SceneName.A1_L1, SceneName.A1_L2, SceneName.A1_L3, SceneName.A1_L4_Boss, SceneName.A2_L1, SceneName.A2_L2, SceneName.A2_L3, SceneName.A2_L4_Boss]));
        openMap(w);
        Assert.Equal(2, map(w).selectedArea);
        map(w).processDrag(Vector2.Zero, new Vector2(0f, 100f));
        Assert.True(w.host.RunUntil(() => !map(w).isAnimating, 120));
        Assert.Equal(1, map(w).selectedArea);

        map(w).processDrag(new Vector2(pressX, pressY), new Vector2(x, y));
        Assert.True(w.host.RunUntil(() => !map(w).isAnimating, 120));
        Assert.Equal(area, map(w).selectedArea);
    }

    [Fact]
    public void A_locked_area_cannot_be_entered_by_a_drag()
    {
        using var w = new HubWindowWorld();
        openMap(w);
        map(w).processDrag(Vector2.Zero, new Vector2(0f, -200f));
        // A refused drag may never set isAnimating, so a fixed number of frames is run instead of
        // waiting for a movement to end.
        w.host.Step(30);
        Assert.Equal(0, map(w).selectedArea);
        Assert.False(map(w).checkIfCanNavigateArea(1));
    }

    [Fact]
    public void A_level_starts_only_after_the_player_confirms()
    {
        using var w = new HubWindowWorld();
        openMap(w);
        BaseConfirmWindow confirm = w.ui.confirmWindow!;
        // The locked level is tried first, while no question has been asked yet, so an open
        // confirm window could only come from this call.
        marker(w, SceneName.A1_L2).startLevel();
        w.host.Step(5);
        Assert.False(confirm.isOpen, "a locked level asked to start");

        marker(w, SceneName.A1_L1).startLevel();
        Assert.True(w.host.RunUntil(() => confirm.isOpen, 30));
        w.host.Step(10);
        // Nothing may load while the question is still waiting for its answer.
        Assert.False(MainManager.Instance!.isLoading);
        // Escape goes through the real key input and counts as a no; the later yes is set directly
        // on the window.
        w.tap(Key.Escape);
        Assert.True(w.host.RunUntil(() => !map(w).isAnimating, 120));
        Assert.False(confirm.result);
        Assert.True(board(w).isOpen, "declining closed the map");
        Assert.True(UISelection.isSelected(marker(w, SceneName.A1_L1).button));
        Assert.False(MainManager.Instance.isLoadingAndFading);

        // Asking the same level again shows that a declined question leaves the map ready for
        // another start.
        marker(w, SceneName.A1_L1).startLevel();
        Assert.True(w.host.RunUntil(() => confirm.isOpen, 30));
        w.host.Step(10);
        confirm.setResult(true);
        Assert.True(w.host.RunUntil(() => MainManager.Instance.currentSceneName == SceneName.A1_L1, 900), "the level never opened");
    }

    [Fact]
    public void A_yes_to_an_open_level_not_built_yet_is_refused_with_a_line_and_the_refusal_sound()
    {
        using var w = new HubWindowWorld(saveWith([SceneName.A1_L1, SceneName.A1_L2, SceneName.Challenges_A1]));
        // The third level stands in for one still unbuilt: this world's scene list holds it without its scene parts,
        // so the refusal keeps its test once every level exists.
        MainManager main = MainManager.Instance!;
        SceneData?[] kept = main.sceneList;
        // The spread makes a new array, so replacing one entry leaves the kept list untouched and
        // the finally block can simply put it back.
        main.sceneList = [.. kept];
        main.sceneList[(int)SceneName.A1_L3] = new SceneData { sceneName = SceneName.A1_L3 };
        try
        {
            openMap(w);
            HubMapLevel second = marker(w, SceneName.A1_L3);
            // The level must be open by the save and unbuilt at the same time; a locked one would
            // be stopped before the question and never reach the refusal.
            Assert.False(second.isLevelLocked);
            Assert.False(HubRefusalLine.isBuilt(SceneName.A1_L3));
            Assert.True(HubRefusalLine.isBuilt(SceneName.A1_L1));
            int stageBefore = stage(second);
            // Gives 0 when the sound has not been played yet. The test compares with the count
            // taken before the press, so earlier plays do not matter.
            int refusals() => Kelvaro.Game.Audio.AudioManager.Instance!.soundsPlayed.GetValueOrDefault("PurchaseNotEnoughCoins");
            int before = refusals();
            second.startLevel();
            Assert.True(w.host.RunUntil(() => w.ui.confirmWindow!.isOpen, 30));
            w.host.Step(10);
            w.ui.confirmWindow!.setResult(true);
            Assert.True(w.host.RunUntil(() => !map(w).isAnimating, 60));
            HubRefusalLine line = map(w).refusalLine!;
            Assert.True(line.isShown, "the refused press said nothing");
            Assert.Equal(HubRefusalLine.notBuiltKey, line.lastKey);
            Assert.Equal("Not open yet: this place is still being built", line.text!.Text);
            Assert.Equal(before + 1, refusals());
            Assert.Equal(stageBefore, stage(second));
            Assert.False(MainManager.Instance!.isLoadingAndFading);
            Assert.True(board(w).isOpen);
            Assert.True(UISelection.isSelected(second.button), "the refused level lost the focus");
            // At 60 frames a second this covers the time the line is shown, with 10 frames to
            // spare.
            w.host.Step((int)(HubRefusalLine.shownSeconds * 60) + 10);
            Assert.False(line.isShown, "the line never went away");
        }
        finally
        {
            main.sceneList = kept;
        }
    }

    [Fact]
    public void The_stand_alone_map_hides_the_footer_and_shows_the_banner_of_the_area_in_view()
    {
        SceneName[] done = [SceneName.A1_L1, SceneName.A1_L2, SceneName.A1_L3, SceneName.A1_L4_Boss];
        using var w = new HubWindowWorld(saveWith(done));
        // Builds the map without the travel board around it, so the test opens and closes the
        // window itself instead of going through showTravelWindow.
        HubTravelWindow alone = HubTravelSubWindow.build<HubTravelWindow>(w.ui.canvasWindowsTransform!, null, w.ui.confirmWindow, w.ui.levelRewardsData, "AloneMap");
        alone.footer = w.world.CreateObject("Footer", null, w.scene);
        alone.openWindow();
        Assert.True(w.host.RunUntil(() => !alone.isOpening, 600));
        Assert.False(alone.footer.ActiveSelf);
        // With the boss of A1 finished the next level is A2_L1, so the map opens on area 1 and
        // only the second of the four banners may be active.
        Assert.Equal(1, alone.selectedArea);
        Assert.Equal([false, true, false, false], alone.bannersAreas.Select(b => b!.ActiveSelf));

        // Moving up lowers the area number, here from 1 to 0. Index 3 below is A1_L4_Boss, the
        // fourth and last level of that area.
        alone.moveMapUp();
        Assert.True(w.host.RunUntil(() => !alone.isAnimating, 120));
        Assert.Equal([true, false, false, false], alone.bannersAreas.Select(b => b!.ActiveSelf));
        Assert.True(UISelection.isSelected(alone.levels[3]!.button), "moving down the map selects the last open level of the lower area");
        alone.close();
        w.host.Step(3);
        Assert.False(alone.isOpen);
    }
}
