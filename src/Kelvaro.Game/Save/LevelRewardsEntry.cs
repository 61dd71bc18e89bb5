using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save;

/// <summary>One level's rewards in <see cref="LevelRewardsData"/>; -1 means the level hides none of that kind.</summary>
[ContentType("LevelRewardsEntry")]
public sealed class LevelRewardsEntry
{
    public SceneName scene;

    public CharmActiveType activeCharm = CharmActiveType.None;

    public CharmPassiveType passiveCharm = CharmPassiveType.None;

    public CharmTrailType trailCharm = CharmTrailType.None;

    public SkinType skinMaterial = SkinType.None;

    /// <summary>The collectable of a content-pack level; main levels have none.</summary>
    public CollectableType collectable = CollectableType.None;

    /// <summary>The ids the level's chests record in the save's discovered chests, in the level's order; may repeat.</summary>
    public List<string>? chests = [];
}
