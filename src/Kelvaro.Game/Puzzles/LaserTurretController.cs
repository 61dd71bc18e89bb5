using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>Marks the laser turret's model (its animation calls nothing back).</summary>
[ContentType("LaserTurretController")]
public sealed class LaserTurretController : BaseBehavior
{
}
