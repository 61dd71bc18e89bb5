/*
 * Runs real levels to check how GameplayUI shares the screen between blocking windows, the HUD,
 * queued rewards and the level's name banner. The rule under test is that while isWindowOpen is
 * true the HUD hides and rewards wait in a queue, and that they come out once the window closes.
 * Many tests first step the level so that its opening displays are over, then trigger one thing
 * and step again, because the UI reacts on later frames. The managers are reached through static
 * instances, which exist once the HeroLevel has been built.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.UI;

/// <summary>What counts as a window that holds play, and what the level shows of itself around it.</summary>
public sealed class BlockingWindowTests
{
    /// <summary>
    /// Case names, matched by the switch in the test below. A name without a matching case would
    /// open nothing and fail on the expected isWindowOpen.
    /// </summary>
    public static TheoryData<string> blocking => ["tutorial", "quest result", "closing window", "debug panel", "level complete"];

    [Theory]
    [MemberData(nameof(blocking))]
    public void Each_window_that_holds_play_hides_the_hud_and_keeps_rewards_waiting(string what)
    {
        using var level = new HeroLevel();
        GameplayUI ui = level.ui;
        level.host.Step(300);
        Assert.False(ui.isWindowOpen, "something already showed");
        // Whether the case is expected to set isWindowOpen. The debug panel and the level complete
        // window turn it off, which also flips what is expected of the reward later on.
        bool counts = true;
        switch (what)
        {
            case "tutorial":
                TutorialManager.Instance!.playHintSystemTutorial();
                break;
            case "quest result":
                ui.showQuestCompleteWindow(false);
                break;
            case "closing window":
                SceneObject closing = level.world.CreateUIObject("EndGame", ui.canvasWindowsTransform);
                // Assigning the window is enough for isPlayingEndGame to become true; it needs no
                // opening call.
                ui.endGameWindow = closing.AddComponent<BaseWindow>();
                Assert.True(ui.isPlayingEndGame);
                break;
            case "debug panel":
                // The developers' panel sits inside the pause, which counts on its own; the panel does not.
                counts = false;
                ui.pauseNewWindow!.debugPanel = level.world.CreateUIObject("Debug", ui.canvasWindowsTransform);
                Assert.True(ui.isDebugOpen);
                break;
            case "level complete":
                counts = false;
                ui.showLevelCompleteWindow();
                break;
        }
        level.host.Step(5);
        Assert.Equal(counts, ui.isWindowOpen);

        // The reward is the probe: behind a blocking window it must stay in the queue as one
        // entry, otherwise the queue must be empty after five frames.
        ui.showFlaskFeedback();
        level.host.Step(5);
        if (counts)
        {
            Assert.True(ui.hud!.isHidden, $"the HUD stayed up over the {what}");
            Assert.Equal(1, ui.queuedRewards);
            Assert.False(ui.titleRewardFeedbackWindow!.isPresenting, $"a reward showed over the {what}");
        }
        else
        {
            Assert.Equal(0, ui.queuedRewards);
        }
    }

    [Fact]
    public void A_reward_waiting_for_a_tutorial_shows_once_the_tutorial_is_closed()
    {
        using var level = new HeroLevel();
        GameplayUI ui = level.ui;
        level.host.Step(300);
        TutorialManager.Instance!.playHintSystemTutorial();
        level.host.Step(30);
        ui.showHealthUpgradeFeedback();
        level.host.Step(30);
        // Thirty frames on, the reward is still held back, so its appearance after the key press
        // can be put down to the tutorial closing.
        Assert.False(ui.titleRewardFeedbackWindow!.isPresenting);

        level.press(Key.Enter, 2);
        Assert.True(level.host.RunUntil(() => ui.titleRewardFeedbackWindow.isPresenting, 400), "the waiting reward never showed");
        Assert.False(TutorialManager.Instance.isTutorialPlaying);
    }

    [Fact]
    public void The_first_level_names_itself_when_play_starts_and_not_again_after_a_respawn()
    {
        // A fresh save with the intro marked as seen, so that play starts directly and the name
        // can show within 300 frames.
        using var level = new HeroLevel(host => HeroLevel.seedSeenIntro(host), freshSave: true);
        GameplayUI ui = level.ui;
        Assert.True(level.host.RunUntil(() => ui.titleFeedbackWindow!.isOpen, 300), "the level's name never showed at the start");
        Assert.Equal(LocalizationManager.Instance!.getTextUI(StringHelper.getCurrentLevelName()), ui.titleFeedbackWindow!.titleText!.Text);
        // The first banner has to close before the respawn; otherwise its leftover would be taken
        // for a second naming.
        Assert.True(level.host.RunUntil(() => !ui.titleFeedbackWindow!.isOpen, 600));

        ui.resetGame(false);
        Assert.True(level.host.RunUntil(() => !ui.isResetting, 600));
        // Waits longer after the reset than the 300 frames allowed for the first banner, so a
        // repeated one would have had time to open.
        level.host.Step(400);
        Assert.False(ui.titleFeedbackWindow!.isOpen, "the respawn named the level again");
    }

    [Fact]
    public void On_a_first_visit_the_level_is_named_after_the_intro_and_the_first_lesson_not_over_them()
    {
        // Unlike the test above, the intro is not seeded as seen, so the level goes through both
        // its intro and the first lesson.
        using var level = new HeroLevel(freshSave: true);
        GameplayUI ui = level.ui;
        bool seenDuringOpening = false;
        // The callback samples the banner while the helper advances the level. Or-assignment keeps
        // a single sighting, even if the banner has closed again by the time of the check.
        FirstVisit.untilLesson(level, () => seenDuringOpening |= ui.titleFeedbackWindow!.isOpen);
        // Sightings count only while the hero is still in the tutorial, since the banner may
        // rightly open as soon as the lesson ends.
        FirstVisit.playLesson(level, 20, 0, 4, _ => seenDuringOpening |= ui.titleFeedbackWindow!.isOpen && level.hero.isPlayingTutorial);
        Assert.False(seenDuringOpening, "the name covered the intro or the lesson");
        Assert.True(level.host.RunUntil(() => ui.titleFeedbackWindow!.isOpen, 120), "the level was never named");
    }

    [Fact]
    public void During_a_challenge_the_banner_names_the_challenge_and_says_it_is_one()
    {
        using var level = new HeroLevel();
        GameplayUI ui = level.ui;
        var quest = level.world.Module<Engine.Content.ContentManager>().LoadAsset<Kelvaro.Game.Save.Quests.QuestData>("Data/Quests/Challenges/Quest-Challenge-01");
        Kelvaro.Game.Save.Quests.QuestManager.Instance!.debugQuest(quest);
        level.host.Step(5);
        // Stops the banner's running routines before closing it, so that what is read afterwards
        // comes from the explicit show call below and not from an earlier banner.
        ui.titleFeedbackWindow!.killRoutines();
        ui.titleFeedbackWindow.closeWindow();
        level.host.Step(2);

        ui.showTitleFeedbackWindow();
        level.host.Step(2);
        LocalizationManager language = LocalizationManager.Instance!;
        // Title and subtitle are compared through the same text lookup the game uses, so the test
        // does not depend on the current language.
        Assert.Equal(language.getTextUI(quest.title), ui.titleFeedbackWindow.titleText!.Text);
        Assert.Equal(language.getTextUI(GameplayUI.questChallengeSubtitle), ui.titleFeedbackWindow.subtitleText!.Text);
    }

    [Fact]
    public void Skins_and_collectables_from_their_catalogues_reach_the_reward_window()
    {
        using var level = new HeroLevel();
        GameplayUI ui = level.ui;
        level.host.Step(300);
        // Takes the first real skin in the catalogue, skipping None, so the test does not depend
        // on a particular skin.
        SkinData skin = DataManager.Instance!.skinManager!.skinDataList.Values.First(s => s.type != SkinType.None);

        ui.showSkinFeedback(skin.type);
        Assert.True(level.host.RunUntil(() => ui.titleRewardFeedbackWindow!.isPresenting, 400), "the skin was never shown");
        Assert.Equal(LocalizationManager.Instance!.getTextUI(skin.skinName), ui.titleRewardFeedbackWindow!.titleText!.Text);

        // None has no catalogue entry: the request must end in a log entry naming it, without an
        // exception.
        ui.showSkinFeedback(SkinType.None);
        Assert.Contains(level.log.Entries, e => e.Message.Contains("No skin None in the catalogue", StringComparison.Ordinal));
    }

    [Fact]
    public void The_altar_overlay_shows_from_its_first_pose_and_goes_with_a_respawn()
    {
        using var level = new HeroLevel();
        GameplayUI ui = level.ui;
        SceneObject overlay = level.world.CreateUIObject("Altar", ui.canvasHUDTransform);
        ui.sacrificialAltarFeedback = overlay.AddComponent<Engine.Animation.Animator>();
        // Hidden before the call, so the active state checked next can come only from
        // showSacrificialAltarFeedback.
        overlay.SetActive(false);

        ui.showSacrificialAltarFeedback();
        Assert.True(overlay.ActiveSelf);
        ui.resetGame(false);
        // The overlay is checked once the reset has finished, because hiding it is part of the
        // respawn.
        Assert.True(level.host.RunUntil(() => !ui.isResetting, 600));
        Assert.False(overlay.ActiveSelf, "the overlay outlived the respawn");
    }
}
