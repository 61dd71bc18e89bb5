/*
 * Checks which spoken lines the hero asks for, and how the tutorial step and the saved
 * conversation history respond. Each test builds its own HeroLevel, and most call speakers first,
 * which puts a recording one-liner manager and a real DialogManager into the scene before anything
 * is triggered. Requests then land as short strings in the recorder's list, which is compared
 * whole. DialogManager.isOneLinerPlaying and DataManager.data are static, so they are reached past
 * the level object and can outlive a single assertion failure.
 */
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Players;

/// <summary>What the hero asks the level's one-liners and the conversations for, and how the lesson waits on its lines.</summary>
public sealed class HeroLinesTests
{
    /// <summary>A level's one-liner rules that only write down what they were asked.</summary>
    private sealed class LineRecorder : OneLinerManager
    {
        /// <summary>
        /// Entries stay in call order, so comparing the whole list also fails on an extra or
        /// repeated request.
        /// </summary>
        public List<string> asked { get; } = [];

        /// <summary>
        /// Keeps only the runtime type name of the component and drops the arguments, so a test can
        /// tell who asked but not with what.
        /// </summary>
        public override void playDialog(object component, object[] args) => asked.Add("dialog " + component.GetType().Name);

        public override void playDialogTutorial(int tutorialStep) => asked.Add("tutorial " + tutorialStep);

        public override void playDialogPlayerTookHit(DamageEffect effect) => asked.Add("hit " + effect);

        public override void playDialogPlayerHealed(bool isHealthFull) => asked.Add(isHealthFull ? "healed full" : "healed");

        public override void playDialogSwordOnFire() => asked.Add("fire");

        public override void playPlayerExplodedBomb(Collider?[] resultList) => asked.Add("bomb");
    }

    /// <summary>
    /// Both objects go into the spawner's scene, so the level needs a spawner. Call it before the
    /// action under test, or the first requests go unrecorded.
    /// </summary>
    private static (LineRecorder lines, DialogManager dialog) speakers(HeroLevel level)
    {
        Scene scene = level.spawner!.SceneObject.Scene;
        LineRecorder lines = level.world.CreateObject("OneLiners", null, scene).AddComponent<LineRecorder>();
        DialogManager dialog = level.world.CreateObject("Dialog", null, scene).AddComponent<DialogManager>();
        return (lines, dialog);
    }

    [Fact]
    public void Each_lesson_speaks_its_line_and_the_taught_turn_counts_only_while_that_line_waits_for_it()
    {
        using var level = new HeroLevel();
        (LineRecorder lines, DialogManager dialog) = speakers(level);
        Player hero = level.hero;
        level.teleport(new Vector3(0f, 0f, 4f));
        try
        {
            hero.playTutorial();
            Assert.True(level.host.RunUntil(() => hero.tutorialStep == 1, 60));
            Assert.Equal(["tutorial 0"], lines.asked);

            // Left while the line is not (yet) waiting is only a turn.
            level.press(Key.A, 5);
            // An accepted turn moves the lesson on within 60 frames further down, so 200 quiet
            // frames are enough to show that this press was not counted.
            level.host.Step(200);
            Assert.Equal(1, hero.tutorialStep);

            // The line waits for Left; the next lesson's line waits in turn for the one-liner playing now.
            dialog.waitingForInput = true;
            // Set before the key press, otherwise the accepted turn could move the lesson on
            // before the hold is in place.
            DialogManager.isOneLinerPlaying = true;
            level.press(Key.A, 5);
            // The press is accepted at once, which clears the wait, while the step number stays at
            // 1 until the playing one-liner ends.
            Assert.False(dialog.waitingForInput);
            level.host.Step(200);
            Assert.Equal(1, hero.tutorialStep);
            DialogManager.isOneLinerPlaying = false;
            Assert.True(level.host.RunUntil(() => hero.tutorialStep == 2, 60));
            Assert.Equal(["tutorial 0", "tutorial 1"], lines.asked);
        }
        finally
        {
            // The flag is static, so a failed assertion above would otherwise leave it set for
            // tests that run later.
            DialogManager.isOneLinerPlaying = false;
        }
    }

    [Fact]
    public void Without_anything_to_speak_the_lesson_the_taught_input_moves_it_on()
    {
        using var level = new HeroLevel();
        // Only the DialogManager is created, not the recorder, so no one-liner manager from this
        // test answers the lesson. That is why speakers is not used.
        level.world.CreateObject("Dialog", null, level.spawner!.SceneObject.Scene).AddComponent<DialogManager>();
        Player hero = level.hero;
        level.teleport(new Vector3(0f, 0f, 4f));
        hero.playTutorial();
        Assert.True(level.host.RunUntil(() => hero.tutorialStep == 1, 60));

        level.press(Key.A, 5);

        // The message is built after RunUntil has returned, so it shows the step the tutorial had
        // reached when the wait ran out.
        Assert.True(level.host.RunUntil(() => hero.tutorialStep == 2, 400), $"the tutorial is at step {hero.tutorialStep}");
    }

