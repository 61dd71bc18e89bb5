/*
 * Plays the first level's intro through the Talk helper, which starts the conversation, presses
 * submit, picks answers and steps the level's frames. The tests watch what surrounds the talk
 * (time freeze, hero lock, save data) and what it shows (faces, typed text, stacked balloons).
 * Most state changes need frames to take effect, so a check usually follows a step or a wait. The
 * fade is tested alone as a pure function.
 */
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Dialogue;

/// <summary>The first level's intro conversation, played as the player would: it freezes and locks, reads, branches and ends.</summary>
public sealed class ConversationTests
{
    [Fact]
    public void The_intro_freezes_the_game_and_locks_the_hero_until_it_ends_and_plays_once_per_save()
    {
        using var talk = new Talk();
        // Freezes are counted, so the test compares with the number before the talk and does not
        // assume it starts at zero.
        int freezesBefore = talk.freezes;
        talk.begin("A1_L1_Intro", DialogManager.ConversationOcurrences.PlayOncePerSave);

        Assert.True(talk.isOpen);
        Assert.Equal(freezesBefore + 1, talk.freezes);
        Assert.True(Player.lockGameplay && Player.invulnerable);
        Assert.True(talk.level.ui.isWindowOpen, "gameplay must see the conversation as a blocking window");
        // The freeze count changes at once, but the time scale is read after sixty frames, here
        // and again after closing.
        talk.level.host.Step(60);
        Assert.Equal(0f, talk.level.world.Time.TimeScale);

        talk.readOn();
        talk.choose(right: false);
        talk.readOn();
        talk.untilClosed();

        Assert.Equal(freezesBefore, talk.freezes);
        talk.level.host.Step(60);
        Assert.Equal(1f, talk.level.world.Time.TimeScale);
        Assert.False(Player.lockGameplay);
        Assert.False(Player.invulnerable);
        // The conversation's key in the save is what makes the second attempt below a refusal, and
        // a refused start must leave neither a freeze nor a locked hero behind.
        Assert.Contains("A1_L1_Intro", DataManager.data!.conversationPlayed);

        talk.begin("A1_L1_Intro", DialogManager.ConversationOcurrences.PlayOncePerSave);
        Assert.False(talk.isOpen);
        Assert.Equal(freezesBefore, talk.freezes);
        Assert.False(Player.lockGameplay);
    }

    [Theory]
    [InlineData(false, "That's the spirit!", "introBrave")]
    [InlineData(true, "Not really. I'm very persuasive. And very sharp.", "introReluctant")]
    public void The_answer_chosen_sets_the_variable_the_script_branches_on(bool right, string reply, string savedOption)
    {
        using var talk = new Talk();
        talk.begin("A1_L1_Intro");
        talk.readOn();
        talk.choose(right);
        talk.readOn();
        talk.untilClosed();

        // The reply to the answer is the last line but one, since both branches end with one more
        // line.
        Assert.Equal(reply, talk.lines[^2]);
        Assert.Contains(savedOption, DataManager.data!.dialogOptions);
        // The left answer sets $brave to true and the right one to false; the script picks the
        // reply from it.
        Assert.Equal(!right, talk.manager.conversationRunner!.variableStorage!.GetValue("$brave").AsBool);
    }

    [Fact]
    public void Speaker_commands_bring_the_faces_in_on_their_sides()
    {
        using var talk = new Talk();
        talk.begin("A1_L1_Intro");
        Assert.True(talk.untilLineWaits());

        ConversationUI w = talk.window;
        Assert.Equal(["Shepherd"], w.leftParticipants);
        Assert.Equal(["Swordie"], w.rightParticipants);
        Assert.Equal("Swordie", w.currentSpeaker?.name);
        // The Shepherd is already listed on the left but has no speaker there until its own line
        // comes up after the next press.
        Assert.Null(w.leftSpeaker);
        RectTransformFacts(w.rightSpeaker?.currentPortrait, shown: true);

        talk.submit();
        Assert.True(talk.untilLineWaits());
        Assert.Equal("Shepherd", w.currentSpeaker?.name);
        RectTransformFacts(w.leftSpeaker?.currentPortrait, shown: true);
        RectTransformFacts(w.rightSpeaker?.currentPortrait, shown: true);
        // A scale of -1 mirrors the image of the face on the right side.
        Assert.Equal(-1f, w.rightSpeaker!.currentPortrait!.SceneObject.GetComponent<ConversationPortrait>()!.image!.RectTransform.LocalScale.X);

        talk.submit();
        Assert.True(talk.untilLineWaits());
        var swordFace = w.rightSpeaker!.currentPortrait;
        talk.submit();
        Assert.True(talk.untilLineWaits());
        // Later lines must keep the same portrait object on the right; a newly made one would fail
        // here even if it looked the same.
        Assert.Same(swordFace, w.rightSpeaker!.currentPortrait);
    }

