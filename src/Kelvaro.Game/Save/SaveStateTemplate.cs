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
        foreach ((ContentMember preset, ContentMember document) in pairs)
        {
            preset.Set(this, SaveFieldCopy.copy(document.Get(d), preset.Type));
        }
    }

    /// <summary>
    /// The preset's fields are the one list of what a preset gives a document: every one of them fills the document
    /// field of the same key, but for the few the document names otherwise (<see cref="documentKey"/>). The document's
    /// other fields (the write stamp and number, the run-only marks) start at their defaults.
    /// </summary>
    private static (ContentMember preset, ContentMember document)[] pairs => FieldPairs.all;

    /// <summary>The document's key for a preset field: the same, but for the fields the document names otherwise.</summary>
    private static string documentKey(string presetKey) => presetKey switch
    {
        "charmActiveList" => "_charmActiveList",
        "charmPassiveList" => "_charmPassiveList",
        "equippedCharmActive" => "equippedCharmActiveType",
        "miniGameArenaBestScore" => "miniGameZidezozezuvBestScore",
        "miniGameArenaTotalKilled" => "miniGameZidezozezuvTotalKilled",
        _ => presetKey,
    };

    /// <summary>Each preset field with the document field it fills, in the preset's order; made on first use.</summary>
    private static class FieldPairs
    {
        public static readonly (ContentMember preset, ContentMember document)[] all = [.. TypeModel.MembersOf(typeof(SaveStateTemplate)).Select(static m => (m, documentFieldOf(m)))];

        private static ContentMember documentFieldOf(ContentMember preset)
        {
            ContentMember document = TypeModel.Find(typeof(SaveState), documentKey(preset.Key))
                ?? throw new InvalidOperationException($"the preset field '{preset.Key}' has no document field to fill");
            return document.Type == preset.Type ? document
                : throw new InvalidOperationException($"the preset field '{preset.Key}' is a {preset.Type.Name} and its document field '{document.Key}' a {document.Type.Name}");
        }
    }

    /// <summary>A new document from the preset; every list and record is a copy.</summary>
    public SaveState getState()
    {
        var state = new SaveState();
        foreach ((ContentMember preset, ContentMember document) in pairs)
        {
            document.Set(state, SaveFieldCopy.copy(preset.Get(this), document.Type));
        }
        state.checkpointID ??= string.Empty;
        return state;
    }
}
