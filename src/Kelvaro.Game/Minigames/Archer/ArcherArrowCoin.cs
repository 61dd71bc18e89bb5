/*
 * Fires a shot whose damage first goes through ArcherArrowRules.firingDamage and, when the sword
 * meets it, adds a coin payout at the mini game's reward point to the reflection.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>A harmless arrow that pays coins when sent back.</summary>
[ContentType("ArcherArrowCoin")]
public class ArcherArrowCoin : ArcherArrowProjectile
{
    public int coinsToSpawnMin = 7;

    public int coinsToSpawnMax = 10;

    public override void activate(Vector3 direction, int damage, bool isEnemy) => base.activate(direction, ArcherArrowRules.firingDamage(type, damage), isEnemy);

    public override void processProjectileHitSword(RaycastHit hit)
    {
        removeBombFromSword();
        reflectFromSword();
        // Without a draw the minimum is used: 7 passes 7 and 4 to spawnCoinReward.
        int amount = BetterRandom.between(coinsToSpawnMin, coinsToSpawnMax) ?? coinsToSpawnMin;
        if (ArcherHUD.hud?.archerMiniGame?.rewardSpawnPoint is { } point)
        {
            DataManager.Instance?.spawnCoinReward(point.Position, Vector3.Zero, amount, amount - 3, false);
        }
        playReflectParticles();
        // Kept last, because the reflection and particles read this arrow's position.
        kill();
    }
}
