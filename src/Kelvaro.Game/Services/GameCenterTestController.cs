/*
 * Drives a manual test of GameCenterManager from UI buttons, with leaderboardType as the state the
 * handlers share. Start fills in placeholders and begins sign-in; after that, each handler acts on
 * the board currently selected. Fetches and posts report back through callbacks, and a successful
 * post triggers a new fetch. Score lines reach the screen through set, which tolerates missing
 * text fields.
 */
using System.Globalization;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using static Kelvaro.Game.Services.GameCenterManager;

namespace Kelvaro.Game.Services;

/// <summary>
/// A test screen for sign-in, score posts and leaderboard fetches; nothing in the game opens it. Six score fields
/// (five rows, then the player's), the board under test, a log text and a text holding the score to post.
/// </summary>
[ContentType("GameCenterTestController")]
public sealed class GameCenterTestController : Engine.Scenes.Behaviour
{
    /// <summary>
    /// The order here is the order in which the change button steps through the boards.
    /// </summary>
    private static readonly LeaderboardType[] cycle =
        [LeaderboardType.ARENA_LEADERBOARD, LeaderboardType.TIMETRIAL2_LEADERBOARD, LeaderboardType.DEFENDER_LEADERBOARD, LeaderboardType.GARDENER_LEADERBOARD];

    public List<UIText?> scoreTexts = [];
    public UIText? leaderboardIDText;
    public UIText? logText;
    public UIText? inputField;
    public LeaderboardType leaderboardType;

    protected override void Start()
    {
        GameCenterManager.Log("GameCenterTestController.Start");
        for (int i = 0; i < scoreTexts.Count; i++)
        {
            set(i, (i + 1).ToString(CultureInfo.InvariantCulture) + " - ");
        }
        showBoard();
        Authenticate(null);
    }

    public void OnClickOpenGameCenterUI() => ShowLeaderboardUI(leaderboardType);

    public void OnClickGetLeaderboard()
    {
        // Fields are reset before the request, so a short answer leaves no old scores behind: with
        // three rows, indexes 3 and 4 keep the dash. A failed fetch leaves all six dashed.
        for (int i = 0; i < 6; i++)
        {
            set(i, "-");
        }
        GetLeaderboard(leaderboardType, result =>
        {
            switch (result.responseType)
            {
                case ResponseTypes.Success:
                    List<LeaderboardUserScore> rows = result.userList ?? [];
                    for (int i = 0; i < rows.Count; i++)
                    {
                        GameCenterManager.Log("Rank: " + rows[i].userPosition + " / Name: " + rows[i].userID + " / Score: " + rows[i].userScore);
                        set(i, row(rows[i]));
                    }
                    // The player's entry is written after the rows because index 5 is its own
                    // field. A negative position is shown as "--" instead of a number.
                    if (result.userScore is { } mine)
                    {
                        GameCenterManager.Log("PLAYER - Rank: " + mine.userPosition + " / Name: " + mine.userID + " / Score: " + mine.userScore);
                        set(5, mine.userPosition < 0 ? "-- - " + mine.userID + " - " + mine.userScore : row(mine));
                    }
                    break;
                case ResponseTypes.NotAuthenticated or ResponseTypes.OldVersionError or ResponseTypes.TimeoutError or ResponseTypes.GenericError:
                    GameCenterManager.Log("<color=red><b>ResponseTypes." + result.responseType + "</b></color>");
                    if (logText is not null)
                    {
                        logText.Text += "ResponseTypes." + result.responseType + "\n";
                    }
                    break;
                default:
                    GameCenterManager.Log("<color=red><b>Unexpected leaderboard answer</b></color>");
                    break;
            }
        });
    }

    public void OnClickChangeLeaderboard()
    {
        // A board outside the cycle gives -1 and stays selected. From the last entry, (3 + 1) % 4
        // wraps to 0, the arena board.
        int at = Array.IndexOf(cycle, leaderboardType);
        if (at >= 0)
        {
            leaderboardType = cycle[(at + 1) % cycle.Length];
        }
        showBoard();
    }

    /// <summary>Posts the whole number typed in the input text; anything else posts nothing.</summary>
    public void OnClickPostScore()
    {
        // Only digits with an optional leading sign pass, so "-5" is posted, while "1.5", "1,000",
        // text with spaces, a value beyond long or a missing input field ends here.
        if (!long.TryParse(inputField?.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long score))
        {
            return;
        }
        ReportScore(score, leaderboardType, ok =>
        {
            GameCenterManager.Log("<color=green>success: </color>" + ok);
            if (ok)
            {
                // This reads leaderboardType again, so it fetches the board selected when the
                // answer arrives.
                OnClickGetLeaderboard();
            }
        });
    }

    private static string row(LeaderboardUserScore r) => r.userPosition + " - " + r.userID + " - " + r.userScore;

    private void showBoard()
    {
        if (leaderboardIDText is not null)
        {
            leaderboardIDText.Text = leaderboardType.ToString();
        }
    }

    private void set(int i, string text)
    {
        // Skips an index past the end of the list or an empty slot, so callers can address all six
        // fields whatever the scene supplies. Callers must pass a non-negative index.
        if (i < scoreTexts.Count && scoreTexts[i] is { } t)
        {
            t.Text = text;
        }
    }
}
