using System.Collections;
using System.Globalization;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Dialogue.Text;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>
/// The one coordinator of talk. A conversation freezes the game, pauses the sound, locks the hero and runs its
/// script in the conversation window until the script ends, then undoes all of it; one-liner sequences play in
/// balloons while the game goes on, under the scene's filter, a cooldown and a chance. Scripts reach the game
/// through four commands: the participants, the speaker, a text effect on the next line and a remembered choice.
/// It lives in the level and hub scenes; with <see cref="buildInterface"/> it builds its window and runner itself.
/// </summary>
[ContentType("DialogManager")]
public sealed class DialogManager : Singleton<DialogManager>
{
    public const string logTag = "Dialogue";

    /// <summary>Seconds a non-story one-liner waits after the last accepted one (and after the manager starts).</summary>
    public const float oneLinerCooldown = 10f;

    public bool buildInterface = true;

    public ConversationUI? conversationUI;

    public DialogueRunner? conversationRunner;

    public SceneObject? inputDefault;

    public TextEffectsDictionary? textEffectsDictionary;

    public SpeakerList? speakerList;

    public CharacterPortraitData? portraitData;

    public FadeBackgroundData? fadeBackgroundData;

    public bool shouldLogDevReminders = true;

    public OneLinerSequenceData? debugOneLiner;

    public string debugConversationPath = "Debug/TestConversation";

    private float _oneLinerCooldownElapsed = oneLinerCooldown;
    private MusicState _currentState = MusicState.Walking;
    private bool _subscribed;

    /// <summary>How a conversation may repeat.</summary>
    public enum ConversationOcurrences
    {
        AlwaysPlay = 0,
        PlayOncePerPlay = 1,
        PlayOncePerSave = 2,
    }

    public event Action? onDialogueStarted;

    public event Action? onDialogueFinished;

    /// <summary>A one-liner sequence is running (level objects wait on it).</summary>
    public static bool isOneLinerPlaying
    {
        get => RunState.part<RunFields>().isOneLinerPlaying;
        set => RunState.part<RunFields>().isOneLinerPlaying = value;
    }

