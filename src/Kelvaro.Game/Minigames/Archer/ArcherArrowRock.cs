using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>A rock: only a carried bomb sends it back (the bomb goes off and the device shakes); the bare blade lets it through.</summary>
[ContentType("ArcherArrowRock")]
public class ArcherArrowRock : ArcherArrowProjectile
{
    public override void processProjectileHitSword(RaycastHit hit) => playSwordMeeting(ArcherArrowRules.onSword(type, carried()));
}
