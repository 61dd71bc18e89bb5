using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>An arrow with a shield on one side: the blade sends it back only from the open side; meeting the shield hurts the hero as if it went through.</summary>
[ContentType("ArcherArrowShield")]
public class ArcherArrowShield : ArcherArrowProjectile
{
    public int shieldOrientation { get; private set; } = 1;

    /// <summary>+1 or -1; the arrow is mirrored for -1, so its shield shows on the other side.</summary>
    public void setShieldOrientation(int orientation)
    {
        shieldOrientation = orientation >= 0 ? 1 : -1;
        transform.LocalScale = new System.Numerics.Vector3(shieldOrientation, 1f, 1f);
    }

    public override void processHit(RaycastHit hit)
    {
        System.Numerics.Vector3 forward = PlayerSpawner.Instance?.player?.sword?.direction ?? System.Numerics.Vector3.Zero;
        if (ArcherArrowRules.shieldOpen(direction, forward, shieldOrientation))
        {
            base.processHit(hit);
            return;
        }
        processProjectileDamagePlayer(hit);
    }

    /// <summary>The shield hit: the hero hurt directly, the combo dropped.</summary>
    public override void processProjectileDamagePlayer(RaycastHit hit)
    {
        swordHit();
        removeBombFromSword();
        playHitParticles();
        kill();
    }
}
