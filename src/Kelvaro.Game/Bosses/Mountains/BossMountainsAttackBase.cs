using Kelvaro.Engine.Routines;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>An attack of the mountain boss: the boss sets <see cref="attackDelay"/> from its sequence step before each start.</summary>
public abstract class BossMountainsAttackBase : BossBehavior<BossMountains>
{
    /// <summary>Seconds waited first, when above 0.</summary>
    public float attackDelay;

    /// <summary>
    /// A wait of <paramref name="seconds"/>, kept in <paramref name="cache"/> and given again while the seconds stay
    /// the same: a wait holds only its length, so one serves every run of the attack and a volley allocates none.
    /// </summary>
    protected static WaitSeconds wait(ref WaitSeconds? cache, double seconds)
        => cache is { } kept && kept.Seconds == seconds ? kept : cache = Wait.Seconds(seconds);
}
