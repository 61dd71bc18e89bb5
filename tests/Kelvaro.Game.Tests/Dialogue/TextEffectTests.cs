/*
 * Covers the three ways dialogue text comes alive. TextEffects strips effect tags from a UIText
 * and moves the letters they enclosed, TeleType reveals a text over time and reports completion,
 * and TextRevealer works out reveal steps from a plain string. The first two need a text on a
 * running level: the test applies or writes, steps the host so that frames pass, then reads letter
 * offsets or the visible character count.
 */
using Kelvaro.Engine.UI;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Text;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.Dialogue;

/// <summary>The typewriter and the inline letter motions, on a text of the first level's interface.</summary>
public sealed class TextEffectTests
{
    /// <summary>
    /// Puts the text under the level's window canvas, so stepping that level's host animates it.
    /// The 900 by 100 box gives the short samples room.
    /// </summary>
    private static UIText text(Talk talk, string value)
    {
        UIText t = UIKit.text(talk.level.ui.canvasWindowsTransform!, "Sample", 30f);
        t.RectTransform.SizeDelta = new System.Numerics.Vector2(900f, 100f);
        t.Text = value;
        return t;
    }

    [Fact]
    public void A_waving_letter_circles_round_its_place_and_never_strays_past_the_radius_into_its_neighbour()
    {
        // "A <waving>legendary</waving> talking sword": the circle used to hang left of each letter, taking it two
        // radii from its place and over the space before the word.
        using var talk = new Talk();
        UIText t = text(talk, "A <waving>legendary</waving> sword");
        Assert.True(TextEffects.applyEffects(t, DialogManager.Instance!.textEffectsDictionary));
        Assert.True(DialogManager.Instance.textEffectsDictionary!.TryGetValue("waving", out BaseEffectConfig? waving));
        float radius = ((WavingEffectConfig)waving).radius;
        float farthest = 0f;
        float leftmost = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            talk.level.host.Step(1);
            // With the tags gone the text reads "A legendary sword": A is 0, the space is 1, and
            // the nine letters of "legendary" are 2 to 10.
            for (int i = 2; i <= 10; i++)
            {
                System.Numerics.Vector2 offset = t.EffectAt(i).Offset;
                farthest = MathF.Max(farthest, offset.Length());
                leftmost = MathF.Min(leftmost, offset.X);
            }
        }
        // The lower bound matters as much as the upper one, since a letter that stood still would
        // pass a plain maximum. The one percent above the radius allows for float rounding.
        Assert.InRange(farthest, radius * 0.9f, radius * 1.01f);
        Assert.True(leftmost >= -radius * 1.01f, $"a letter went {-leftmost} left of its place, past the radius {radius}");
        TextEffects.cancel(t);
    }

    /// <summary>
    /// The ranges count visible letters, not positions in the string. In the colour row the colour
    /// tags stay in the text, yet "world" is still 6 to 10, just as in the row without them.
    /// </summary>
    [Theory]
    [InlineData("Hello <waving>world</waving>!", "Hello world!", 6, 10)]
    [InlineData("<color=#ff0000>Hello</color> <waving>world</waving>!", "<color=#ff0000>Hello</color> world!", 6, 10)]
    [InlineData("<b>Hi</b> <whisper>there</whisper>", "<b>Hi</b> there", 3, 7)]
    [InlineData("<waving>ab</waving><yelling>cd</yelling>", "abcd", 0, 1)]
    public void An_effect_lands_on_the_letters_the_player_sees_whatever_markup_stands_before_it(string line, string stripped, int first, int last)
    {
        using var talk = new Talk();
        UIText t = text(talk, line);
        Assert.True(TextEffects.applyEffects(t, DialogManager.Instance!.textEffectsDictionary));
        Assert.Equal(stripped, t.Text);
        talk.level.host.Step(20);
        for (int i = 0; i < t.CharacterCount; i++)
        {
            bool moved = t.EffectAt(i) != CharacterEffect.None;
            bool inRange = i >= first && i <= last;
            // The row with two adjoining effects expects all four letters of "abcd" to move,
            // beyond its stated range of 0 to 1, so it is recognised by its opening.
            if (inRange || line.StartsWith("<waving>ab", StringComparison.Ordinal))
            {
                Assert.True(moved || t.TextInfo.Characters[i].IsWhiteSpace, $"letter {i} of '{stripped}' stands still");
            }
            else
            {
                Assert.False(moved, $"letter {i} of '{stripped}' moves outside its range");
            }
        }
        TextEffects.cancel(t);
        // No frame is stepped after the cancel, so the letters must be back at rest as soon as it
        // returns.
        Assert.All(Enumerable.Range(0, t.CharacterCount), i => Assert.Equal(CharacterEffect.None, t.EffectAt(i)));
    }

    /// <summary>
    /// An opening tag is removed even when it starts nothing, while a closing tag with no text to
    /// end stays visible. That is why "&lt;waving&gt;&lt;/waving&gt;empty" keeps its closing tag:
    /// an empty pair does not count as a match.
    /// </summary>
    [Theory]
    [InlineData("<whisper>no closing tag", "no closing tag")]
    [InlineData("</waving>before<waving>after", "</waving>beforeafter")]
    [InlineData("<waving></waving>empty", "</waving>empty")]
    [InlineData("plain text", "plain text")]
    public void Unmatched_tags_start_no_motion(string line, string stripped)
    {
        using var talk = new Talk();
        UIText t = text(talk, line);
        Assert.False(TextEffects.applyEffects(t, DialogManager.Instance!.textEffectsDictionary));
        Assert.Equal(stripped, t.Text);
        Assert.Equal(0, TextEffects.runningCount(t));
    }

    [Fact]
    public void A_tag_the_table_lacks_is_removed_without_a_motion()
    {
        using var talk = new Talk();
        UIText t = text(talk, "a <waving>b</waving> c");
        // The empty table knows no effect, yet both tags of a proper pair disappear, so the player
        // does not see markup for an effect that is missing. The result is false because no motion
        // began.
        Assert.False(TextEffects.applyEffects(t, new TextEffectsDictionary()));
        Assert.Equal("a b c", t.Text);
    }

    [Fact]
    public void Forcing_the_typewriter_to_finish_calls_its_completion_once_and_the_reveal_never_calls_it_again()
    {
        using var talk = new Talk();
        UIText t = text(talk, string.Empty);
        TeleType tele = t.SceneObject.AddComponent<TeleType>();
        tele.playOnEnable = false;
        int calls = 0;
        tele.write("Twenty characters!!!", 0.05f, 0f, 0f, () => calls++);
        // Ten frames are about 0.17 s. At 0.05 x 0.715 s a letter that is four or five of the
        // twenty, so the finish is forced in mid-text.
        talk.level.host.Step(10);
        Assert.True(tele.isWriting);
        Assert.InRange(t.MaxVisibleCharacters, 1, 19);

        tele.forceFinishWriting();
        Assert.Equal(1, calls);
        Assert.False(tele.isWriting);
        // int.MaxValue lifts the limit on visible characters altogether, so the text is not tied
        // to its present length.
        Assert.Equal(int.MaxValue, t.MaxVisibleCharacters);
        // Two seconds is well past the 0.715 s the whole text needs, so a reveal still running
        // would have made its second call by now.
        talk.level.host.Step(120);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The factor multiplies the delay per letter, so the smaller one types faster: twenty letters
    /// at 0.05 s take 0.715 s with option 0 and 0.4 s with option 1. Values outside the two options
    /// fall to the nearer one.
    /// </summary>
    [Theory]
    [InlineData(0, 0.715f)]
    [InlineData(1, 0.4f)]
    [InlineData(7, 0.4f)]
    [InlineData(-3, 0.715f)]
    public void The_text_speed_option_sets_the_typing_speed(int textSpeed, float factor)
        => Assert.Equal(factor, TeleType.speedFactor(textSpeed));

    [Fact]
    public void The_typewriter_types_a_whole_text_in_one_delay_per_letter_even_while_the_game_is_frozen()
    {
        using var talk = new Talk();
        UIText t = text(talk, string.Empty);
        TeleType tele = t.SceneObject.AddComponent<TeleType>();
        tele.playOnEnable = false;
        int calls = 0;
        // With game time stopped, the text can finish only if the typewriter counts unscaled time.
        talk.level.world.Time.TimeScale = 0f;
        tele.write("Twenty characters!!!", 0.05f, 0f, 0f, () => calls++);
        // 20 letters at 0.05 x 0.715 s each: 0.715 s, 43 frames at 60 a second, plus the layout frame.
        talk.level.host.Step(42);
        Assert.Equal(0, calls);
        talk.level.host.Step(4);
        Assert.Equal(1, calls);
        Assert.Equal(int.MaxValue, t.MaxVisibleCharacters);
    }
}

/// <summary>The scene texts' plain revealer.</summary>
public sealed class TextRevealerTests
{
    /// <summary>
    /// Each step is the number of characters visible after it. In "ab c" the space would add
    /// nothing to see, so the count goes from 2 straight to 4. Trailing spaces share one last step,
    /// which brings the count to the full length, and an empty text has no steps.
    /// </summary>
    [Theory]
    [InlineData("ab c", new[] { 1, 2, 4 })]
    [InlineData("a  ", new[] { 1, 3 })]
    [InlineData(" a", new[] { 2 })]
    [InlineData("", new int[0])]
    public void A_step_reveals_the_spaces_before_a_letter_together_with_it(string text, int[] steps)
        => Assert.Equal(steps, TextRevealer.steps(text));
}
