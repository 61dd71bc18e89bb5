using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Hub.Challenges;

/// <summary>One tab of the challenge cards as designers fill it: its label and its challenges.</summary>
public sealed class HubChallengeTabData
{
    public string titleKey = string.Empty;

    public QuestChallengeData[] challengesData = [];
}
