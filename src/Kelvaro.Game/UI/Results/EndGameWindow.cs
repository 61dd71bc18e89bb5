using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Text;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Results;

/// <summary>
/// The end of the story after the castle's boss: the game freezes and the opening conversation plays, then the
/// choice (save the queen or walk away, kept in the save as the dialogue option "save" or "dontSave"), then the
/// story panels with the closing conversation among them, then the ending of the chosen branch and the credits,
/// which record the level as finished and go on to the closing scene. A skip goes there at once. Presses within
/// <see cref="pressPause"/> of the last one, during a conversation or while the interface is locked are dropped; a
/// press while a panel's text is typing finishes the text.
/// </summary>
[ContentType("EndGameWindow")]
public sealed class EndGameWindow : BaseWindow, IUpdatable
{
    public const string saveOption = "save";
    public const string dontSaveOption = "dontSave";
    public const string nextTrigger = "next";
    public const string saveTrigger = "saveAction";
    public const string dontSaveTrigger = "dontSaveAction";

    /// <summary>The pause after a press before the next one counts.</summary>
    public const float pressPause = 0.5f;

    /// <summary>The wait after opening before the first conversation.</summary>
    public const float openingWait = 3f;

    /// <summary>The stage at which the chosen branch's ending and the credits show.</summary>
    public const int endingStage = 7;

    public InputData? inputData;

    public string conversationStart = string.Empty;

    public string conversationChoice = string.Empty;

    public string conversationEnd = string.Empty;

    public CreditsWindow? creditsWindow;

    public SceneObject? nextButton;

    public SceneObject? creditsButton;

    /// <summary>The choice, when no choice conversation asks it: the two answers.</summary>
    public SceneObject? choicePanel;

    public Button? saveButton;

    public Button? dontSaveButton;

    /// <summary>The story panels in the order the "next" trigger shows them; the two endings follow.</summary>
    public SceneObject[] storyPanels = [];

    public SceneObject? endingSave;

    public SceneObject? endingDontSave;

    public TeleType[] textList = [];

    public TextAsset? conversationDravelStart;

    public TextAsset? conversationDravelChoice;

    public TextAsset? conversationDravelEnd;

    public int stage;

    public bool hideInput = true;

    public bool inputEnabled;

    public bool isConversationPlaying;

    public bool isWriting;

    public bool isDone;

    public bool isSaveSelected;

    public float skipWait;

    /// <summary>Every story trigger fired since the window opened, in order.</summary>
    public List<string> firedTriggers { get; } = [];

    private int _panel = -1;

    private bool _choiceMade;

