using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Services;

/// <summary>
/// The games service's ids of this deployment: one per leaderboard (by <see cref="GameCenterManager.LeaderboardType"/>)
/// and one per achievement (by <see cref="GameCenterManager.AchievementType"/>).
/// </summary>
[ContentType("GamesServiceIdsData")]
public sealed class GamesServiceIdsData : DataAsset
{
    public List<string> leaderboardIds = [];

    public List<string> achievementIds = [];
}
