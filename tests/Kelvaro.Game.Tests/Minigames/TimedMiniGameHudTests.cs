/*
 * Drives the clock of a minigame against time through direct calls and checks the text, colours,
 * bar size and end banner that result. Each test takes a fresh rig and clock from one helper,
 * makes its calls, and steps frames where a colour needs time to change. Colours are compared
 * within a small tolerance, because a fade need not land on exact channel values.
 */
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Minigames;

namespace Kelvaro.Game.Tests.Minigames;

/// <summary>The clock of a minigame against time: its text, its bar, the red blink, the green flash and the frozen colour.</summary>
public sealed class TimedMiniGameHudTests
{
    private static bool near(Color a, Color b)
        => MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f && MathF.Abs(a.A - b.A) < 0.01f;

    /// <summary>
    /// Builds the clock in the hero's scene and steps two frames, so no test touches it in the
    /// frame it was created. The caller owns the rig and must dispose it.
    /// </summary>
    private static (MiniGameRig rig, TimedMiniGameUI hud) timed()
    {
        var rig = new MiniGameRig(addToScene: false);
        Scene scene = rig.level.hero.SceneObject.Scene;
        TimedMiniGameUI hud = rig.level.world.CreateObject("TimedMiniGameUI", null, scene).AddComponent<TimedMiniGameUI>();
        rig.step(2);
        return (rig, hud);
    }

    [Fact]
    public void The_blink_starts_once_below_five_seconds_and_added_time_stops_it()
    {
        (MiniGameRig rig, TimedMiniGameUI hud) = timed();
        using (rig)
        {
            hud.setTimeText(5.1f, 60f);
            Assert.False(hud.mHasBlinkStarted);
            hud.setTimeText(4.9f, 60f);
            Assert.True(hud.mHasBlinkStarted);
            // Ten frames let the blink move the colour off its default before it is sampled.
            rig.step(10);
            Color blinking = hud.timeText!.Color;
            hud.setTimeText(4.8f, 60f);
            Assert.True(hud.mHasBlinkStarted);
            Assert.False(near(hud.DEFAULT_TIME_COLOR, blinking), "no red blink");
            // No frame is stepped after this call, so the call itself must both stop the blink and
            // restore the default colour.
            hud.setTimeText(6f, 60f);
            Assert.False(hud.mHasBlinkStarted);
            Assert.True(near(hud.DEFAULT_TIME_COLOR, hud.timeText.Color));
        }
    }

    /// <summary>
    /// The last row guards the division: 10 seconds left of a total of 0 must give an empty bar,
    /// not an infinite one.
    /// </summary>
    [Theory]
    [InlineData(30f, 60f, 0.5f)]
    [InlineData(60f, 60f, 1f)]
    [InlineData(0f, 60f, 0f)]
    [InlineData(10f, 0f, 0f)]
    public void The_bar_shows_the_share_of_the_time_left(float left, float total, float share)
    {
        (MiniGameRig rig, TimedMiniGameUI hud) = timed();
        using (rig)
        {
            Assert.Equal(share * hud.mBarFillWidth, hud.calculateDurationBarSize(left, total), 3);
        }
    }

    [Fact]
    public void Added_time_while_the_clock_is_frozen_moves_its_text_without_the_green_flash()
    {
        (MiniGameRig rig, TimedMiniGameUI hud) = timed();
        using (rig)
        {
            hud.SetColorBlue();
            rig.step(30);
            Assert.True(near(hud.FREEZE_TIME_COLOR, hud.timeText!.Color));
            // The extra-time text must still appear and stay more than half opaque; only the
            // colour change of the clock is held back.
            hud.setExtraTimeText(3f);
            rig.step(20);
            Assert.True(near(hud.FREEZE_TIME_COLOR, hud.timeText.Color), "the green flash ran over the frozen clock");
            Assert.Equal("+" + Kelvaro.Game.Core.StringHelper.parseTimeToTextFormat(3f), hud._extraTimeText!.Text);
            Assert.True(hud._extraTimeText.Color.A > 0.5f);

            hud.SetColorDefault();
            rig.step(30);
            hud.setExtraTimeText(2f);
            rig.step(10);
            Assert.False(near(hud.DEFAULT_TIME_COLOR, hud.timeText.Color), "no green flash");
            // These frames outlast the flash, after which the colour is back and mCanBlinkColor
            // allows blinking again.
            rig.step(120);
            Assert.True(near(hud.DEFAULT_TIME_COLOR, hud.timeText.Color));
            Assert.True(hud.mCanBlinkColor);
        }
    }

    [Fact]
    public void The_clock_ends_a_run_with_time_up_where_the_others_say_finish()
    {
        (MiniGameRig rig, TimedMiniGameUI hud) = timed();
        using (rig)
        {
            hud.miniGameEnd();
            rig.step();
            Assert.Equal(Kelvaro.Game.Localization.LocalizationManager.Instance!.getTextUI("MESSAGE_FINISH_TIME_OVER"), rig.ui.bannerFinishText!.Text);
        }
        // The control case: an ordinary rig's own HUD ends its run through the same call but must
        // show the other message.
        using var other = new MiniGameRig();
        other.hud.miniGameEnd();
        other.step();
        Assert.Equal(Kelvaro.Game.Localization.LocalizationManager.Instance!.getTextUI("MESSAGE_FINISH_GAME_OVER"), other.ui.bannerFinishText!.Text);
    }
}
