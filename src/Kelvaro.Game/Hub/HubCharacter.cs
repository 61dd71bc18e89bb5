using System.Collections;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Level;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub;

/// <summary>
/// A village character: a trigger volume around its model. It shows only once the save has it unlocked, raises an
/// alert when something new waits (a quest, a gift, a tutorial, or what its kind counts), and while the avatar
/// stands in its volume pops up its action bubbles. Selecting it holds the avatar still and puts the selection on
/// the bubbles; an action then talks, opens the character's window or starts a quest once the player confirms.
/// Each kind decides which actions it offers and what they do.
/// </summary>
public abstract class HubCharacter : TriggerAction, IUpdatable
{
    /// <summary>Seconds of scaled time after a selection during which the bubbles ignore clicks.</summary>
    public const float inputDelay = 0.1f;

    /// <summary>Seconds of unscaled time the bubbles stay closed after an action.</summary>
    public const float reopenDelay = 0.3f;

    /// <summary>Seconds between two bubbles popping up or going.</summary>
    public const float bubbleStep = 0.15f;

    /// <summary>The distance between two bubbles side by side.</summary>
    public const float bubbleSpacing = 0.95f;

    public const string warningTitle = "WARNING";
    public const string questStartQuestion = "QUEST_START_QUESTION";

