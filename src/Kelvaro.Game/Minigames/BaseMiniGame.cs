/*
 * Drives a run through a few flags that its methods hand on to each other. Awake starts
 * _initialize, which waits for the save and the minigame UI before it notes the wallets and
 * resolves the puzzle. managedUpdate polls the puzzle and calls startCountdown, but the clock
 * stands still until startMiniGame sets started and isTimerOn. When time runs out, endGame stops
 * the clock and leaves the rest to _endGame, which calls the UI's miniGameEnd. started stays set
 * after that, so a solved puzzle can start another countdown only once it is cleared, as reset
 * does.
 */
using System.Collections;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// An earlier, self-contained timed minigame: its countdown starts when a puzzle is solved, a fixed duration counts
/// down every frame, and the run may end on a closing conversation before the end screen. It never joins the minigame
/// HUD as its manager; placed on a scene object it runs on its own managed updates and routines.
/// </summary>
[ContentType("BaseMiniGame")]
public class BaseMiniGame : BaseBehavior, IReset, IUpdatable
{
    public bool charmsEnabled = true;

    public float miniGameDuration = 90f;

    /// <summary>Carries the puzzle whose completion starts the countdown.</summary>
    public SceneObject? puzzleObject;

    public string startConversationID = string.Empty;

    public string startConversationPath = string.Empty;

    /// <summary>The closing conversation's id in the save's played conversations, and its script.</summary>
    public string endConversationID = string.Empty;

    public string endConversationPath = string.Empty;

    public int startKeys;

    public MusicState startState;

    public int endKeys;

    public MusicState endState;

    /// <summary>
    /// Wallet amounts taken by _initialize and again by reset, with 0 for a missing save.
    /// </summary>
    public int coinsOnStart;

    public int coinsEventOnStart;

    public IPuzzle? puzzle;

    public virtual bool started { get; set; }

    public virtual bool isTimerOn { get; set; }

    public virtual float timeRemaining { get; set; }

    public virtual bool hasWonGame { get; set; }

    public virtual bool isPlayingCountdown { get; set; }

    public virtual int score { get; set; }

    public virtual int bestScore => 100;

    protected override void Awake()
    {
        base.Awake();
        hasWonGame = false;
        startRoutine(_initialize(), RoutineSegment.Update);
    }

