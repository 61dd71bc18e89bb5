using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save.Quests;

/// <summary>An object a find task looks for. So far only its kind; the finding joins with the quest objects.</summary>
public class QuestLevelObject : BaseBehavior
{
    public GenericTargetType? targetType;
}
