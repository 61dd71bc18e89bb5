using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save;

/// <summary>
/// A whole document in preset form, written by the designers: the new game starts from one; others give debug slots
/// and the progression used when a level is started on its own. A data asset; <see cref="getState"/> makes a document
/// that shares nothing with it, so play never changes the preset.
/// </summary>
[ContentType("SaveStateTemplate")]
public sealed class SaveStateTemplate : DataAsset
{
    public float version = 1.5f;
    public double totalPlayTime;
    public List<SceneName> completedLevels = [];
    public List<SceneName> mapLevelsToAnimate = [];
    public bool introPlayed;
    public List<string> tutorialPlayed = [];
    public int kills;
    public int coins;
    public int coinsEvent;
    public int miniGameRunCoins;
    public int miniGameRunEventCoins;
    public int healthUpgrade;
    public int healthFlasks;
    public List<CharmTrailType> trailList = [];
    public CharmTrailType equippedTrail = CharmTrailType.None;
    public List<Save.CharmActive> charmActiveList = [];
    public CharmActiveType equippedCharmActive = CharmActiveType.None;
    public List<Save.CharmPassive> charmPassiveList = [];
    public List<CharmPassiveType> equippedCharmPassiveList = [];
    public SkinType equippedSkin;
    public List<SkinType> skinList = [];
    public List<SkinType> skinMaterialList = [];
    public List<CollectableType> collectableList = [];
    public List<string> purchasedItems = [];
    public int hubAvailableChallenges;
    public int hubAvailableShopItems;
    public int hubAvailableCharmUpgrades;
    public List<CharacterType> unlockedCharacters = [];
    public List<string> dialogOptions = [];
    public bool isMiniGameZidezozezuvUnlocked;
    public int miniGameArenaBestScore;
    public int miniGameArenaTotalKilled;
    public bool isMiniGameTimeTrialUnlocked;
    public float miniGameTimeTrialBestScore;
    public float miniGameTimeTrialTotalTimesPlayed;
    public bool isMiniGameGardenerUnlocked;
    public int miniGameGardenerBestScore;
    public int miniGameGardenerTotalKilled;
    public bool isMiniGameBreakoutUnlocked;
    public int miniGameBreakoutBestScore;
    public int miniGameBreakoutTotalReflected;
    public List<string> completedQuests = [];
    public SceneName currentScene;
    public string checkpointID = string.Empty;
    public int levelCoins;
    public int levelKills;
    public List<BridgeState> bridgeStateList = [];
    public List<SwitchState> switchStateList = [];
    public List<IceBlockState> iceBlockStateList = [];
    public List<ObjectState> objectStateList = [];
    public List<string> switchBridgeActivated = [];
    public List<string> discoveredKeys = [];
    public List<string> discoveredChests = [];
    public List<string> discoveredSecretArea = [];
    public List<string> puzzlesDone = [];
    public List<string> conversationPlayed = [];
    public List<string> dialogPlayed = [];
    public List<string> rewardReceivedList = [];
    public List<CharmCollected> levelCollectedCharmList = [];
    public List<SkinType> levelCollectedSkinMaterialList = [];
    public int usedKeys;
    public double levelPlayTime;

    public SaveStateTemplate()
    {
    }

    /// <summary>A preset filled from a document (the other direction of <see cref="getState"/>).</summary>
    public SaveStateTemplate(SaveState d)
    {
        version = d.version;
        totalPlayTime = d.totalPlayTime;
        completedLevels = [.. d.completedLevels];
        mapLevelsToAnimate = [.. d.mapLevelsToAnimate];
        introPlayed = d.introPlayed;
        tutorialPlayed = [.. d.tutorialPlayed];
        kills = d.kills;
        coins = d.coins;
        coinsEvent = d.coinsEvent;
        miniGameRunCoins = d.miniGameRunCoins;
        miniGameRunEventCoins = d.miniGameRunEventCoins;
        healthUpgrade = d.healthUpgrade;
        healthFlasks = d.healthFlasks;
        trailList = [.. d.trailList];
        equippedTrail = d.equippedTrail;
        charmActiveList = d.charmActiveList.ConvertAll(static c => c.copy());
        equippedCharmActive = d.equippedCharmActiveType;
        charmPassiveList = d.charmPassiveList.ConvertAll(static c => c.copy());
        equippedCharmPassiveList = [.. d.equippedCharmPassiveList];
        equippedSkin = d.equippedSkin;
        skinList = [.. d.skinList];
        skinMaterialList = [.. d.skinMaterialList];
        collectableList = [.. d.collectableList];
        purchasedItems = [.. d.purchasedItems];
        hubAvailableChallenges = d.hubAvailableChallenges;
        hubAvailableShopItems = d.hubAvailableShopItems;
        hubAvailableCharmUpgrades = d.hubAvailableCharmUpgrades;
        unlockedCharacters = [.. d.unlockedCharacters];
        dialogOptions = [.. d.dialogOptions];
        isMiniGameZidezozezuvUnlocked = d.isMiniGameZidezozezuvUnlocked;
        miniGameArenaBestScore = d.miniGameZidezozezuvBestScore;
        miniGameArenaTotalKilled = d.miniGameZidezozezuvTotalKilled;
        isMiniGameTimeTrialUnlocked = d.isMiniGameTimeTrialUnlocked;
        miniGameTimeTrialBestScore = d.miniGameTimeTrialBestScore;
        miniGameTimeTrialTotalTimesPlayed = d.miniGameTimeTrialTotalTimesPlayed;
        isMiniGameGardenerUnlocked = d.isMiniGameGardenerUnlocked;
        miniGameGardenerBestScore = d.miniGameGardenerBestScore;
        miniGameGardenerTotalKilled = d.miniGameGardenerTotalKilled;
        isMiniGameBreakoutUnlocked = d.isMiniGameBreakoutUnlocked;
        miniGameBreakoutBestScore = d.miniGameBreakoutBestScore;
        miniGameBreakoutTotalReflected = d.miniGameBreakoutTotalReflected;
        completedQuests = [.. d.completedQuests];
        currentScene = d.currentScene;
        checkpointID = d.checkpointID;
        levelCoins = d.levelCoins;
        levelKills = d.levelKills;
        bridgeStateList = d.bridgeStateList.ConvertAll(static b => b.copy());
        switchStateList = d.switchStateList.ConvertAll(static s => s.copy());
        iceBlockStateList = d.iceBlockStateList.ConvertAll(static s => s.copy());
        objectStateList = d.objectStateList.ConvertAll(static s => s.copy());
        switchBridgeActivated = [.. d.switchBridgeActivated];
        discoveredKeys = [.. d.discoveredKeys];
        discoveredChests = [.. d.discoveredChests];
        discoveredSecretArea = [.. d.discoveredSecretArea];
        puzzlesDone = [.. d.puzzlesDone];
        conversationPlayed = [.. d.conversationPlayed];
        dialogPlayed = [.. d.dialogPlayed];
        rewardReceivedList = [.. d.rewardReceivedList];
        levelCollectedCharmList = d.levelCollectedCharmList.ConvertAll(static c => c.copy());
        levelCollectedSkinMaterialList = [.. d.levelCollectedSkinMaterialList];
        usedKeys = d.usedKeys;
        levelPlayTime = d.levelPlayTime;
    }

