using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>Floor spikes. On a damage owner or one of its parents it names the hero's death "Spike".</summary>
[ContentType("Spike")]
public sealed class Spike : BaseBehavior
{
}