    private bool _holdsFreeze;

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerUpdate(this);
        BehaviorManager.Instance?.registerLateUpdate(this);
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        BehaviorManager.Instance?.unregisterLateUpdate(this);
    }

    public override void openWindow()
    {
        Player.lockGameplay = true;
        AudioManager.Instance?.pauseAudio(this);
        if (!_holdsFreeze)
        {
            // Given back by the scene change that ends the story.
            _holdsFreeze = true;
            TimeManager.Instance?.disableTimeScale(0f);
        }
        DataManager.data?.removeDialogOption(saveOption);
        DataManager.data?.removeDialogOption(dontSaveOption);
        SceneObject.SetActiveCustom(true);
        isDone = isSaveSelected = hideInput = inputEnabled = isConversationPlaying = _choiceMade = false;
        stage = 0;
        skipWait = pressPause;
        firedTriggers.Clear();
        _panel = -1;
        foreach (SceneObject panel in storyPanels)
        {
            panel.SetActiveCustom(false);
        }
        endingSave?.SetActiveCustom(false);
        endingDontSave?.SetActiveCustom(false);
        choicePanel?.SetActiveCustom(false);
        nextButton?.SetActiveCustom(false);
        creditsButton?.SetActiveCustom(false);
        LocalizationManager? l = LocalizationManager.Instance;
        if (l is not null)
        {
            conversationDravelStart = load(l, conversationStart) ?? conversationDravelStart;
            conversationDravelChoice = load(l, conversationChoice) ?? conversationDravelChoice;
            conversationDravelEnd = load(l, conversationEnd) ?? conversationDravelEnd;
        }
        announceOpen();
        startRoutine(_initialize(), RoutineSegment.LateUpdate);
    }

    private static TextAsset? load(LocalizationManager l, string path) => string.IsNullOrEmpty(path) ? null : l.getDravelTextAsset(path);

    public override void closeWindow() => SceneObject.SetActiveCustom(false);

    private IEnumerator _initialize()
    {
        yield return Wait.UnscaledSeconds(openingWait);
        startRoutine(_conversation01(), RoutineSegment.LateUpdate);
        stage = 1;
    }

    private IEnumerator _conversation01()
    {
        hideInput = true;
        isConversationPlaying = true;
        yield return conversation(conversationDravelStart);
        if (conversationDravelChoice is not null)
        {
            yield return conversation(conversationDravelChoice);
        }
        else
        {
            // No script asks the question: the window asks it with its two answers.
            isConversationPlaying = false;
            choicePanel?.SetActiveCustom(true);
            UISelection.select(saveButton);
            while (!_choiceMade)
            {
                if (UISelection.isEmpty())
                {
                    UISelection.select(saveButton);
                }
                yield return null;
            }
            choicePanel?.SetActiveCustom(false);
        }
        unlockInterface();
        bool save = DataManager.data?.dialogOptions.Contains(saveOption) ?? false;
        if (save)
        {
            saveSelected();
        }
        else
        {
            dontSaveSelected();
        }
        refreshPrompts();
        hideInput = false;
        isConversationPlaying = false;
    }

    private static IEnumerator conversation(TextAsset? script)
    {
        if (script is null || DialogManager.Instance is not { } dialog)
        {
            yield break;
        }
        dialog.beginConversation(script);
        while (dialog.isConversationOpen)
        {
            yield return null;
        }
    }

    /// <summary>An answer of the window's own choice: recorded in the save as the dialogue script would.</summary>
    public void choose(bool save)
    {
        if (_choiceMade || !isOpen)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        DataManager.data?.saveDialogOption(save ? saveOption : dontSaveOption);
        _choiceMade = true;
    }

    public void saveSelected() => select(true);

    public void dontSaveSelected() => select(false);

    private void select(bool save)
    {
        if (lockInterface)
        {
            return;
        }
        holdInterface(this);
        isSaveSelected = save;
        fire(save ? saveTrigger : dontSaveTrigger);
        GameCenterManager.CheckDialogOptionsAchievement();
    }

    /// <summary>One step of the story, by the stage (see the class summary); every press it acts on starts the pause.</summary>
    public void next(bool ignoreSound)
    {
        if (lockInterface || isConversationPlaying || skipWait > 0f)
        {
            return;
        }
        if (finishTyping())
        {
            return;
        }
        if (!ignoreSound)
        {
            AudioManager.Instance?.playButtonPress();
        }
        holdInterface(this);
        switch (stage)
        {
            case 0:
                break;
            case 1 or 2:
                fire(nextTrigger);
                stage++;
                break;
            case 3:
                startRoutine(_conversation02(), RoutineSegment.LateUpdate);
                stage = 4;
                break;
            case 4:
                fire(nextTrigger);
                stage = 5;
                break;
            case 5:
                fire(isSaveSelected ? saveTrigger : dontSaveTrigger);
                stage = isSaveSelected ? endingStage : endingStage - 1;
                break;
            default:
                fire(nextTrigger);
                stage++;
                break;
        }
        refreshPrompts();
        skipWait = pressPause;
    }

    /// <summary>The stage after a step from <paramref name="stage"/> with the given choice.</summary>
    public static int nextStage(int stage, bool save) => stage switch
    {
        0 => 0,
        5 => save ? endingStage : endingStage - 1,
        _ => stage + 1,
    };

    private bool finishTyping()
    {
        if (!isWriting)
        {
            return false;
        }
        foreach (TeleType t in textList)
        {
            if (t.SceneObject.ActiveInHierarchy && t.isWriting)
            {
                t.forceFinishWriting();
                break;
            }
        }
        skipWait = pressPause;
        return true;
    }

    private IEnumerator _conversation02()
    {
        hideInput = true;
        isConversationPlaying = true;
        yield return conversation(conversationDravelEnd);
        hideInput = false;
        isConversationPlaying = false;
        holdInterface(this);
        fire(nextTrigger);
        refreshPrompts();
    }

    public void credits()
    {
        if (lockInterface || isConversationPlaying || skipWait > 0f)
        {
            return;
        }
        if (finishTyping())
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        isDone = true;
        creditsWindow?.openWindow();
        skipWait = pressPause;
    }

    /// <summary>Straight to the closing scene, the level recorded as finished.</summary>
    public void skipAll()
    {
        if (isDone)
        {
            return;
        }
        lockInterface = true;
        AudioManager.Instance?.playButtonPress();
        GameCenterManager.CheckDialogOptionsAchievement();
        isDone = true;
        DataManager.data?.finishLevel();
        MainManager.Instance?.openScene(closingScene());
    }

    /// <summary>The scene after the story: the closing scene when the game has it, else the village.</summary>
    public static SceneName closingScene()
        => MainManager.Instance?.sceneList is { } list && (int)SceneName.GameComplete < list.Length && list[(int)SceneName.GameComplete] is { hasParts: true }
            ? SceneName.GameComplete
            : SceneName.HUB;

    /// <summary>
    /// Plays a story trigger: "next" shows the next story panel (once the ending shows, it stays), a choice trigger
    /// shows the first panel when the story starts and the chosen ending at its end. The panel is ready at once, so
    /// the step's hold on the interface ends here.
    /// </summary>
    private void fire(string trigger)
    {
        firedTriggers.Add(trigger);
        if (animator is { } a && canAnimate(a))
        {
            setTrigger(a, trigger);
        }
        if (trigger == nextTrigger)
        {
            if (stage < endingStage - 2)
            {
                _panel = Math.Min(_panel + 1, storyPanels.Length - 1);
                showPanel(storyPanels.Length > 0 ? storyPanels[_panel] : null);
            }
        }
        else if (stage >= endingStage - 2)
        {
            showPanel(null);
            endingSave?.SetActiveCustom(trigger == saveTrigger);
            endingDontSave?.SetActiveCustom(trigger == dontSaveTrigger);
            typeShown();
        }
        else
        {
            _panel = 0;
            showPanel(storyPanels.Length > 0 ? storyPanels[0] : null);
        }
        releaseInterface(this);
    }

    /// <summary>The prompt of what a press does now: the next panel, or the credits once the ending shows.</summary>
    private void refreshPrompts()
    {
        bool atEnd = stage >= endingStage;
        nextButton?.SetActiveCustom(!atEnd);
        creditsButton?.SetActiveCustom(atEnd);
    }

    private void showPanel(SceneObject? shown)
    {
        foreach (SceneObject panel in storyPanels)
        {
            panel.SetActiveCustom(ReferenceEquals(panel, shown));
        }
        typeShown();
    }

    private void typeShown()
    {
        foreach (TeleType t in textList)
        {
            if (t.SceneObject.ActiveInHierarchy)
            {
                t.write();
            }
        }
    }

    public void managedUpdate()
    {
        if (hideInput || lockInterface || isDone || inputData is null || !inputData.getSubmitDown())
        {
            return;
        }
        if (nextButton?.ActiveInHierarchy ?? false)
        {
            next(false);
        }
        else if (creditsButton?.ActiveInHierarchy ?? false)
        {
            credits();
        }
    }

    public void managedLateUpdate()
    {
        isWriting = textList.Any(t => t.SceneObject.ActiveInHierarchy && t.isWriting);
        bool wanted = !lockInterface && !(DialogManager.Instance?.isConversationOpen ?? false);
        if (wanted != inputEnabled)
        {
            inputEnabled = wanted;
            setBool(animator, StringHelper.inputEnabled, wanted);
        }
        if (skipWait > 0f)
        {
            skipWait -= World.Time.UnscaledDeltaTime;
        }
    }

    /// <summary>The opening and closing conversations (the window asks the choice itself, with its two answers).</summary>
    public const string startScript = "EndGame/EndGame_Start";
    public const string endScript = "EndGame/EndGame_End";

    /// <summary>The story's graph: a fade for each panel and ending, then a state tagged for the next-panel cursor.</summary>
    public const string storyAnimator = "Animators/UI/EndGameStory";

    /// <summary>Where the panels' pictures are.</summary>
    public const string picturesFolder = "Pictures/Story/EndGame/";

    public static readonly string[] panelKeys = ["ENDGAME_PANEL_01", "ENDGAME_PANEL_02", "ENDGAME_PANEL_03", "ENDGAME_PANEL_04", "ENDGAME_PANEL_05"];

    /// <summary>The cursor beside the prompt while a panel is ready for the next press.</summary>
    public SceneObject? cursor;

    /// <summary>The story over the whole screen: its panels with pictures and typed texts, the choice, the two endings and the prompts.</summary>
    public static EndGameWindow build(RectTransform canvas, InputData? input, CreditsWindow credits)
    {
        RectTransform root = UIKit.windowRoot(canvas, "EndGameWindow", animated: false);
        Image dim = UIKit.image(root, "Backdrop", null, new Engine.Mathematics.Color(0.03f, 0.04f, 0.08f, 0.94f));
        UIKit.fill(dim.RectTransform);
        dim.RaycastTarget = true;
        EndGameWindow w = root.SceneObject.AddComponent<EndGameWindow>();
        w.inputData = input;
        w.creditsWindow = credits;
        w.conversationStart = startScript;
        w.conversationEnd = endScript;
        var list = new List<SceneObject>();
        var texts = new List<TeleType>();
        for (int i = 0; i < panelKeys.Length; i++)
        {
            (SceneObject panel, TeleType typed) = storyPanel(root, panelKeys[i], $"Panel{i + 1:00}");
            list.Add(panel);
            texts.Add(typed);
        }
        w.storyPanels = [.. list];
        (SceneObject saveEnding, TeleType saveTyped) = storyPanel(root, "ENDGAME_ENDING_SAVE", "EndingSave");
        (SceneObject dontEnding, TeleType dontTyped) = storyPanel(root, "ENDGAME_ENDING_DONT_SAVE", "EndingDontSave");
        w.endingSave = saveEnding;
        w.endingDontSave = dontEnding;
        texts.Add(saveTyped);
        texts.Add(dontTyped);
        w.textList = [.. texts];

        Image choice = UIKit.panelImage(root, "Choice", UIKit.panel);
        UIKit.place(choice.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(760, 300));
        UIText question = UIKit.text(choice.RectTransform, "Question", 30f, key: "ENDGAME_QUESTION");
        question.WordWrap = true;
        UIKit.place(question.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(680, 130), new Vector2(0.5f, 1f));
        (w.saveButton, w.dontSaveButton) = BaseConfirmWindow.answers(choice.RectTransform, ("Save", "ENDGAME_SAVE"), ("DontSave", "ENDGAME_DONT_SAVE"), new Vector2(300, 64));
        w.saveButton.OnClick.AddListener(() => w.choose(true));
        w.dontSaveButton.OnClick.AddListener(() => w.choose(false));
        w.choicePanel = choice.SceneObject;

        w.nextButton = UIKit.prompts(root, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600, 40), (PromptAction.Submit, "ENDGAME_NEXT")).SceneObject;
        w.creditsButton = UIKit.prompts(root, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600, 40), (PromptAction.Submit, "OPTIONS_CREDITS")).SceneObject;
        Button skip = UIKit.button(root, "Skip", "ENDGAME_SKIP", new Vector2(180, 52), 24f);
        UIKit.place(skip.RectTransform, new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(180, 52), new Vector2(1f, 1f));
        skip.OnClick.AddListener(w.skipAll);

        Animator story = root.SceneObject.AddComponent<Animator>();
        story.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        try
        {
            story.Graph = AnimatorGraphContent.Load(World.Current!.Module<ContentManager>(), storyAnimator);
        }
        catch (ContentException e)
        {
            Engine.Diagnostics.Log.Warning("UI", $"The end of the story shows its panels without their fades: {e.Message}");
        }
        w._animator = story;
        Image arrow = UIKit.image(root, "Cursor", UIKit.circleSprite, UIKit.gold);
        UIKit.place(arrow.RectTransform, new Vector2(0.5f, 0f), new Vector2(330f, 60f), new Vector2(22, 22));
        arrow.SceneObject.SetActive(false);
        w.cursor = arrow.SceneObject;
        CursorSelectorState cursorState = root.SceneObject.AddComponent<CursorSelectorState>();
        cursorState.animator = story;
        cursorState.cursor = arrow.SceneObject;
        root.SceneObject.SetActive(false);
        return w;
    }

    private static (SceneObject panel, TeleType typed) storyPanel(RectTransform root, string key, string picture)
    {
        Image card = UIKit.panelImage(root, key, UIKit.panelLight);
        UIKit.place(card.RectTransform, new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(960, 480));
        card.SceneObject.AddComponent<CanvasGroup>();
        UIKit.fill(UIKit.image(card.RectTransform, "Border", UIKit.frameSprite, UIKit.gold, sliced: true).RectTransform);
        Image art = UIKit.picture(card.RectTransform, "Picture", UIPictures.load(picturesFolder + picture), UIKit.gold);
        UIKit.place(art.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(230, 230), new Vector2(0.5f, 1f));
        UIText text = UIKit.text(card.RectTransform, "Text", 32f, key: key);
        text.WordWrap = true;
        UIKit.place(text.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(880, 170), new Vector2(0.5f, 0f));
        TeleType typed = text.SceneObject.AddComponent<TeleType>();
        card.SceneObject.SetActive(false);
        return (card.SceneObject, typed);
    }
}
