using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub;

/// <summary>
/// One character's edge indicator: at home (inactive, under <see cref="parentContainer"/>) or shown in a slot at a
/// screen edge, gliding to the slot it took.
/// </summary>
[ContentType("HubCharacterIndicatorItem")]
public sealed class HubCharacterIndicatorItem : BaseBehavior
{
    public HubCharacterIndicators? parent;

    public RectTransform? parentContainer;

    public Animator? indicatorAnimator;

    public RectTransform? indicatorTransform;

    public FollowRectTransform? followTarget;

    public bool isActive;

    /// <summary>Shows the indicator in a slot, freeing the slot it held before.</summary>
    public void showIndicator(RectTransform container, RectTransform slot, Quaternion rotation)
    {
        isActive = true;
        if (followTarget is not null)
        {
            if (followTarget.target is not null && !ReferenceEquals(followTarget.target, slot))
            {
                followTarget.hide();
            }
            followTarget.target = slot;
            followTarget.activate();
        }
        if (indicatorTransform is not null)
        {
            indicatorTransform.SetParent(container, true);
            indicatorTransform.LocalRotation = rotation;
        }
        SceneObject.SetActiveCustom(true);
        setBool(indicatorAnimator, StringHelper.fadeOut, false);
    }

    /// <summary>Plays the hide animation; the item goes home with <see cref="deactivate"/>.</summary>
    public void hideIndicator()
    {
        isActive = false;
        setTrigger(indicatorAnimator, StringHelper.hide);
    }

    /// <summary>Back home: the slot is freed, the indicator returns under its home rectangle unturned and hides.</summary>
    public override void deactivate()
    {
        isActive = false;
        if (followTarget is not null)
        {
            followTarget.hide();
            followTarget.target = null;
        }
        if (indicatorTransform is not null && parentContainer is not null)
        {
            indicatorTransform.SetParent(parentContainer, false);
            indicatorTransform.LocalRotation = Quaternion.Identity;
        }
        SceneObject.SetActiveCustom(false);
    }

    public void fadeInIndicator() => setBool(indicatorAnimator, StringHelper.fadeOut, false);

    public void fadeOutIndicator() => setBool(indicatorAnimator, StringHelper.fadeOut, true);
}
