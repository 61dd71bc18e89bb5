using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Level.Items;

/// <summary>A passive charm: owned (and equipped into a free slot) and listed among the run's finds.</summary>
[ContentType("ItemCharmPassive")]
public sealed class ItemCharmPassive : ItemCharmGrant
{
    public Players.CharmPassive? charmData;

    public override void useItemProgrammatically(bool showFeedback) => grant(charmData, showFeedback);
}
