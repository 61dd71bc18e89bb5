namespace Kelvaro.Game.UI.Pause;

/// <summary>The pause menu's tabs, in their order on the header row.</summary>
public enum PauseTabKind
{
    Status = 0,
    Charms = 1,
    Trails = 2,
    Skins = 3,
    Settings = 4,
}
