using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Frontend;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub;

/// <summary>
/// Brings the village up whenever the hub scene starts: waits for the scene, the save and the tutorials, clears the
/// level run, sets up the interface, the characters, the area's look, the street's layout and the gifts, and then
/// runs the return sequence. That sequence grants in a fixed order what the player has earned since the last visit
/// (each grant is written to the save before its window shows, and each is skipped once granted), waits for every
/// window to close, and at the end lets the avatar walk.
/// </summary>
[ContentType("HubController")]
public sealed class HubController : BaseBehavior
{
    public const string logTag = "Hub";
    public const string reviewTitle = "REVIEW_TITLE";
    public const string reviewMessage = "REVIEW_MESSAGE";

    /// <summary>Seconds the sequence waits after the fade before the first step.</summary>
    public const float startDelay = 0.6f;

    /// <summary>The seasonal skin materials handed out while a seasonal event runs, in the order they are granted.</summary>
    public static readonly SkinType[] seasonalMaterials =
    [
        SkinType.Xmas, SkinType.Rudolph, SkinType.Elf, SkinType.Leprechaun, SkinType.PotOfGold, SkinType.GreenFairy,
        SkinType.Saint, SkinType.Shark, SkinType.Surfer, SkinType.Lifeguard, SkinType.BeachGoer, SkinType.BirdFloat,
    ];

    /// <summary>The materials that make the skin tutorial worth showing.</summary>
    public static readonly SkinType[] skinTutorialMaterials =
    [
        SkinType.Wizard, SkinType.QueensHand, SkinType.Knight, SkinType.KnightGolden, SkinType.KnightDark, SkinType.Farmer,
        SkinType.LudumDare, SkinType.Wooly, SkinType.HailQueen, SkinType.Snowman, SkinType.Swimmer, SkinType.Soccer,
        SkinType.ParaAthlete, SkinType.Medalist, SkinType.Trophy, SkinType.Basketball, SkinType.Tennis, SkinType.Boxer,
        SkinType.AmericanFootball, SkinType.Baseball, SkinType.Taekwondo, SkinType.Gymnast,
    ];

    /// <summary>The levels after which the player is asked for a review.</summary>
    public static readonly SceneName[] reviewLevels = [SceneName.A1_L3, SceneName.A2_L4_Boss, SceneName.A3_L4_Boss];

    /// <summary>The extra levels and the collectable each one gives, in the order they are handed out.</summary>
    public static readonly (SceneName Level, CollectableType Collectable)[] extraLevelRewards =
    [
        (SceneName.DLC_One_A1, CollectableType.TeaTable),
        (SceneName.DLC_One_A2, CollectableType.Umbrella),
        (SceneName.DLC_One_A3, CollectableType.SharpeningWheel),
        (SceneName.DLC_One_A4, CollectableType.Skis),
    ];

    public BaseMiniGameData? miniGameDataZidezozezuv;
    public BaseMiniGameData? miniGameDataTimeTrial;
    public BaseMiniGameData? miniGameDataBreakout;
    public BaseMiniGameData? miniGameDataGardener;
    public SceneObject? dataManagerPrefab;

    /// <summary>Keeps the camera inside the active layout's bounds.</summary>
    public HubCameraConfiner? cameraConfiner;

    public HubUI? hud;
    public PlayerHUB? player;

    /// <summary>The review prompt's yes/no window; the interface's own when unset.</summary>
    public BaseConfirmWindow? confirmWindow;

    public HubCharacter[] characters = [];
    public SceneObject[] levelConfigurations = [];
    public BoxCollider[] cameraColliders = [];
    public SceneObject[] themesArea = [];
    public SceneObject[] foregroundGrasslands = [];
    public SceneObject[] foregroundMountains = [];
    public SceneObject[] foregroundCaverns = [];
    public SceneObject[] foregroundCastle = [];
    public HubCollectableGift[] collectableGifts = [];
    public SaveStateTemplate? hudStateSaveTemplate;

    /// <summary>Where the store's page of the game is; the application's identifier goes at its end.</summary>
    public string storePageAddress = "https://store.example.com/app/";

    public string applicationIdentifier = "com.kelvaro.game";

    public int activeTheme;
    public int activeConfiguration;

    /// <summary>The return sequence has run to its end.</summary>
    public bool isReturnSequenceDone { get; private set; }

    /// <summary>The steps of the return sequence reached so far, by name, for the logs and the tests.</summary>
    public List<string> stepsRun { get; } = [];

