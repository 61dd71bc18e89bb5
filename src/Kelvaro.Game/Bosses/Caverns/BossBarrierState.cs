namespace Kelvaro.Game.Bosses.Caverns;

/// <summary>One barrier's colour and start state in a puzzle attack's grid.</summary>
public sealed class BossBarrierState
{
    public BarrierColor color = BarrierColor.None;

    /// <summary>The state the barrier takes while its colour's puzzle is not done (true: sunk, passable).</summary>
    public bool state;
}
