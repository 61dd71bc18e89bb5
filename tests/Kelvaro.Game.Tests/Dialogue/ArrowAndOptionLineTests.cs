/*
 * Covers small parts of the conversation window apart from a running conversation. The balloon
 * choice is a plain function of the measured width. The arrow and option-line tests build a
 * component on the canvas of a real level, set its fields by hand and read back position, text or
 * colour, the arrow after stepping frames.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.Dialogue;

/// <summary>Pieces of the conversation window: the balloon chosen for a line, the answers' bobbing pointer, the single-line option display.</summary>
public sealed class ArrowAndOptionLineTests
{
    /// <summary>
    /// The limit is inclusive: 287 still fits the short balloon and 287.5 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(287f, true)]
    [InlineData(287.5f, false)]
    [InlineData(288f, false)]
    [InlineData(900f, false)]
    public void A_line_at_most_287_units_wide_takes_the_short_balloon(float measured, bool isShort)
        => Assert.Equal(isShort, ConversationBalloon.fitsShortBalloon(measured));

    [Theory]
    // Frames of 1/60 s into a one-second cycle on a straight 0..1 curve -> share of the distance travelled; the
    // cycle starts again from its beginning, and a frozen game keeps the arrow where it is.
    [InlineData(15, false, 0.25f)]
    [InlineData(30, false, 0.5f)]
    [InlineData(75, false, 0.25f)]
    [InlineData(30, true, 0f)]
    public void The_arrow_moves_from_where_it_stood_along_its_direction_by_the_curve_on_game_time(int frames, bool frozen, float share)
    {
        using var level = new HeroLevel();
        RectTransform rect = UIKit.rect(level.ui.canvasWindowsTransform!, "Arrow");
        rect.AnchoredPosition = new Vector2(100f, 40f);
        AnimateArrows arrow = rect.SceneObject.AddComponent<AnimateArrows>();
        arrow.curve = AnimationCurve.Linear01();
        arrow.time = 1f;
        arrow.distance = 20f;
        // The length of 3 must not triple the movement: the component reduces the direction to (0,
        // -1), as the last assertion checks. After 15 frames the arrow has gone 0.25 of 20 units,
        // from Y 40 to 35; after 75 frames it is a quarter into its second cycle and stands at 35
        // again.
        arrow.direction = new Vector2(0f, -3f);
        if (frozen)
        {
            // With a time scale of 0 the frames below still run, but no game time passes for the
            // arrow to use.
            TimeManager.Instance!.disableTimeScale(0f);
        }
        level.host.Step(frames);

        Assert.Equal(100f, rect.AnchoredPosition.X, 3);
        Assert.Equal(40f - (20f * share), rect.AnchoredPosition.Y, 1);
        Assert.Equal(new Vector2(0f, -1f), arrow.direction);
    }

    [Fact]
    public void An_arrow_without_a_direction_stays_put()
    {
        using var level = new HeroLevel();
        RectTransform rect = UIKit.rect(level.ui.canvasWindowsTransform!, "Arrow");
        rect.AnchoredPosition = new Vector2(5f, 6f);
        AnimateArrows arrow = rect.SceneObject.AddComponent<AnimateArrows>();
        // This is not exactly zero, yet must count as no direction. Scaled up to unit length it
        // would become (1, 0) and push the arrow sideways.
        arrow.direction = new Vector2(1e-6f, 0f);
        level.host.Step(20);
        Assert.Equal(new Vector2(5f, 6f), rect.AnchoredPosition);
    }

    [Fact]
    public void The_option_line_greys_the_prompt_and_shows_an_option_in_the_main_colour()
    {
        using var level = new HeroLevel();
        UIText line = UIKit.text(level.ui.canvasWindowsTransform!, "Line", 30f);
        ConversationOptions options = line.SceneObject.AddComponent<ConversationOptions>();
        options.line = line;
        options.optionPrompt = "Choose";

        options.setToPrompt();
        Assert.Equal(("Choose", options.grayedOutColor), (line.Text, line.Color));
        options.setToOption("Yes");
        Assert.Equal(("Yes", options.mainColor), (line.Text, line.Color));
        // Were the two colours equal, the checks above could not tell the prompt from an option.
        Assert.NotEqual(options.mainColor, options.grayedOutColor);
    }
}