    protected override void OnEnable() => BehaviorManager.Instance?.register(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregister(this);

    public virtual void managedUpdate()
    {
        processPuzzleUpdate();
        processTimeUpdate();
    }

    /// <summary>The solved puzzle starts the countdown once.</summary>
    public virtual void processPuzzleUpdate()
    {
        // Retried at each update while no puzzle is found, so the lookup does not depend on
        // _initialize having finished.
        puzzle ??= puzzleObject?.GetComponent<IPuzzle>();
        // isPlayingCountdown covers the frames up to startMiniGame and started those after it;
        // startMiniGame swaps the two in one call, so no update sees both false in between.
        if (puzzle is { isDone: true } && !started && !isPlayingCountdown)
        {
            startCountdown(string.Empty);
        }
    }

    /// <summary>The clock counts down while the run plays and time runs; at zero the run ends.</summary>
    public virtual void processTimeUpdate()
    {
        if (!started || !isTimerOn || World.Time.TimeScale <= 0f)
        {
            return;
        }
        // The result is not clamped: 0.01 s left and a 0.016 s frame give -0.006, which ends the
        // run, while exactly 0 lasts one more update. endGame clears isTimerOn, so the guard above
        // stops a second call.
        timeRemaining -= World.Time.DeltaTime;
        if (timeRemaining < 0f)
        {
            endGame();
        }
    }

    public virtual void reset()
    {
        resetMusic();
        score = 0;
        timeRemaining = 0f;
        takeWallets();
        started = false;
        isTimerOn = false;
        hasWonGame = false;
        isPlayingCountdown = false;
        Player.lockGameplay = false;
        killRoutines();
        // The flags above are clear by now, so a puzzle left solved would start a new countdown at
        // the next managedUpdate.
        puzzleObject?.GetComponent<IReset>()?.reset();
    }

    public virtual void initializeMiniGameObjects()
    {
        puzzle = puzzleObject?.GetComponent<IPuzzle>();
        if (puzzle is null)
        {
            // Dropping the object ends the repeated lookups in processPuzzleUpdate and leaves
            // reset no puzzle to put back.
            puzzleObject = null;
        }
    }

    public virtual void startCountdown(string goText)
    {
        if (isPlayingCountdown)
        {
            return;
        }
        if (DataManager.Instance is { } data)
        {
            data.minigamePlayTime = 0;
        }
        isPlayingCountdown = true;
        MiniGameUI.Instance?.playCountdown(goText);
    }

    public virtual void startMiniGame()
    {
        started = true;
        isTimerOn = true;
        isPlayingCountdown = false;
        timeRemaining = miniGameDuration;
        startRoutine(_processMiniGame(), RoutineSegment.Update);
        PlayerSpawner.Instance?.player?.setHealthMax(false);
    }

    public virtual void endGame()
    {
        endGameMusic();
        isTimerOn = false;
        // Must come before startRoutine, or the closing routine would be killed along with those
        // of the run.
        killRoutines();
        startRoutine(_endGame(), RoutineSegment.LateUpdate);
    }

    public virtual int processReward() => 0;

    public virtual bool checkBestScore(int value) => false;

    public void setScore(int value) => score = value;

    public virtual void resetMusic()
    {
        if (AudioManager.Instance?.currentMusic is TovanLevelMusic music)
        {
            music.stop();
            music.reset(startState, startKeys);
        }
    }

    public virtual void endGameMusic()
    {
        if (AudioManager.Instance?.currentMusic is TovanLevelMusic music)
        {
            music.set(endState);
            music.updateKeys(endKeys);
        }
    }

    public IEnumerator _resetMusic()
    {
        while (AudioManager.Instance?.currentMusic is null)
        {
            yield return null;
        }
        resetMusic();
    }

    public virtual IEnumerator _initialize()
    {
        // Runs as its own routine so that waiting for music to appear does not hold up the wallets
        // and the puzzle.
        startRoutine(_resetMusic(), RoutineSegment.LateUpdate);
        while (DataManager.Instance is null || DataManager.data is null)
        {
            yield return null;
        }
        while (MiniGameUI.Instance is null)
        {
            yield return null;
        }
        yield return null;
        // Awake would be too early for this: without a loaded save both amounts would read 0.
        takeWallets();
        initializeMiniGameObjects();
    }

    public virtual IEnumerator _processMiniGame()
    {
        yield return null;
    }

    /// <summary>The closing conversation, the first time only, then the end screen.</summary>
    public virtual IEnumerator _endGame()
    {
        // A missing save counts as not played, because null == true is false; an empty path goes
        // straight to the end screen.
        if (DataManager.data?.dialogPlayed.Contains(endConversationID) == true || string.IsNullOrEmpty(endConversationPath))
        {
            MiniGameUI.Instance?.miniGameEnd();
            yield break;
        }
        TextAsset? script = LocalizationManager.Instance?.getDravelTextAsset(endConversationPath);
        // Each way out of this routine calls miniGameEnd, so a missing script costs the
        // conversation but not the end screen.
        if (script is null)
        {
            Log.Warning(BasePowerUpData.logTag, $"{SceneObject.Name} Dravel Conversation Script is Empty/Null");
            MiniGameUI.Instance?.miniGameEnd();
            yield break;
        }
        DialogManager.Instance?.beginConversation(script);
        // Without a DialogManager the condition is false at once, and the end screen follows with
        // no wait.
        while (DialogManager.Instance?.isConversationOpen ?? false)
        {
            yield return null;
        }
        MiniGameUI.Instance?.miniGameEnd();
    }

    private void takeWallets()
    {
        coinsOnStart = DataManager.data?.coins ?? 0;
        coinsEventOnStart = DataManager.data?.coinsEvent ?? 0;
    }
}
