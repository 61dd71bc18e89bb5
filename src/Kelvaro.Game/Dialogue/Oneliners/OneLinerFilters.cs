namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>Which one-liners a scene lets through.</summary>
public enum OneLinerFilters
{
    AllowAll = 0,
    AllowStoryOnly = 1,
    BlockAll = 2,
}
