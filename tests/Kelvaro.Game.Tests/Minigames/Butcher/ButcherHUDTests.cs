/*
 * Checks the butcher's HUD at two levels. The label tests call static formatters with plain
 * numbers and need no scene. The other two build a ButcherArena, run it until play begins, set the
 * run's combo or requests by hand, advance a fixed number of frames and read the texts, colours
 * and cards that result. Frame counts matter: a short step looks at an animation under way, a long
 * one waits for it to settle.
 */
using Kelvaro.Engine.Mathematics;
using Kelvaro.Game.Minigames.Butcher;

namespace Kelvaro.Game.Tests.Minigames.Butcher;

/// <summary>The butcher's HUD: clock and time labels, the combo flash, and the request cards.</summary>
public sealed class ButcherHUDTests
{
    /// <summary>
    /// Fractions of a second are dropped, not rounded, so 59.75 still reads 00:59, and a clock
    /// below zero reads 00:00.
    /// </summary>
    [Theory]
    [InlineData(125.9f, "02:05")]
    [InlineData(59.75f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    public void The_clock_reads_whole_minutes_and_seconds(float seconds, string shown)
        => Assert.Equal(shown, ButcherHUD.clockText(seconds));

    /// <summary>
    /// Only amounts above zero take the plus sign, so zero reads "-00:00".
    /// </summary>
    [Theory]
    [InlineData(12, "+00:12")]
    [InlineData(75, "+01:15")]
    [InlineData(-5, "-00:05")]
    [InlineData(0, "-00:00")]
    public void Time_gained_reads_plus_and_time_lost_minus(int amount, string shown)
        => Assert.Equal(shown, ButcherHUD.extraText(amount));

    [Fact]
    public void The_multiplier_flashes_green_when_it_grows_red_when_it_falls_and_not_when_it_stays()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        var m = a.hud.baseComboMultiplierText!;
        a.run.setCombo(0, 1);
        a.step(60);
        (int from, int to, float green, float red)[] cases = [(1, 2, 1f, 0f), (2, 2, -1f, -1f), (3, 1, 0f, 1f)];
        foreach ((int from, int to, float green, float red) in cases)
        {
            // Each case first settles on its starting multiplier for 60 frames, so the flash of
            // the previous change cannot colour the rest value read next.
            a.run.setCombo(0, from);
            a.step(60);
            Color rest = m.Color;
            a.run.setCombo(10, to);
            // Eight frames in, the flash is still visible; a much longer step would find the text
            // back at rest.
            a.step(8);
            // A negative green marks the case without a change (2 to 2), where colour and scale
            // must stay exactly as they were.
            if (green < 0f)
            {
                Assert.Equal(rest, m.Color);
                Assert.Equal(1f, m.RectTransform.LocalScale.X);
            }
            else
            {
                Assert.True(m.RectTransform.LocalScale.X > 1.2f, $"{from} to {to} did not grow");
                Assert.True(green > 0f ? m.Color.G > m.Color.R : m.Color.R > m.Color.G, $"{from} to {to} flashed {m.Color}");
            }
            a.step(60);
            Assert.Equal(a.hud.comboMultiplierDefaultColor, m.Color);
            Assert.Equal("x" + to, m.Text);
        }
    }

    [Fact]
    public void A_card_shows_its_lines_right_to_left_ticks_them_off_and_a_failed_special_loses_its_mark()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        // The requests opened by the arena go first, so the card built here is the only one the
        // run holds.
        a.run.requests.Clear();
        var request = new RequestData { requestTime = 3f, giveMorePoints = true };
        request.vegetables.AddRange([new(VegetableType.Beet), new(VegetableType.Carrot), new(VegetableType.Onion)]);
        RequestBehaviour card = a.hud.SpawnRequestBehaviour(request, a.butcher)!;
        a.run.requests.Add(new ButcherRequest(request, card));
        card.StartCountdown();
        // The first line has the largest X, so the list reads from the right.
        float[] xs = [.. card.vegetableGameObjects.Select(i => i.RectTransform.AnchoredPosition.X)];
        Assert.True(xs[0] > xs[1] && xs[1] > xs[2], $"lines at {string.Join(", ", xs)}");
        Assert.True(card.border!.SceneObject.ActiveSelf);
        Assert.Equal(RequestBehaviour.REQUESTS_WITH_MULTIPLIER_BORDER_COLOR, card.border.Color);

        card.UpdateRequest(0);
        a.step(20);
        Assert.True(card.isLineTicked(0));
        Assert.False(card.isLineTicked(1));

        // The clock frozen, the bar stands still; then it runs out, shaking before.
        a.butcher.run.isGlobalTimePaused = true;
        float value = card.timeValue;
        a.step(60);
        Assert.Equal(value, card.timeValue);
        a.butcher.run.isGlobalTimePaused = false;
        Assert.True(a.until(() => card.isShaking, 60 * 3), "the card never shook");
        Assert.True(a.until(() => card.hasComplete, 60 * 3), "the card never failed");
        // Failing clears the flag on the request data itself, not just the border on the card, so
        // the request no longer counts as special.
        Assert.False(request.giveMorePoints);
        Assert.False(card.border.SceneObject.ActiveSelf);
        Assert.Equal(RequestBehaviour.REQUEST_FAILED_COLOR, card.background!.Color);
        Assert.DoesNotContain(card, a.hud.cards);
    }
}
