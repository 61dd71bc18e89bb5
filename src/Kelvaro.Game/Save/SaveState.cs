using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save;

/// <summary>
/// The whole progress of one save slot: what the player owns and has done, plus the state of the level run in
/// progress. One document is live at a time (<see cref="DataManager.data"/>); play reads its fields and changes it
/// through its operations, which mark it changed so the data manager writes it. The fields are declared in the order
/// of the keys of the save file's text form; do not reorder them.
/// </summary>
public sealed partial class SaveState
{
    /// <summary>The format this build writes.</summary>
    public const float saveVersion = 2.0f;

    // The numbers a hand-edited file may hold as infinity or NaN are read as they stand and mended when the file is
    // read (SaveNormalizer): refusing them would throw the whole file away and bring back older progress.
    [AcceptsNonFinite]
    public float version;

    [AcceptsNonFinite]
    public double totalPlayTime;

    /// <summary>UTC time of the last stamped write, "yyyyMMddTHHmmssZ".</summary>
    public string lastUpdated = string.Empty;
    public List<SceneName> completedLevels = [];
    public List<SceneName> mapLevelsToAnimate = [];
    public bool introPlayed;
    public List<string> tutorialPlayed = [];
    public List<string> discoveredChests = [];
    public int kills;
    public int coins;
    public int coinsEvent;
    public int miniGameRunCoins;
    public int miniGameRunEventCoins;

    /// <summary>Heart pieces bought; four pieces make one extra heart (100 health). The heart bar, the status
    /// window and the hero's maximum health all read it this way.</summary>
    public int healthUpgrade;
    public int healthFlasks;
    public List<CharmTrailType> trailList = [];
    public CharmTrailType equippedTrail = CharmTrailType.None;

    /// <summary>Owned active charms; written under this name, read through <see cref="charmActiveList"/>.</summary>
    [Serialized("_charmActiveList")]
    public List<CharmActive> _charmActiveList = [];
    public CharmActiveType equippedCharmActiveType = CharmActiveType.None;

    /// <summary>Owned passive charms; written under this name, read through <see cref="charmPassiveList"/>.</summary>
    [Serialized("_charmPassiveList")]
    public List<CharmPassive> _charmPassiveList = [];

    /// <summary>One entry per unlocked passive slot; an empty slot holds None.</summary>
    public List<CharmPassiveType> equippedCharmPassiveList = [];
    public SkinType equippedSkin;
    public List<SkinType> skinList = [];
    public List<SkinType> skinMaterialList = [];
    public List<CollectableType> collectableList = [];
    public List<string> purchasedItems = [];
    public int hubAvailableChallenges;
    public int hubAvailableDeliverymanLevels;
    public int hubAvailableShopItems;
    public int hubAvailableCharmUpgrades;
    public List<CharacterType> unlockedCharacters = [];
    public List<string> dialogOptions = [];
    public bool isMiniGameZidezozezuvUnlocked;
    public int miniGameZidezozezuvBestScore;
    public int miniGameZidezozezuvTotalKilled;
    public bool isMiniGameTimeTrialUnlocked;
    [AcceptsNonFinite]
    public float miniGameTimeTrialBestScore;

    [AcceptsNonFinite]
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
    public List<string> discoveredSecretArea = [];
    public List<string> puzzlesDone = [];
    public List<string> conversationPlayed = [];
    public List<string> dialogPlayed = [];
    public List<string> rewardReceivedList = [];
    public List<CharmCollected> levelCollectedCharmList = [];
    public List<SkinType> levelCollectedSkinMaterialList = [];
    public int usedKeys;
    [AcceptsNonFinite]
    public double levelPlayTime;
    public bool levelComplete;
    public List<SceneName> scenesAlreadySawByPlayer = [];
    public List<string> challengesAlreadySawByPlayer = [];

    /// <summary>
    /// Counts the slot's writes: each file written carries one more than any file of the slot before it, so the
    /// newest progress is the highest number, whatever the system clock said when each file was stamped. Written
    /// last, so older builds, which do not know it, read the rest as before. Not part of equality.
    /// </summary>
    public long writeSequence;

    /// <summary>Which passive charms act now; derived by <see cref="refreshPassives"/>, never written.</summary>
    public Dictionary<CharmPassiveType, bool> passiveEffects { get; private set; } = [];

    public List<CharmActive> charmActiveList
    {
        get => _charmActiveList;
        set => _charmActiveList = value ?? [];
    }

    public List<CharmPassive> charmPassiveList
    {
        get => _charmPassiveList;
        set => _charmPassiveList = value ?? [];
    }

