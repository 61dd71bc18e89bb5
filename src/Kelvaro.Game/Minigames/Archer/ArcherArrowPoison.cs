using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>An arrow that lays the poison fog over the arena when it reaches the hero.</summary>
[ContentType("ArcherArrowPoison")]
public class ArcherArrowPoison : ArcherArrowProjectile
{
    public override void processProjectileDamagePlayer(RaycastHit hit)
    {
        base.processProjectileDamagePlayer(hit);
        ArcherHUD.hud?.archerMiniGame?.showPoisonFogEffect();
    }
}
