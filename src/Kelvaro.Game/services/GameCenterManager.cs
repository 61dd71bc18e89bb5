namespace Kelvaro.Game.Services;

/// <summary>
/// The games service as the game sees it: sign-in state, achievements and leaderboards. The save operations call the
/// achievement checks after every significant change. Not built yet: the checks only count that they were asked
/// (<see cref="checksRequested"/>); the rules that read the save and report reached achievements come with the
/// achievements themselves.
/// </summary>
public static class GameCenterManager
{
    /// <summary>Shop ids of the four heart pieces.</summary>
    public static readonly IReadOnlyList<string> HEALTH_UPGRADE_IDS = ["PART_HEART_01", "PART_HEART_02", "PART_HEART_03", "PART_HEART_04"];

    /// <summary>How many times the rules have been asked to run (the rules themselves report to the service once it is connected).</summary>
    public static int checksRequested { get; private set; }

    /// <summary>Whether the player is signed in to the games service.</summary>
    /// <summary>A sign-in is in progress.</summary>
    public static bool isBusy { get; private set; }

    /// <summary>
    /// Readies the service client and signs in silently; the callback gets whether it worked. Answers that come after
    /// <see cref="cancelSignIn"/> (a caller that stopped waiting) are dropped.
    /// </summary>
    public static void Initialize(Action<bool>? callback)
    {
        if (Kelvaro.Engine.World.Current?.ExistingModule<Kelvaro.Engine.Platform.PlatformServices>()?.Games is not { } games)
        {
            callback?.Invoke(false);
            return;
        }
        int attempt = ++_signInAttempt;
        isBusy = true;
        games.Activate();
        games.SignInSilently(status =>
        {
            if (attempt != _signInAttempt)
            {
                return;
            }
            isBusy = false;
            if (status != Kelvaro.Engine.Services.ServiceStatus.Success)
            {
                Kelvaro.Engine.Diagnostics.Log.Warning("VSK", $"Silent sign-in failed ({status}); playing signed out.");
            }
            callback?.Invoke(status == Kelvaro.Engine.Services.ServiceStatus.Success);
        });
    }

    /// <summary>Stops waiting for a sign-in: the game goes on signed out and a late answer is ignored.</summary>
    public static void cancelSignIn()
    {
        _signInAttempt++;
        isBusy = false;
    }

    /// <summary>The signed-in player is flagged as under age.</summary>
    public static bool IsUnderage() => Kelvaro.Engine.World.Current?.ExistingModule<Kelvaro.Engine.Platform.PlatformServices>()?.Games.LocalPlayer?.IsUnderage ?? false;

    /// <summary>Runs every achievement rule against the current save.</summary>
    public static void CheckAllAchievements() => checksRequested++;

    private static int _signInAttempt;

    public static bool IsAuthenticated() => Kelvaro.Engine.World.Current?.ExistingModule<Kelvaro.Engine.Platform.PlatformServices>()?.Games.IsSignedIn ?? false;

    public static void CheckHeartPiecesAchievement() => checksRequested++;

    public static void CheckSkillCharmAchievements() => checksRequested++;

    public static void CheckPassiveCharmAchievement() => checksRequested++;

    public static void CheckTrailCharmAchievements() => checksRequested++;

    public static void CheckSkinAchievements() => checksRequested++;

    public static void CheckMaterialAchievement() => checksRequested++;

    public static void CheckFinishWorldAchievements() => checksRequested++;

    public static void CheckDeliverymanLevelsAchievement() => checksRequested++;

    public static void CheckAllMinigameAchievements() => checksRequested++;

    public static void CheckButcherArcherMinigameAchievement() => checksRequested++;

    public static void CheckBobbyGardenerMinigameAchievement() => checksRequested++;

    public static void CheckCharacterFreeAchievement() => checksRequested++;

    public static void CheckChallengeCompleteAchievement() => checksRequested++;

    public static void CheckSideQuestCompleteAchievement() => checksRequested++;
}
