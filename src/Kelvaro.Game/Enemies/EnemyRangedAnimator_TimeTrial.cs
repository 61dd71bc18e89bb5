using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies;

/// <summary>The burrower of the time trial: always counted as seen, wherever the camera looks.</summary>
[ContentType("EnemyRangedAnimator_TimeTrial")]
public class EnemyRangedAnimator_TimeTrial : EnemyRangedAnimator
{
    public override bool isVisible => true;
}
