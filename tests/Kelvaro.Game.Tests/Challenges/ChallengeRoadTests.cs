/*
 * Plays one challenge from the village to its arena and back through the game's own UI in a
 * headless host. Key presses pick a card and answer the question, the challenge's scene opens, and
 * ChallengeRun then takes over the same HeroLevel to wait for the start and play the win. The
 * order matters: each RunUntil waits for the state that the next key press or read relies on, and
 * its limit turns a stall into a failed assertion. Progress is read from shared statics such as
 * QuestManager.Instance and DataManager.data.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Hub.Challenges;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.Challenges;

/// <summary>The road of a challenge: from the taskmaster's window in the village to its arena, and home again from its result.</summary>
public sealed class ChallengeRoadTests
{
    private static void seed(HeadlessHost host)
        => HeroLevel.seedSeenIntro(host, s =>
        {
            s.tutorialPlayed.AddRange([StringHelper.tutorialMap, StringHelper.tutorialNewContent]);
            s.currentScene = SceneName.HUB;
            s.completedLevels.Add(SceneName.A1_L1);
        });

    [Fact]
    public void From_the_taskmasters_window_the_chosen_challenge_opens_at_its_arena_and_its_result_goes_home()
    {
        // The hub is waited for by its own condition below, so the constructor is told not to wait
        // for a hero.
        using var level = new HeroLevel("HUB", seed, waitForHero: false);
        try
        {
            Assert.True(level.host.RunUntil(() => HubController.instance is { isReturnSequenceDone: true } && HubUI.Instance is not null, 1200), "the village never settled");
            HubUI ui = HubUI.Instance!;
            ui.useNewChallengeWindow = true;
            NewHubChallengesWindow cards = ui.newChallengesWindow!;
            Assert.True(ui.showChallengesWindow());
            Assert.True(level.host.RunUntil(() => !cards.isAnimating, 120), "the cards never opened");
            // The grasslands tab: its third card, the first level's own challenge, open now that the level is done;
            // chosen by the keys, as the player does.
            for (int i = 0; i < 2; i++)
            {
                // Two turns lead from the first card to the third; waiting after each keeps the
                // second press from landing while the carousel still moves.
                level.press(Key.Right, 2);
                Assert.True(level.host.RunUntil(() => !cards.isAnimating, 120), "the carousel never stopped turning");
            }
            QuestChallengeData chosen = cards.selectedChallenge!;
            Assert.Equal("Quest-Challenge-03", chosen.id);
            Assert.True(cards.playButton!.SceneObject.ActiveSelf);

            level.press(Key.Enter, 2);
            // A null result means the question is open and still unanswered.
            Assert.True(level.host.RunUntil(() => ui.confirmWindow is { isOpen: true, result: null }, 120), "no question was asked");
            level.host.Step(3);
            BaseConfirmWindow question = ui.confirmWindow!;
            // The selection is tested before each press, so a confirm button that is already
            // selected gets no Left at all, and two presses are the limit.
            for (int i = 0; i < 2 && !UISelection.isSelected(question.confirmButton); i++)
            {
                level.press(Key.Left, 2);
            }
            Assert.True(UISelection.isSelected(question.confirmButton), "the yes of the question could not be reached");
            level.press(Key.Enter, 2);
            Assert.True(level.host.RunUntil(() => MainManager.Instance!.currentSceneName == SceneName.Challenges_Progression_A1, 1200), "the challenge's scene never opened");

            // This constructor blocks in armed() until the quest runs and the hero is spawned,
            // which the assertions below depend on.
            var run = new ChallengeRun(level, chosen);
            Assert.Same(chosen, QuestManager.Instance!.activeQuest);
            Assert.Equal(run.checkpoint.id, DataManager.data!.checkpointID);
            Assert.True(System.Numerics.Vector3.Distance(run.checkpoint.transform.Position, level.hero.transform.Position) < 1.5f, "the hero did not start at the challenge's arena");

            run.win();
            // The result is nullable: comparing with true keeps waiting while it is null and does
            // not accept a loss.
            Assert.True(level.host.RunUntil(() => level.ui.questCompleteResult == true, 900), "the challenge was never won");
            var window = level.ui.questCompleteWindow!;
            Assert.True(level.host.RunUntil(() => !window.isAnimating, 900));
            window.close();
            Assert.True(level.host.RunUntil(() => MainManager.Instance!.currentSceneName == SceneName.HUB && HubController.instance is not null, 1200), "the result never went home");
            Assert.Null(QuestManager.Instance.activeQuest);
            Assert.True(DataManager.data!.isQuestCompleted(chosen.id));
        }
        finally
        {
            // These are static and outlive the host, so they are reset even when an assertion
            // fails; otherwise a later test would inherit them.
            PlayerHUB.lockMovement = false;
            HubCharacter.selectedCharacter = null;
        }
    }
}
