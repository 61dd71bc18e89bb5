namespace Kelvaro.Game.UI.Options;

/// <summary>The options window's rows below the settings, in the order they stack from the top.</summary>
public enum OptionsExit
{
    Quality = 0,
    Analytics = 1,
    ResetMinigame = 2,
    LastCheckpoint = 3,
    Hub = 4,
    MainMenu = 5,
    Credits = 6,
    GameCenter = 7,
    Social = 8,
    Quit = 9,
}
