using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>Marks the mountain boss's tail sweep: the hero's death by it is "BossMountainsTail".</summary>
[ContentType("BossMountainsTailMark")]
public sealed class BossMountainsTailMark : BaseBehavior
{
}