    [Theory]
    [InlineData(0, "healed full")]     // a flask that exactly fills the health says so
    [InlineData(1, "healed")]
    public void A_flask_asks_for_the_healed_line_saying_whether_health_is_now_full(int shortAfterFlask, string line)
    {
        using var level = new HeroLevel();
        (LineRecorder lines, _) = speakers(level);
        Player hero = level.hero;
        int max = hero.stats!.getMaxHealth();
        // With 0 the flask lands exactly on the maximum, and with 1 it ends one point below it, so
        // the two rows sit on either side of the "full" boundary.
        hero.setHealth(max - hero.stats.healthItemRestore - shortAfterFlask);

        hero.restoreHealth();

        Assert.Equal([line], lines.asked);
    }

    [Fact]
    public void A_hit_that_lands_asks_for_the_line_of_its_effect()
    {
        using var level = new HeroLevel();
        (LineRecorder lines, _) = speakers(level);
        Player hero = level.hero;

        // The returned true is part of the check: a refused hit would make the missing line
        // meaningless.
        Assert.True(hero.takeDamage(null, null, hero.transform.Position, Vector3.UnitZ, 10, DamageEffect.Spike, out _));

        Assert.Equal(["hit Spike"], lines.asked);
    }

    [Fact]
    public void The_intro_model_hands_its_one_liner_to_the_level()
    {
        using var level = new HeroLevel();
        (LineRecorder lines, _) = speakers(level);
        PlayerIntroController intro = level.world.CreateObject("Intro").AddComponent<PlayerIntroController>();

        intro.playIntroOneLiner();
        // Must add nothing to the list, which is expected to hold the one-liner's entry alone.
        intro.playParticles();

        Assert.Equal(["dialog PlayerIntroController"], lines.asked);
    }

    [Fact]
    public void A_first_intro_without_its_conversation_script_still_counts_as_played()
    {
        using var level = new HeroLevel(freshSave: true);
        (_, DialogManager dialog) = speakers(level);
        PlayerAnimator a = level.hero.animator!;
        a.conversationPath = "NoSuchConversation";

        a.playIntro();
        level.host.Step(2);
        // Ends the intro two frames after it began; the playing flag then has ten frames to fall.
        level.ui.skipIntro();
        Assert.True(level.host.RunUntil(() => !a.isPlayingIntro, 10));

        Assert.True(DataManager.data!.introPlayed);
        Assert.Equal(0, dialog.conversationsStarted);
        // The intro is marked as played, yet the conversation that could not be found must not
        // enter the save's history.
        Assert.Empty(DataManager.data.conversationPlayed);
    }

    /// <summary>How often a conversation plays, by its occurrence and what the save already holds.</summary>
    [Theory]
    [InlineData(DialogManager.ConversationOcurrences.AlwaysPlay, "", true, "", "")]
    [InlineData(DialogManager.ConversationOcurrences.AlwaysPlay, "conversation", true, "Intro", "")]
    [InlineData(DialogManager.ConversationOcurrences.PlayOncePerSave, "", true, "Intro", "")]
    [InlineData(DialogManager.ConversationOcurrences.PlayOncePerSave, "conversation", false, "Intro", "")]
    [InlineData(DialogManager.ConversationOcurrences.PlayOncePerSave, "dialog", true, "Intro", "Intro")]
    [InlineData(DialogManager.ConversationOcurrences.PlayOncePerPlay, "", true, "", "Intro")]
    [InlineData(DialogManager.ConversationOcurrences.PlayOncePerPlay, "dialog", false, "", "Intro")]
    [InlineData(DialogManager.ConversationOcurrences.PlayOncePerPlay, "conversation", true, "Intro", "Intro")]
    public void A_conversation_plays_as_often_as_its_occurrence_allows(DialogManager.ConversationOcurrences ocurrence, string heldIn, bool plays,
        string conversationsAfter, string dialogsAfter)
    {
        using var level = new HeroLevel();
        (_, DialogManager dialog) = speakers(level);
        SaveState save = DataManager.data!;
        // An empty heldIn adds nothing, and those rows rely on both lists of the save starting out
        // empty.
        if (heldIn == "conversation")
        {
            save.playConversation("Intro");
        }
        else if (heldIn == "dialog")
        {
            save.playDialog("Intro");
        }

        // PlayOncePerSave checks and fills conversationPlayed, PlayOncePerPlay does the same with
        // dialogPlayed, and AlwaysPlay touches neither. A name held in the other list therefore
        // does not block: PlayOncePerPlay with "conversation" still plays and leaves Intro in
        // both. The name recorded is the last part of the asset's path.
        dialog.beginConversation(new TextAsset("Conversations/English/Intro", []), ocurrence);

        Assert.Equal(plays ? 1 : 0, dialog.conversationsStarted);
        // Joining the names exposes duplicates too: a refused conversation recorded a second time
        // would read "Intro,Intro".
        Assert.Equal(conversationsAfter, string.Join(",", save.conversationPlayed));
        Assert.Equal(dialogsAfter, string.Join(",", save.dialogPlayed));
    }
}
