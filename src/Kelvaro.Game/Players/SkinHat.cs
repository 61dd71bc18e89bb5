namespace Kelvaro.Game.Players;

/// <summary>What a skin wears on its head.</summary>
public enum SkinHat
{
    None = 0,
    Cap = 1,
    Pointed = 2,
    Helmet = 3,
    Crown = 4,
    Hood = 5,
    Beanie = 6,
    TopHat = 7,
    Antlers = 8,
    Halo = 9,
    Band = 10,
    Fin = 11,
    Ears = 12,
    Beak = 13,
    SwimCap = 14,
    StrawHat = 15,
    Jester = 16,
}