    /// <summary>What HubController keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public HubController? instance;
    }

    public static HubController? instance
    {
        get => RunState.part<RunFields>().instance;
        private set => RunState.part<RunFields>().instance = value;
    }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        World.Module<StateDump>().AddSection("hub", writeState);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Start() => startRoutine(startUp(), RoutineSegment.LateUpdate);

    private IEnumerator startUp()
    {
        PlayerHUB.lockMovement = true;
        if (DataManager.Instance is null && dataManagerPrefab is not null)
        {
            World.Instantiate(dataManagerPrefab, Vector3.Zero, Quaternion.Identity);
        }
        while (MainManager.Instance?.currentScene is not SceneData scene || !scene.checkIntegrity())
        {
            yield return null;
        }
        while (DataManager.Instance is null)
        {
            yield return null;
        }
        if (DataManager.data is null)
        {
            DataManager.load();
            while (DataManager.isLoading())
            {
                yield return null;
            }
            // Two different copies: the player keeps one. The village's preset must never be written over them.
            yield return SaveConflictPrompt.settle(SceneObject);
            if (DataManager.data is null && !SaveConflictPrompt.isPending && hudStateSaveTemplate is not null)
            {
                DataManager.saveNewGame(hudStateSaveTemplate.getState());
                while (DataManager.isSaving())
                {
                    yield return null;
                }
                DataManager.load();
                while (DataManager.isLoading())
                {
                    yield return null;
                }
                yield return SaveConflictPrompt.settle(SceneObject);
            }
        }
        while (DataManager.data is null || TutorialManager.Instance is null)
        {
            yield return null;
        }
        DataManager.data.reset();
        player?.inputData?.resetTouch();
        hud?.initialize();
        initializeCharacters();
        initializeAreaTheme();
        initializeLevelConfiguration();
        initializeGifts();
        QuestManager.Instance?.clearCurrentQuest();
        startRoutine(initialize(), RoutineSegment.LateUpdate);
    }

    /// <summary>Hands every character the interface, resets it, and widens the street for the characters who stand in it.</summary>
    public void initializeCharacters()
    {
        foreach (HubCharacter c in characters)
        {
            if (c is null)
            {
                continue;
            }
            c.setHUD(hud);
            c.reset();
            if (c.isVisible)
            {
                activeConfiguration = Math.Max(activeConfiguration, layoutFor(c.type));
            }
        }
    }

    /// <summary>The smallest street layout a character needs.</summary>
    public static int layoutFor(CharacterType type) => type switch
    {
        CharacterType.Taskmaster => 1,
        CharacterType.Butcher or CharacterType.Bobby => 2,
        CharacterType.Gardener or CharacterType.Archer => 3,
        _ => 0,
    };

    /// <summary>The area's look: one step further for each of the later areas' first levels completed.</summary>
    public void initializeAreaTheme()
    {
        if (themesArea.Length == 0)
        {
            return;
        }
        activeTheme = themeOf(DataManager.data);
        for (int i = 0; i < themesArea.Length; i++)
        {
            themesArea[i]?.SetActive(i == activeTheme);
        }
    }

    public static int themeOf(SaveState? save)
    {
        if (save is null)
        {
            return 0;
        }
        int n = 0;
        foreach (SceneName level in (SceneName[])[SceneName.A2_L1, SceneName.A3_L1, SceneName.A4_L1])
        {
            if (save.completedLevels.Contains(level))
            {
                n++;
            }
        }
        return n;
    }

    public void initializeLevelConfiguration()
    {
        if (levelConfigurations.Length == 0 || cameraColliders.Length == 0)
        {
            Log.Warning(logTag, "The levelConfigurations array is empty");
            return;
        }
        activeConfiguration = Math.Clamp(activeConfiguration, 0, levelConfigurations.Length - 1);
        if (cameraConfiner is not null)
        {
            cameraConfiner.boundingVolume = cameraColliders[Math.Min(activeConfiguration, cameraColliders.Length - 1)];
        }
        for (int i = 0; i < levelConfigurations.Length; i++)
        {
            levelConfigurations[i]?.SetActive(i == activeConfiguration);
        }
        SceneObject[][] foregrounds = [foregroundGrasslands, foregroundMountains, foregroundCaverns, foregroundCastle];
        for (int theme = 0; theme < foregrounds.Length; theme++)
        {
            for (int i = 0; i < foregrounds[theme].Length; i++)
            {
                foregrounds[theme][i]?.SetActive(i == activeConfiguration && theme == activeTheme);
            }
        }
    }

    public void initializeGifts()
    {
        foreach (HubCollectableGift g in collectableGifts)
        {
            g?.initialize();
        }
    }

    private bool windowOpen => hud?.isWindowOpen ?? false;

    private IEnumerator windowWait()
    {
        yield return null;
        while (windowOpen)
        {
            yield return null;
        }
    }

    private static IEnumerator tutorialWait()
    {
        while (TutorialManager.Instance?.isTutorialPlaying ?? false)
        {
            yield return null;
        }
    }

    /// <summary>The return sequence.</summary>
    public IEnumerator initialize()
    {
        isReturnSequenceDone = false;
        stepsRun.Clear();
        while (MainManager.Instance?.isLoadingAndFading ?? false)
        {
            yield return null;
        }
        yield return Wait.UnscaledSeconds(startDelay);
        SaveState? save = DataManager.data;
        if (save is null)
        {
            finish();
            yield break;
        }
        yield return reviewPrompt(save);
        yield return tutorials(save);
        grantSeasonalMaterials(save);
        yield return miniGameUnlocks(save);
        yield return endGameRewards(save);
        yield return extraLevelCollectables(save);
        finish();
        yield return null;
    }

    private void finish()
    {
        Player.lockGameplay = false;
        PlayerHUB.lockMovement = false;
        initializeCharacters();
        initializeGifts();
        isReturnSequenceDone = true;
        stepsRun.Add("done");
    }

    private IEnumerator reviewPrompt(SaveState save)
    {
        MainManager? main = MainManager.Instance;
        BaseConfirmWindow? confirm = confirmWindow ?? hud?.confirmWindow;
        if (main is null || Array.IndexOf(reviewLevels, main.previousSceneName) < 0 || Config.instance.gameReviewed || confirm is null)
        {
            yield break;
        }
        stepsRun.Add("review");
        confirm.open(reviewTitle, reviewMessage);
        while (confirm.result is null)
        {
            yield return null;
        }
        if (confirm.result == true)
        {
            Config.instance.gameReviewed = true;
            // There is no in-app review on the desktop: the request ends in an error and the store's page opens instead.
            Log.Warning(logTag, string.Format(System.Globalization.CultureInfo.InvariantCulture, "[VSK Review] Error trying to review App: {0}", "NoReviewOnThisPlatform"));
            World.Module<PlatformServices>().Links.Open(storePageAddress + applicationIdentifier);
        }
        else if (Array.TrueForAll(reviewLevels, save.completedLevels.Contains))
        {
            Config.instance.gameReviewed = true;
        }
        yield return windowWait();
    }

    private IEnumerator tutorials(SaveState save)
    {
        TutorialManager? t = TutorialManager.Instance;
        if (t is null)
        {
            yield break;
        }
        if (!save.isTutorialCompleted(StringHelper.tutorialMap))
        {
            save.setTutorial(StringHelper.tutorialMap);
            stepsRun.Add(StringHelper.tutorialMap);
            t.playMapTutorial();
            yield return tutorialWait();
        }
        if (!save.isTutorialCompleted(StringHelper.tutorialNewContent))
        {
            save.setTutorial(StringHelper.tutorialNewContent);
            stepsRun.Add(StringHelper.tutorialNewContent);
            t.playNewContentTutorial();
            yield return tutorialWait();
        }
        if (!save.isTutorialCompleted(StringHelper.tutorialDLC_ONE) && save.isCharacterUnlocked(CharacterType.DeliveryMan))
        {
            save.setTutorial(StringHelper.tutorialDLC_ONE);
            stepsRun.Add(StringHelper.tutorialDLC_ONE);
            t.playDLCTutorial();
            yield return tutorialWait();
        }
        if (!save.isTutorialCompleted(StringHelper.tutorialSkin) && Array.Exists(skinTutorialMaterials, save.skinMaterialList.Contains))
        {
            save.setTutorial(StringHelper.tutorialSkin);
            stepsRun.Add(StringHelper.tutorialSkin);
            t.playSkinTutorial();
            yield return tutorialWait();
        }
        SpecialEventData? events = DataManager.Instance?.specialEventData;
        if (events is not null && events.hasAnyEventRunning() && (MainManager.Instance?.showEventItemsOnShop ?? false)
            && save.anyMiniGameUnlocked() && DataManager.hubFirstRun)
        {
            DataManager.hubFirstRun = false;
            save.setTutorial(StringHelper.tutorialEventCoins);
            stepsRun.Add(StringHelper.tutorialEventCoins);
            t.playEventCoinsTutorial(events.getEndEventDate());
            yield return tutorialWait();
        }
    }

    /// <summary>
    /// The seasonal materials come with a seasonal event: outside one nothing is granted (handing them out at every
    /// visit would give away the event's rewards and its achievement for nothing).
    /// </summary>
    public void grantSeasonalMaterials(SaveState save)
    {
        if (!(DataManager.Instance?.isSpecialEventRunning ?? false))
        {
            return;
        }
        stepsRun.Add("seasonal");
        foreach (SkinType material in seasonalMaterials)
        {
            if (!save.skinMaterialList.Contains(material))
            {
                save.setSkinMaterial(material);
            }
        }
    }

    private IEnumerator miniGameUnlocks(SaveState save)
    {
        (CharacterType Host, Func<SaveState, bool> Unlocked, Action<SaveState> Unlock, string Quest, BaseMiniGameData? Data)[] rows =
        [
            (CharacterType.Butcher, s => s.isMiniGameZidezozezuvUnlocked, s => s.unlockMiniGameZidezozezuv(), "Quest-Butcher-01", miniGameDataZidezozezuv),
            (CharacterType.Bobby, s => s.isMiniGameTimeTrialUnlocked, s => s.unlockMiniGameTimeTrial(), "Quest-Bobby-01", miniGameDataTimeTrial),
            (CharacterType.Archer, s => s.isMiniGameBreakoutUnlocked, s => s.unlockMiniGameBreakout(), "Quest-Archer-01", miniGameDataBreakout),
            (CharacterType.Gardener, s => s.isMiniGameGardenerUnlocked, s => s.unlockMiniGameGardener(), "Quest-Gardener-01", miniGameDataGardener),
        ];
        foreach (var row in rows)
        {
            if (!save.isCharacterUnlocked(row.Host) || row.Unlocked(save))
            {
                continue;
            }
            bool questDone = save.isQuestCompleted(row.Quest);
            row.Unlock(save);
            stepsRun.Add("minigame " + row.Host);
            if (!questDone && row.Data is not null)
            {
                hud?.showMiniGameUnlockedReward(row.Data);
                yield return windowWait();
            }
        }
    }

    private IEnumerator endGameRewards(SaveState save)
    {
        if (!save.completedLevels.Contains(SceneName.A4_L4_Boss))
        {
            yield break;
        }
        if (!save.hasSkinMaterial(SkinType.HailQueen))
        {
            save.setSkinMaterial(SkinType.HailQueen);
            save.addCollectedSkinMaterial(SkinType.HailQueen);
            stepsRun.Add("HailQueen");
            hud?.showSkinMaterialFeedback(SkinType.HailQueen);
            yield return windowWait();
        }
        if (save.equippedCharmPassiveList.Count < 2)
        {
            save.unlockSecondPassiveSlot();
            stepsRun.Add("passive slot");
            hud?.showRewardPassiveSlotFeedback();
            yield return windowWait();
        }
        foreach (HubCharacter c in characters)
        {
            c?.reset();
        }
    }

    private IEnumerator extraLevelCollectables(SaveState save)
    {
        foreach ((SceneName level, CollectableType collectable) in extraLevelRewards)
        {
            if (save.completedLevels.Contains(level) && !save.hasCollectable(collectable))
            {
                save.unlockCollectable(collectable);
                stepsRun.Add("collectable " + collectable);
                hud?.showCollectableFeedback(collectable);
                yield return windowWait();
            }
        }
    }

    /// <summary>
    /// A hash of what a player notices in the village (the avatar's place, who is selected, whether a window is
    /// open, the coins, the heart parts, the completed levels and the levels waiting to animate on the map), from
    /// bytes with a fixed algorithm (FNV-1a), so two runs of the same input give the same hashes in any process.
    /// </summary>
    public ulong stateHash()
    {
        ulong h = 14695981039346656037UL;
        void mix(long value)
        {
            for (int i = 0; i < 8; i++)
            {
                h = (h ^ (byte)(value >> (i * 8))) * 1099511628211UL;
            }
        }
        if (player is not null)
        {
            mix((long)MathF.Round(player.transform.Position.X * 1000f));
        }
        mix((int)(HubCharacter.selectedCharacter?.type ?? CharacterType.None));
        mix(hud?.isWindowOpen ?? false ? 1 : 0);
        if (DataManager.data is SaveState save)
        {
            mix(save.coins);
            mix(save.healthUpgrade);
            mix(save.purchasedItems.Count);
            foreach (SceneName level in save.completedLevels)
            {
                mix((int)level);
            }
            mix(save.mapLevelsToAnimate.Count);
        }
        return h;
    }

    private void writeState(System.Text.Json.Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("hash", stateHash().ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
        json.WriteBoolean("returnSequenceDone", isReturnSequenceDone);
        json.WriteNumber("layout", activeConfiguration);
        json.WriteNumber("theme", activeTheme);
        if (player is not null)
        {
            ContentWriter.WriteFloat(json, "x", player.transform.Position.X);
        }
        json.WriteString("selected", HubCharacter.selectedCharacter?.SceneObject.Name ?? string.Empty);
        json.WriteEndObject();
    }
}
