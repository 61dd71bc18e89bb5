/*
 * Walks the leaderboard test screen through a rejected post, an accepted post and a full round of
 * board changes. The screen needs its six row texts, board label and input text assigned before
 * frames run, because it signs in and fills its rows from there.
 */
using Kelvaro.Engine.UI;
using Kelvaro.Game.Services;
using Kelvaro.Game.Tests.Core;
using static Kelvaro.Game.Services.GameCenterManager;

namespace Kelvaro.Game.Tests.Services;

public sealed class LeaderboardTestScreenTests
{
    [Fact]
    public void The_test_screen_posts_only_whole_numbers_fills_its_rows_and_cycles_the_boards()
    {
        using var game = new GameWorld(withMainScene: false);
        UIText text(string name) => game.world.CreateUIObject(name).AddComponent<UIText>();
        GameCenterTestController screen = game.world.CreateObject("Screen").AddComponent<GameCenterTestController>();
        screen.scoreTexts = [.. Enumerable.Range(0, 6).Select(i => (UIText?)text("Row" + i))];
        screen.leaderboardIDText = text("Board");
        screen.inputField = text("Input");
        game.world.RunUntil(() => IsAuthenticated(), 120);

        // Text that is not a whole number must leave the board as it was, with rank 1 still in the
        // first row.
        screen.inputField.Text = "12ab";
        screen.OnClickPostScore();
        game.world.RunUntil(() => false, 60);
        Assert.StartsWith("1 - ", screen.scoreTexts[0]!.Text, StringComparison.Ordinal);

        screen.inputField.Text = "99999";
        screen.OnClickPostScore();
        // Waits on the last row, where the player's own rank and score appear; the first row
        // already starts with rank 1 before the post.
        game.world.RunUntil(() => screen.scoreTexts[5]!.Text.StartsWith("1 - ", StringComparison.Ordinal), 120);
        Assert.EndsWith(" - 99999", screen.scoreTexts[5]!.Text, StringComparison.Ordinal);

        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            screen.OnClickChangeLeaderboard();
            seen.Add(screen.leaderboardIDText.Text);
        }
        Assert.Equal(["TIMETRIAL2_LEADERBOARD", "DEFENDER_LEADERBOARD", "GARDENER_LEADERBOARD", "ARENA_LEADERBOARD"], seen);
    }
}
