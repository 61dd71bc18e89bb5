using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Items;

/// <summary>The base of the pick-ups. So far only what quests use: the kind a collect task matches and the effect a reward grants.</summary>
public class Item : BaseBehavior
{
    public GenericTargetType? targetType;

    /// <summary>Grants the item's effect to the save without a pick-up; each item kind overrides it.</summary>
    public virtual void useItemProgrammatically(bool showFeedback)
    {
    }
}
