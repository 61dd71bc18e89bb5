/*
 * Checks that the audio manager counts pauses per holder and that windows and quests return
 * theirs. The first test calls pauseAudio and unpauseAudio directly with plain objects; the others
 * open real windows in a HeroLevel, take them through their closing path and then read holdsPause,
 * pauseCount and isPaused. The manager is a static instance, so each test builds its level before
 * touching it.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Enemies;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Popups;
using Kelvaro.Game.UI.Results;

namespace Kelvaro.Game.Tests.Audio;

/// <summary>
/// Pauses are counted, so a window that pauses the gameplay sounds and never resumes them keeps the next scene's
/// enemies, props and hero silent. Each window that pauses gives its own pause back on the way it closes.
/// </summary>
public sealed class PausePairingTests
{
    private static AudioManager audio => AudioManager.Instance!;

    [Fact]
    public void A_held_pause_is_given_back_only_by_its_holder_and_once()
    {
        using var level = new HeroLevel();
        object window = new();
        object other = new();

        // Pausing twice with the same holder counts once, so a window may ask again without owing
        // a second resume.
        audio.pauseAudio(window);
        audio.pauseAudio(window);
        Assert.Equal(1, audio.pauseCount);

        audio.unpauseAudio(other);
        Assert.True(audio.isPaused, "a resume from somebody who holds nothing released the window's pause");

        // The second resume must change nothing. If it took the count to -1, the next pause would
        // only bring it back to 0 and the sounds would play on.
        audio.unpauseAudio(window);
        audio.unpauseAudio(window);
        Assert.False(audio.isPaused);
        Assert.Equal(0, audio.pauseCount);
    }

    [Fact]
    public void The_level_complete_window_hands_its_pause_to_the_change_to_the_hub()
    {
        using var level = new HeroLevel();
        LevelCompleteWindow window = level.ui.levelCompleteWindow!;
        level.ui.showLevelCompleteWindow();
        Assert.True(audio.holdsPause(window));
        // Enter is pressed only after the count-up has ended, with 900 frames, or 15 seconds,
        // allowed for it.
        Assert.True(level.stepUntil(() => !window.isAnimating, 900), "the count-up never ended");

        level.press(Key.Enter, 2);
        Assert.True(window.confirmed);
        Assert.False(audio.holdsPause(window));
        // What stays is the change's own pause, which its fade gives back (none while no hub scene ships).
        Assert.Equal(MainManager.Instance!.isLoadingAndFading ? 1 : 0, audio.pauseCount);
    }

    [Fact]
    public void The_game_over_window_and_a_failed_quest_resume_with_the_respawn()
    {
        using var level = new HeroLevel();
        QuestManager quests = EnemyRooms.quests;
        // Built to fail by itself: the only failure task is a one-second clock, and nobody deals
        // the damage that the success task needs.
        var timed = new QuestChallengeData
        {
            id = "Quest-Challenge-97",
            successTasks = [new EnemyDamageTargetTaskData { totalValue = 3 }],
            failureTasks = [new TaskData_Time { _timeInSeconds = 1 }],
        };
        quests.debugQuest(timed);
        Assert.True(level.stepUntil(() => level.ui.questCompleteResult == false, 900), "the clock never failed the quest");
        Assert.True(audio.holdsPause(quests));
        GameOverWindow gameOver = (GameOverWindow)level.ui.gameOverWindow!;
        gameOver.openWindow();
        // Two holders are paused at once, the quest manager and the game-over window, so the retry
        // has to release both.
        Assert.Equal(2, audio.pauseCount);

        level.ui.retryQuest();
        Assert.True(level.stepUntil(() => !level.ui.isResetting, 900), "the respawn never ended");
        // The retry starts a quest again, so the pause must be gone although the quest manager is
        // busy once more.
        Assert.True(quests.hasQuestRunning);
        Assert.False(audio.holdsPause(quests));
        Assert.False(audio.holdsPause(gameOver));
        Assert.False(audio.isPaused);
    }

    [Fact]
    public void The_tutorial_window_pauses_once_however_often_it_is_filled_and_resumes_on_close()
    {
        using var level = new HeroLevel();
        TutorialWindow window = level.world.CreateObject("tutorial").AddComponent<TutorialWindow>();
        window.open("TUTORIAL_TITLE", "TUTORIAL_TEXT", "");
        window.open("TUTORIAL_TITLE", "TUTORIAL_TEXT", "");
        Assert.Equal(1, audio.pauseCount);

        // Lets the window's lock run out before closing. The second close must neither resume
        // again nor play another sound, which the counts of one below confirm.
        level.host.Step(Save.TutorialWindowTests.pastTheLock);
        window.close();
        window.close();
        Assert.False(audio.isPaused);
        Assert.Equal(1, audio.soundsPlayed.GetValueOrDefault("WindowOpen"));
        Assert.Equal(1, audio.soundsPlayed.GetValueOrDefault("WindowClose"));
    }
}
