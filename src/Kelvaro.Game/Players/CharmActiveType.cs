namespace Kelvaro.Game.Players;

/// <summary>Active charms: one equipped, fired with the skill input. Stored in saves by value.</summary>
public enum CharmActiveType
{
    None = -1,
    SwordSlash = 0,
    GhostSword = 1,
    ForceShield = 2,
    LightningSpark = 3,
    Fast = 4,
    Tornado = 5,
}
