using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>Marks the mountain boss's area attack: the hero's death by it is "BossMountainsAreaAttack".</summary>
[ContentType("BossMountainsAreaAttackMark")]
public sealed class BossMountainsAreaAttackMark : BaseBehavior
{
}
