using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save;

/// <summary>A challenge from the taskmaster's board: while it runs the hero plays with the challenge's own charms.</summary>
[ContentType("QuestChallengeData")]
public sealed class QuestChallengeData : QuestData
{
    public CharmActiveType _charmActiveToUseInQuest = CharmActiveType.None;
    public CharmPassiveType _charmPassiveToUseInQuest = CharmPassiveType.None;

    public CharmActiveType charmActiveToUseInQuest => _charmActiveToUseInQuest;

    public CharmPassiveType charmPassiveToUseInQuest => _charmPassiveToUseInQuest;
}
