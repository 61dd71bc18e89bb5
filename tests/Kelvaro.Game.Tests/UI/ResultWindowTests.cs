/*
 * Plays quests to their end in a HeroLevel and checks the windows that follow: the result window,
 * the story's ending, the credits and the closing screen of an extra level. The quest tests arm a
 * one-task challenge and let its clock fail it or report the task done. The story test builds the
 * credits first and hands them to the story window, then walks the stages with key presses through
 * readThrough and nextPress. Those helpers wait for the state that accepts a press, because a
 * press made too early is lost or lands in another window.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Enemies;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;
using Kelvaro.Game.UI.Results;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The quest result in the first level, the end of the story and the credits.</summary>
public sealed class ResultWindowTests
{
    /// <summary>
    /// One second on the clock makes the quest fail soon by itself, and one unit of the task wins
    /// it. Rewards get the quantities 1, 2 and so on, so a test can tell from the text which reward
    /// a panel shows.
    /// </summary>
    private static QuestChallengeData timed(string id, int rewards = 0) => new()
    {
        id = id,
        title = "QUEST_CHALLENGE_01_TITLE",
        successTasks = [new EnemyDamageTargetTaskData { totalValue = 1 }],
        failureTasks = [new TaskData_Time { _timeInSeconds = 1 }],
        rewards = [.. Enumerable.Range(0, rewards).Select(i => new ItemReward { quantity = i + 1, itemName = "GOLD_COINS", itemDescription = "CHARMS_LEVEL" })],
    };

    private static QuestCompleteWindow failed(HeroLevel level, string id)
    {
        EnemyRooms.quests.debugQuest(timed(id));
        // The result is nullable, and null == false is false, so this waits for a reported failure
        // and does not pass on "no result yet".
        Assert.True(level.stepUntil(() => level.ui.questCompleteResult == false, 900), "the clock never failed the quest");
        QuestCompleteWindow window = level.ui.questCompleteWindow!;
        // Being open is not enough: the choice can be used once the opening animation is over, and
        // callers act on the window straight away.
        Assert.True(level.stepUntil(() => window.isOpen && !window.isAnimating, 120), "the result window never offered its choice");
        return window;
    }

    [Fact]
    public void A_refused_retry_keeps_the_result_up_and_a_later_one_respawns_and_closes_it()
    {
        using var level = new HeroLevel();
        QuestCompleteWindow window = failed(level, "Quest-Challenge-98");
        Assert.Same(window.retryButton!.SceneObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.True(window.failurePanel!.ActiveSelf && !window.successPanel!.ActiveSelf);

        // The interface lock is held in the name of an object, so the same object has to release
        // it. While it is held, reset() must be refused without any change of state.
        object busy = new();
        BaseBehavior.holdInterface(busy);
        window.reset();
        BaseBehavior.releaseInterface(busy);
        // Two frames give a wrongly accepted retry time to show before the state is checked.
        level.host.Step(2);

        Assert.True(window.isOpen, "the refused retry closed the window and left the game frozen");
        Assert.Equal(false, level.ui.questCompleteResult);
        Assert.False(level.ui.isResetting);

        window.reset();
        // An accepted retry is marked at once, before any frame runs. The respawn and the closing
        // of the window follow over the next frames.
        Assert.True(level.ui.isResetting);
        Assert.True(level.stepUntil(() => !window.isOpen && !level.ui.isResetting, 900), "the retry never respawned");
        Assert.True(EnemyRooms.quests.hasQuestRunning);
        Assert.Null(level.ui.questCompleteResult);
        // Retrying also records the challenge as seen, under its quest id.
        Assert.Contains("Quest-Challenge-98", DataManager.data!.challengesAlreadySawByPlayer);
    }

    [Fact]
    public void Back_to_the_village_after_a_failure_gives_the_quest_up_and_marks_it_seen()
    {
        using var level = new HeroLevel();
        QuestCompleteWindow window = failed(level, "Quest-Challenge-97");
        // The quest id serves as the key that is normally a scene. It must still be unseen here,
        // or the check after close() would prove nothing.
        Assert.True(DataManager.data!.getFirstTimeOnScene("Quest-Challenge-97"));

        window.close();

        Assert.False(DataManager.data.getFirstTimeOnScene("Quest-Challenge-97"));
        // The quest is dropped within close() itself, as no frame has run yet. The village scene
        // opens later, which is why that is waited for.
        Assert.Null(QuestManager.Instance!.activeQuest);
        Assert.True(level.stepUntil(() => MainManager.Instance!.currentSceneName == SceneName.HUB, 300), "the village never opened");
    }

    [Fact]
    public void A_won_quest_shows_a_panel_per_reward_and_takes_no_press_before_the_way_back_shows()
    {
        using var level = new HeroLevel();
        QuestChallengeData quest = timed("Quest-Challenge-96", rewards: 2);
        // Without its failure task the quest cannot be lost to the one second clock while the test
        // plays on.
        quest.failureTasks = [];
        EnemyRooms.quests.debugQuest(quest);
        level.host.Step(5);
        // One unit reaches the task's totalValue of 1 and so wins the quest.
        EnemyRooms.quests.updateQuestProgress(quest.successTasks[0], 1);
        QuestCompleteWindow window = level.ui.questCompleteWindow!;
        // The wait ends while the window still animates, so that the close() below falls in the
        // time when a press must be ignored.
        Assert.True(level.stepUntil(() => window.isOpen && window.isAnimating, 600), "the result never showed");

        window.close();
        Assert.Equal(SceneName.A1_L1, MainManager.Instance!.currentSceneName);

        Assert.True(level.stepUntil(() => !window.isAnimating, 600));
        Assert.Equal(2, window.rewardsShown);
        // The window has four reward panels ready made, and two rewards switch on the first two.
        // The second reward has quantity 2, hence the text "Level 2" below.
        Assert.Equal([true, true, false, false], window.rewardPanel.Select(p => p.ActiveSelf));
        Assert.Equal("Level 2", window.rewardInfoBlockDescription[1].Text);
        Assert.True(window.skipButton!.ActiveSelf);
        Assert.True(window.successPanel!.ActiveSelf && !window.failurePanel!.ActiveSelf);
    }

    /// <summary>
    /// The credits are built first because the story window takes them as an argument. The story
    /// has to be assigned to ui.endGameWindow before the caller runs showEndGame().
    /// </summary>
    private static (EndGameWindow story, CreditsWindow credits) endGame(HeroLevel level)
    {
        GameplayUI ui = level.ui;
        CreditsWindow credits = CreditsWindow.build(ui.canvasWindowsTransform!, level.world.FindObjectOfType<MainManager>()!.inputData, closeToHub: true);
        EndGameWindow story = EndGameWindow.build(ui.canvasWindowsTransform!, level.world.FindObjectOfType<MainManager>()!.inputData, credits);
        ui.endGameWindow = story;
        return (story, credits);
    }

    /// <summary>
    /// With no dialogue manager there is no conversation, so a missing instance counts as false.
    /// </summary>
    private static bool talking => Kelvaro.Game.Dialogue.Conversation.DialogManager.Instance?.isConversationOpen ?? false;

    /// <summary>Reads a conversation of the story line by line, as a player does, until it closes.</summary>
    private static void readThrough(HeroLevel level)
    {
        // At most 60 lines are read, so a conversation that never closes fails the assertion below
        // and does not hang the run.
        for (int i = 0; i < 60 && talking; i++)
        {
            level.host.Step(40);
            // The conversation may have closed during the 40 frames. Pressing anyway would send
            // the key to the story window and skip a stage.
            if (talking)
            {
                level.press(Key.Enter, 2);
                level.host.Step(1);
            }
        }
        Assert.False(talking, "a conversation of the story never ended");
    }

    /// <summary>Presses submit once the story takes a press, as a player waiting for the prompt does (a conversation read through first).</summary>
    private static void nextPress(HeroLevel level, EndGameWindow story)
    {
        // A press counts when four things hold together: the skip delay has run out, input is not
        // hidden, the interface is unlocked and no text is being typed. A conversation that comes
        // up meanwhile is read through, since it would keep the story waiting.
        for (int i = 0; i < 600 && !(story.skipWait <= 0f && !story.hideInput && !BaseBehavior.lockInterface && !story.isWriting); i++)
        {
            if (talking)
            {
                readThrough(level);
            }
            level.host.Step(1);
        }
        // The loop also ends when its 600 rounds are used up, so the same condition is checked
        // again before the key is pressed.
        Assert.True(story.skipWait <= 0f && !story.hideInput && !BaseBehavior.lockInterface && !story.isWriting, "the story never took a press");
        level.press(Key.Enter, 2);
        level.host.Step(1);
    }

    /// <summary>
    /// The branches part at stage 5: saving jumps to 7, while refusing passes through 6. The choice
    /// fires the first trigger and each press one more, so saving gives 1 + 5 triggers and refusing
    /// 1 + 6. The branch's own trigger comes back on the press that leaves stage 5.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1, 2, 3, 4, 5, 7 }, new[] { "saveAction", "next", "next", "next", "next", "saveAction" })]
    [InlineData(false, new[] { 1, 2, 3, 4, 5, 6, 7 }, new[] { "dontSaveAction", "next", "next", "next", "next", "dontSaveAction", "next" })]
    public void The_choice_leads_through_its_branch_to_the_credits_and_on_to_the_closing_scene(bool save, int[] stages, string[] triggers)
    {
        using var level = new HeroLevel();
        (EndGameWindow story, CreditsWindow credits) = endGame(level);
        level.ui.showEndGame();
        Assert.True(level.ui.isPlayingEndGame);
        Assert.Equal(0f, level.world.Time.TimeScale);

        // The queen speaks first; then the window asks the choice.
        Assert.True(level.stepUntil(() => talking, 400), "the opening conversation never came");
        readThrough(level);
        Assert.True(level.stepUntil(() => story.choicePanel!.ActiveSelf, 400), "the choice never came");
        story.choose(save);
        Assert.Contains(save ? EndGameWindow.saveOption : EndGameWindow.dontSaveOption, DataManager.data!.dialogOptions);
        var seen = new List<int>();
        // The stage is noted after each press until the ending stage is reached. The limit of 10
        // presses is above the 6 that the longer branch needs.
        for (int i = 0; i < 10 && story.stage < EndGameWindow.endingStage; i++)
        {
            nextPress(level, story);
            seen.Add(story.stage);
        }
        // The first listed stage is the one the choice is made on. It is left out because the list
        // is filled after a press.
        Assert.Equal(stages[1..], seen);
        Assert.Equal(triggers, story.firedTriggers);
        Assert.True((save ? story.endingSave : story.endingDontSave)!.ActiveSelf);
        Assert.True(story.creditsButton!.ActiveSelf);
        // The ending fades in, then its state shows the cursor beside the prompt.
        Assert.True(level.stepUntil(() => story.cursor!.ActiveSelf, 120), "the ending never showed its cursor");

        nextPress(level, story);
        Assert.True(story.isDone);
        Assert.True(level.stepUntil(() => credits.isOpen && credits.isScrolling, 300), "the credits never rolled");
        // The key is held down here, not tapped: holding first brings up the close button and
        // then, if kept up, closes the credits. It is released after the scene has changed.
        level.input.Hold(Key.Enter);
        Assert.True(level.stepUntil(() => credits.holdToCloseButton!.ActiveSelf, 30));
        Assert.True(level.stepUntil(() => MainManager.Instance!.currentSceneName != SceneName.A1_L1, 300), "holding never closed the credits");
        level.input.Release(Key.Enter);
        Assert.Equal(EndGameWindow.closingScene(), MainManager.Instance!.currentSceneName);
        Assert.Contains(SceneName.A1_L1, DataManager.data.completedLevels);
    }

    /// <summary>
    /// Stage 0 does not move on by itself. Stage 5 appears twice because its successor depends on
    /// the choice: 7 after saving, 6 after refusing.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(1, true, 2)]
    [InlineData(4, false, 5)]
    [InlineData(5, true, 7)]
    [InlineData(5, false, 6)]
    [InlineData(6, false, 7)]
    public void Story_stages_step_by_the_table(int stage, bool save, int next) => Assert.Equal(next, EndGameWindow.nextStage(stage, save));

    [Fact]
    public void Menu_credits_close_themselves_at_the_top_and_the_end_of_story_credits_record_the_level()
    {
        using var level = new HeroLevel();
        GameplayUI ui = level.ui;
        CreditsWindow credits = CreditsWindow.build(ui.canvasWindowsTransform!, null, closeToHub: false);
        // Both ends are set before the window opens, so the distance scrolled is known: from -1000
        // up to 3000.
        credits.lowerPosition = -1000f;
        credits.topPosition = 3000f;
        credits.openWindow();
        Assert.True(level.stepUntil(() => credits.isScrolling, 120));
        int frames = 0;
        // The limit of 45 seconds lies above the expected 40, so credits that never close end the
        // loop and fail the next assertion.
        while (credits.isOpen && frames < 60 * 45)
        {
            level.host.Step(1);
            frames++;
        }
        Assert.False(credits.isOpen);
        // 4000 units at 100 a second: forty seconds, give or take the opening's half second.
        Assert.InRange(frames / 60f, 39f, 41f);
        // These credits were built with closeToHub off and must leave the record alone. In the
        // story test, where it is on, the level ends up among the completed ones.
        Assert.DoesNotContain(SceneName.A1_L1, DataManager.data!.completedLevels);
    }

    [Fact]
    public void A_credits_title_of_width_200_has_its_ornaments_at_145_and_a_line_180_wide()
    {
        using var level = new HeroLevel();
        CreditsRole role = CreditsRole.build(level.ui.canvasWindowsTransform!, "Role", "OPTIONS_CREDITS", System.Numerics.Vector2.Zero);

        // For a title of width 200, each ornament stands 45 beyond the half width of 100, and the
        // line is 20 narrower than the title.
        role.place(200f);

        Assert.Equal(-145f, role.titleLeftDetail!.AnchoredPosition.X);
        Assert.Equal(145f, role.titleRightDetail!.AnchoredPosition.X);
        Assert.Equal(180f, role.titleLine!.SizeDelta.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_extra_level_types_out_one_of_its_closing_lines_unless_its_condition_fails(bool conditionFails)
    {
        using var level = new HeroLevel();
        GameplayUI ui = level.ui;
        string[] keys = ["DEATH_MESSAGE_01", "DEATH_MESSAGE_02", "DEATH_MESSAGE_03"];
        var lines = new DLCLevelConversationData
        {
            conversations =
            [
                new DLCLevelConversationData.SceneConversation
                {
                    sceneName = SceneName.A1_L1,
                    character = CharacterType.Swordsmith,
                    messages = keys,
                    // The castle is not finished in a new game: a condition that fails.
                    condition = conditionFails ? new ProgressionCondition { completedLevels = [SceneName.A4_L4_Boss] } : null,
                },
            ],
        };
        DLCLevelCompleteWindow w = DLCLevelCompleteWindow.build(ui.canvasWindowsTransform!, null, ui.levelCompleteData, ui.levelRewardsData, lines);

        w.openWindow();
        // While the blocks count, the balloon stands empty nowhere: it shows with its line.
        Assert.True(level.stepUntil(() => w.isOpen && w.isAnimating, 60), "the sequence never started");
        // Thirty frames into the sequence the blocks are still counting, so the balloon has to be
        // hidden in both cases, whether or not a line will come.
        level.host.Step(30);
        Assert.False(w.conversationContent!.ActiveInHierarchy, "the balloon showed before its line");
        Assert.True(level.stepUntil(() => w.isOpen && !w.isAnimating, 1200), "the sequence never ended");

        Assert.True(w.hasConversation);
        Assert.Equal(!conditionFails, w.conversationContent.ActiveInHierarchy);
        Assert.Equal(!conditionFails, w.conversationRootObject!.ActiveSelf);
        // The line is drawn at random, so the text shown is compared with all three translations
        // and may match any of them.
        string[] texts = [.. keys.Select(k => LocalizationManager.Instance!.getTextDialog(k))];
        if (conditionFails)
        {
            Assert.DoesNotContain(w.conversationText!.Text, texts);
            return;
        }
        Assert.Contains(w.conversationText!.Text, texts);
        // Typing may still be going on or already be over. Either state proves that it ran, while
        // no typing and zero visible characters would mean that the line never appeared.
        Assert.True(w.teleType!.isWriting || w.conversationText.MaxVisibleCharacters != 0, "the line was never typed");
        Assert.True(w.conversationBalloonLeg!.ActiveSelf);
    }

    [Fact]
    public void Every_closing_line_of_a_record_comes_up_over_many_draws_and_a_single_one_always()
    {
        // The fixed seed makes the draws the same on every run. Reducing 200 draws to their sorted
        // distinct values checks two things at once: that each of the three lines comes up and
        // that no index falls outside 0 to 2.
        var random = new Random(7);
        Assert.Equal([0, 1, 2], Enumerable.Range(0, 200).Select(_ => DLCLevelCompleteWindow.pickLine(3, random)).Distinct().Order());
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(0, DLCLevelCompleteWindow.pickLine(1, random)));
    }
}
