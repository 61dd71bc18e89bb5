using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Bosses;

/// <summary>The castle boss's energy orb: the hero's death by it is "BossQueenEnergyOrb".</summary>
[ContentType("BossEnergyOrb")]
public sealed class BossEnergyOrb : BaseBehavior
{
}
