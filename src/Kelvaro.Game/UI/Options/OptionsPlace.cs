namespace Kelvaro.Game.UI.Options;

/// <summary>
/// Where the options window was opened and what the player has, which decides its rows: the main menu, the hub, a
/// minigame or a level; whether the save has finished the first level (the road back to the hub opens then); whether
/// the games service is signed in; whether analytics may be asked about.
/// </summary>
public readonly record struct OptionsPlace(bool onMainMenu, bool onHub, bool miniGame, bool hubUnlocked, bool signedIn, bool analyticsAllowed)
{
    /// <summary>Whether a row below the settings shows here.</summary>
    public bool shows(OptionsExit row)
    {
        bool inGame = !onMainMenu && !onHub;
        return row switch
        {
            OptionsExit.Quality => onMainMenu,
            OptionsExit.Analytics => analyticsAllowed,
            OptionsExit.ResetMinigame => inGame && miniGame,
            OptionsExit.LastCheckpoint => inGame && !miniGame,
            OptionsExit.Hub => inGame && hubUnlocked,
            OptionsExit.MainMenu => !onMainMenu,
            OptionsExit.Credits => onMainMenu,
            OptionsExit.Social => !onMainMenu && signedIn,
            OptionsExit.Quit => !onMainMenu,
            _ => false,
        };
    }

    /// <summary>The back button and the footer guide show on the main menu only (the pause has its own).</summary>
    public bool showsBack => onMainMenu;
}
