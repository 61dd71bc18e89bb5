/*
 * Drives the gameplay windows (reward popup, level complete, game over, countdown) inside a
 * running HeroLevel, by stepping frames and pressing keys. The windows share static state: the
 * freeze count of TimeManager, the player and interface locks, and the save in DataManager. Many
 * checks therefore come in pairs, that a window takes hold of something and that it lets go again.
 * Waits go through RunUntil with a frame cap, so a window that hangs fails the test instead of
 * blocking it.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;
using Kelvaro.Game.UI.Popups;
using Kelvaro.Game.UI.Results;

namespace Kelvaro.Game.Tests.UI;

public sealed class GameplayInterfaceTests
{
    [Fact]
    public void A_reward_arriving_while_the_title_banner_shows_waits_and_is_shown_after()
    {
        using var level = new HeroLevel();
        GameplayUI ui = level.ui;
        ui.showTitleFeedbackWindow();
        level.host.Step(2);
        Assert.True(ui.isWindowOpen);

        ui.showFlaskFeedback();
        // The banner counts as an open window, so the reward goes into the queue and its popup
        // stays down until the banner is gone.
        Assert.Equal(1, ui.queuedRewards);
        Assert.False(ui.titleRewardFeedbackWindow!.isPresenting);

        Assert.True(level.host.RunUntil(() => ui.titleRewardFeedbackWindow.isPresenting, 400), "the queued reward never showed");
        Assert.Equal(0, ui.queuedRewards);
        // While the reward shows, game time stands still and the hero is locked. The checks after
        // closing expect the lock off and a freeze count of zero, so the banner and the popup must
        // both have given back what they took.
        Assert.Equal(0f, level.world.Time.TimeScale);
        Assert.True(Player.lockGameplay);

        // Enter is sent only when the skip button is up and the interface lock is off, since a
        // press before that isn't what closes the popup here.
        Assert.True(level.host.RunUntil(() => ui.titleRewardFeedbackWindow.skipButton!.ActiveInHierarchy && !BaseBehavior.lockInterface, 400));
        level.press(Key.Enter, 2);
        Assert.True(level.host.RunUntil(() => !ui.titleRewardFeedbackWindow.isOpen, 120), "the popup never closed");
        Assert.False(Player.lockGameplay);
        Assert.Equal(0, TimeManager.Instance!.count);
    }

    [Fact]
    public void Equipping_a_new_charm_from_the_reward_goes_through_the_save_and_marks_it()
    {
        using var level = new HeroLevel();
        SaveState save = DataManager.data!;
        CharmManager charms = DataManager.Instance!.charmManager!;
        save.unlockCharm(CharmActiveType.SwordSlash);
        save.unlockCharm(CharmActiveType.Tornado);
        // The first charm unlocked is the one worn and the second doesn't replace it, which leaves
        // the popup a real change to make.
        Assert.Equal(CharmActiveType.SwordSlash, save.equippedCharmActiveType);
        level.host.Step(200);
        // Cleared after the unlocks above, so that a true value at the end can't be left over from
        // the setup.
        DataManager.hasChanged = false;

        TitleRewardWindow popup = level.ui.titleRewardFeedbackWindow!;
        level.ui.showItemFeedback(charms.getCharm(CharmActiveType.Tornado)!);
        Assert.True(popup.showEquipCharm);
        // The equip panel can be visible while its button timer still runs, so the click waits for
        // both.
        Assert.True(level.host.RunUntil(() => popup.equipPanel!.ActiveInHierarchy && popup.buttonTimer <= 0f, 400));
        Assert.False(popup.skipButton!.ActiveInHierarchy, "an equip offer shows no skip");

        popup.equipCharmClick();
        Assert.Equal(CharmActiveType.Tornado, save.equippedCharmActiveType);
        Assert.True(DataManager.hasChanged, "the equip left the save unmarked");
        Assert.True(level.host.RunUntil(() => !popup.isOpen, 120));
    }

    [Fact]
    public void A_character_without_texts_is_logged_and_shows_nothing()
    {
        using var level = new HeroLevel();
        level.ui.showCharacterFeedback(CharacterType.Swordie);
        // None takes the same path as a character with no texts, which is why two log entries are
        // expected, one per call.
        level.ui.showCharacterFeedback(CharacterType.None);
        Assert.Equal(0, level.ui.queuedRewards);
        Assert.False(level.ui.titleRewardFeedbackWindow!.isPresenting);
        Assert.Equal(2, level.log.Entries.Count(e => e.Message.Contains("No reward texts for the character", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_level_complete_window_counts_up_to_the_run_and_confirms_only_at_the_end()
    {
        using var level = new HeroLevel();
        SaveState save = DataManager.data!;
        save.levelCoins = 7;
        save.levelKills = 3;
        LevelCompleteWindow window = level.ui.levelCompleteWindow!;
        level.ui.showLevelCompleteWindow();
        Assert.True(window.isOpen);
        // The visible block is the parent of the info panel, so the checks read the parent's own
        // active flag.
        Assert.True(window.goldInfoPanel!.Parent!.SceneObject.ActiveSelf);
        Assert.True(window.chestInfoPanel!.Parent!.SceneObject.ActiveSelf, "the glade lists chests, so their block shows");
        Assert.False(window.heartInfoPanel!.Parent!.SceneObject.ActiveSelf);

        var gold = new List<string>();
        // Enter stays held through the whole count, to show that a submit during the animation
        // doesn't confirm the window.
        level.input.Hold(Key.Enter);
        for (int i = 0; i < 600 && window.isAnimating; i++)
        {
            level.host.Step(1);
            // Stores a text only when it differs from the last one, so the list holds the
            // successive values the coin counter showed.
            if (gold.Count == 0 || gold[^1] != window.goldInfoText!.Text)
            {
                gold.Add(window.goldInfoText!.Text);
            }
            Assert.False(window.confirmed, "the submit during the sequence confirmed");
        }
        level.input.ReleaseAll();
        // One frame with the key up lets the input see the release; the Enter below then counts as
        // a new press.
        level.host.Step(1);
        Assert.False(window.isAnimating);
        Assert.Equal("7", gold[^1]);
        // More than three different texts on the way to 7 means the number was counted up and not
        // set in one go. Comparing the list with its sorted copy then shows that it didn't run
        // backwards.
        Assert.True(gold.Count > 3, $"the coins jumped: {string.Join(",", gold)}");
        Assert.Equal(gold.Select(int.Parse).Order(), gold.Select(int.Parse));
        Assert.Equal("3", window.enemiesInfoText!.Text);
        Assert.Equal(0f, level.world.Time.TimeScale);

        level.press(Key.Enter, 2);
        Assert.True(window.confirmed);
    }

    /// <summary>
    /// The rows fit an eighth of a second per unit, held between 0.3 and 1.5 seconds: 7 gives
    /// 0.875, 2 would give 0.25 and is raised to 0.3, and 100 would give 12.5 and is cut to 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f)]
    [InlineData(2f, 0.3f)]
    [InlineData(7f, 0.875f)]
    [InlineData(12f, 1.5f)]
    [InlineData(100f, 1.5f)]
    public void Counting_time_grows_with_the_number_within_its_bounds(float value, float seconds)
        => Assert.Equal(seconds, new LevelCompleteAnimationData().countTime(value), 3);

    [Fact]
    public void Game_over_without_message_keys_shows_no_message_and_still_plays_again()
    {
        using var level = new HeroLevel();
        var window = (GameOverWindow)level.ui.gameOverWindow!;
        // With the list and both single keys emptied there is no message left to pick, so the key
        // stays null and the text empty.
        window.deathMessages = [];
        window.deathMessageShep = string.Empty;
        window.deathMessageRepeated = string.Empty;
        window.timeToShowAnykeyText = 1f;
        level.hero.kill();
        Assert.True(level.host.RunUntil(() => window.isOpen, 200), "no game over");
        Assert.True(level.host.RunUntil(() => !window.isAnimating, 200));
        Assert.Null(window.lastMessageKey);
        Assert.Equal(string.Empty, window.deathText!.Text);

        level.press(Key.Enter, 2);
        // The first spawn is the start of the level, so a count of 2 means exactly one respawn.
        Assert.True(level.host.RunUntil(() => !level.ui.isResetting && level.spawner!.spawnCount == 2, 400), "play again never respawned");
        Assert.True(level.hero.isAlive);
    }

    [Fact]
    public void The_first_game_over_of_a_run_never_teases_and_later_ones_may()
    {
        using var level = new HeroLevel();
        var window = (GameOverWindow)level.ui.gameOverWindow!;
        window.deathMessages = [];
        // The counter is static and outlives a level, so the test sets it itself and puts it back
        // to 0 at the end. At 0 the teasing key is held back; at 1 it is the only candidate,
        // because the message list is empty.
        GameOverWindow.timesShown = 0;
        window.showMessageText();
        Assert.Null(window.lastMessageKey);
        GameOverWindow.timesShown = 1;
        window.showMessageText();
        Assert.Equal("DEATH_MESSAGE_AGAIN", window.lastMessageKey);
        Assert.Equal("Again? The ground is starting to know you.", window.deathText!.Text);
        GameOverWindow.timesShown = 0;
    }

    [Fact]
    public void Stopping_a_countdown_ends_its_count_and_gives_back_its_freeze_once()
    {
        using var level = new HeroLevel();
        CountdownWindow countdown = level.ui.countdownWindow!;
        int ends = 0;
        countdown.onCountdownEnd += () => ends++;
        countdown.playCountdown(3, 0f, false);
        level.host.Step(10);
        Assert.Equal(1, TimeManager.Instance!.count);
        Assert.True(level.ui.isWindowOpen);

        countdown.stopCountdown();
        // Stopping early still raises the end event, so listeners waiting on it are released.
        Assert.Equal(1, ends);
        Assert.Equal(0, TimeManager.Instance.count);
        // Three numbers at 0.6 seconds take about 108 frames, so 200 frames go past the point
        // where the countdown would have ended by itself. A leftover timer would show up here as a
        // second end event or a freeze count below zero.
        level.host.Step(200);
        Assert.Equal(1, ends);
        Assert.Equal(0, TimeManager.Instance.count);
        Assert.Equal(1f, level.world.Time.TimeScale);
        Assert.False(countdown.SceneObject.ActiveSelf);
    }
}
