using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// The manager of a minigame scene. It owns the cycle of a run: wait for the save, the minigame HUD, the end of the
/// fade and the hero; reset; a short wait; the tutorial with the game frozen; the countdown (run by the HUD); the
/// minigame's own main routine; the end, which hands over to the HUD's finish banner and the end screen. Every step
/// is a routine under this object's tag, so a reset (play again, the pause menu's restart) or the scene's end stops
/// all of them together. The hero waits, unmoving, until the play phase has begun.
/// </summary>
public abstract class MiniGameBase : BaseBehavior, IReset
{
    /// <summary>The pause between a reset and the tutorial and countdown, in scaled seconds.</summary>
    public float timeToStartCountdown = 0.5f;

    /// <summary>The layered music's key count and state set at every reset.</summary>
    public int startKeys;

    public MusicState startState;

    /// <summary>The layered music's key count and state set when the run ends.</summary>
    public int endKeys;

    public MusicState endState;

    /// <summary>The wallets when the run started: the end screen counts the run's event coins from here.</summary>
    public int coinsOnStart;

    public int coinsEventOnStart;

    private RoutineHandle _mainRoutine;

    /// <summary>A run is being played: from the end of the countdown until the next reset (it stays set after the end).</summary>
    public virtual bool started { get; set; }

    /// <summary>The countdown has been asked for and the run has not started yet.</summary>
    public virtual bool isPlayingCountdown { get; set; }

    /// <summary>The score of the current run.</summary>
    public virtual int score { get; set; }

    /// <summary>The minigame's best score as it reports it; the end screen reads and writes the save's own.</summary>
    public virtual int bestScore => 100;

    /// <summary>The main routine runs (paused or not).</summary>
    public bool isProcessing => World.Routines.IsRunning(_mainRoutine);

    /// <summary>The main routine is held by <see cref="pauseProcessMiniGame"/>.</summary>
    public bool isProcessPaused => World.Routines.IsPaused(_mainRoutine);

    protected override void Awake()
    {
        base.Awake();
        startRoutine(_initialize(), RoutineSegment.Update);
    }

    protected override void OnDestroy()
    {
        BaseShufllePowerUpData.stopAll();
        base.OnDestroy();
    }

    /// <summary>One-time set-up of the concrete minigame, once the HUD exists.</summary>
    public virtual void initialize()
    {
    }

    /// <summary>Starts a new run from any state: every routine of the manager stops and the waiting state begins.</summary>
    public virtual void reset()
    {
        killRoutines();
        // A countdown of the run left behind would otherwise start the new one early.
        MiniGameUI.Instance?.stopCountdowns();
        BaseShufllePowerUpData.stopAll();
        _mainRoutine = RoutineHandle.None;
        resetMusic();
        score = 0;
        SaveState? save = DataManager.data;
        coinsOnStart = save?.coins ?? 0;
        coinsEventOnStart = save?.coinsEvent ?? 0;
        started = false;
        isPlayingCountdown = false;
        Player.lockGameplay = false;
        startRoutine(_reset(), RoutineSegment.Update);
    }

    /// <summary>From a reset to the countdown: a short wait, then the tutorial with the game frozen.</summary>
    public virtual IEnumerator _reset()
    {
        if (timeToStartCountdown > 0f)
        {
            yield return Wait.Seconds(timeToStartCountdown);
        }
        TimeManager.Instance?.disableTimeScale(0f);
        playTutorial();
        // Polled frame by frame, which goes on while the game is frozen.
        while (TutorialManager.Instance?.isTutorialPlaying ?? false)
        {
            yield return null;
        }
        TimeManager.Instance?.enableTimeScale(0f);
        startCountdown(string.Empty);
    }

    /// <summary>Shows the minigame's tutorial window (the first time, as a rule); showing none is allowed.</summary>
    public abstract void playTutorial();

    /// <summary>Asks the HUD for the countdown; a second request while one runs is ignored.</summary>
    public void startCountdown(string goText)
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

    /// <summary>The countdown has ended: the run is played from here, on full health.</summary>
    public virtual void startGame()
    {
        started = true;
        isPlayingCountdown = false;
        PlayerSpawner.Instance?.player?.setHealthMax(false);
        _mainRoutine = startRoutine(_processMiniGame(), RoutineSegment.Update);
    }

    /// <summary>The minigame's main routine, on scaled time.</summary>
    public abstract IEnumerator _processMiniGame();

    /// <summary>Holds the main routine (the manager's other routines keep running).</summary>
    public void pauseProcessMiniGame() => World.Routines.Pause(_mainRoutine);

    public void resumeProcessMiniGame() => World.Routines.Resume(_mainRoutine);

    /// <summary>The run is over: the end music, then the HUD's finish banner and the end screen.</summary>
    public virtual void endGame()
    {
        BaseShufllePowerUpData.stopAll();
        endGameMusic();
        MiniGameUI.Instance?.miniGameEnd();
    }

    public void setScore(int value) => score = value;

    /// <summary>Restarts the layered level music from its start state and keys; other music is left alone.</summary>
    public void resetMusic()
    {
        if (AudioManager.Instance?.currentMusic is TovanLevelMusic music)
        {
            music.stop();
            music.reset(startState, startKeys);
        }
    }

    /// <summary>Moves the layered level music to its end state and keys at the next bar.</summary>
    public void endGameMusic()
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

    /// <summary>The start-up: the music once it is there; the save, the HUD, the end of the fade and the hero; then the first reset.</summary>
    public IEnumerator _initialize()
    {
        startRoutine(_resetMusic(), RoutineSegment.LateUpdate);
        while (DataManager.Instance is null || DataManager.data is null)
        {
            yield return null;
        }
        while (MiniGameUI.Instance is null)
        {
            yield return null;
        }
        MiniGameUI.Instance.setMiniGame(this);
        initialize();
        while (MainManager.Instance?.fadeManager?.isFade ?? false)
        {
            yield return null;
        }
        while (PlayerSpawner.Instance?.player is null)
        {
            yield return null;
        }
        reset();
    }
}
