using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.UI.Hud;

/// <summary>One reusable HUD indicator of a pool; handed out while free (not in use and hidden).</summary>
[ContentType("HUDIndicatorItem")]
public class HUDIndicatorItem : BaseBehavior
{
    public Animator? indicatorAnimator;

    public RectTransform? indicatorTransform;

    public bool isActive;

    public bool isFree => !isActive && !SceneObject.ActiveInHierarchy;

    public override void activate()
    {
        base.activate();
        isActive = true;
        setBool(indicatorAnimator, StringHelper.fadeOut, false);
    }

    public override void deactivate()
    {
        base.deactivate();
        isActive = false;
    }

    /// <summary>Gives the item back; its object hides when its animation ends (at once without an animator).</summary>
    public virtual void hideIndicator()
    {
        isActive = false;
        if (indicatorAnimator is null)
        {
            base.deactivate();
            return;
        }
        setTrigger(indicatorAnimator, StringHelper.hide);
    }

    public virtual void fadeInIndicator() => setBool(indicatorAnimator, StringHelper.fadeOut, false);

    public virtual void fadeOutIndicator() => setBool(indicatorAnimator, StringHelper.fadeOut, true);
}
