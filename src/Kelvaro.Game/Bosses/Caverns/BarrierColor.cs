namespace Kelvaro.Game.Bosses.Caverns;

/// <summary>The colour a barrier of the caverns arena follows; <see cref="None"/> holds it as it is.</summary>
public enum BarrierColor
{
    None = -1,
    Green = 0,
    Blue = 1,
    Yellow = 2,
}
