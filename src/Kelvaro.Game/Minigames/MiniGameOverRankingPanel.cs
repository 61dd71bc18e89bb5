/*
 * Fills the end screen's ranking with the player's row and the leaderboard rows, or falls back to
 * a no-ranking state. showPanel sets the starting state: a loading sign when the games service is
 * active, otherwise the note with a dashed player row. The fillRankingInformation routine then
 * reads the scores held by parent and replaces the loading sign with one of the two outcomes.
 * While that routine is under way, isAnimating makes hidePanel do nothing, so a hide request made
 * then has to be repeated later.
 */
using System.Collections;
using System.Globalization;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// The end screen's ranking: the player's row and the top rows of the minigame's leaderboard, or a note that the
/// ranking needs the games service. Names arrive escaped for rich text from the service.
/// </summary>
[ContentType("MiniGameOverRankingPanel")]
public class MiniGameOverRankingPanel : BaseBehavior
{
    /// <summary>The text of a row with nothing to show.</summary>
    public const string emptyRow = "--------------";

    /// <summary>The player's row: position and name.</summary>
    public const string miniGameOverRankingItemMask = "{0:0} - {1}";

    /// <summary>
    /// Source of the player's score and the leaderboard rows; when it is null the fill ends in the
    /// no-ranking state.
    /// </summary>
    public MiniGameOver? parent;

    public Animator? animator;

    public SceneObject? rankingPanel;

    public SceneObject? gameCenterPanel;

    public SceneObject? bestScorePanel;

    public SceneObject? loading;

    public ParticleSystem? rankingParticleSystem;

    public UIText? userTextID;

    public UIText? userTextScore;

    /// <summary>
    /// Its length sets how many rows are filled, and each entry pairs by index with
    /// leaderboardUserTextScore.
    /// </summary>
    public List<UIText> leaderboardUserTextID = [];

    public List<UIText> leaderboardUserTextScore = [];

    public bool isAnimating;

    /// <summary>The leaderboard's rows are shown (not the no-ranking state).</summary>
    public bool isShowingRanking => rankingPanel is { ActiveSelf: true };

    public void showPanel(bool isGameCenterActive)
    {
        rankingPanel?.SetActiveCustom(false);
        gameCenterPanel?.SetActiveCustom(!isGameCenterActive);
        bestScorePanel?.SetActiveCustom(!isGameCenterActive);
        loading?.SetActiveCustom(isGameCenterActive);
        if (!isGameCenterActive)
        {
            userTextID.setText(emptyRow);
            userTextScore.setText(emptyRow);
        }
        SceneObject.SetActiveCustom(true);
        if (animator is { IsInitialized: true } a)
        {
            a.Update(0f);
        }
    }

    public void hidePanel()
    {
        if (!isAnimating)
        {
            MiniGameOver.hide(this, animator);
        }
    }

    /// <summary>The player's row text: the position ("--" when there is none) and the name.</summary>
    public static string playerRow(int position, string name)
        => string.Format(CultureInfo.InvariantCulture, miniGameOverRankingItemMask, position <= 0 ? "--" : position, name);

    /// <summary>
    /// As an iterator, it does nothing until it is enumerated, so calling it alone neither sets
    /// isAnimating nor changes a panel.
    /// </summary>
    public virtual IEnumerator fillRankingInformation(bool isBestScore)
    {
        isAnimating = true;
        GameCenterManager.LeaderboardUserScore? user = parent?.leaderboardUserScore;
        List<GameCenterManager.LeaderboardUserScore>? rows = parent?.leaderboardUserList;
        // Both parts are needed: a player score with an empty list, or rows without a player
        // score, still lead to the no-ranking state.
        if (user is not null && rows is { Count: > 0 })
        {
            // A position of zero or less is shown as "--", so position 0 gives "-- - " and the
            // name.
            userTextID.setText(playerRow(user.userPosition, user.userID));
            userTextScore.setText(user.userScore.ToString(CultureInfo.InvariantCulture));
            for (int i = 0; i < leaderboardUserTextID.Count; i++)
            {
                // A score list shorter than the name list gives null here instead of an index out
                // of range.
                UIText? score = i < leaderboardUserTextScore.Count ? leaderboardUserTextScore[i] : null;
                // Rows past the data get dashes, which also overwrites old text: with five texts
                // and three rows, indexes 3 and 4 are dashed.
                if (i >= rows.Count || string.IsNullOrEmpty(rows[i].userID))
                {
                    leaderboardUserTextID[i].setText(emptyRow);
                    score.setText(emptyRow);
                    continue;
                }
                leaderboardUserTextID[i].setText(rows[i].userID);
                score.setText(rows[i].userScore.ToString(CultureInfo.InvariantCulture));
            }
            rankingPanel?.SetActiveCustom(true);
            bestScorePanel?.SetActiveCustom(true);
            gameCenterPanel?.SetActiveCustom(false);
            loading?.SetActiveCustom(false);
            if (isBestScore)
            {
                rankingParticleSystem?.Play();
            }
            // isAnimating stays true across this pause, so hiding is possible only after the
            // routine resumes.
            yield return null;
        }
        else
        {
            rankingPanel?.SetActiveCustom(false);
            gameCenterPanel?.SetActiveCustom(true);
            bestScorePanel?.SetActiveCustom(true);
            loading?.SetActiveCustom(false);
            userTextID.setText(emptyRow);
            userTextScore.setText(emptyRow);
        }
        isAnimating = false;
    }
}
