using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>A poison-spitting plant. On a damage owner or one of its parents it names the hero's death "PoisonPlant".</summary>
[ContentType("PoisonPlant")]
public sealed class PoisonPlant : BaseBehavior
{
}
