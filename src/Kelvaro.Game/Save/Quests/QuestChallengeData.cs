using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save.Quests;

/// <summary>A challenge of the taskmaster's board: a quest that may impose the charms the hero must use.</summary>
[ContentType("QuestChallengeData")]
public sealed class QuestChallengeData : QuestData
{
    public string screenshot = "";

    public bool hasDestinationStartCamera;

    public float delayToStartCount;

    public string[] iconFlat = [];

    public string[] iconDetailed = [];

    public CharmActiveType _charmActiveToUseInQuest = CharmActiveType.None;

    public CharmPassiveType _charmPassiveToUseInQuest = CharmPassiveType.None;

    public CharmActiveType charmActiveToUseInQuest => _charmActiveToUseInQuest;

    public CharmPassiveType charmPassiveToUseInQuest => _charmPassiveToUseInQuest;
}
