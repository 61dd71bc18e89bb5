using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The target type of a kind of enemy, and that kind's tuning. Damage areas that ignore enemies, the sword's charm
/// attacks and quest tasks recognise enemies by this class.
/// </summary>
[ContentType("EnemyTargetType")]
public class EnemyTargetType : GenericTargetType
{
    /// <summary>A sword hit on this kind of enemy grows the sword a step.</summary>
    public bool shouldGrowSword = true;
}
