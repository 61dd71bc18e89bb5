namespace Kelvaro.Game.Save;

/// <summary>The seasonal events, stored in content by name.</summary>
public enum SpecialEventType
{
    None = -1,
    Christmas = 0,
    SaintPatricksDay = 1,
    SummerGames = 2,
}
