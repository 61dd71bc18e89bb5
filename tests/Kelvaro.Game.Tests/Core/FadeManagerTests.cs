/*
 * Checks which loading message the fade shows and how a black fade (gameFadeIn and gameFadeOut)
 * stays apart from a scene change. The tip choice and the area count are called directly, while
 * the other tests act on the FadeManager of a GameWorld. Tests of running fades call bootToMenu
 * first, so that the start-up load is over before they begin, then step frames and read the
 * overlay, the flags and the events.
 */
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Core;

public sealed class FadeManagerTests
{
    /// <summary>
    /// Maps the number of areas reached to every index pickTip may return. Indices 0 to 5 are open
    /// from the start, the first three areas add one each, and the fourth adds two, 9 and 10.
    /// </summary>
    public static TheoryData<int, int[]> TipsByAreasReached => new()
    {
        { 0, [0, 1, 2, 3, 4, 5] },
        { 1, [0, 1, 2, 3, 4, 5, 6] },
        { 2, [0, 1, 2, 3, 4, 5, 6, 7] },
        { 3, [0, 1, 2, 3, 4, 5, 6, 7, 8] },
        { 4, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
    };

    [Theory]
    [MemberData(nameof(TipsByAreasReached))]
    public void Random_tips_cover_the_general_tips_and_one_more_entry_per_area_reached_up_to_the_castle(int areas, int[] expected)
    {
        // The fixed seed keeps the draws repeatable, and 2000 of them over at most 11 values give
        // each one ample chance to appear. The sorted set drops repeats, so the comparison catches
        // both a missing index and one that should not be drawn.
        var random = new Random(1234);
        var drawn = new SortedSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            drawn.Add(FadeManager.pickTip(areas, random));
        }
        Assert.Equal(expected, drawn);
    }

    /// <summary>
    /// Only an area's L1 counts. A1_L2 adds nothing beside A1_L1, and A4_L2 without A4_L1 leaves
    /// the count at 0, as does the hub.
    /// </summary>
    public static TheoryData<SceneName[], int> AreasFromSave => new()
    {
        { [], 0 },
        { [SceneName.A1_L1, SceneName.A1_L2], 1 },
        { [SceneName.A1_L1, SceneName.A2_L1, SceneName.A3_L1, SceneName.A4_L1], 4 },
        { [SceneName.HUB, SceneName.A4_L2], 0 },
    };

    [Theory]
    [MemberData(nameof(AreasFromSave))]
    public void Each_area_counts_when_its_first_level_is_completed(SceneName[] completed, int areas)
    {
        using var game = new GameWorld();
        // The save is set after the world is created, because a run's state belongs to its world.
        DataManager.data = new SaveState { completedLevels = [.. completed] };
        Assert.Equal(areas, FadeManager.completedAreaFirstLevels());
    }

    [Fact]
    public void Without_a_random_tip_the_fixed_first_message_shows_whatever_the_progress()
    {
        using var game = new GameWorld();
        // All four first levels are completed, so the widest choice of tips is open, and the fixed
        // message must still win.
        DataManager.data = new SaveState { completedLevels = [SceneName.A1_L1, SceneName.A2_L1, SceneName.A3_L1, SceneName.A4_L1] };

        game.fade.fadeIn(showLoadingTip: false);

        Assert.Equal("LOADING_MESSAGE_01", game.fade.loadingMessageKey);
    }

    [Theory]
    [InlineData(SceneName.MainMenu, SceneName.HUB, true)]
    [InlineData(SceneName.HUB, SceneName.A1_L1, true)]
    [InlineData(SceneName.HUB, SceneName.A1_L3, false)]
    [InlineData(SceneName.A1_L3, SceneName.HUB, false)]
    public void Leaving_the_menu_or_entering_the_first_level_shows_the_fixed_message(SceneName from, SceneName to, bool isFixed)
    {
        using var game = new GameWorld();
        game.bootToMenu();
        // The menu is already open after booting. Any other starting scene has to be opened and
        // settled first, so that the change under test does not meet one still running.
        if (from != SceneName.MainMenu)
        {
            game.main.openScene(from);
            game.settle();
        }

        game.main.openScene(to);

        if (isFixed)
        {
            // The message is chosen within the openScene call itself, so it is read before any
            // frame runs.
            Assert.Equal(FadeManager.fixedLoadingMessage, game.fade.loadingMessageIndex);
        }
        else
        {
            Assert.InRange(game.fade.loadingMessageIndex, 0, FadeManager.generalLoadingMessages - 1);
        }
    }

    [Fact]
    public void A_black_fade_never_reaches_the_scene_road_and_leaves_the_lock_alone()
    {
        using var game = new GameWorld();
        game.bootToMenu();
        int loaded = 0;
        int fadedOut = 0;
        // The handlers are attached after booting, so the events of the start-up load are not
        // counted.
        game.main.onSceneLoaded += () => loaded++;
        game.main.onFadeOut += () => fadedOut++;
        // The lock is set beforehand, so finding it still set at the end shows that the black fade
        // did not release it.
        BaseBehavior.lockInterface = true;

        game.fade.gameFadeIn();
        Assert.True(game.world.RunUntil(() => !game.fade.isAnimating, 120));
        Assert.Equal(1f, game.fade.overlayAlpha);
        game.fade.gameFadeOut();
        Assert.True(game.world.RunUntil(() => !game.fade.isFade, 120));

        Assert.Equal(0f, game.fade.overlayAlpha);
        Assert.Equal(0, loaded);
        Assert.Equal(0, fadedOut);
        Assert.False(game.main.isLoading);
        Assert.True(BaseBehavior.lockInterface);
    }

    [Fact]
    public void A_scene_change_asked_for_during_a_black_fade_does_nothing()
    {
        using var game = new GameWorld();
        game.bootToMenu();
        game.fade.gameFadeIn();

        game.main.openScene(SceneName.HUB);
        game.fade.fadeIn(showLoadingTip: true);
        // Sixty frames are one second, time enough for either request to show an effect if it had
        // been accepted or merely postponed.
        game.world.RunFrames(60);

        Assert.True(game.fade.ignoreScene);
        Assert.Equal(SceneName.MainMenu, game.main.currentSceneName);
        Assert.DoesNotContain(GameWorld.hubFile, game.scenes.loadRequests);
    }

    [Fact]
    public void A_fade_out_without_a_fade_in_is_ignored()
    {
        using var game = new GameWorld();
        game.bootToMenu();
        int fadedOut = 0;
        game.main.onFadeOut += () => fadedOut++;

        // No fade-in came before, so both kinds of fade-out must return without starting anything
        // or raising onFadeOut.
        game.fade.fadeOut();
        game.fade.gameFadeOut();
        game.world.RunFrames(60);

        Assert.False(game.fade.isFade);
        Assert.Equal(0, fadedOut);
    }

    [Fact]
    public void The_fade_runs_on_unscaled_time()
    {
        using var game = new GameWorld();
        game.bootToMenu();
        // With the scale at zero, scaled time stands still, so the fade can finish only if it
        // counts unscaled time.
        game.world.Time.TimeScale = 0f;

        game.fade.gameFadeIn();
        // Half a second of frames is past the fade's length on the unscaled clock.
        game.world.RunFrames(30);

        Assert.False(game.fade.isAnimating);
        Assert.Equal(1f, game.fade.overlayAlpha);
    }
}
