/*
 * Opens one shared window with the keys and pictures of a chosen tutorial. Callers either use a
 * play method directly or go through play(name), which finds the method in the static table; both
 * routes end in a call to the window's open, and nothing is shown while no window is set. Texts
 * that depend on the input device hand the window a callback instead of a fixed key. A name left
 * in the static startTutorial is consumed by Start and opened by a routine once the main manager
 * has finished loading.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.UI.Popups;

namespace Kelvaro.Game.Save;

/// <summary>
/// Knows every tutorial pop-up: its title and text keys, the input-specific key shown in the text and its
/// pictures, and opens the shared tutorial window with them. Whether a tutorial was already shown is the caller's
/// question (the save's tutorial list).
/// </summary>
[ContentType("TutorialManager")]
public sealed class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>
    /// The mark TriggerTutorial_Hint checks and sets in the save, not the pop-up's title:
    /// playHintSystemTutorial opens with other keys. A changed value would no longer match a mark
    /// set under the old one.
    /// </summary>
    public const string tutorialLevelHint = "TUTORIAL_LEVEL_HINTS";
    /// <summary>
    /// Title key of playMinigameFastTrackTutorial. The member can be renamed freely, but the string
    /// is what the window receives as its key.
    /// </summary>
    public const string tutorialMiniGameTimeTrial = "TUTORIAL_MINI_GAME_BOBBY";
    public const string tutorialMiniGameTimeTrialDescription = "TUTORIAL_MINI_GAME_BOBBY_DESCRIPTION";
    /// <summary>
    /// Title key of playZidezozezuvTutorial, paired with the description key below.
    /// </summary>
    public const string tutorialMiniGameZidezozezuv = "TUTORIAL_MINI_GAME_BUTCHER";
    public const string tutorialMiniGameZidezozezuvDescription = "TUTORIAL_MINI_GAME_BUTCHER_DESCRIPTION";
    /// <summary>
    /// Title key of playMiniGameArcherTutorial, which passes the description key below as its text.
    /// </summary>
    public const string tutorialMiniGameDefender = "TUTORIAL_MINI_GAME_ARCHER";
    public const string tutorialMiniGameDefenderDescription = "TUTORIAL_MINI_GAME_ARCHER_DESCRIPTION_1";

    /// <summary>Every tutorial by its operation's name (the event one with an end date a week away).</summary>
    public static readonly (string name, Action<TutorialManager> play)[] all =
    [
        (nameof(playHealthFlaskTutorial), t => t.playHealthFlaskTutorial()),
        (nameof(playActiveCharmTutorial), t => t.playActiveCharmTutorial()),
        (nameof(playHintSystemTutorial), t => t.playHintSystemTutorial()),
        (nameof(playMapTutorial), t => t.playMapTutorial()),
        (nameof(playNewContentTutorial), t => t.playNewContentTutorial()),
        (nameof(playShopTutorial), t => t.playShopTutorial()),
        (nameof(playFirstCharmTutorial), t => t.playFirstCharmTutorial()),
        (nameof(playSwordsmithTutorial), t => t.playSwordsmithTutorial()),
        (nameof(playChallengestTutorial), t => t.playChallengestTutorial()),
        (nameof(playDLCTutorial), t => t.playDLCTutorial()),
        (nameof(playSideQuestTutorial), t => t.playSideQuestTutorial()),
        (nameof(playSkinTutorial), t => t.playSkinTutorial()),
        (nameof(playEventCoinsTutorial), t => t.playEventCoinsTutorial(DateTime.Today.AddDays(7))),
        (nameof(playDeliveryQuestTutorial), t => t.playDeliveryQuestTutorial()),
        (nameof(playMinigameTutorial), t => t.playMinigameTutorial()),
        (nameof(playMinigameFastTrackTutorial), t => t.playMinigameFastTrackTutorial()),
        (nameof(playMinigameGardernerTutorial), t => t.playMinigameGardernerTutorial()),
        (nameof(playZidezozezuvTutorial), t => t.playZidezozezuvTutorial()),
        (nameof(playMiniGameArcherTutorial), t => t.playMiniGameArcherTutorial()),
    ];

    /// <summary>A tutorial to open once the first scene has loaded (the desktop program's look-at flag); null for none.</summary>
    public static string? startTutorial;

    /// <summary>
    /// May stay null: the play methods then do nothing and isTutorialPlaying answers false.
    /// </summary>
    public TutorialWindow? tutorialNewWindow;

    /// <summary>
    /// Optional override of the input source; when null, the main manager's is used.
    /// </summary>
    public InputData? inputData;

    public bool debugIgnoreTutorial;

    /// <summary>
    /// Asks the window itself, so no separate flag has to be kept in step when it opens or closes.
    /// </summary>
    public bool isTutorialPlaying => tutorialNewWindow?.isOpen ?? false;

    protected override void Awake()
    {
        base.Awake();
        // A window that is already assigned wins; the component lookup runs only when the field is
        // null.
        tutorialNewWindow ??= GetComponent<TutorialWindow>();
    }

    protected override void Start()
    {
        if (startTutorial is { } name)
        {
            // Cleared before the routine starts because the field is static: a later manager's
            // Start would otherwise open the same tutorial again.
            startTutorial = null;
            startRoutine(openWhenLoaded(name), Engine.Routines.RoutineSegment.LateUpdate);
        }
    }

    /// <summary>Opens a tutorial by its operation's name; false for a name that is none.</summary>
    public bool play(string name)
    {
        // The names come from nameof and are compared ordinally, so "playMapTutorial" matches
        // while "PlayMapTutorial" or "Map" gives false. Renaming a play method therefore changes
        // the name callers must pass.
        foreach ((string n, Action<TutorialManager> open) in all)
        {
            if (string.Equals(n, name, StringComparison.Ordinal))
            {
                open(this);
                // True means the name was known, not that a window opened: without a window, or
                // for the event tutorial with no event running, nothing appears.
                return true;
            }
        }
        return false;
    }

    private System.Collections.IEnumerator openWhenLoaded(string name)
    {
        // The negated pattern keeps waiting both while there is no main manager yet and while it
        // is loading or fading; only an existing manager with the flag at false lets the routine
        // go on.
        while (MainManager.Instance is not { isLoadingAndFading: false })
        {
            yield return null;
        }
        // Yields thirty more times after loading ends, so the window does not open on the very
        // step the fade finishes.
        for (int i = 0; i < 30; i++)
        {
            yield return null;
        }
        // The name comes from outside and is not checked earlier, so an unknown one is logged here
        // rather than lost silently.
        if (!play(name))
        {
            Engine.Diagnostics.Log.Warning("Tutorial", $"No tutorial named '{name}'.");
        }
    }

    /// <summary>
    /// Worked out at each read, so a main manager that appears later is picked up. With neither
    /// source the result is null and inputKey falls back to the keyboard key.
    /// </summary>
    private InputData? input => inputData ?? MainManager.Instance?.inputData;

    /// <summary>
    /// The key of the input source's own text, from four keys in the order keyboard, gamepad, PS4, touch. Before any
    /// device has been used (no source yet, or the start-up touch default) the keyboard's text is shown.
    /// </summary>
    public string inputKey(string keyboard, string gamepad, string ps4, string touch) => (input?.sourceInUse ?? InputSourceType.None) switch
    {
        InputSourceType.Gamepad => gamepad,
        InputSourceType.PS4 => ps4,
        InputSourceType.Touch => touch,
        _ => keyboard,
    };

    /// <summary>
    /// The four keys must stand in the order keyboard, gamepad, PS4, touch; they are all strings,
    /// so a swap compiles and shows the wrong device's text.
    /// </summary>
    public void playHealthFlaskTutorial() => openForInput("TUTORIAL_HEALTH_POTION_TITLE", "TUTORIAL_HEALTH_POTION_DESCRIPTION",
        ("TUTORIAL_HEALTH_POTION_KEYBOARD", "TUTORIAL_HEALTH_POTION_GAMEPAD", "TUTORIAL_HEALTH_POTION_PS4", "TUTORIAL_HEALTH_POTION_TOUCH"),
        "HealthPotion/Tutorial_Health_HUD", "HealthPotion/Tutorial_Potion_HUD");

    public void playActiveCharmTutorial() => openForInput("TUTORIAL_ACTIVE_CHARM", "TUTORIAL_ACTIVE_CHARM_DESCRIPTION",
        ("TUTORIAL_ACTIVE_CHARM_KEYBOARD", "TUTORIAL_ACTIVE_CHARM_GAMEPAD", "TUTORIAL_ACTIVE_CHARM_PS4", "TUTORIAL_ACTIVE_CHARM_TOUCH"),
        "Charms/Tutorial_Charms_Active_HUD", "Charms/Tutorial_Charms_Pause");

    /// <summary>
    /// The empty third argument takes the place of the input key: a fixed string goes to the window
    /// here, not the callback that openForInput passes.
    /// </summary>
    public void playHintSystemTutorial() => open("PUZZLE_HINT_TUTORIAL", "PUZZLE_HINT_TUTORIAL_CONTENT", "", "HintSystem/Tutorial_Hint01", "HintSystem/Tutorial_Hint02");

    public void playMapTutorial() => openForInput("TUTORIAL_HUB_MOVEMENT", "TUTORIAL_HUB_MOVEMENT_DESCRIPTION",
        ("TUTORIAL_HUB_MOVEMENT_KEYBOARD", "TUTORIAL_HUB_MOVEMENT_GAMEPAD", "TUTORIAL_HUB_MOVEMENT_PS4", "TUTORIAL_HUB_MOVEMENT_TOUCH"),
        "Hub/Tutorial_Hub_Map");

    public void playNewContentTutorial() => open("TUTORIAL_NEW_CONTENT", "TUTORIAL_NEW_CONTENT_DESCRIPTION", "", "Hub/Tutorial_Hub_NewContent");

    public void playShopTutorial() => open("TUTORIAL_HUB_SHOPKEEPER", "TUTORIAL_HUB_SHOPKEEPER_DESCRIPTION", "", "Shopkeeper/Tutorial_Shopeekerp_Menu");

    public void playFirstCharmTutorial() => open("TUTORIAL_CHARMS_TITLE", "TUTORIAL_CHARMS_DESCRIPTION", "", "Charms/Tutorial_Charms_HUD", "Charms/Tutorial_Charms_Pause");

    public void playSwordsmithTutorial() => open("TUTORIAL_HUB_SWORDSMITH", "TUTORIAL_HUB_SWORDSMITH_DESCRIPTION", "", "Swordsmith/Tutorial_Hub_Swordsmith");

    public void playChallengestTutorial() => open("TUTORIAL_HUB_CHALLENGES", "TUTORIAL_HUB_CHALLENGES_DESCRIPTION", "", "Taskmaster/Tutorial_Hub_Taskmaster");

    public void playDLCTutorial() => open("TUTORIAL_DLC_ONE", "TUTORIAL_DLC_ONE_DESCRIPTION", "",
        "DLC/Tutorial_DLC_One_DeliveryMan", "DLC/Tutorial_DLC_One_NewLevels", "DLC/Tutorial_DLC_One_Gifts");

    /// <summary>
    /// No pictures are listed, so the window receives an empty array, not null.
    /// </summary>
    public void playSideQuestTutorial() => open("TUTORIAL_SIDE_QUEST", "TUTORIAL_SIDE_QUEST_DESCRIPTION", "");

    public void playSkinTutorial() => open("TUTORIAL_HUB_SKIN", "TUTORIAL_HUB_SKIN_DESCRIPTION", "", "Skin/Tutorial_Skin_01", "Skin/Tutorial_Skin_02", "Skin/Tutorial_Skin_03");

    /// <summary>The running event's coins, its end date in the text; nothing when no event runs.</summary>
    public void playEventCoinsTutorial(DateTime endDate)
    {
        SpecialEventData? events = DataManager.Instance?.specialEventData;
        // The first running event in this order gives the title. If Summer Games and Christmas
        // overlap, the title is the Summer Games one, though
        // SpecialEventData.getEventNameIfEnabled, going by enum value, would answer Christmas. An
        // event type added to the enum needs its own branch here, or its tutorial opens nothing.
        string? title = events is null ? null
            : events.isEventEnabled(SpecialEventType.SummerGames) ? "TUTORIAL_EVENT_SUMMER_GAMES"
            : events.isEventEnabled(SpecialEventType.SaintPatricksDay) ? "TUTORIAL_EVENT"
            : events.isEventEnabled(SpecialEventType.Christmas) ? "TUTORIAL_EVENT_CHRISTMAS"
            : null;
        if (title is not null && tutorialNewWindow is not null)
        {
            // The end date is passed on as the caller gave it and is not checked against the event
            // chosen above; the table's entry passes today plus seven days.
            tutorialNewWindow.open(title, "TUTORIAL_EVENT_DESCRIPTION", endDate, "Event/Tutorial_Event_Coin", "Event/Tutorial_Event_HUD");
        }
    }

    public void playDeliveryQuestTutorial() => open("TUTORIAL_DELIVERY_QUEST", "TUTORIAL_DELIVERY_QUEST_DESCRIPTION", "",
        "Quest/Tutorial_DeliveryQuest_01", "Quest/Tutorial_DeliveryQuest_02", "Quest/Tutorial_DeliveryQuest_03");

    public void playMinigameTutorial() => open("TUTORIAL_MINI_GAMES", "TUTORIAL_MINI_GAMES_DESCRIPTION", "");

    public void playMinigameFastTrackTutorial() => open(tutorialMiniGameTimeTrial, tutorialMiniGameTimeTrialDescription, "",
        "Minigame/Bobby/Tutorial_BobbyMinigame_01", "Minigame/Bobby/Tutorial_BobbyMinigame_02", "Minigame/Bobby/Tutorial_BobbyMinigame_03");

    public void playMinigameGardernerTutorial() => open("TUTORIAL_MINI_GAME_GARDENER", "TUTORIAL_MINI_GAME_GARDENER_DESCRIPTION", "",
        "Minigame/Garderner/Tutorial_Garderner_01", "Minigame/Garderner/Tutorial_Garderner_02");

    public void playZidezozezuvTutorial() => open(tutorialMiniGameZidezozezuv, tutorialMiniGameZidezozezuvDescription, "",
        "Minigame/Butcher/Tutorial_Butcher_01", "Minigame/Butcher/Tutorial_Butcher_02", "Minigame/Butcher/Tutorial_Butcher_03");

    public void playMiniGameArcherTutorial()
    {
        open(tutorialMiniGameDefender, tutorialMiniGameDefenderDescription, "",
            "Minigame/Archer/Tutorial_Archer_01", "Minigame/Archer/Tutorial_Archer_02");
        // The open call above tolerates a missing window, so this assignment needs its own null
        // test.
        if (tutorialNewWindow is not null)
        {
            // No other tutorial in this class sets the picture frame.
            tutorialNewWindow.showPictureFrame = true;
        }
    }

    /// <summary>
    /// Common exit for tutorials with a fixed input string; the null-conditional call turns them
    /// into no-ops when there is no window.
    /// </summary>
    private void open(string titleKey, string contentKey, string input, params string[] images) => tutorialNewWindow?.open(titleKey, contentKey, input, images);

    /// <summary>Opens a tutorial whose text names the input, following the device while it is open.</summary>
    private void openForInput(string titleKey, string contentKey, (string Keyboard, string Gamepad, string PS4, string Touch) keys, params string[] images)
        => tutorialNewWindow?.open(titleKey, contentKey, () => inputKey(keys.Keyboard, keys.Gamepad, keys.PS4, keys.Touch), images);
}
