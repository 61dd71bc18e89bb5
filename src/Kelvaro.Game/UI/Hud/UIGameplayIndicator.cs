/*
 * Projects a world anchor onto the HUD canvas and moves its own rect there. While enabled it is
 * registered with BehaviorManager for the managed passes, and the time scale picks the pass that
 * does the move: the fixed one while time runs, the late one while it stands still.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.UI.Hud;

/// <summary>A HUD marker over a point of the world, kept in place every physics step (and every frame while frozen).</summary>
[ContentType("UIGameplayIndicator")]
public class UIGameplayIndicator : BaseBehavior, IUpdatable
{
    public bool setPositionOnEnable;

    public bool updatePositonAutomatically;

    public Transform? anchorPosition;

    protected override void OnEnable()
    {
        BehaviorManager? m = BehaviorManager.Instance;
        m?.registerUpdate(this);
        m?.registerFixedUpdate(this);
        m?.registerLateUpdate(this);
        if (setPositionOnEnable)
        {
            updatePosition();
        }
    }

    protected override void OnDisable()
    {
        BehaviorManager? m = BehaviorManager.Instance;
        m?.unregisterUpdate(this);
        m?.unregisterFixedUpdate(this);
        m?.unregisterLateUpdate(this);
    }

    public virtual void managedFixedUpdate()
    {
        // The late pass tests the opposite, so at a given time scale just one of the two moves the
        // marker.
        if (updatePositonAutomatically && World.Time.TimeScale > 0f)
        {
            updatePosition();
        }
    }

    public virtual void managedLateUpdate()
    {
        if (updatePositonAutomatically && World.Time.TimeScale <= 0f)
        {
            updatePosition();
        }
    }

    public virtual void hideIndicator() => deactivate();

    public virtual void updatePosition()
    {
        // Without an anchor, a rect or a GameplayUI the marker keeps its last position.
        if (anchorPosition is not null && rectTransform is { } rt && GameplayUI.Instance is { } ui)
        {
            rt.AnchoredPosition = ui.worldToCanvasHUDPosition(anchorPosition.Position);
        }
    }

    /// <summary>
    /// Moves nothing itself: the new anchor counts from the next updatePosition.
    /// </summary>
    public virtual void setAnchorPoint(Transform? anchor) => anchorPosition = anchor;
}