    /// <summary>
    /// Value equality over every field a save file keeps, except the write stamp and the play time (which differ
    /// between any two writes of the same progress). Comparing changes neither document.
    /// </summary>
    public override bool Equals(object? obj)
    {
        if (obj is not SaveState o)
        {
            return false;
        }
        if (ReferenceEquals(this, o))
        {
            return true;
        }
        return version == o.version
            && Same(completedLevels, o.completedLevels) && Same(mapLevelsToAnimate, o.mapLevelsToAnimate)
            && introPlayed == o.introPlayed && Same(tutorialPlayed, o.tutorialPlayed)
            && coins == o.coins && kills == o.kills && healthUpgrade == o.healthUpgrade && healthFlasks == o.healthFlasks
            && Same(trailList, o.trailList) && equippedTrail == o.equippedTrail
            && Same(_charmActiveList, o._charmActiveList) && equippedCharmActiveType == o.equippedCharmActiveType
            && Same(_charmPassiveList, o._charmPassiveList) && Same(equippedCharmPassiveList, o.equippedCharmPassiveList)
            && equippedSkin == o.equippedSkin && Same(skinList, o.skinList) && Same(skinMaterialList, o.skinMaterialList)
            && Same(collectableList, o.collectableList) && Same(purchasedItems, o.purchasedItems)
            && Same(unlockedCharacters, o.unlockedCharacters) && Same(dialogOptions, o.dialogOptions)
            && miniGameZidezozezuvBestScore == o.miniGameZidezozezuvBestScore && miniGameZidezozezuvTotalKilled == o.miniGameZidezozezuvTotalKilled
            && miniGameTimeTrialBestScore == o.miniGameTimeTrialBestScore && miniGameTimeTrialTotalTimesPlayed == o.miniGameTimeTrialTotalTimesPlayed
            && miniGameGardenerBestScore == o.miniGameGardenerBestScore && miniGameGardenerTotalKilled == o.miniGameGardenerTotalKilled
            && miniGameBreakoutBestScore == o.miniGameBreakoutBestScore && miniGameBreakoutTotalReflected == o.miniGameBreakoutTotalReflected
            && Same(completedQuests, o.completedQuests)
            && currentScene == o.currentScene && string.Equals(checkpointID ?? string.Empty, o.checkpointID ?? string.Empty, StringComparison.Ordinal)
            && levelCoins == o.levelCoins && levelKills == o.levelKills
            && Same(bridgeStateList, o.bridgeStateList) && Same(switchStateList, o.switchStateList)
            && Same(iceBlockStateList, o.iceBlockStateList) && Same(objectStateList, o.objectStateList)
            && Same(switchBridgeActivated, o.switchBridgeActivated) && Same(discoveredKeys, o.discoveredKeys)
            && Same(discoveredChests, o.discoveredChests) && Same(discoveredSecretArea, o.discoveredSecretArea)
            && Same(puzzlesDone, o.puzzlesDone) && Same(conversationPlayed, o.conversationPlayed) && Same(dialogPlayed, o.dialogPlayed)
            && Same(rewardReceivedList, o.rewardReceivedList) && Same(levelCollectedCharmList, o.levelCollectedCharmList)
            && Same(levelCollectedSkinMaterialList, o.levelCollectedSkinMaterialList)
            && usedKeys == o.usedKeys && levelPlayTime == o.levelPlayTime && levelComplete == o.levelComplete
            // Kept in the file too: a copy that differs in these still holds progress the other lacks.
            && coinsEvent == o.coinsEvent && miniGameRunCoins == o.miniGameRunCoins && miniGameRunEventCoins == o.miniGameRunEventCoins
            && hubAvailableChallenges == o.hubAvailableChallenges && hubAvailableDeliverymanLevels == o.hubAvailableDeliverymanLevels
            && hubAvailableShopItems == o.hubAvailableShopItems && hubAvailableCharmUpgrades == o.hubAvailableCharmUpgrades
            && isMiniGameZidezozezuvUnlocked == o.isMiniGameZidezozezuvUnlocked && isMiniGameTimeTrialUnlocked == o.isMiniGameTimeTrialUnlocked
            && isMiniGameGardenerUnlocked == o.isMiniGameGardenerUnlocked && isMiniGameBreakoutUnlocked == o.isMiniGameBreakoutUnlocked
            && Same(scenesAlreadySawByPlayer, o.scenesAlreadySawByPlayer) && Same(challengesAlreadySawByPlayer, o.challengesAlreadySawByPlayer);
    }

    public override int GetHashCode() => HashCode.Combine(coins, kills, completedLevels?.Count ?? 0, currentScene);

    /// <summary>Clears the level-run fields; what counts once per slot (chests, conversations, boss rewards, completed levels) stays.</summary>
    public void reset()
    {
        currentScene = SceneName.HUB;
        checkpointID = string.Empty;
        levelCoins = 0;
        levelKills = 0;
        bridgeStateList.Clear();
        switchStateList.Clear();
        iceBlockStateList.Clear();
        objectStateList.Clear();
        switchBridgeActivated.Clear();
        discoveredKeys.Clear();
        discoveredSecretArea.Clear();
        puzzlesDone.Clear();
        levelCollectedCharmList.Clear();
        levelCollectedSkinMaterialList.Clear();
        levelPlayTime = 0;
        usedKeys = 0;
        levelComplete = false;
        markAndForce();
    }

    /// <summary>Lists are equal with the same elements in the same order; a missing list is an empty one.</summary>
    private static bool Same<T>(List<T>? a, List<T>? b)
    {
        int na = a?.Count ?? 0;
        int nb = b?.Count ?? 0;
        if (na != nb)
        {
            return false;
        }
        EqualityComparer<T> eq = EqualityComparer<T>.Default;
        for (int i = 0; i < na; i++)
        {
            if (!eq.Equals(a![i], b![i]))
            {
                return false;
            }
        }
        return true;
    }
}
