/*
 * Checks the pause menu as a whole and not what its tabs equip: opening and closing, the time
 * freeze and interface lock it holds, moving between tabs, the layout under the headers, the coin
 * counters and the times when Escape is refused. Each test starts its own HeroLevel and runs
 * thirty frames before it acts, mostly through openByEscape and tap. TimeManager.count is the
 * number of freezes held at once, so tests note it first and compare later, and a freeze a test
 * takes itself has to be given back with enableTimeScale.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Pause;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The pause menu in the first level, driven by the keys a player presses.</summary>
public sealed class PauseWindowTests
{
    private static PauseNewWindow pause(HeroLevel level) => level.ui.pauseNewWindow!;

    /// <summary>Presses a key for a frame, then lets go and waits until any slide it started is over.</summary>
    private static void tap(HeroLevel level, Key key)
    {
        level.press(key, 1);
        // Tab keys act when they are let go: one more frame sees the release.
        level.host.Step(1);
        // Passes at once when the key started no slide, so it also serves keys that do nothing.
        Assert.True(level.host.RunUntil(() => !pause(level).isAnimating && !BaseBehavior.lockInterface, 240), $"the menu was still busy after {key}");
    }

    private static void openByEscape(HeroLevel level)
    {
        tap(level, Key.Escape);
        Assert.True(pause(level).isOpen, "Escape did not open the pause menu");
    }

    /// <summary>
    /// Gives the lower and upper edge in world space, taking corner 0 as a bottom corner and corner
    /// 1 as a top one. Y grows upward, so a lower edge has the smaller value.
    /// </summary>
    private static (float Bottom, float Top) band(Engine.Scenes.RectTransform rect)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].Y, corners[1].Y);
    }

    /// <summary>
    /// Only pads have a button to name here; with keyboard or touch the text stays empty.
    /// </summary>
    [Theory]
    [InlineData(InputSourceType.Gamepad, StringHelper.gamepad_btn_Y)]
    [InlineData(InputSourceType.PS4, StringHelper.ps4_btn_tri)]
    [InlineData(InputSourceType.Keyboard, "")]
    [InlineData(InputSourceType.Touch, "")]
    public void The_games_service_corner_names_the_pad_button_that_opens_it(InputSourceType source, string glyph)
    {
        using var level = new HeroLevel();
        level.host.Step(30);
        openByEscape(level);
        MainManager main = MainManager.Instance!;
        // The source changes while the menu is already open, so the corner has to follow a live
        // switch and not only the state at opening.
        main.inputData!.currentInputSource = source;
        main.setInputSource(source);
        Assert.Equal(glyph, pause(level).serviceGuide!.text!.Text);
    }

    [Fact]
    public void Every_tab_s_card_starts_below_the_tab_headers_and_level_with_the_others()
    {
        using var level = new HeroLevel();
        level.host.Step(30);
        openByEscape(level);
        PauseNewWindow menu = pause(level);
        // The lowest edge of all headers is the limit, so a card that clears it clears every
        // header.
        float headersBottom = menu.headerItems.Min(h => band(h.SceneObject.RectTransform!).Bottom);
        var tops = new List<float>();
        for (int tab = 0; tab < menu.activeWindows.Count; tab++)
        {
            float top = band(menu.activeWindows[tab].SceneObject.RectTransform!).Top;
            // The card must start at least 6 px below the headers. With the headers ending at 500
            // and a card top at 497, the message reports 497 - 500 + 6 = 3 px.
            Assert.True(top <= headersBottom - 6f, $"tab {tab}'s card reaches {top - headersBottom + 6f} px into the tab headers' margin");
            tops.Add(top);
        }
        Assert.True(tops.Max() - tops.Min() < 1f, $"the cards' tops differ: {string.Join(", ", tops)}");
    }

    /// <summary>
    /// Opening takes exactly one freeze and closing gives it back, with the time scale going to 0
    /// and back to 1.
    /// </summary>
    [Fact]
    public void Escape_pauses_the_game_and_opens_on_the_status_tab_and_cancel_resumes_it_every_time()
    {
        using var level = new HeroLevel();
        level.host.Step(30);
        PauseNewWindow menu = pause(level);
        int freezes = TimeManager.Instance!.count;

        // The second visit would reveal a freeze or lock left over from the first. It also shows
        // that the menu starts on the status tab again, although it was closed on the charm tab.
        for (int visit = 0; visit < 2; visit++)
        {
            openByEscape(level);
            Assert.Equal(freezes + 1, TimeManager.Instance.count);
            Assert.Equal(0f, level.world.Time.TimeScale);
            Assert.True(level.ui.isWindowOpen);
            Assert.Equal(PauseNewWindow.statusTab, menu.selectedIndex);
            Assert.True(menu.statusWindow!.isOpen);
            Assert.False(menu.charmWindow!.isOpen);

            tap(level, Key.E);
            Assert.Equal(1, menu.selectedIndex);
            Assert.True(menu.charmWindow.isOpen);
            Assert.False(menu.statusWindow.isOpen);

            tap(level, Key.Backspace);
            // The wait in tap can end before the menu reports itself closed, so closing is waited
            // for separately.
            Assert.True(level.host.RunUntil(() => !menu.isOpen, 120), "cancel did not close the menu");
            level.host.Step(2);
            Assert.Equal(freezes, TimeManager.Instance.count);
            Assert.Equal(1f, level.world.Time.TimeScale);
            Assert.False(BaseBehavior.lockInterface);
        }
    }

    /// <summary>
    /// There are five tabs, 0 to 4: Q from 0 goes to 4 and E from 4 goes to 0.
    /// </summary>
    [Theory]
    [InlineData(0, Key.Q, 4)]
    [InlineData(4, Key.E, 0)]
    [InlineData(2, Key.Q, 1)]
    [InlineData(2, Key.E, 3)]
    public void The_tab_keys_move_one_tab_and_wrap_round_at_both_ends(int from, Key key, int expected)
    {
        using var level = new HeroLevel();
        level.host.Step(30);
        openByEscape(level);
        PauseNewWindow menu = pause(level);
        // Jumps to the starting tab by a direct call. The slide has to finish before the key,
        // which would otherwise be dropped.
        menu.headerItemSelect(from);
        Assert.True(level.host.RunUntil(() => !menu.isAnimating, 120));

        tap(level, key);

        Assert.Equal(expected, menu.selectedIndex);
        Assert.True(menu.activeWindows[expected].isOpen);
        // Exactly one tab is open after the move, so the tab left behind must have closed.
        Assert.Single(menu.activeWindows, w => w.isOpen);
    }

    /// <summary>
    /// A request made in mid-slide is neither carried out nor kept for later: two moves right end
    /// on tab 1, not 2.
    /// </summary>
    [Fact]
    public void A_tab_change_asked_for_during_a_slide_is_dropped()
    {
        using var level = new HeroLevel();
        level.host.Step(30);
        openByEscape(level);
        PauseNewWindow menu = pause(level);

        menu.headerItemMoveRight();
        Assert.True(menu.isAnimating);
        menu.headerItemMoveRight();
        Assert.True(level.host.RunUntil(() => !menu.isAnimating, 120));

        Assert.Equal(1, menu.selectedIndex);
    }

    /// <summary>
    /// Short amounts are padded with zeros, 7 to 007, and longer ones such as 1234 are not cut. The
    /// event counter's frame is on only when there are event coins.
    /// </summary>
    [Theory]
    [InlineData(7, 0, "007", false)]
    [InlineData(1234, 0, "1234", false)]
    [InlineData(0, 12, "000", true)]
    public void Coins_show_with_at_least_three_digits_and_event_coins_only_when_there_are_some(int coins, int eventCoins, string shown, bool eventFrame)
    {
        using var level = new HeroLevel();
        level.host.Step(30);
        SaveState save = DataManager.data!;
        save.coins = coins;
        save.coinsEvent = eventCoins;

        openByEscape(level);

        PauseNewWindow menu = pause(level);
        Assert.Equal(shown, menu.coinsText!.Text);
        Assert.Equal(eventFrame, menu.eventCointsText!.Transform.Parent!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Closing is safe to repeat: the second call finds nothing left to give back.
    /// </summary>
    [Fact]
    public void The_respawn_closing_the_menu_gives_the_time_and_the_lock_back_once()
    {
        using var level = new HeroLevel();
        level.host.Step(30);
        int freezes = TimeManager.Instance!.count;
        openByEscape(level);
        PauseNewWindow menu = pause(level);
        // A second freeze, as if something else had stopped time as well. Two are now held above
        // the starting count, and the menu may release only one.
        TimeManager.Instance.disableTimeScale(0f);

        menu.closeWindow();
        menu.closeWindow();

        Assert.False(menu.isOpen);
        Assert.False(BaseBehavior.holdsInterface(menu));
        // The other freeze taken above is still held: the menu gave back only its own.
        Assert.Equal(freezes + 1, TimeManager.Instance.count);
        TimeManager.Instance.enableTimeScale(0f);
    }

    /// <summary>
    /// Escape is ignored while something else holds a freeze, so the menu cannot open on top of it.
    /// </summary>
    [Fact]
    public void Pressing_pause_while_play_is_frozen_opens_nothing()
    {
        using var level = new HeroLevel();
        level.host.Step(30);
        TimeManager.Instance!.disableTimeScale(0f);
        level.host.Step(2);

        level.press(Key.Escape, 1);
        level.host.Step(5);

        Assert.False(pause(level).isOpen);
        TimeManager.Instance.enableTimeScale(0f);
    }

    /// <summary>
    /// Escape during the lesson plays a sound once for each press and leaves time running. Once the
    /// lesson ends, the same key opens the menu.
    /// </summary>
    [Fact]
    public void During_the_first_lesson_escape_is_refused_with_the_refusal_sound_and_opens_the_menu_once_the_lesson_is_over()
    {
        using var level = new HeroLevel();
        level.host.Step(30);
        level.hero.playTutorial();
        level.host.Step(2);
        int refusals() => Kelvaro.Game.Audio.AudioManager.Instance!.soundsPlayed.GetValueOrDefault("PurchaseNotEnoughCoins");
        int before = refusals();

        for (int press = 1; press <= 2; press++)
        {
            level.press(Key.Escape, 1);
            level.host.Step(5);
            Assert.False(pause(level).isOpen, "the pause opened during the lesson");
            Assert.Equal(1f, level.world.Time.TimeScale);
            Assert.Equal(before + press, refusals());
        }
        // A refused press must not be remembered: thirty frames on there is no further sound.
        level.host.Step(30);
        Assert.Equal(before + 2, refusals());

        // The lesson taught: left, right, then forward, and the praise played out.
        foreach ((Key key, int next) in new[] { (Key.A, 2), (Key.D, 3), (Key.W, 4) })
        {
            // Each key is held for twenty frames so the hero really moves, then the lesson gets up
            // to 400 frames to reach its next step: A leads to 2, D to 3 and W to 4.
            level.press(key, 20);
            Assert.True(level.host.RunUntil(() => level.hero.tutorialStep >= next, 400), $"the lesson never moved past {key}");
        }
        Assert.True(level.host.RunUntil(() => !level.hero.isPlayingTutorial, 900), "the lesson never ended");
        openByEscape(level);
        // Opening the menu at last adds no refusal, so the count still stands at the two earlier
        // presses.
        Assert.Equal(before + 2, refusals());
    }
}
