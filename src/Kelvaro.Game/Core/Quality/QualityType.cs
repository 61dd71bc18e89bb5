namespace Kelvaro.Game.Core.Quality;

/// <summary>The graphics quality the player chose; stored as its number.</summary>
public enum QualityType
{
    Default = 0,
    Low = 1,
}
