using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.TimeFreeze;

namespace Kelvaro.Game.Save;

/// <summary>
/// A puzzle's hint: a short camera animation played a number of passes, optionally with the game frozen. It
/// releases only the freeze it took itself, at its end or when it is switched off early.
/// </summary>
[ContentType("PuzzleHintAnimation")]
public sealed class PuzzleHintAnimation : BaseBehavior
{
    public int animationLoops = 1;
    public int currentAnimationLoop;
    public bool lockTimeScale;
    public bool enableCameraOnEnable;
    public Animator? animator;
    public SceneObject? hintCamera;

    /// <summary>Whether this hint holds one of the time manager's freezes.</summary>
    public bool holdsFreeze { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        currentAnimationLoop = 0;
        hintCamera?.SetActive(true);
        TimeManager? time = TimeManager.Instance;
        bool freeze = lockTimeScale && time is not null && World.Time.TimeScale > 0f;
        if (animator is not null)
        {
            animator.UpdateMode = freeze ? AnimatorUpdateMode.UnscaledTime : AnimatorUpdateMode.Normal;
        }
        if (freeze && !holdsFreeze)
        {
            holdsFreeze = true;
            time!.disableTimeScale(0f);
        }
    }

    protected override void OnDisable()
    {
        releaseFreeze();
        base.OnDisable();
    }

    /// <summary>The end of one pass of the hint animation.</summary>
    public void onAnimationLoop()
    {
        currentAnimationLoop++;
        if (currentAnimationLoop < animationLoops)
        {
            return;
        }
        currentAnimationLoop = 0;
        hintCamera?.SetActive(false);
        releaseFreeze();
        SceneObject.SetActive(false);
    }

    private void releaseFreeze()
    {
        if (holdsFreeze)
        {
            holdsFreeze = false;
            TimeManager.Instance?.enableTimeScale(0f);
        }
    }
}
