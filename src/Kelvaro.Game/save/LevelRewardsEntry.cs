/*
 * Holds one scene's rewards, which LevelRewardsData looks up by scene.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save;

/// <summary>One level's rewards in <see cref="LevelRewardsData"/>.</summary>
[ContentType("LevelRewardsEntry")]
public sealed class LevelRewardsEntry
{
    /// <summary>
    /// Among duplicates, the first listed entry wins.
    /// </summary>
    public SceneName scene;

    public CharmActiveType activeCharm = CharmActiveType.None;

    public CharmPassiveType passiveCharm = CharmPassiveType.None;

    public CharmTrailType trailCharm = CharmTrailType.None;

    /// <summary>
    /// hasSkinMaterial counts 0 as a skin, hence -1.
    /// </summary>
    public SkinType skinMaterial = (SkinType)(-1);

    /// <summary>
    /// A repeated id counts twice in LevelRewardsData's chest totals.
    /// </summary>
    public List<string> chests = [];
}