    /// <summary>What the dialogue keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public bool isOneLinerPlaying;
    }

    /// <summary>Who says the one-liner shown now; None between lines and sequences.</summary>
    public BalloonOwners currentOneLinerOwnerTalking { get; private set; } = BalloonOwners.None;

    /// <summary>The line of the current sequence shown now (lines already finished).</summary>
    public int oneLinerIndex { get; private set; }

    /// <summary>A tutorial line waits for the hero's action.</summary>
    public bool waitingForInput { get; set; }

    /// <summary>Seconds of one-liner cooldown left (the debug tools may clear it).</summary>
    public float oneLinerCooldownElapsed
    {
        get => _oneLinerCooldownElapsed;
        set => _oneLinerCooldownElapsed = Math.Max(0f, value);
    }

    /// <summary>How many conversations have started in this run (after their occurrence test).</summary>
    public int conversationsStarted { get; private set; }

    /// <summary>A developer's look at a conversation: the key of one to begin once the level's hero stands (the play command's --conversation).</summary>
    public static string? startConversationKey { get; set; }

    /// <summary>A developer's look at a one-liner: the path of a sequence to play once the level's hero stands (the play command's --one-liner).</summary>
    public static string? startOneLinerPath { get; set; }

    public bool isConversationOpen => conversationUI is not null && conversationUI.IsAttached && conversationUI.SceneObject.ActiveInHierarchy;

    /// <summary>A conversation that always plays.</summary>
    public void beginConversation(TextAsset? conversation) => beginConversation(conversation, ConversationOcurrences.AlwaysPlay);

    /// <summary>
    /// Starts a conversation unless its occurrence rule says it has played: once per save (by the script's name, so
    /// the same script in another language counts too) or once per play. With no save loaded it always plays.
    /// </summary>
    public void beginConversation(TextAsset? conversation, ConversationOcurrences ocurrence)
    {
        if (conversation is null)
        {
            Log.Warning(logTag, "No conversation script to begin.");
            return;
        }
        string name = DialogueRunner.scriptName(conversation);
        SaveState? save = DataManager.data;
        if (save is not null)
        {
            if (ocurrence == ConversationOcurrences.PlayOncePerSave)
            {
                if (save.conversationPlayed.Contains(name))
                {
                    return;
                }
                save.playConversation(name);
            }
            else if (ocurrence == ConversationOcurrences.PlayOncePerPlay)
            {
                if (save.dialogPlayed.Contains(name))
                {
                    return;
                }
                save.playDialog(name);
            }
        }
        conversationsStarted++;
        ensureInterface();
        TimeManager.Instance?.disableTimeScale(0.5f);
        AudioManager.Instance?.pauseAudio();
        isOneLinerPlaying = false;
        Player.lockGameplay = true;
        Player.invulnerable = true;
        inputDefault?.SetActive(true);
        killRoutines();
        if (AudioManager.Instance?.currentMusic is TovanLevelMusic music)
        {
            _currentState = music.state;
            music.set(MusicState.Conversation);
        }
        if (conversationRunner is not null)
        {
            conversationRunner.dialogueRunnerDidEnd -= closeConversation;
            conversationRunner.dialogueRunnerDidEnd += closeConversation;
        }
        conversationUI?.openWindow();
        conversationRunner?.startDialogue(conversation);
    }

    /// <summary>Ends the conversation: the window closes, time, sound and the hero are given back.</summary>
    public void closeConversation()
    {
        if (conversationRunner is not null)
        {
            conversationRunner.dialogueRunnerDidEnd -= closeConversation;
            conversationRunner.Clear();
        }
        conversationUI?.closeWindow();
        if (AudioManager.Instance?.currentMusic is TovanLevelMusic music)
        {
            music.set(_currentState);
        }
        TimeManager.Instance?.enableTimeScale(0.5f);
        inputDefault?.SetActive(false);
        GameplayUI.Instance?.resetTouch();
        AudioManager.Instance?.unpauseAudio();
        Player.lockGameplay = false;
        Player.invulnerable = false;
    }

    /// <summary>
    /// Cuts an open conversation short (the sequence that opened it was reset): the script stops where it is and the
    /// conversation closes as at its end. Nothing happens when none is open.
    /// </summary>
    public void abortConversation()
    {
        if (!isConversationOpen)
        {
            return;
        }
        if (conversationRunner is { isDialogueRunning: true } runner)
        {
            runner.dialogueRunnerDidEnd -= closeConversation;
            runner.Stop();
        }
        closeConversation();
    }

    public void dialogueStarted() => onDialogueStarted?.Invoke();

    public void dialogueFinished() => onDialogueFinished?.Invoke();

    /// <summary>The script command "set_conv_participants Left1 Left2 x Right1": who stands on which side.</summary>
    [DravelCommand("set_conv_participants")]
    public void cmdSetConvParticipants(string[] participantNames)
    {
        var names = new List<string>(participantNames);
        int divider = names.IndexOf("x");
        if (divider < 0)
        {
            logDravelError("'x' divider was not found.");
            return;
        }
        if (divider == 0)
        {
            logDravelError("there is no name before 'x' divider.");
        }
        else if (divider == names.Count - 1)
        {
            logDravelError("there is no name after 'x' divider.");
        }
        ensureInterface();
        conversationUI?.setParticipants(names.GetRange(0, divider), names.GetRange(divider + 1, names.Count - divider - 1));
    }

    /// <summary>The script command "set_speaker Name": the speaker of the next lines.</summary>
    [DravelCommand("set_speaker")]
    public void cmdSetSpeaker(string speaker)
    {
        ensureInterface();
        conversationUI?.setSpeaker(speaker);
    }

    /// <summary>
    /// The script command "add_txtfx id start [count]": a text motion on the next line from letter start over count
    /// letters (0 or none: to the end). Numbers that do not read are reported and the command is skipped; a start
    /// below 0 counts from the first letter.
    /// </summary>
    [DravelCommand("add_txtfx")]
    public void cmdTextEffects(string[] effectIndexes)
    {
        if (effectIndexes.Length is not (2 or 3))
        {
            logDravelError("this command contains an unsupported number of parameters.");
            return;
        }
        if (textEffectsDictionary is null || !textEffectsDictionary.TryGetValue(effectIndexes[0], out BaseEffectConfig? config))
        {
            logDravelError(string.Format(CultureInfo.InvariantCulture, "the effect '{0}' is unsupported.", effectIndexes[0]));
            return;
        }
        if (!int.TryParse(effectIndexes[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int start))
        {
            logDravelError(string.Format(CultureInfo.InvariantCulture, "the start index '{0}' is not a whole number.", effectIndexes[1]));
            return;
        }
        int count = 0;
        if (effectIndexes.Length == 3 && !int.TryParse(effectIndexes[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out count))
        {
            logDravelError(string.Format(CultureInfo.InvariantCulture, "the count '{0}' is not a whole number.", effectIndexes[2]));
            return;
        }
        if (count < 0)
        {
            logDravelError("end index should be a positive value.");
            return;
        }
        ensureInterface();
        conversationUI?.addEffectToNextLine(config, Math.Max(0, start), count);
    }

    /// <summary>The script command "set_save_option id": remembers a choice in the save.</summary>
    [DravelCommand("set_save_option")]
    public void cmdSaveOption(string id) => DataManager.data?.saveDialogOption(id);

    public void logDravelError(string message) => Log.Error(logTag, string.Format(CultureInfo.InvariantCulture, "Error on Dravel Command: {0}", message));

    public void logReminder(string message)
    {
        if (shouldLogDevReminders)
        {
            Log.Debug(logTag, string.Format(CultureInfo.InvariantCulture, "[reminder] {0}", message));
        }
    }

    // ---- one-liners ----

    public bool beginOneLinerDialog(OneLinerSequenceData? dialog) => beginOneLinerDialog(dialog, 100, RoutineSegment.Update);

    public bool beginOneLinerDialog(OneLinerSequenceData? dialog, int chance) => beginOneLinerDialog(dialog, chance, RoutineSegment.Update);

    /// <summary>
    /// Plays a one-liner sequence when the scene lets it through: story lines whenever one-liners are not blocked;
    /// others only when no line plays, the cooldown is over and the chance (in percent, drawn from 0 to 99) allows.
    /// True when it started.
    /// </summary>
    public bool beginOneLinerDialog(OneLinerSequenceData? dialog, int chance, RoutineSegment segment)
    {
        OneLinerFilters filter = OneLinerManager.filter;
        if (filter == OneLinerFilters.BlockAll || (GameplayUI.Instance?.titleFeedbackWindow?.isOpen ?? false))
        {
            return false;
        }
        if (dialog is null)
        {
            Log.Warning(logTag, "OneLinerSequenceData is null");
            return false;
        }
        if (dialog.sequence is null || dialog.sequence.Count == 0)
        {
            Log.Warning(logTag, "OneLinerSequenceData has no sequence");
            return false;
        }
        if (!dialog.isStoryDialog)
        {
            if (filter == OneLinerFilters.AllowStoryOnly)
            {
                return false;
            }
            if (isOneLinerPlaying || _oneLinerCooldownElapsed > 0f)
            {
                return false;
            }
            if (!chanceAllows(chance))
            {
                return false;
            }
        }
        killRoutines();
        startRoutine(playSequence(dialog), segment);
        _oneLinerCooldownElapsed = oneLinerCooldown;
        return true;
    }

    /// <summary>Whether a chance in percent lets a line through: 100 always, 0 or less never, else a draw from 0 to 99 below it.</summary>
    public static bool chanceAllows(int chance)
    {
        if (chance == 100)
        {
            return true;
        }
        if (chance <= 0)
        {
            return false;
        }
        return BetterRandom.between(0, 99) is int r && r < chance;
    }

    public void stopTutorialOneLiner() => waitingForInput = false;

    // ---- debug entries ----

    public void debugPlayOneLiner(OneLinerSequenceData? data) => startRoutine(debugOneLinerRoutine(data ?? debugOneLiner), RoutineSegment.LateUpdate);

    public void debugPlayOneLiner(string text, float delay, float showTime)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        startRoutine(debugTextRoutine(text, delay, showTime), RoutineSegment.LateUpdate);
    }

    public void debugPlayConversation(string? conversation)
    {
        string path = string.IsNullOrEmpty(conversation) ? debugConversationPath : conversation;
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning(logTag, "Debug Converation Path not valid!");
            return;
        }
        debugPlayConversation(LocalizationManager.Instance?.getDravelTextAsset(path));
    }

    public void debugPlayConversation(TextAsset? conversation)
    {
        if (conversation is null)
        {
            Log.Warning(logTag, "Debug Converation Dravel File could not be loaded!");
            return;
        }
        startRoutine(debugConversationRoutine(conversation), RoutineSegment.LateUpdate);
    }

    /// <summary>
    /// A hash of what the player sees of talk now (the conversation window, its newest line and speaker, the
    /// one-liner playing and its line), from bytes with a fixed algorithm so two runs compare equal.
    /// </summary>
    public ulong stateHash()
    {
        ulong h = 14695981039346656037UL;
        void mix(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                h = (h ^ (byte)(v >> (i * 8))) * 1099511628211UL;
            }
        }
        void mixText(string? text)
        {
            text ??= string.Empty;
            mix(text.Length);
            foreach (char c in text)
            {
                mix(c);
            }
        }
        mix(isConversationOpen ? 1 : 0);
        mix(isOneLinerPlaying ? 1 : 0);
        mix(oneLinerIndex);
        mix((long)currentOneLinerOwnerTalking);
        if (conversationUI is { } ui)
        {
            mix(ui.balloonList.Count);
            mixText(ui.currentSpeaker?.name);
            mix(ui.currentOption);
            if (ui.balloonList.Count > 0 && ui.balloonList[^1].textMesh is { } line)
            {
                mixText(line.Text);
                mix(Math.Min(line.MaxVisibleCharacters, 100000));
            }
        }
        mix(DataManager.data?.dialogOptions.Count ?? 0);
        return h;
    }

    /// <summary>A conversation's name: its file name without folder or extension ("Conversations/English/Intro" is "Intro").</summary>
    public static string conversationName(TextAsset conversation) => DialogueRunner.scriptName(conversation);

    /// <summary>The speaker anchor of an owner: the one registered in the scene, else the hero's sword for the sword.</summary>
    public static OneLinerBehavior? anchorOf(BalloonOwners owner)
    {
        if (OneLinerManager.Instance is { } manager && manager.idToObject.TryGetValue(owner, out OneLinerBehavior? registered) && registered.IsAttached && registered.SceneObject.ActiveInHierarchy)
        {
            return registered;
        }
        return owner is BalloonOwners.Sword or BalloonOwners.SwordIntro ? heroSwordAnchor() : null;
    }

    /// <summary>The balloon anchor on the hero's sword, added the first time it is needed.</summary>
    public static OneLinerBehavior? heroSwordAnchor()
    {
        if (PlayerSpawner.Instance?.player?.sword is not { } sword || !sword.IsAttached)
        {
            return null;
        }
        OneLinerBehavior? anchor = sword.SceneObject.GetComponent<OneLinerBehavior>();
        if (anchor is null)
        {
            anchor = sword.SceneObject.AddComponent<OneLinerBehavior>();
            anchor.id = BalloonOwners.Sword;
            anchor.radius = 1.5f;
        }
        return anchor;
    }

    protected override void Awake()
    {
        base.Awake();
        isOneLinerPlaying = false;
    }

    protected override void OnEnable() => subscribe(true);

    protected override void OnDisable() => subscribe(false);

    protected override IEnumerator? StartRoutine()
    {
        ensureInterface();
        if (startConversationKey is not null || startOneLinerPath is not null)
        {
            // Untagged: a conversation starting kills the manager's own routines, and this one goes on after it.
            World.Routines.Start(developerLook(), RoutineSegment.LateUpdate);
        }
        return null;
    }

    protected override void Update()
    {
        if (_oneLinerCooldownElapsed > 0f)
        {
            _oneLinerCooldownElapsed = MathF.Max(0f, _oneLinerCooldownElapsed - World.Time.UnscaledDeltaTime);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            isOneLinerPlaying = false;
        }
        base.OnDestroy();
    }

    /// <summary>Builds the conversation window and its runner when the scene does not provide them.</summary>
    private void ensureInterface()
    {
        if (!buildInterface || !IsAttached)
        {
            return;
        }
        if (conversationUI is null || !conversationUI.IsAttached)
        {
            conversationUI = ConversationUI.build(SceneObject.Scene, speakerList, portraitData, fadeBackgroundData);
        }
        if (conversationRunner is null || !conversationRunner.IsAttached)
        {
            SceneObject runnerObject = World.CreateObject("DialogueRunner", transform, SceneObject.Scene);
            ExampleVariableStorage storage = runnerObject.AddComponent<ExampleVariableStorage>();
            conversationRunner = runnerObject.AddComponent<DialogueRunner>();
            conversationRunner.variableStorage = storage;
            _subscribed = false;
        }
        conversationRunner.dialogueUI ??= conversationUI;
        if (isActiveAndEnabled())
        {
            subscribe(true);
        }
    }

    private bool isActiveAndEnabled() => IsAttached && Enabled && SceneObject.ActiveInHierarchy;

    private void subscribe(bool on)
    {
        if (conversationRunner is null || on == _subscribed)
        {
            return;
        }
        if (on)
        {
            conversationRunner.dialogueRunnerWillStart += dialogueStarted;
            conversationRunner.dialogueRunnerDidEnd += dialogueFinished;
        }
        else
        {
            conversationRunner.dialogueRunnerWillStart -= dialogueStarted;
            conversationRunner.dialogueRunnerDidEnd -= dialogueFinished;
        }
        _subscribed = on;
    }

    private IEnumerator playSequence(OneLinerSequenceData dialog)
    {
        waitingForInput = false;
        currentOneLinerOwnerTalking = BalloonOwners.None;
        oneLinerIndex = 0;
        isOneLinerPlaying = true;
        for (int i = 0; i < dialog.sequence.Count; i++)
        {
            PlayerDialogElement element = dialog.sequence[i];
            string line = element.line;
            float showTime = element.owner == BalloonOwners.Shepherd ? 1.8f : LocalizationManager.Instance?.getReadingTime(line) ?? LocalizationManager.getReadingTime(line, LanguageKelvaro.English);
            float delay = i == 0 ? element.delay : MathF.Max(0.5f, element.delay);
            if (delay > 0f)
            {
                yield return Wait.Seconds(delay);
            }
            currentOneLinerOwnerTalking = element.owner;
            AudioManager.Instance?.playOneLinerTalk(null, element.owner.ToString());
            if (dialog.isTutorial)
            {
                waitingForInput = true;
                OneLinerBalloon? balloon = OneLinerBalloon.spawnBalloon(heroSwordAnchor(), line, float.MaxValue);
                yield return Wait.Seconds(showTime / 2f);
                while (waitingForInput)
                {
                    yield return null;
                }
                balloon?.hide();
            }
            else
            {
                OneLinerBehavior? anchor = anchorOf(element.owner);
                if (anchor is null)
                {
                    Log.Warning(logTag, $"The balloon owner\"{element.owner}\" is not in the scene.");
                }
                else if (OneLinerBalloon.spawnBalloon(anchor, line, showTime) is { } balloon && element.forcePosition)
                {
                    balloon.setForcedPosition(element);
                }
                yield return Wait.Seconds(showTime);
            }
            oneLinerIndex++;
        }
        isOneLinerPlaying = false;
    }

    private IEnumerator developerLook()
    {
        while (PlayerSpawner.Instance?.player is null || (Core.Boot.MainManager.Instance?.isLoadingAndFading ?? false))
        {
            yield return null;
        }
        yield return Wait.Seconds(0.5);
        if (startConversationKey is { } key)
        {
            beginConversation(LocalizationManager.Instance?.getDravelTextAsset(key));
            while (isConversationOpen)
            {
                yield return null;
            }
            yield return Wait.Seconds(0.5);
        }
        if (startOneLinerPath is { } path)
        {
            OneLinerSequenceData? sequence = null;
            try
            {
                sequence = World.Module<ContentManager>().LoadAsset<OneLinerSequenceData>(path);
            }
            catch (ContentException e)
            {
                Log.Warning(logTag, $"No one-liner to look at: {e.Message}");
            }
            // The level's title banner refuses one-liners while it shows: ask again each frame for a while.
            for (int frame = 0; sequence is not null && frame < 600; frame++)
            {
                _oneLinerCooldownElapsed = 0f;
                if (beginOneLinerDialog(sequence))
                {
                    break;
                }
                yield return null;
            }
        }
    }

    private IEnumerator debugOneLinerRoutine(OneLinerSequenceData? data)
    {
        if (data is null)
        {
            Log.Warning(logTag, "One Liner data not found!");
            yield break;
        }
        while (World.Time.TimeScale < 1f)
        {
            yield return null;
        }
        beginOneLinerDialog(data);
    }

    private IEnumerator debugTextRoutine(string text, float delay, float showTime)
    {
        Log.Debug(logTag, "isOneLinerPlaying = true");
        isOneLinerPlaying = true;
        yield return Wait.Seconds(delay);
        OneLinerBalloon.spawnBalloon(heroSwordAnchor(), text, showTime);
        yield return Wait.Seconds(showTime);
        Log.Debug(logTag, "isOneLinerPlaying = false");
        isOneLinerPlaying = false;
    }

    private IEnumerator debugConversationRoutine(TextAsset conversation)
    {
        while (World.Time.TimeScale < 1f)
        {
            yield return null;
        }
        beginConversation(conversation);
    }
}
