namespace Kelvaro.Game.Players;

/// <summary>Passive charms: they act by themselves from a slot. Stored in saves by value.</summary>
public enum CharmPassiveType
{
    None = -1,
    Mirror = 0,
    RockSturdy = 1,
    EnergyBoost = 2,
    SecretFinder = 3,
    PhoenixBlessing = 4,
    Challenger = 5,
    WielderOfVitality = 6,
}
