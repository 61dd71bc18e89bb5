/*
 * Runs the title screen as a chain of routines. Awake builds the interface and Start launches
 * _initialize, which handles the sign-in, starts _preLoadSave beside itself and shows the title
 * menu once the interface is free and the scene has faded in. Play holds the interface and runs
 * _loadSaveFiles, which waits for saveLoading to drop, has differing local and cloud copies
 * settled, fills the slot frames and opens the list. tryLoad and tryDelete ask a question, and the
 * answer routine later calls the matching confirm or cancel method. Frames, saveStateList and
 * SaveSlot values share one index, and slots pass one at a time through DataManager's static
 * state.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Frontend;

/// <summary>
/// The title scene's controller: signs in once per run (giving up after <see cref="signInTimeout"/> and playing signed
/// out), may ask for analytics consent, preloads the three slots (writing a slot back only when its newest file does
/// not already hold it), shows the title menu, then the slot list with its load and delete questions, and starts the
/// chosen game. A slot whose files cannot be read is shown as damaged, never as empty.
/// </summary>
[ContentType("MainMenu")]
public sealed class MainMenu : BaseBehavior
{
    /// <summary>What the menu keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        /// <summary>
        /// Starts true, so the first visit to the title in a run goes through the sign-in.
        /// _initialize clears it, and later visits wait a single frame instead.
        /// </summary>
        public bool runOnce = true;
    }

    /// <summary>Set until the menu has shown its first-run look in this run.</summary>
    public static bool runOnce
    {
        get => RunState.part<RunFields>().runOnce;
        set => RunState.part<RunFields>().runOnce = value;
    }


    /// <summary>
    /// When false, Awake builds nothing and the menu works with whatever windows and buttons were
    /// assigned beforehand. Most uses tolerate a null one.
    /// </summary>
    public bool buildInterface = true;

    public InputData? inputData;

    public SaveStateTemplate? newGameTemplate;

    public BuildVersionData? buildVersionData;

    /// <summary>
    /// Counted in unscaled seconds by _initialize, so a changed or stopped game clock does not
    /// stretch the wait.
    /// </summary>
    public float signInTimeout = 10f;

    public SceneObject? loadingBar;

    public UIText? versionText;

    public MainMenuWindow? menuWindow;

    public Button? startButton;

    public Button? optionsButton;

    public Button? exitButton;

    public Options.OptionsWindow? optionsWindow;

    public BaseWindow? saveListWindow;

    /// <summary>
    /// The position in this array is the slot: frame 0 belongs to (SaveSlot)0, and saveStateList is
    /// indexed the same way. Reordering the frames would show one slot's save under another.
    /// </summary>
    public SaveSlotFrame[] saveSlotList = [];

    public SimpleWindow? autoSaveWindow;

    public ResolveConflictWindow? conflictWindow;

    public BaseConfirmWindow? deleteWarningWindow;

    public BaseConfirmWindow? loadWarningWindow;

    public Button? backButton;

    public SceneObject? saveFeedback;

    public BaseConfirmWindow? analyticsWindow;

    /// <summary>
    /// The frame last selected. It keeps its value when the selection is lost, so setButtonSelected
    /// can return to it and the delete key knows its target.
    /// </summary>
    public SaveSlotFrame? currentSlot;

    /// <summary>
    /// Set before the load question opens, because confirmLoad and cancelLoad run frames later and
    /// take no argument.
    /// </summary>
    public SaveSlotFrame? slotToLoad;

    public SaveSlotFrame? slotToDelete;

    /// <summary>
    /// True while _preLoadSave is reading slots. _loadSaveFiles polls it, so pressing Play early
    /// waits for the preload instead of showing half-read slots.
    /// </summary>
    public bool saveLoading;

    /// <summary>
    /// Set once a slot is being started. From then on back, load and delete requests are refused.
    /// </summary>
    public bool gameLoading;

    /// <summary>
    /// What the preload learned about each slot. _preLoadSave replaces the array with one sized to
    /// saveSlotList, so do not keep a reference to it across a preload.
    /// </summary>
    public MainMenuSaveItem[] saveStateList = [new(), new(), new()];

    /// <summary>Slots written back by the last preload.</summary>
    public int slotsWrittenBack { get; private set; }

    /// <summary>The start-up has shown the title menu.</summary>
    public bool isReady { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // Fetched before build, which hands it to the question, conflict and options windows.
        inputData ??= MainManager.Instance?.inputData;
        if (buildInterface)
        {
            build();
        }
        exitButton?.SceneObject.SetActiveCustom(true);
        if (versionText is not null && buildVersionData is not null)
        {
            versionText.Text = buildVersionData.text;
        }
    }

    protected override void Start()
    {
        if (DataManager.Instance is { } data)
        {
            // Stays off while the title is up, when the preload puts one slot's save after another
            // into DataManager. playGame turns it back on.
            data.disableAutoSave = true;
        }
        foreach (SaveSlotFrame frame in saveSlotList)
        {
            frame.setDependency(this);
        }
        Log.Info("VSK", "MainMenu.Initialize");
        startRoutine(_initialize(), RoutineSegment.LateUpdate);
    }

    public void playClicked()
    {
        // isReady rejects clicks during start-up. The hold taken below makes lockInterface reject
        // a second click while _loadSaveFiles is running, which would otherwise start the routine
        // twice.
        if (lockInterface || !isReady)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        menuWindow?.closeWindow();
        holdInterface(this);
        saveFeedback?.SetActiveCustom(true);
        AccessPoint.hideAccessPoint();
        startRoutine(_loadSaveFiles(), RoutineSegment.LateUpdate);
    }

    public void optionsClicked()
    {
        // The last test also proves menuWindow is not null, which the plain calls below rely on.
        // Options open from the title menu alone, not from over the slot list.
        if (lockInterface || !isReady || optionsWindow is null || optionsWindow.isOpen || !(menuWindow?.isOpen ?? false))
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        AccessPoint.hideAccessPoint();
        menuWindow.closeWindow();
        optionsWindow.reset();
        optionsWindow.openWindow();
    }

    /// <summary>The options closed: the title menu comes back with the options button selected.</summary>
    public void optionsClosed()
    {
        // Reached through optionsWindow.onComplete, subscribed in build. optionsClicked closed the
        // title menu, so without this the player would be left with no window.
        AccessPoint.showAccessPoint();
        menuWindow?.openWindow();
        UISelection.select(optionsButton);
    }

    public void exitClicked()
    {
        if (!lockInterface)
        {
            World.Quit();
        }
    }

    public void backClicked()
    {
        // Shared by the Back button and the cancel key. It acts just when the list is open and the
        // title menu is not, so a late press cannot reopen a menu that is already showing.
        if (gameLoading || lockInterface || !(saveListWindow?.isOpen ?? false) || (menuWindow?.isOpen ?? false))
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        loadMenu();
    }

    public void selectionChanged(SaveSlotFrame frame) => currentSlot = frame;

    public void tryLoad(SaveSlotFrame frame)
    {
        if (gameLoading || lockInterface || loadWarningWindow is null || loadWarningWindow.isOpen)
        {
            return;
        }
        // Stored before the window opens, since the answer arrives in a later frame.
        slotToLoad = frame;
        frame.highlight();
        // A damaged slot is tested first because its data is null too. Without that order it would
        // get the new-game question, as if it were empty.
        string question = frame.isUnreadable ? "WARNING_UNREADABLE" : frame.data is not null ? StringHelper.warningLoadGame : StringHelper.warningNewGame;
        // Starting over a damaged slot gives its files up: that question starts on No.
        loadWarningWindow.startOnCancel = frame.isUnreadable;
        loadWarningWindow.open("WARNING", question);
        startRoutine(answer(loadWarningWindow, confirmLoad, cancelLoad), RoutineSegment.LateUpdate);
    }

    /// <summary>
    /// Runs from the answer routine, so the state is checked again: a load may have begun since the
    /// question opened.
    /// </summary>
    public void confirmLoad()
    {
        if (gameLoading || slotToLoad is null)
        {
            return;
        }
        gameLoading = true;
        slotToLoad.loadGame();
    }

    /// <summary>
    /// Puts the selection back on the slot, so keyboard and pad players continue from where they
    /// were.
    /// </summary>
    public void cancelLoad() => slotToLoad?.select();

    /// <summary>
    /// Starts a slot without a question. The caller decides that none is needed, as the checks in
    /// tryLoad are not repeated here.
    /// </summary>
    public void loadSave(SaveSlotFrame frame)
    {
        slotToLoad = frame;
        frame.highlight();
        gameLoading = true;
        frame.loadGame();
    }

    public void tryDelete(SaveSlotFrame frame)
    {
        if (gameLoading || lockInterface || deleteWarningWindow is null || deleteWarningWindow.isOpen)
        {
            return;
        }
        slotToDelete = frame;
        frame.highlight();
        // Deleting starts on No for every slot, whereas the load question does so for damaged
        // ones.
        deleteWarningWindow.startOnCancel = true;
        deleteWarningWindow.open("WARNING", "WARNING_DELETE_GAME");
        startRoutine(answer(deleteWarningWindow, confirmDelete, cancelDelete), RoutineSegment.LateUpdate);
    }

    public void confirmDelete() => slotToDelete?.delete();

    public void cancelDelete() => slotToDelete?.select();

    /// <summary>Settles a slot with the chosen copy: kept by the menu and written as the slot's newest file and cloud copy.</summary>
    public void chooseSave(SaveSlot slot, SaveState data)
    {
        MainMenuSaveItem item = saveStateList[(int)slot];
        item.data = data;
        item.conflictLocal = null;
        item.conflictCloud = null;
        item.unreadable = false;
        // DataManager.update takes no slot, so the current slot has to be set first or the copy
        // would go to whichever slot was current before.
        DataManager.currentSlot = slot;
        DataManager.update(data, false);
    }

    public void showConflictWindow(SaveSlot slot, SaveState local, SaveState cloud)
    {
        conflictWindow?.setDependency(this);
        conflictWindow?.open(slot, local, cloud);
    }

    /// <summary>
    /// The preload clears DataManager after each slot, so the chosen save must be put back in hand
    /// before playGame. A slot without data leaves DataManager unchanged.
    /// </summary>
    public void setSaveToDataManager(SaveSlot slot)
    {
        if (saveStateList[(int)slot].data is { } data)
        {
            DataManager.set(data);
        }
    }

    /// <summary>
    /// Replaces the whole item, so data, conflict copies and the unreadable mark go together and
    /// the slot counts as empty. The files themselves are not touched here.
    /// </summary>
    public void deleteLocal(SaveSlot slot) => saveStateList[(int)slot] = new MainMenuSaveItem();

    /// <summary>A new game opens on the story's pages; their last page starts the first level.</summary>
    public void startIntro()
    {
        // playGame opens the scene named in the save, so the intro is written into it first.
        DataManager.data?.setScene(SceneName.GameIntro);
        playGame();
    }

    public void playGame()
    {
        if (DataManager.Instance is { } m)
        {
            m.disableAutoSave = false;
        }
        // With no save in hand there is no scene name to open, and the title stays up.
        if (DataManager.data is { } save)
        {
            MainManager.Instance?.openScene(save.currentScene);
        }
    }

    /// <summary>
    /// Used both at the end of start-up and when leaving the slot list, so each window is checked
    /// before it is closed or opened. The button is selected after its window is open.
    /// </summary>
    public void loadMenu()
    {
        AccessPoint.showAccessPoint();
        if (saveListWindow?.isOpen ?? false)
        {
            saveListWindow.closeWindow();
        }
        if (!(menuWindow?.isOpen ?? false))
        {
            menuWindow?.openWindow();
        }
        UISelection.select(startButton);
        isReady = true;
    }

    /// <summary>
    /// Restores a lost selection, for instance after a click on empty space. It leaves the
    /// selection alone while a load, delete or conflict window is open over the list, since those
    /// windows have buttons of their own.
    /// </summary>
    public void setButtonSelected()
    {
        if (menuWindow?.isOpen ?? false)
        {
            UISelection.select(startButton);
        }
        else if ((saveListWindow?.isOpen ?? false) && !(conflictWindow?.isOpen ?? false))
        {
            if ((deleteWarningWindow?.isOpen ?? false) || (loadWarningWindow?.isOpen ?? false))
            {
                return;
            }
            (currentSlot ?? saveSlotList.FirstOrDefault())?.select();
        }
    }

    /// <summary>
    /// Tracks the selected slot, repairs a lost selection and reads the list's delete and cancel
    /// keys. All of it pauses while the autosave notice is open.
    /// </summary>
    protected override void Update()
    {
        if (autoSaveWindow?.isOpen ?? false)
        {
            return;
        }
        foreach (SaveSlotFrame frame in saveSlotList)
        {
            if (UISelection.isSelected(frame.button))
            {
                currentSlot = frame;
            }
        }
        if (UISelection.isEmpty())
        {
            setButtonSelected();
        }
        if (inputData is null)
        {
            return;
        }
        if (saveListWindow?.isOpen ?? false)
        {
            // The same key press must not both answer a question and act on the list behind it, so
            // the list's keys are ignored while one is open.
            bool asking = (deleteWarningWindow?.isOpen ?? false) || (loadWarningWindow?.isOpen ?? false) || (conflictWindow?.isOpen ?? false);
            if (asking)
            {
                return;
            }
            // Delete is tested before cancel, so if both are pressed in one frame the delete
            // request wins.
            if (inputData.getDeleteDown() && currentSlot is not null)
            {
                currentSlot.deleteClicked();
            }
            else if (inputData.getCancelDown())
            {
                backClicked();
            }
        }
    }

    /// <summary>
    /// Waits for a question to close and then runs one of the two actions. The first yield puts the
    /// answer at least a frame after the request, so neither action runs inside tryLoad or
    /// tryDelete.
    /// </summary>
    private IEnumerator answer(BaseConfirmWindow window, Action yes, Action no)
    {
        yield return null;
        while (window.isOpen)
        {
            yield return null;
        }
        // result is nullable: a window closed without an answer gives null, which counts as no.
        if (window.result == true)
        {
            yes();
        }
        else
        {
            no();
        }
    }

    private IEnumerator _initialize()
    {
        menuWindow?.SceneObject.SetActiveCustom(false);
        saveListWindow?.SceneObject.SetActiveCustom(false);
        if (runOnce)
        {
            // The callback's argument is ignored because the consent routine checks the sign-in
            // state itself. The routine runs apart from this one, so start-up does not wait on it
            // directly.
            GameCenterManager.Initialize(_ => startRoutine(TryAskAnalyticsPermission(), RoutineSegment.Update));
            double waited = 0;
            while (GameCenterManager.isBusy && waited < signInTimeout)
            {
                // Adds real frame time: at 60 frames a second the default of 10 is reached after
                // about 600 frames. An answer sooner ends the loop at once.
                waited += World.Time.UnscaledDeltaTime;
                yield return null;
            }
            if (GameCenterManager.isBusy)
            {
                GameCenterManager.cancelSignIn();
                Log.Warning("VSK", $"The games service did not answer the sign-in within {signInTimeout} s; playing signed out.");
            }
        }
        else
        {
            yield return null;
        }
        // Runs alongside the rest of start-up. saveLoading is not awaited here but in
        // _loadSaveFiles, so slow slots need not keep the title menu from showing.
        startRoutine(_preLoadSave(), RoutineSegment.LateUpdate);
        yield return null;
        while (lockInterface)
        {
            yield return null;
        }
        if (runOnce)
        {
            loadingBar?.SetActiveCustom(false);
            runOnce = false;
        }
        // A missing MainManager counts as not ready, so the title menu stays hidden until one
        // exists, has finished loading and has no fade running.
        while (MainManager.Instance is not { } main || main.isLoading || (main.fadeManager?.isFade ?? false))
        {
            yield return null;
        }
        if (DataManager.Instance is not null)
        {
            DataManager.config.firstRun = false;
        }
        loadMenu();
    }

    private IEnumerator TryAskAnalyticsPermission()
    {
        // The callback may come late or after a failed sign-in, so everything is checked at this
        // moment: still on the title scene, signed in, not underage, analytics switched on and not
        // asked before. One failed test ends the routine without a question.
        if (DataManager.Instance is null || DataManager.config.firstGame || MainManager.Instance is not { } main || main.currentSceneName != SceneName.MainMenu
            || !GameCenterManager.IsAuthenticated() || GameCenterManager.IsUnderage() || !main.isAnalyticsOn || analyticsWindow is null || DataManager.config.hasShownAnalyticsMessage)
        {
            yield break;
        }
        analyticsWindow.open("ANALYTICS_FIRST_TITLE", "ANALYTICS_FIRST_MESSAGE");
        while (analyticsWindow.isOpen)
        {
            yield return null;
        }
        // Yes and no are both stored and mark the question as asked. Closing without an answer
        // gives null and stores nothing, so it can be asked again.
        if (analyticsWindow.result is bool given)
        {
            DataManager.config.hasShownAnalyticsMessage = true;
            main.hasPlayerGiveAnalyticsPermission = given;
        }
    }

    /// <summary>
    /// Reads the slots strictly one after another, because DataManager has a single current slot
    /// and a single save in hand. Each result is copied into an item before the next load replaces
    /// it.
    /// </summary>
    private IEnumerator _preLoadSave()
    {
        saveLoading = true;
        slotsWrittenBack = 0;
        saveStateList = new MainMenuSaveItem[saveSlotList.Length];
        for (int i = 0; i < saveSlotList.Length; i++)
        {
            var slot = (SaveSlot)i;
            DataManager.currentSlot = slot;
            // Asked before the load: a damaged file is kept aside by it and no longer listed afterwards.
            bool hadFiles = DataManager.hasFiles(slot);
            DataManager.load(slot);
            while (DataManager.isLoading())
            {
                yield return null;
            }
            // Taken before clear below, which would drop the loaded save.
            var item = new MainMenuSaveItem { data = DataManager.data, conflictLocal = DataManager.conflictLocal, conflictCloud = DataManager.conflictCloud };
            // Separates damaged from empty when the load gives nothing at all. Files present but
            // no data: unreadable. No files and no cloud timeout: empty. No files but a timeout:
            // unreadable, since the cloud may still hold a save.
            item.unreadable = item.data is null && item.conflictLocal is null && item.conflictCloud is null && (hadFiles || DataManager.lastLoadCloudTimedOut);
            saveStateList[i] = item;
            // A slot with a conflict copy is not written back, as that would favour one side
            // before the player has chosen. Saves already stored unchanged are skipped.
            if (item.data is { } data && item.conflictLocal is null && item.conflictCloud is null && !DataManager.isStoredAsIs(data))
            {
                DataManager.saveLocal(data, false);
                slotsWrittenBack++;
                while (DataManager.isSaving())
                {
                    yield return null;
                }
            }
            // Leaves no save in hand, so the next slot starts clean and nothing is playable until
            // a slot is chosen.
            DataManager.clear();
        }
        saveLoading = false;
    }

    /// <summary>
    /// Runs under the interface hold taken by playClicked and must release it at the end, or the
    /// list would open without reacting.
    /// </summary>
    private IEnumerator _loadSaveFiles()
    {
        saveListWindow?.SceneObject.SetActiveCustom(false);
        for (int i = 0; i < saveSlotList.Length; i++)
        {
            // Blanks the frames first, so data from an earlier opening of the list does not linger
            // while slots are read.
            saveSlotList[i].set(null, (SaveSlot)i);
        }
        while (saveLoading)
        {
            yield return null;
        }
        for (int i = 0; i < saveSlotList.Length; i++)
        {
            var slot = (SaveSlot)i;
            MainMenuSaveItem item = saveStateList[i];
            // A conflict needs both copies. If they are equal there is nothing to ask and the
            // cloud copy is settled on directly.
            if (item.conflictLocal is { } local && item.conflictCloud is { } cloud)
            {
                if (!local.Equals(cloud))
                {
                    // The conflict window needs the player's input, so the hold is lifted while it
                    // is open and taken again afterwards for the remaining slots.
                    releaseInterface(this);
                    saveFeedback?.SetActiveCustom(false);
                    showConflictWindow(slot, local, cloud);
                    // The window has 0.2 real seconds to open before isOpen is polled. If it were
                    // still closed by then, the loop would fall through and the slot would be
                    // shown unsettled.
                    yield return Wait.UnscaledSeconds(0.2);
                    while (conflictWindow?.isOpen ?? false)
                    {
                        yield return null;
                    }
                    holdInterface(this);
                    saveFeedback?.SetActiveCustom(true);
                }
                else
                {
                    chooseSave(slot, cloud);
                }
            }
            // chooseSave may have started a write. It must finish before the next slot, whose own
            // chooseSave would change DataManager.currentSlot.
            while (DataManager.isSaving())
            {
                yield return null;
            }
            // item is the same object chooseSave updates, so this shows the settled copy and not
            // the one read by the preload.
            saveSlotList[i].set(item.data, slot, item.unreadable);
            yield return null;
        }
        CursorManager.Instance?.hide();
        yield return null;
        saveListWindow?.openWindow();
        currentSlot = saveSlotList.FirstOrDefault();
        currentSlot?.select();
        // Released after the list is open and a slot is selected, so no input is taken in between.
        releaseInterface(this);
        saveFeedback?.SetActiveCustom(false);
    }

    /// <summary>The title menu, the slot list and every question, on one canvas over the title scene.</summary>
    private void build()
    {
        Scene scene = SceneObject.Scene;
        UIKit.ensureEventSystem(SceneObject.Transform, scene);
        RectTransform canvas = UIKit.canvas(scene, "CanvasMenu", 20);

        RectTransform menuRoot = UIKit.windowRoot(canvas, "TitleMenu");
        menuWindow = menuRoot.SceneObject.AddComponent<MainMenuWindow>();
        // Heights in the 236-unit column, from the bottom: Quit covers 0 to 58, Options 70 to 128,
        // and Play, hung from the top, 162 to 236. A taller button or another row needs a taller
        // column.
        RectTransform column = UIKit.place(UIKit.rect(menuRoot, "Buttons"), new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(340, 236), new Vector2(0.5f, 0f));
        menuWindow.buttonLayout = column;
        startButton = UIKit.button(column, "Play", "PLAY", new Vector2(340, 74), 36f);
        UIKit.place(startButton.RectTransform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(340, 74), new Vector2(0.5f, 1f));
        startButton.OnClick.AddListener(playClicked);
        menuWindow.playText = startButton.GetComponentInChildren<UIText>();
        exitButton = UIKit.button(column, "Quit", "EXIT", new Vector2(260, 58), 28f);
        UIKit.place(exitButton.RectTransform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(260, 58), new Vector2(0.5f, 0f));
        exitButton.OnClick.AddListener(exitClicked);
        optionsButton = UIKit.button(column, "Options", "OPTIONS", new Vector2(260, 58), 28f);
        UIKit.place(optionsButton.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(260, 58), new Vector2(0.5f, 0f));
        optionsButton.OnClick.AddListener(optionsClicked);
        // The three buttons form a chain of Play, Options and Quit that does not wrap around. A
        // new button has to be linked into both neighbours.
        startButton.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnDown: optionsButton);
        optionsButton.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnUp: startButton, SelectOnDown: exitButton);
        exitButton.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnUp: optionsButton);
        versionText = UIKit.overWorld(UIKit.text(menuRoot, "Version", 18f, TextAlignment.Right));
        UIKit.place(versionText.RectTransform, new Vector2(1f, 0f), new Vector2(-16f, 10f), new Vector2(300, 24), new Vector2(1f, 0f));
        versionText.Color = UIKit.inkDim;
        UIKit.prompts(menuRoot, new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(600, 34), (PromptAction.Submit, "SELECT"));
        menuRoot.SceneObject.SetActive(false);

        RectTransform listRoot = UIKit.windowRoot(canvas, "SlotList");
        saveListWindow = listRoot.SceneObject.AddComponent<BaseWindow>();
        Image dim = UIKit.image(listRoot, "Backdrop", null, UIKit.backdrop);
        UIKit.fill(dim.RectTransform);
        UIText title = UIKit.text(listRoot, "Title", 46f, key: "SLOTS_TITLE");
        UIKit.place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -58f), new Vector2(900, 60));
        title.Color = UIKit.gold;
        // The numbers passed here must match the SaveSlot values, as the preload casts the array
        // index to a slot.
        saveSlotList = [SaveSlotFrame.build(listRoot, 0), SaveSlotFrame.build(listRoot, 1), SaveSlotFrame.build(listRoot, 2)];
        backButton = UIKit.button(listRoot, "Back", "BACK", new Vector2(200, 54), 26f);
        UIKit.place(backButton.RectTransform, new Vector2(0f, 0f), new Vector2(40f, 30f), new Vector2(200, 54), new Vector2(0f, 0f));
        backButton.OnClick.AddListener(backClicked);
        // Back takes no part in directional navigation. Players without a pointer leave through
        // the cancel key, which Update sends to the same backClicked.
        backButton.Navigation = new NavigationLinks(NavigationMode.None);
        ButtonPrompts footer = UIKit.prompts(listRoot, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(760, 40), (PromptAction.Submit, "SELECT"), (PromptAction.Delete, "DELETE"), (PromptAction.Cancel, "BACK"));
        foreach (SaveSlotFrame frame in saveSlotList)
        {
            // The three frames share one footer object, so a change made to it through one frame
            // shows for all.
            frame.saveListFooter = footer.SceneObject;
        }
        listRoot.SceneObject.SetActive(false);

        autoSaveWindow = buildNotice(canvas);
        loadWarningWindow = BaseConfirmWindow.build(canvas, inputData, "LoadWarning");
        deleteWarningWindow = BaseConfirmWindow.build(canvas, inputData, "DeleteWarning");
        analyticsWindow = BaseConfirmWindow.build(canvas, inputData, "AnalyticsWindow");
        conflictWindow = ResolveConflictWindow.build(canvas, inputData);
        optionsWindow = Options.OptionsLayout.build(canvas, inputData, onMainMenu: true);
        // This subscription is what brings the title menu back, as optionsClicked closes it and
        // does not wait for the options.
        optionsWindow.onComplete += optionsClosed;

        // Where the menu's buttons were: the menu hides while a slot is read or a new game is written, and the
        // turning ring in its place says the game is busy, not stuck on the title.
        Image spinner = UIKit.busyIcon(canvas, "SaveFeedback", UIKit.gold);
        UIKit.place(spinner.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(64, 64));
        spinner.SceneObject.SetActive(false);
        saveFeedback = spinner.SceneObject;
        Image loading = UIKit.busyIcon(canvas, "LoadingBar", UIKit.ink);
        UIKit.place(loading.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(48, 48));
        loadingBar = loading.SceneObject;
    }

    /// <summary>
    /// The notice before the first game: from the top, the title, the spinning save icon, the message (room for three
    /// lines in every language) and the button, each in its own band so a long message never runs under the button.
    /// </summary>
    internal static SimpleWindow buildNotice(RectTransform canvas)
    {
        RectTransform root = UIKit.windowRoot(canvas, "AutoSaveNotice");
        Image dim = UIKit.image(root, "Backdrop", null, UIKit.backdrop);
        UIKit.fill(dim.RectTransform);
        Image card = UIKit.panelImage(root, "Card", UIKit.panel);
        UIKit.place(card.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(640, 380));
        UIText title = UIKit.text(card.RectTransform, "Title", 40f, key: "AUTOSAVE_TITLE");
        UIKit.place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(560, 56));
        title.Color = UIKit.gold;
        Image icon = UIKit.busyIcon(card.RectTransform, "Icon", UIKit.gold);
        UIKit.place(icon.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -108f), new Vector2(44, 44));
        UIText message = UIKit.text(card.RectTransform, "Message", 26f, key: "AUTOSAVE_MESSAGE");
        message.WordWrap = true;
        // Centred 26 below the middle of the 380-high card, the text covers 106 to 222 from the
        // bottom. The button ends at 90, which leaves a gap of 16.
        UIKit.place(message.RectTransform, new Vector2(0.5f), new Vector2(0f, -26f), new Vector2(560, 116));
        SimpleWindow notice = root.SceneObject.AddComponent<SimpleWindow>();
        Button ok = UIKit.button(card.RectTransform, "Ok", "CONTINUE", new Vector2(240, 60), 28f);
        UIKit.place(ok.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(240, 60), new Vector2(0.5f, 0f));
        ok.OnClick.AddListener(notice.close);
        notice.startButton = ok;
        root.SceneObject.SetActive(false);
        return notice;
    }
}
