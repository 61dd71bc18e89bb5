using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save;

/// <summary>What each level rewards (its charm, trail, skin material and chests); -1 means none, lookups never throw.</summary>
[ContentType("LevelRewardsData")]
public sealed class LevelRewardsData : DataAsset
{
    public List<LevelRewardsEntry> levels = [];

    public CharmActiveType getActiveCharm(SceneName scene) => find(scene)?.activeCharm ?? CharmActiveType.None;

    public CharmPassiveType getPassiveCharm(SceneName scene) => find(scene)?.passiveCharm ?? CharmPassiveType.None;

    public CharmTrailType getTrailCharm(SceneName scene) => find(scene)?.trailCharm ?? CharmTrailType.None;

    public bool hasSkinMaterial(SceneName scene) => isMainLevel(scene) && (int)(find(scene)?.skinMaterial ?? (SkinType)(-1)) >= 0;

    public SkinType getSkinMaterial(SceneName scene) => isMainLevel(scene) ? find(scene)?.skinMaterial ?? (SkinType)(-1) : (SkinType)(-1);

    /// <summary>How many chests a main or extra level lists; 0 for any other scene.</summary>
    public int getTotalChestByLevel(SceneName scene) => hasChests(scene) ? find(scene)?.chests?.Count ?? 0 : 0;

    /// <summary>How many of the level's chests the save has discovered; 0 without a save.</summary>
    public int getCurrentChestFromLevel(SceneName scene)
    {
        SaveState? save = DataManager.data;
        List<string>? chests = hasChests(scene) ? find(scene)?.chests : null;
        if (save is null || chests is null)
        {
            return 0;
        }
        int n = 0;
        foreach (string id in chests)
        {
            if (save.discoveredChests.Contains(id))
            {
                n++;
            }
        }
        return n;
    }

    private static bool isMainLevel(SceneName scene) => scene is >= SceneName.A1_L1 and <= SceneName.A4_L4_Boss;

    private static bool hasChests(SceneName scene) => isMainLevel(scene) || scene is >= SceneName.DLC_One_A1 and <= SceneName.DLC_One_A4;

    private LevelRewardsEntry? find(SceneName scene) => levels.Find(l => l.scene == scene);
}
