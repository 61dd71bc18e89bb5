using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>A curse: ice meteors that take no health but slow the hero and break the combo.</summary>
[ContentType("GardenerPowerUp_IceMeteorsData")]
public sealed class GardenerPowerUp_IceMeteorsData : GardenerMeteorsData
{
    /// <summary>Kept for the designers.</summary>
    public float changeToTargetPlayer = 30f;

    protected override void prepare(Meteor meteor) => meteor.damage = 0;
}
