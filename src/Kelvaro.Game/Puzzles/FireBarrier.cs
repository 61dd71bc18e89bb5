using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>A wall of fire. On a damage owner or one of its parents it names the hero's death "FireBarrier".</summary>
[ContentType("FireBarrier")]
public sealed class FireBarrier : BaseBehavior
{
}
