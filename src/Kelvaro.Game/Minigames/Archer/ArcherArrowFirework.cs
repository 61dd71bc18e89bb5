using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>A firework: the bare blade sends it back; on a carried bomb it goes off and hurts; on anything else carried it just breaks.</summary>
[ContentType("ArcherArrowFirework")]
public class ArcherArrowFirework : ArcherArrowProjectile
{
    public override void processProjectileHitSword(RaycastHit hit) => playSwordMeeting(ArcherArrowRules.onSword(type, carried()));
}
