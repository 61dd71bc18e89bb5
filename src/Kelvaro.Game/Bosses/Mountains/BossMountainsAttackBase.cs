namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>An attack of the mountain boss: the boss sets <see cref="attackDelay"/> from its sequence step before each start.</summary>
public abstract class BossMountainsAttackBase : BossBehavior<BossMountains>
{
    /// <summary>Seconds waited first, when above 0.</summary>
    public float attackDelay;
}
