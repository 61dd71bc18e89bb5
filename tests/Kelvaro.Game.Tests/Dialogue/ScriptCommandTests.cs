/*
 * Feeds command words to the dialogue manager of a fresh Talk and checks what they leave behind.
 * Some tests call a cmd method with words already split, others pass raw text through
 * conversationRunner.DispatchCommand, which adds splitting, name lookup and the parameter count.
 * Results are read from the conversation window, the save data and the level's log, because bad
 * input is expected to end in a logged error and not in an exception.
 */
using Kelvaro.Game.Save;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Game.Dialogue.Text;

namespace Kelvaro.Game.Tests.Dialogue;

/// <summary>The four script commands and their dispatch, on the first level's dialogue manager.</summary>
public sealed class ScriptCommandTests
{
    /// <summary>
    /// Takes the Error entries out of the level's log. Callers look for one message among them,
    /// except where no error is expected, when the whole list has to be empty.
    /// </summary>
    private static string[] errors(Talk talk) => [.. talk.level.log.Entries.Where(static e => e.Level == LogLevel.Error).Select(static e => e.Message)];

    /// <summary>
    /// A missing side does not discard the other one: "x Shepherd" splits into "x" and "Shepherd",
    /// so the right side is filled although an error is logged. Without the divider neither side is
    /// filled. An unknown name is skipped and the names after it still count, as with Ghost before
    /// Shepherd.
    /// </summary>
    [Theory]
    [InlineData("Swordie x Shepherd", new[] { "Swordie" }, new[] { "Shepherd" }, null)]
    [InlineData("x Shepherd", new string[0], new[] { "Shepherd" }, "there is no name before 'x' divider.")]
    [InlineData("Swordie x", new[] { "Swordie" }, new string[0], "there is no name after 'x' divider.")]
    [InlineData("Swordie Shepherd", new string[0], new string[0], "'x' divider was not found.")]
    [InlineData("Swordie x Ghost Shepherd", new[] { "Swordie" }, new[] { "Shepherd" }, "speaker of name Ghost was not found")]
    public void Participants_are_split_at_the_x_and_unknown_names_are_reported(string words, string[] left, string[] right, string? error)
    {
        using var talk = new Talk();
        talk.manager.cmdSetConvParticipants(words.Split(' '));
        Assert.Equal(left, talk.window.leftParticipants);
        Assert.Equal(right, talk.window.rightParticipants);
        if (error is null)
        {
            Assert.Empty(errors(talk));
        }
        else
        {
            Assert.Contains("Error on Dravel Command: " + error, errors(talk));
        }
    }

    /// <summary>
    /// The words are effect, start index and an optional count, which stays 0 when left out. The
    /// two numbers treat negatives differently: a start of -5 is queued as 0, while a count of -1
    /// is refused. 99999999999 is beyond the int range and gets the same message as a word.
    /// </summary>
    [Theory]
    [InlineData("yelling 3", true, 3, 0, null)]
    [InlineData("waving 2 4", true, 2, 4, null)]
    [InlineData("yelling", false, 0, 0, "this command contains an unsupported number of parameters.")]
    [InlineData("yelling 1 2 3", false, 0, 0, "this command contains an unsupported number of parameters.")]
    [InlineData("glowing 3", false, 0, 0, "the effect 'glowing' is unsupported.")]
    [InlineData("yelling 3 -1", false, 0, 0, "end index should be a positive value.")]
    [InlineData("yelling three", false, 0, 0, "the start index 'three' is not a whole number.")]
    [InlineData("yelling 3 lots", false, 0, 0, "the count 'lots' is not a whole number.")]
    [InlineData("yelling 99999999999", false, 0, 0, "the start index '99999999999' is not a whole number.")]
    [InlineData("yelling -5", true, 0, 0, null)]
    public void The_effect_command_queues_an_effect_for_the_next_line_or_reports_why_not(string words, bool queued, int start, int count, string? error)
    {
        using var talk = new Talk();
        talk.manager.cmdTextEffects(words.Split(' '));
        if (queued)
        {
            TextEffectElement e = Assert.Single(talk.window.textEffectsList);
            Assert.Equal((start, count), (e.startIndex, e.count));
        }
        else
        {
            Assert.Empty(talk.window.textEffectsList);
            Assert.Contains("Error on Dravel Command: " + error, errors(talk));
        }
    }

    /// <summary>
    /// Two spaces or a tab still yield the single parameter "picked". The bare command name returns
    /// false even though the command exists.
    /// </summary>
    [Theory]
    [InlineData("set_save_option  picked", true)]
    [InlineData("set_save_option\tpicked", true)]
    [InlineData("set_save_option", false)]
    [InlineData("no_such_command picked", false)]
    public void Commands_split_on_runs_of_white_space_and_a_bare_word_is_never_dispatched(string command, bool handled)
    {
        using var talk = new Talk();
        Assert.Equal(handled, talk.manager.conversationRunner!.DispatchCommand(command));
        // The saved option shows that the handler really ran with the clean word, not just that
        // dispatch returned true.
        Assert.Equal(handled, DataManager.data!.dialogOptions.Contains("picked"));
    }

    [Fact]
    public void A_speaker_command_with_two_words_is_not_dispatched_and_says_why()
    {
        using var talk = new Talk();
        Assert.False(talk.manager.conversationRunner!.DispatchCommand("set_speaker Swordie Shepherd"));
        Assert.Contains(errors(talk), static m => m.Contains("has a different number of parameters (1) to those provided (2)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_speaker_who_is_not_a_participant_speaks_without_a_face()
    {
        using var talk = new Talk();
        // Shepherd goes left and Swordie right, so Queen is in neither list when she is made the
        // speaker.
        talk.manager.cmdSetConvParticipants(["Shepherd", "x", "Swordie"]);
        talk.manager.cmdSetSpeaker("Queen");
        Assert.Null(talk.window.currentSpeaker);
        Assert.Contains("Error on Dravel Command: the speaker Queen was not added to conversation participants", errors(talk));
    }
}
