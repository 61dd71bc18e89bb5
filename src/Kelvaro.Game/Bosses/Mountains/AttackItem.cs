namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>One step of a mountain boss sequence: what to do, with which attack, after what delay, and the cooldown it loads.</summary>
public sealed class AttackItem
{
    public AttackType type;

    /// <summary>The attack asset; none for the steps that need none (a wait, showing the weak spot).</summary>
    public BossMountainsAttackBase? attackObject;

    /// <summary>Seconds the attack waits before it starts (handed to the asset).</summary>
    public float delay;

    /// <summary>Seconds loaded into the head, tail or wait timer.</summary>
    public float cooldown;
}
