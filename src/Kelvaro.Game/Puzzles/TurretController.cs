using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>On a turret's model: the attack animation's event that fires the pattern.</summary>
[ContentType("TurretController")]
public sealed class TurretController : BaseBehavior
{
    public Turret? turret;

    public void processAttack() => turret?.processAttack();
}
