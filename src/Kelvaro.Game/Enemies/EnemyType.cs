namespace Kelvaro.Game.Enemies;

/// <summary>The kind of an enemy, set on each template; it picks the death sound.</summary>
public enum EnemyType
{
    Simple = 0,
    Charge = 1,
    Drop = 2,
    Helmet = 3,
    Ranged = 4,
    Sheep = 5,
    Spear = 6,
    Shield = 7,
    Bird = 8,
    Mimic = 9,
    Wizard = 10,
    Worm = 11,
    Tall = 12,
    Queen = 13,
    Summoner = 14,
}
