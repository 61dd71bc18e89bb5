using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Level.Items;

/// <summary>A quest's pick-up: exists only during quests, and the quest counts it when it is collected.</summary>
[ContentType("ItemQuest")]
public sealed class ItemQuest : Item
{
    public override void useItem()
    {
        if (isActive)
        {
            isActive = false;
        }
    }

    public override void reset()
    {
        base.reset();
        if (!(QuestManager.Instance?.hasQuestActive ?? false))
        {
            deactivate();
        }
    }
}
