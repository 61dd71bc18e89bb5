namespace Kelvaro.Game.Minigames;

/// <summary>The minigame power-ups; the hero holds the one in force.</summary>
public enum MiniGamePowerUp
{
    None = 0,
    MirrorCharm = 1,
    GhostSword = 2,
    FastFeet = 3,
    LightingStrike = 4,
    ForceShield = 5,
    Tornados = 6,
    Bombardment = 7,
    IceMeteor = 8,
    FireMeteor = 9,
    ShrinkSword = 10,
    BlockSwordGrowth = 11,
    ArcherShield = 12,
    ArcherGoldWave = 13,
    ArcherFrenzyWave = 14,
}
