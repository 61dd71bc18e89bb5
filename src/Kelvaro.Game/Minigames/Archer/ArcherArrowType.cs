namespace Kelvaro.Game.Minigames.Archer;

/// <summary>The kinds of archer arrow; picks the telegraph icon and, for <see cref="Reflected"/>, keeps an arrow out of the count.</summary>
public enum ArcherArrowType
{
    Simple = 0,
    Shield = 1,
    Rock = 2,
    Firework = 3,
    Coin = 4,
    Heart = 5,
    Ghost = 6,
    Poison = 7,
    Reflected = 8,
    PowerUp = 9,
}
