using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Enemies;

/// <summary>The charging enemy's look: the usual enemy animator, and the signal that the run is over.</summary>
[ContentType("EnemyChargeAnimator")]
public class EnemyChargeAnimator : EnemyAnimator
{
    /// <summary>The charge is blocked or has run past the hero's point: the visual animator leaves its run.</summary>
    public void stopCharge() => setTrigger(animator, StringHelper.stop);
}
