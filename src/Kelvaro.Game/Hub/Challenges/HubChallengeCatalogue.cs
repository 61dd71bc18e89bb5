using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Hub.Challenges;

/// <summary>
/// The taskmaster's challenges: by tab for the card window, as one list for the paged grid, and the lines the
/// taskmaster greets the player with.
/// </summary>
[ContentType("HubChallengeCatalogue")]
public sealed class HubChallengeCatalogue : DataAsset
{
    public const string path = "Data/Hub/ChallengeCatalogue";

    public HubChallengeTabData[] tabs = [];

    public QuestChallengeData[] challengesData = [];

    /// <summary>Dialogue-table keys.</summary>
    public string[] challengeMessages = [];
}
