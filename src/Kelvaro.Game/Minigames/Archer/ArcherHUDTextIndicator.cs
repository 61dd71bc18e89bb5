/*
 * Counts a score label down while it floats upward, then deactivates it; enabling registers it for
 * managed updates and refills the countdown, and disabling unregisters it.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.UI.Hud;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>The floating points of one reflection: shown for 1.25 s (scaled), then given back.</summary>
[ContentType("ArcherHUDTextIndicator")]
public class ArcherHUDTextIndicator : HUDTextIndicator, IUpdatable
{
    public const float showTime = 1.25f;

    public float duration { get; set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        BehaviorManager.Instance?.registerUpdate(this);
        duration = showTime;
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        base.OnDisable();
    }

    public void managedUpdate()
    {
        // Once the time is spent, later updates stop here, so deactivate() is not called again
        // until duration is refilled.
        if (!isActive || duration <= 0f)
        {
            return;
        }
        duration -= World.Time.DeltaTime;
        if (indicatorTransform is not null)
        {
            // 40 units per scaled second, so about 50 over the full 1.25 s.
            indicatorTransform.AnchoredPosition += new System.Numerics.Vector2(0f, 40f * World.Time.DeltaTime);
        }
        if (duration <= 0f)
        {
            deactivate();
        }
    }
}