    /// <summary>A new document from the preset; every list and record is a copy.</summary>
    public SaveState getState() => new()
    {
        version = version,
        totalPlayTime = totalPlayTime,
        completedLevels = [.. completedLevels],
        mapLevelsToAnimate = [.. mapLevelsToAnimate],
        introPlayed = introPlayed,
        tutorialPlayed = [.. tutorialPlayed],
        kills = kills,
        coins = coins,
        coinsEvent = coinsEvent,
        miniGameRunCoins = miniGameRunCoins,
        miniGameRunEventCoins = miniGameRunEventCoins,
        healthUpgrade = healthUpgrade,
        healthFlasks = healthFlasks,
        trailList = [.. trailList],
        equippedTrail = equippedTrail,
        charmActiveList = charmActiveList.ConvertAll(static c => c.copy()),
        equippedCharmActiveType = equippedCharmActive,
        charmPassiveList = charmPassiveList.ConvertAll(static c => c.copy()),
        equippedCharmPassiveList = [.. equippedCharmPassiveList],
        equippedSkin = equippedSkin,
        skinList = [.. skinList],
        skinMaterialList = [.. skinMaterialList],
        collectableList = [.. collectableList],
        purchasedItems = [.. purchasedItems],
        hubAvailableChallenges = hubAvailableChallenges,
        hubAvailableShopItems = hubAvailableShopItems,
        hubAvailableCharmUpgrades = hubAvailableCharmUpgrades,
        unlockedCharacters = [.. unlockedCharacters],
        dialogOptions = [.. dialogOptions],
        isMiniGameZidezozezuvUnlocked = isMiniGameZidezozezuvUnlocked,
        miniGameZidezozezuvBestScore = miniGameArenaBestScore,
        miniGameZidezozezuvTotalKilled = miniGameArenaTotalKilled,
        isMiniGameTimeTrialUnlocked = isMiniGameTimeTrialUnlocked,
        miniGameTimeTrialBestScore = miniGameTimeTrialBestScore,
        miniGameTimeTrialTotalTimesPlayed = miniGameTimeTrialTotalTimesPlayed,
        isMiniGameGardenerUnlocked = isMiniGameGardenerUnlocked,
        miniGameGardenerBestScore = miniGameGardenerBestScore,
        miniGameGardenerTotalKilled = miniGameGardenerTotalKilled,
        isMiniGameBreakoutUnlocked = isMiniGameBreakoutUnlocked,
        miniGameBreakoutBestScore = miniGameBreakoutBestScore,
        miniGameBreakoutTotalReflected = miniGameBreakoutTotalReflected,
        completedQuests = [.. completedQuests],
        currentScene = currentScene,
        checkpointID = checkpointID ?? string.Empty,
        levelCoins = levelCoins,
        levelKills = levelKills,
        bridgeStateList = bridgeStateList.ConvertAll(static b => b.copy()),
        switchStateList = switchStateList.ConvertAll(static s => s.copy()),
        iceBlockStateList = iceBlockStateList.ConvertAll(static s => s.copy()),
        objectStateList = objectStateList.ConvertAll(static s => s.copy()),
        switchBridgeActivated = [.. switchBridgeActivated],
        discoveredKeys = [.. discoveredKeys],
        discoveredChests = [.. discoveredChests],
        discoveredSecretArea = [.. discoveredSecretArea],
        puzzlesDone = [.. puzzlesDone],
        conversationPlayed = [.. conversationPlayed],
        dialogPlayed = [.. dialogPlayed],
        rewardReceivedList = [.. rewardReceivedList],
        levelCollectedCharmList = levelCollectedCharmList.ConvertAll(static c => c.copy()),
        levelCollectedSkinMaterialList = [.. levelCollectedSkinMaterialList],
        usedKeys = usedKeys,
        levelPlayTime = levelPlayTime,
        levelComplete = false,
    };
}
