using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The force shield stands around the hero until it breaks.</summary>
[ContentType("GardenerPowerUp_ForceShieldData")]
public sealed class GardenerPowerUp_ForceShieldData : GardenerLentCharmData
{
    /// <summary>Kept for the designers: the shield's own blast decides its reach.</summary>
    public float explosionRadius = 5f;

    public float knockbackForce = 900f;

    public GardenerPowerUp_ForceShieldData() => effectDuration = 8f;

    protected override void lend(Player hero) => hero.charmActiveForceShield();
}