    /// <summary>What HubCharacter keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public HubCharacter? selectedCharacter;
    }

    /// <summary>The character whose bubbles have the selection, or none.</summary>
    public static HubCharacter? selectedCharacter
    {
        get => RunState.part<RunFields>().selectedCharacter;
        set => RunState.part<RunFields>().selectedCharacter = value;
    }

    public InputData? inputData;
    public HUBTutorialData? tutorialData;
    public QuestData[] questList = [];
    public CharacterType type = CharacterType.Shopkeeper;
    public bool unlockOnHub;
    public SceneName requiredScene = SceneName.A1_L1;

    public Animator? characterAnimator;
    public string conversationDefault = "";
    public string conversationEndGame = "";
    public string conversationUnique = "";
    public string conversationGift = "";
    public ProgressionCondition? conditionUnique;
    public ProgressionCondition? conditionGift;

    [NonSerialized]
    public TextAsset? uniqueDravel;

    [NonSerialized]
    public TextAsset? endGameDravel;

    [NonSerialized]
    public TextAsset? defaultDravel;

    [NonSerialized]
    public TextAsset? giftDravel;

    public HubActionButton? talkAction;
    public HubActionButton? shopAction;
    public HubActionButton? questAction;
    public HubActionButton? miniGameAction;
    public HubActionButton? mapAction;
    public HubActionButton? tutorialAction;

    /// <summary>The alert over the character; the character has a notification while its object is active.</summary>
    public SceneObject? alertAction;

    public SceneObject? onRangeToken;
    public BaseConfirmWindow? confirmWindow;
    public ObjectVisibility? objectVisibility;
    public HubCharacterIndicators? hubCharacterIndicators;

    [NonSerialized]
    public HubUI? hud;

    [NonSerialized]
    public HubActionButton? selectedAction;

    [NonSerialized]
    public HubAction[]? availableActions;

    private RoutineHandle _bubblesHandle;
    private bool _subscribedLanguage;

    public bool isAnimating { get; protected set; }

    public bool isPlayerNear { get; protected set; }

    public bool isSelected { get; protected set; }

    public bool isMenuOpen { get; protected set; }

    public float inputTimer { get; set; }

    public float waitTimer { get; set; }

    /// <summary>A quest start is in progress: the hub counts it as an open window.</summary>
    public bool isBusy { get; set; }

    public bool hasNotification => alertAction is not null && alertAction.ActiveSelf;

    public bool isInputWaiting => inputTimer > 0f;

    /// <summary>Whether the character is shown in the village (it is unlocked).</summary>
    public bool isVisible => SceneObject.ActiveSelf;

    protected bool windowOpen => hud?.isWindowOpen ?? false;

    protected static bool conversationOpen => DialogManager.Instance?.isConversationOpen ?? false;

    public void setHUD(HubUI? value) => hud = value;

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.register(this);
        if (LocalizationManager.Instance is LocalizationManager l && !_subscribedLanguage)
        {
            l.onLanguageChanged += onLanguageChanged;
            _subscribedLanguage = true;
        }
        if (objectVisibility is not null)
        {
            objectVisibility.onBecameVisible += characterBecameVisible;
            objectVisibility.onBecameInvisible += characterBecameInvisible;
        }
    }

    protected override void OnDestroy()
    {
        // A character that is gone (its village unloaded, its world ended) is nobody's choice any more.
        if (ReferenceEquals(selectedCharacter, this))
        {
            selectedCharacter = null;
        }
        base.OnDestroy();
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregister(this);
        if (_subscribedLanguage && LocalizationManager.Instance is LocalizationManager l)
        {
            l.onLanguageChanged -= onLanguageChanged;
        }
        _subscribedLanguage = false;
        if (objectVisibility is not null)
        {
            objectVisibility.onBecameVisible -= characterBecameVisible;
            objectVisibility.onBecameInvisible -= characterBecameInvisible;
        }
    }

    // ---- What is available ----

    /// <summary>The first quest of the list whose condition holds and which the save has not completed.</summary>
    public QuestData? getNextQuest()
    {
        SaveState? save = DataManager.data;
        foreach (QuestData q in questList)
        {
            if (q is not null && (q.unlockCondition?.validate() ?? true) && !(save?.isQuestCompleted(q.id) ?? false))
            {
                return q;
            }
        }
        return null;
    }

    public bool hasUnique() => !string.IsNullOrEmpty(conversationUnique);

    public bool hasGift() => !string.IsNullOrEmpty(conversationGift);

    /// <summary>The gift conversation waits: loaded, not played in this save, and its condition holds.</summary>
    public virtual bool checkGiftAlert() => available(giftDravel, conversationGift, conditionGift);

    public bool checkUniqueAvailable() => available(uniqueDravel, conversationUnique, conditionUnique);

    private static bool available(TextAsset? script, string path, ProgressionCondition? condition)
        => script is not null && !(DataManager.data?.conversationPlayed.Contains(path) ?? false) && (condition?.validate() ?? true);

    public bool hasAnyDialog()
        => checkGiftAlert() || checkUniqueAvailable() || (gameFinished && endGameDravel is not null) || defaultDravel is not null;

    protected static bool gameFinished => DataManager.data?.completedLevels.Contains(SceneName.A4_L4_Boss) ?? false;

    /// <summary>What the kind counts as new beyond quests, gifts and tutorials.</summary>
    public virtual bool checkExtraAlertNotification() => false;

    // ---- Life in the village ----

    public override void reset()
    {
        killRoutines();
        isBusy = false;
        isAnimating = false;
        isPlayerNear = false;
        isSelected = false;
        isMenuOpen = false;
        SaveState? save = DataManager.data;
        if (save is not null && type != CharacterType.None)
        {
            if (save.isCharacterUnlocked(type))
            {
                setVisible(true);
            }
            else if (unlockOnHub && save.completedLevels.Contains(requiredScene))
            {
                save.unlockCharacter(type);
                setVisible(true);
            }
            else
            {
                setVisible(false);
            }
        }
        setBool(characterAnimator, StringHelper.isActive, false);
        loadDravelConversationFiles();
        foreach (HubActionButton? b in bubbles)
        {
            if (b is not null)
            {
                b.SceneObject.SetActive(false);
                b.setDependency(this);
            }
        }
        initializeEventNotification();
        if (ReferenceEquals(selectedCharacter, this))
        {
            selectedCharacter = null;
        }
        selectedAction = null;
        onRangeToken?.SetActive(false);
        refreshActions();
        if (objectVisibility is not null && !objectVisibility.isVisible)
        {
            characterBecameInvisible();
        }
    }

    /// <summary>Shows or hides the character, its volume and its bubbles with it.</summary>
    protected void setVisible(bool visible) => SceneObject.SetActive(visible);

    protected IEnumerable<HubActionButton?> bubbles => [talkAction, shopAction, questAction, miniGameAction, mapAction, tutorialAction];

    public virtual void loadDravelConversationFiles()
    {
        if (LocalizationManager.Instance is not LocalizationManager l)
        {
            return;
        }
        giftDravel = load(l, conversationGift);
        uniqueDravel = load(l, conversationUnique);
        defaultDravel = load(l, conversationDefault);
        endGameDravel = load(l, conversationEndGame);
    }

    private static TextAsset? load(LocalizationManager l, string path) => string.IsNullOrEmpty(path) ? null : l.getDravelTextAsset(path);

    public virtual void onLanguageChanged() => loadDravelConversationFiles();

    /// <summary>Shows the alert when anything new waits here.</summary>
    public virtual void initializeEventNotification()
    {
        if (alertAction is null)
        {
            return;
        }
        alertAction.SetActive(false);
        if (alertCondition())
        {
            alertAction.SetActive(true);
        }
    }

    protected bool alertCondition()
        => checkExtraAlertNotification() || checkGiftAlert() || getNextQuest() is not null || (tutorialData is not null && tutorialData.hasTutorial());

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            isPlayerNear = true;
        }
    }

    public override void triggerExit(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            isPlayerNear = false;
            deselectNPC();
        }
    }

    // ---- Selection ----

    public virtual void selectNPC()
    {
        if (availableActions is { Length: > 0 })
        {
            AudioManager.Instance?.playButtonPress();
            isSelected = true;
            PlayerHUB.lockMovement = true;
            PlayerHUB.instance?.killVelocity();
            EventSystem.Current?.SetSelectedGameObject(null);
            selectedCharacter = this;
            HubActionButton? target = selectedAction ?? bubbleOf(availableActions[0]);
            selectedAction = target;
            target?.select();
            refreshSelectionLook();
        }
        if (tutorialData is not null && tutorialData.hasTutorial())
        {
            startRoutine(_playTutorial(), RoutineSegment.LateUpdate);
        }
    }

    public void deselectNPC()
    {
        isSelected = false;
        PlayerHUB.lockMovement = false;
        if (ReferenceEquals(selectedCharacter, this))
        {
            selectedCharacter = null;
        }
        selectedAction = null;
        refreshSelectionLook();
        onRangeToken?.SetActive(false);
        setBool(characterAnimator, StringHelper.isActive, false);
        EventSystem.Current?.SetSelectedGameObject(null);
    }

    public void selectionChanged(HubActionButton? button)
    {
        if (button is not null && !ReferenceEquals(button, selectedAction))
        {
            AudioManager.Instance?.playButtonSelect();
            selectedAction = button;
            refreshSelectionLook();
        }
    }

    private void refreshSelectionLook()
    {
        foreach (HubActionButton? b in bubbles)
        {
            b?.setSelectedLook(isSelected && ReferenceEquals(b, selectedAction));
        }
    }

    public HubActionButton? bubbleOf(HubAction action) => action switch
    {
        HubAction.Talk => talkAction,
        HubAction.Shop => shopAction,
        HubAction.Quest => questAction,
        HubAction.MiniGame => miniGameAction,
        HubAction.Map => mapAction,
        HubAction.Tutorial => tutorialAction,
        _ => null,
    };

    // ---- Actions ----

    /// <summary>The base of every kind's action: select the character and keep the bubbles shut for a moment.</summary>
    public virtual void executeAction(HubAction action)
    {
        if (!isSelected)
        {
            selectNPC();
        }
        waitTimer = reopenDelay;
    }

    /// <summary>Fills <see cref="availableActions"/> with what the character offers now.</summary>
    public abstract void refreshActions();

    /// <summary>
    /// The common offer around a kind's own action: a pending tutorial alone; else a quest and the action; else, with
    /// something to say, talk (highlighted when it is new) and the action; else the action alone.
    /// </summary>
    protected void offerAround(HubAction own)
    {
        if (tutorialData is not null && tutorialData.hasTutorial())
        {
            availableActions = [HubAction.Tutorial];
        }
        else if (getNextQuest() is not null)
        {
            availableActions = [HubAction.Quest, own];
        }
        else if (hasAnyDialog())
        {
            availableActions = [HubAction.Talk, own];
            talkActionHighlight();
        }
        else
        {
            availableActions = [own];
        }
    }

    public void playQuest(QuestData? quest)
    {
        if (quest is null || conversationOpen)
        {
            return;
        }
        startRoutine(_playQuest(quest), RoutineSegment.LateUpdate);
    }

    public virtual void showDialog()
    {
        SaveState? save = DataManager.data;
        DialogManager? dialog = DialogManager.Instance;
        if (checkGiftAlert())
        {
            save?.playConversation(conversationGift);
            begin(dialog, giftDravel);
        }
        else if (checkUniqueAvailable())
        {
            save?.playConversation(conversationUnique);
            begin(dialog, uniqueDravel);
        }
        else if (gameFinished && endGameDravel is not null)
        {
            begin(dialog, endGameDravel);
        }
        else if (defaultDravel is not null)
        {
            begin(dialog, defaultDravel);
        }
    }

    protected void begin(DialogManager? dialog, TextAsset? script)
    {
        if (dialog is null || script is null)
        {
            return;
        }
        setBool(characterAnimator, StringHelper.isActive, true);
        dialog.beginConversation(script);
    }

    public void talkActionHighlight() => talkAction?.setHighlight(checkUniqueAvailable() || checkGiftAlert());

    public virtual void playTutorial()
    {
    }

    public virtual void characterBecameVisible() => hubCharacterIndicators?.deactivateIndicator(type);

    public virtual void characterBecameInvisible()
    {
        if (hasNotification)
        {
            hubCharacterIndicators?.activateIndicator(type, transform.Position);
        }
    }

    // ---- The frame ----

    public virtual void managedUpdate()
    {
        float dt = World.Time.DeltaTime;
        if (waitTimer > 0f)
        {
            waitTimer -= World.Time.UnscaledDeltaTime;
        }
        if (inputTimer > 0f)
        {
            inputTimer -= dt;
        }
        inputData ??= MainManager.Instance?.inputData;
        if (inputData is null || !isMenuOpen || windowOpen || !isPlayerNear)
        {
            return;
        }
        if (isSelected)
        {
            navigateBubbles();
        }
        if (inputData.getSubmitDown())
        {
            if (!isSelected)
            {
                inputTimer = inputDelay;
                selectNPC();
                setBool(characterAnimator, StringHelper.isActive, true);
                onRangeToken?.SetActive(false);
            }
            else
            {
                selectedAction?.executeAction();
            }
        }
        else if (isSelected && (inputData.getCancelDown() || inputData.isLeftTouch || inputData.isRightTouch))
        {
            deselectNPC();
        }
    }

    /// <summary>Left and right move the selection along the shown bubbles.</summary>
    private void navigateBubbles()
    {
        if (availableActions is not { Length: > 1 } || inputData is null)
        {
            return;
        }
        int step = inputData.getUIDirectionDown(UIDirections.Right) ? 1 : inputData.getUIDirectionDown(UIDirections.Left) ? -1 : 0;
        if (step == 0)
        {
            return;
        }
        int at = Math.Max(0, Array.FindIndex(availableActions, a => ReferenceEquals(bubbleOf(a), selectedAction)));
        int next = Math.Clamp(at + step, 0, availableActions.Length - 1);
        selectionChanged(bubbleOf(availableActions[next]));
        selectedAction?.select();
    }

    public virtual void managedLateUpdate()
    {
        if (isAnimating)
        {
            return;
        }
        onRangeToken?.SetActive(isPlayerNear && !windowOpen);
        if (isPlayerNear && !windowOpen && !isMenuOpen && waitTimer <= 0f)
        {
            restartBubbles(_showActionBubbles());
        }
        else if (isMenuOpen && (!isPlayerNear || windowOpen))
        {
            restartBubbles(_hideActionBubbles());
        }
        if (conversationOpen && hasNotification)
        {
            hideAlertFast();
        }
    }

    protected void restartBubbles(IEnumerator routine)
    {
        World.Routines.Kill(_bubblesHandle);
        _bubblesHandle = startRoutine(routine, RoutineSegment.LateUpdate);
    }

    protected bool bubblesRunning => World.Routines.IsRunning(_bubblesHandle);

    protected void hideAlertFast() => alertAction?.SetActive(false);

    // ---- Routines ----

    protected virtual IEnumerator _showActionBubbles()
    {
        isAnimating = true;
        refreshActions();
        if (availableActions is not null)
        {
            isMenuOpen = true;
        }
        if (hasNotification)
        {
            hideAlertFast();
        }
        onShowBubbles();
        if (availableActions is not { Length: > 0 })
        {
            isAnimating = false;
            yield break;
        }
        layOutBubbles(availableActions);
        foreach (HubAction a in availableActions)
        {
            bubbleOf(a)?.show();
            yield return Wait.UnscaledSeconds(bubbleStep);
        }
        if (isSelected)
        {
            selectNPC();
        }
        isAnimating = false;
    }

    /// <summary>Puts the offered bubbles side by side, centred where the bubbles hang.</summary>
    private void layOutBubbles(HubAction[] actions)
    {
        for (int i = 0; i < actions.Length; i++)
        {
            if (bubbleOf(actions[i]) is HubActionButton b)
            {
                System.Numerics.Vector3 p = b.transform.LocalPosition;
                b.transform.LocalPosition = new System.Numerics.Vector3((i - ((actions.Length - 1) / 2f)) * bubbleSpacing, p.Y, p.Z);
            }
        }
    }

    /// <summary>A kind's extra step when the bubbles show.</summary>
    protected virtual void onShowBubbles()
    {
    }

    protected virtual IEnumerator _hideActionBubbles()
    {
        isAnimating = true;
        if (availableActions is not null)
        {
            isMenuOpen = false;
            foreach (HubAction a in availableActions)
            {
                bubbleOf(a)?.hide();
                yield return Wait.UnscaledSeconds(bubbleStep);
            }
        }
        if (!windowOpen && alertAction is not null && alertCondition())
        {
            alertAction.SetActive(true);
            yield return Wait.UnscaledSeconds(bubbleStep);
        }
        IEnumerator extra = afterHideBubbles();
        while (extra.MoveNext())
        {
            yield return extra.Current;
        }
        isAnimating = false;
    }

    /// <summary>A kind's extra step at the end of hiding the bubbles.</summary>
    protected virtual IEnumerator afterHideBubbles()
    {
        yield break;
    }

    protected virtual IEnumerator _playTutorial()
    {
        DataManager.data?.setTutorial(tutorialData?.id);
        playTutorial();
        while (TutorialManager.Instance?.isTutorialPlaying ?? false)
        {
            waitTimer = reopenDelay;
            yield return null;
        }
    }

    /// <summary>
    /// Starts a quest once the player says yes. The quest never starts unasked: without a confirmation window, or
    /// while that window is already taken, the start is refused.
    /// </summary>
    protected virtual IEnumerator _playQuest(QuestData quest)
    {
        isBusy = true;
        // The press that chose the quest must not also answer the question.
        yield return null;
        if (quest is QuestCharacterData character && !string.IsNullOrEmpty(character.startQuestConversationPath)
            && LocalizationManager.Instance?.getDravelTextAsset(character.startQuestConversationPath) is TextAsset script
            && DialogManager.Instance is DialogManager dialog)
        {
            dialog.beginConversation(script);
            while (conversationOpen)
            {
                yield return null;
            }
        }
        BaseConfirmWindow? confirm = confirmWindow ?? hud?.confirmWindow;
        if (confirm is null || confirm.isOpen)
        {
            Engine.Diagnostics.Log.Warning("Hub", $"The quest {quest.id} was not started: {(confirm is null ? "there is no confirmation window" : "the confirmation window is taken")}.");
        }
        else
        {
            confirm.open(warningTitle, questStartQuestion);
            while (confirm.result is null)
            {
                yield return null;
            }
            if (confirm.result == true)
            {
                QuestManager.Instance?.startQuest(quest);
            }
        }
        isBusy = false;
        deselectNPC();
    }
}
