using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Items;

/// <summary>The base of the pick-ups. So far only what quests use: the kind a collect task matches and the effect a reward grants.</summary>
public class Item : BaseBehavior
{
    public GenericTargetType? targetType;

    /// <summary>Arms a pick-up just spawned from the item pool, tossed along <paramref name="direction"/>.</summary>
    public virtual void activate(System.Numerics.Vector3 direction, float height, bool randomDirection)
    {
    }

    /// <summary>Grants the item's effect to the save without a pick-up; each item kind overrides it.</summary>
    public virtual void useItemProgrammatically(bool showFeedback)
    {
    }
}
