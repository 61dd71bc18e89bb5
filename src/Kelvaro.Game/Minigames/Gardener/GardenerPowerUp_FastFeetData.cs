using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The hero runs faster for a while.</summary>
[ContentType("GardenerPowerUp_FastFeetData")]
public sealed class GardenerPowerUp_FastFeetData : GardenerLentCharmData
{
    /// <summary>The skill button's cooldown the effect leaves behind.</summary>
    public const float skillCooldown = 5f;

    public float speedMultiplier = 2.2f;

    protected override void lend(Player hero) => hero.charmActiveFastFeet(speedMultiplier, duration, skillCooldown);
}
