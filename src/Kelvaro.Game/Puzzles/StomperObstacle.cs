using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>The crushing block of a stomper. On a damage owner or one of its parents it names the hero's death "StomperObstacle".</summary>
[ContentType("StomperObstacle")]
public sealed class StomperObstacle : BaseBehavior
{
}
