using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Players;

/// <summary>A pool of acid left by an area attack. On a damage owner or one of its parents it names the hero's death "LavaBallAcidSpot".</summary>
[ContentType("AcidSpot")]
public sealed class AcidSpot : BaseBehavior
{
}
