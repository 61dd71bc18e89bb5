namespace Kelvaro.Game.Players;

/// <summary>The kind of a hit. Stored and compared as its value, so the numbers are fixed.</summary>
public enum DamageEffect
{
    None = -1,
    Explosion = 0,
    Fire = 1,
    Spike = 2,
    Enemy = 3,
    EnemySpear = 4,
    Sword = 5,
    EnemyExplosion = 6,
    Slow = 7,
    Stun = 8,
    Poison = 9,
    Projectil = 10,
    EnemyCharge = 11,
    WindKnockback = 12,
    Stomper = 13,
    FireContinuous = 14,
    SwordEnergy = 15,
    LavaBallLiquid = 16,
    DestroyAttachable = 17,
    RollingBall = 18,
    RollingBallOnFire = 19,
}
