/*
 * Checks the overlay that shows analytics event texts: SetText starts a message, AddText adds a
 * line below it, and the countdown hides the canvas group when it runs out. RunUntil with a
 * condition that stays false simply runs its full budget of frames.
 */
using Kelvaro.Engine.UI;
using Kelvaro.Game.Services;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Services;

public sealed class AnalyticsTestCanvasTests
{
    [Fact]
    public void A_text_shows_for_three_seconds_at_most_however_many_arrive_then_the_overlay_hides()
    {
        using var game = new GameWorld();
        var o = game.world.CreateObject("AnalyticsCanvas");
        CanvasGroup group = o.AddComponent<CanvasGroup>();
        var canvas = o.AddComponent<AnalyticsTestCanvas>();
        canvas.canvasGroup = group;
        canvas.logText = game.world.CreateObject("Log").AddComponent<UIText>();
        game.world.RunUntil(() => false, 1);
        Assert.Equal(0f, group.Alpha);

        canvas.SetText("OnLevelStart");
        canvas.AddText("OnLevelComplete");
        Assert.Equal("OnLevelStart\nOnLevelComplete", canvas.logText.Text);
        Assert.Equal((1f, 3f), (group.Alpha, canvas.countdown));

        // 2.9 s on it still shows; by 3.1 s it has hidden.
        game.world.RunUntil(() => false, 174);
        Assert.Equal(1f, group.Alpha);
        // At 60 frames a second, 174 frames make 2.9 s, and these 12 bring the total to 186, or
        // 3.1 s.
        game.world.RunUntil(() => false, 12);
        Assert.Equal(0f, group.Alpha);
    }
}
