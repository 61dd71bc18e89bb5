namespace Kelvaro.Game.Players;

/// <summary>Trail charms: they change the look of the sword's trail. Stored in saves by value.</summary>
public enum CharmTrailType
{
    None = -1,
    Unicorn = 0,
    Night = 1,
    Bubbles = 2,
    Smoke = 3,
    SummerTime = 4,
    CherryBlossom = 5,
    Goo = 6,
    Ghost = 7,
    Pixelate = 8,
    Eldritch = 9,
    Roots = 10,
    Mayhem = 11,
    SerpentScales = 12,
    Blizzard = 13,
    Presents = 14,
    Blinkers = 15,
    Lucky = 16,
    Swimming = 17,
    Track = 18,
    Confetti = 19,
    SaintPatrick2 = 20,
    IceCream = 21,
    Ocean = 22,
    Colors = 23,
}
