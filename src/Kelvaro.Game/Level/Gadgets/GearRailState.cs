namespace Kelvaro.Game.Level.Gadgets;

/// <summary>A gear rail a checkpoint puts back on a spawn there: its gear at the end when <see cref="invert"/>, else at the start.</summary>
public sealed class GearRailState
{
    public GearRail? gearRail;
    public bool invert;
}
