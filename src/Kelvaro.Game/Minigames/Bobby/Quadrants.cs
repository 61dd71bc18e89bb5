namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>The four corners of the bobby loop, as flags so a block template can allow several.</summary>
[Flags]
public enum Quadrants
{
    None = 0,
    Quadrant_I = 1,
    Quadrant_II = 2,
    Quadrant_III = 4,
    Quadrant_IV = 8,
}
