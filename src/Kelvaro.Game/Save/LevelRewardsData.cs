using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Save;

/// <summary>
/// What each level rewards: for the sixteen main levels their active and passive charm, trail and skin material,
/// for the four content-pack levels their collectable, and for both their chests. Read only; -1 means none, and
/// no lookup throws. Charm, trail and skin questions about a content-pack level answer -1, as do collectable
/// questions about a main level.
/// </summary>
[ContentType("LevelRewardsData")]
public sealed class LevelRewardsData : DataAsset
{
    public List<LevelRewardsEntry> levels = [];

    public bool hasActiveCharm(SceneName scene) => getActiveCharm(scene) != CharmActiveType.None;

    public bool hasPassiveCharm(SceneName scene) => getPassiveCharm(scene) != CharmPassiveType.None;

    public bool hasTrailCharm(SceneName scene) => getTrailCharm(scene) != CharmTrailType.None;

    public bool hasSkinMaterial(SceneName scene) => getSkinMaterial(scene) != SkinType.None;

    public bool hasCollectible(SceneName scene) => getCollectible(scene) != CollectableType.None;

    public CharmActiveType getActiveCharm(SceneName scene) => mainLevel(scene)?.activeCharm ?? CharmActiveType.None;

    public CharmPassiveType getPassiveCharm(SceneName scene) => mainLevel(scene)?.passiveCharm ?? CharmPassiveType.None;

    public CharmTrailType getTrailCharm(SceneName scene) => mainLevel(scene)?.trailCharm ?? CharmTrailType.None;

    public SkinType getSkinMaterial(SceneName scene) => mainLevel(scene)?.skinMaterial ?? SkinType.None;

    public CollectableType getCollectible(SceneName scene) => isPackLevel(scene) ? find(scene)?.collectable ?? CollectableType.None : CollectableType.None;

    /// <summary>The chest ids of a main or content-pack level; null for any other scene or a level without a list.</summary>
    public List<string>? getChestByLevel(SceneName scene) => hasChests(scene) ? find(scene)?.chests : null;

    /// <summary>How many chests a main or content-pack level lists (a repeated id counts each time); 0 for any other scene.</summary>
    public int getTotalChestByLevel(SceneName scene) => getChestByLevel(scene)?.Count ?? 0;

    /// <summary>How many of the level's chest ids the save has discovered (a repeated id counts each time); 0 without a save.</summary>
    public int getCurrentChestFromLevel(SceneName scene)
    {
        SaveState? save = DataManager.data;
        List<string>? chests = getChestByLevel(scene);
        return save is null || chests is null ? 0 : chests.Count(save.discoveredChests.Contains);
    }

    /// <summary>The table the current level's interface holds, and the current scene, for the save's found and missed chests.</summary>
    public static List<string> currentLevelChests()
    {
        GameplayUI? ui = GameplayUI.Instance;
        LevelRewardsData? data = ui?.levelCompleteWindow?.levelRewardsData ?? ui?.levelRewardsData;
        SceneName scene = MainManager.Instance?.currentSceneName ?? SceneName.MainMenu;
        return data?.getChestByLevel(scene) ?? [];
    }

    private static bool isMainLevel(SceneName scene) => scene is >= SceneName.A1_L1 and <= SceneName.A4_L4_Boss;

    private static bool isPackLevel(SceneName scene) => scene is >= SceneName.DLC_One_A1 and <= SceneName.DLC_One_A4;

    private static bool hasChests(SceneName scene) => isMainLevel(scene) || isPackLevel(scene);

    private LevelRewardsEntry? mainLevel(SceneName scene) => isMainLevel(scene) ? find(scene) : null;

    private LevelRewardsEntry? find(SceneName scene) => levels.Find(l => l.scene == scene);
}
