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
