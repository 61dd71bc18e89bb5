/*
 * Keeps two fixed arrays of reusable HUD items and hands out a free one on request. The lookups
 * only find an item: the caller has to activate it, and until then the same item still counts as
 * free and can be handed out again. From OnEnable to OnDisable the pool is registered with
 * BehaviorManager for resets, and a reset takes back both arrays.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.UI.Hud;

/// <summary>A pool of HUD indicators; every respawn hides and frees them all.</summary>
[ContentType("HUDIndicators")]
public class HUDIndicators : BaseBehavior, IReset
{
    public HUDIndicatorItem[] indicators = [];

    public HUDTextIndicator[] textIndicators = [];

    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterReset(this);

    public virtual void reset()
    {
        // Uses deactivate, not hideIndicator, so no hide animation has to end first.
        foreach (HUDIndicatorItem i in indicators)
        {
            i.deactivate();
        }
        foreach (HUDTextIndicator t in textIndicators)
        {
            t.deactivate();
        }
    }

    /// <summary>The first free indicator, or null when every one is in use or still hiding.</summary>
    public virtual HUDIndicatorItem? getIndicator() => firstFree(indicators);

    /// <summary>
    /// Gives the item even while it is in use; only an index out of range gives null.
    /// </summary>
    public virtual HUDIndicatorItem? getIndicator(int index) => getIndicator(index, true);

    public virtual HUDIndicatorItem? getIndicator(int index, bool ignoreBeingUsed)
    {
        if (index < 0 || index >= indicators.Length)
        {
            return null;
        }
        HUDIndicatorItem item = indicators[index];
        return ignoreBeingUsed || item.isFree ? item : null;
    }

    public virtual HUDTextIndicator? getTextIndicator() => firstFree(textIndicators);

    public void fadeInIndicators()
    {
        foreach (HUDIndicatorItem i in indicators)
        {
            if (i.SceneObject.ActiveInHierarchy)
            {
                i.fadeInIndicator();
            }
        }
    }

    public void fadeOutIndicators()
    {
        foreach (HUDIndicatorItem i in indicators)
        {
            if (i.SceneObject.ActiveInHierarchy)
            {
                i.fadeOutIndicator();
            }
        }
    }

    /// <summary>
    /// Scans in array order, so lower slots are reused first. An item still playing its hide
    /// animation is visible, so it is passed over.
    /// </summary>
    private static T? firstFree<T>(T[] items)
        where T : HUDIndicatorItem
    {
        foreach (T item in items)
        {
            if (item.isFree)
            {
                return item;
            }
        }
        return null;
    }
}
