using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>A box that makes the hero run faster for a while.</summary>
[ContentType("CuttableBoostFast")]
public sealed class CuttableBoostFast : AbstractCuttablePowerUp
{
    public float velocityMultiplier = 1.4f;

    public float velocityDuration = 6f;

    public override void playBoostEffect() => PlayerSpawner.Instance?.player?.setVelocityEffect(velocityMultiplier, velocityDuration);
}
