using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Level.Items;

/// <summary>A trail charm: owned (and worn when none is) and listed among the run's finds.</summary>
[ContentType("ItemCharmTrail")]
public sealed class ItemCharmTrail : ItemCharmGrant
{
    public Players.CharmTrail? charmData;

    public override void useItemProgrammatically(bool showFeedback) => grant(charmData, showFeedback);
}
