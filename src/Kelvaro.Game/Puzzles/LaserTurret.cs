using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>A laser turret. On a damage owner or one of its parents it names the hero's death "LaserTurret".</summary>
[ContentType("LaserTurret")]
public sealed class LaserTurret : BaseBehavior
{
}
