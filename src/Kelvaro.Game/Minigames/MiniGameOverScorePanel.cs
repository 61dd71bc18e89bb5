/*
 * Shows a run's score counting up from zero. showPanel resets the text and activates the panel,
 * scoreFeedbackAnimation runs the count, and hidePanel does nothing while isAnimating is set, so a
 * count in progress is not cut off by it.
 */
using System.Collections;
using System.Globalization;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Minigames;

/// <summary>The end screen's score, counting up from 0 to the run's score.</summary>
[ContentType("MiniGameOverScorePanel")]
public class MiniGameOverScorePanel : BaseBehavior
{
    public float timeToStartCountScore = 0.3f;

    public float scoreAnimationTime = 1f;

    public Animator? animator;

    public UIText? scoreText;

    public bool isAnimating;

    public void showPanel()
    {
        setTextValue(0f);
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

    /// <summary>
    /// The cast drops the fraction, so an in-between value of 12.9 shows as 12.
    /// </summary>
    public virtual void setTextValue(float value) => scoreText.setText(((int)value).ToString(CultureInfo.InvariantCulture));

    public virtual IEnumerator scoreFeedbackAnimation(int score)
    {
        isAnimating = true;
        yield return Wait.UnscaledSeconds(timeToStartCountScore);
        // Checked only after the delay, so a text that is missing or inactive by then skips the
        // count, yet isAnimating still clears.
        if (scoreText is { SceneObject.ActiveInHierarchy: true })
        {
            yield return CountUp.run(0f, score, scoreAnimationTime, setTextValue);
        }
        isAnimating = false;
    }
}
