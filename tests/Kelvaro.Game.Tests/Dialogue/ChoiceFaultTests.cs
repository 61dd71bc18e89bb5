/*
 * Covers conversation states outside the usual case of two answers and a loaded save. One test
 * hands the answer display one, two or three answers and then moves the highlight; the other
 * starts a once-per-save conversation with no save to consult.
 */
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Dialogue;

/// <summary>Choices of another size than two, and conversations with no save loaded.</summary>
public sealed class ChoiceFaultTests
{
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, true)]
    public void Only_the_answers_there_are_can_be_highlighted(int offered, int shown, bool rightChoosable)
    {
        using var talk = new Talk();
        ConversationOptions2 pair = talk.window.optionsB!;
        pair.SceneObject.SetActive(true);
        pair.displayOptions([.. Enumerable.Range(0, offered).Select(static i => $"answer {i}")]);
        talk.level.host.Step(2);
        Assert.Equal(shown, pair.optionCount);
        Assert.Equal(offered >= 2, pair.balloonRight!.SceneObject.ActiveSelf);
        // One step back and one forward from the first answer must end on the right one (1) if it
        // is shown, and stay on 0 if there is a single answer.
        talk.window.previousOption();
        talk.window.nextOption();
        Assert.Equal(rightChoosable ? 1 : 0, talk.window.currentOption);
        // One or three answers are logged as an error but still displayed, up to two of them.
        Assert.Equal(offered != 2, talk.level.log.Entries.Any(e => e.Message == $"wrong number of options ({offered}). should be 2"));
    }

    [Fact]
    public void With_no_save_loaded_a_once_per_save_conversation_simply_plays()
    {
        using var talk = new Talk();
        DataManager.data = null;
        Assert.Null(DataManager.data);
        talk.begin("A1_L1_Intro", DialogManager.ConversationOcurrences.PlayOncePerSave);
        Assert.True(talk.isOpen);
    }
}