    [Fact]
    public void A_press_while_a_line_types_shows_it_whole_and_a_second_press_moves_on()
    {
        using var talk = new Talk();
        talk.begin("A1_L1_Intro");
        ConversationUI w = talk.window;
        // Waits until more than three characters show while the line is still typing, so that the
        // press below lands in the middle of it.
        Assert.True(talk.level.host.RunUntil(() => w.balloonList.Count == 1 && w.balloonList[0].teleType!.isWriting && w.balloonList[0].textMesh!.MaxVisibleCharacters > 3, 600));
        var first = w.balloonList[0];
        Assert.True(first.textMesh!.MaxVisibleCharacters < first.textMesh.CharacterCount);

        talk.submit();
        talk.level.host.Step(1);
        Assert.False(first.teleType!.isWriting);
        // The largest int lifts the limit on visible characters, which shows the whole line. The
        // count of one balloon proves that this press did not also move on.
        Assert.Equal(int.MaxValue, first.textMesh.MaxVisibleCharacters);
        Assert.Single(w.balloonList);

        talk.submit();
        Assert.True(talk.level.host.RunUntil(() => w.balloonList.Count == 2, 120), "the second press did not move on");
    }

    [Fact]
    public void Balloons_stack_upwards_with_a_gap_and_the_newest_sits_on_the_lowest_point()
    {
        using var talk = new Talk();
        talk.begin("A1_L1_Intro");
        ConversationUI w = talk.window;
        float low = w.lowestPoint!.AnchoredPosition.Y;
        Assert.True(talk.untilLineWaits());
        ConversationBalloon a = w.balloonList[0];
        // A balloon's position is its top edge, so position minus height gives the bottom edge,
        // which must rest on the lowest point.
        Assert.Equal(low, a.rect.AnchoredPosition.Y - a.height, 1);
        talk.submit();
        Assert.True(talk.untilLineWaits());
        // Gives the older balloon time to finish moving up before the gap is measured.
        talk.level.host.Step(40);
        ConversationBalloon b = w.balloonList[1];
        // The gap runs from the bottom of the older balloon to the top of the newer one.
        Assert.Equal(ConversationUI.balloonGap, a.rect.AnchoredPosition.Y - a.height - b.rect.AnchoredPosition.Y, 1);
        Assert.Equal(low, b.rect.AnchoredPosition.Y - b.height, 1);
    }

    /// <summary>
    /// Between the two heights the alpha falls in a straight line: at 970 it is (1080 - 970) /
    /// (1080 - 860) = 0.5. Below 860 it stays 1 and above 1080 it stays 0. In the last row both
    /// heights are 1080, which leaves no range to divide by, and the result must be 0 even at 500.
    /// </summary>
    [Theory]
    [InlineData(0f, 1080f, 860f, 1f)]
    [InlineData(860f, 1080f, 860f, 1f)]
    [InlineData(970f, 1080f, 860f, 0.5f)]
    [InlineData(1200f, 1080f, 860f, 0f)]
    [InlineData(500f, 1080f, 1080f, 0f)]
    public void A_balloon_fades_between_the_highest_point_and_the_top_edge(float y, float h, float yh, float alpha)
        => Assert.Equal(alpha, ConversationUI.balloonAlpha(y, h, yh), 3);

    /// <summary>
    /// Looks at the state in the hierarchy, so a portrait under a hidden parent does not count as
    /// shown.
    /// </summary>
    private static void RectTransformFacts(Engine.Scenes.RectTransform? portrait, bool shown)
    {
        Assert.NotNull(portrait);
        Assert.Equal(shown, portrait!.SceneObject.ActiveInHierarchy);
    }
}
