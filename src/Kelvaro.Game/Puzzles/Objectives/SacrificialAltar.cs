using System.Collections;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>
/// An arena objective. Woken (by the hero walking in), it plays a camera show with game time paused, turns angry and
/// starts the waves of every enemy spawner below it, with the altar overlay on the HUD. When every spawner reports
/// its wave over, it is completed (saved by <see cref="id"/>) with a second show, turns happy and closes the overlay.
/// As a source it reads unsolved only while the fight runs (a barrier shuts the arena), or with
/// <see cref="alternatePuzzleStyle"/> solved only once completed. A respawn drops a fight that runs: its shows end,
/// the overlay closes, time runs again and the spawners are cleared, so the altar can be woken anew.
/// </summary>
[ContentType("SacrificialAltar")]
public class SacrificialAltar : BaseBehavior, IPuzzle, IReset
{
    /// <summary>Unscaled seconds over which each show pauses and resumes game time.</summary>
    public const float timeRamp = 0.5f;

    /// <summary>Unscaled seconds from the wake sound to the fight's start.</summary>
    public const float wakeSoundWait = 0.3f;

    /// <summary>Unscaled seconds each show holds its first camera once the altar has turned.</summary>
    public const float showHold = 2f;

    public string id = string.Empty;
    public Animator? animator;
    public bool alternatePuzzleStyle;
    public bool waitPlayerGameplayUnlock = true;
    public VirtualCameraParameters activatedVirtualCamera = new();
    public VirtualCameraParameters completedVirtualCamera = new();
    public VirtualCameraParameters completedVirtualCamera02 = new();

    private readonly TimeHold _time = new();
    private bool _overlayShown;

    public bool isDone { get; private set; }

    /// <summary>Completed; during the fight, whether every spawner is done.</summary>
    public bool _isDone { get; private set; }

    public bool isDoneAlternate => _isDone;

    public EnemySpawner[] spawnerList { get; private set; } = [];

    /// <summary>The fight is running.</summary>
    public bool isActive { get; private set; }

    /// <summary>A show (the wake or the completion) is under way.</summary>
    public bool isShowing { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        spawnerList = [.. SceneObject.GetComponentsInChildren<EnemySpawner>(includeInactive: true)];
        isDone = !alternatePuzzleStyle;
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterReset(this);

    public virtual void reset()
    {
        endShow();
        isActive = false;
        _isDone = false;
        activatedVirtualCamera.camera.SetActiveCustom(false);
        completedVirtualCamera.camera.SetActiveCustom(false);
        completedVirtualCamera02.camera.SetActiveCustom(false);
        if (DataManager.data is SaveState save)
        {
            _isDone = save.puzzlesDone.Contains(id);
        }
        setTrigger(animator, _isDone ? StringHelper.happy : StringHelper.reset);
        isDone = _isDone || !alternatePuzzleStyle;
        foreach (EnemySpawner spawner in spawnerList)
        {
            spawner.clear();
        }
    }

    /// <summary>Wakes the altar; ignored when it is completed or already fighting (or waking).</summary>
    public override void activate()
    {
        if (_isDone || isActive || isShowing)
        {
            return;
        }
        isShowing = true;
        startRoutine(wakeShow(), RoutineSegment.LateUpdate);
    }

    protected override void Update()
    {
        if (!isActive)
        {
            return;
        }
        bool all = true;
        foreach (EnemySpawner spawner in spawnerList)
        {
            all &= spawner.isDone;
        }
        _isDone = all;
        if (_isDone)
        {
            altarCompleted();
        }
    }

    /// <summary>Ends the fight: saved, then the completion show.</summary>
    public virtual void altarCompleted()
    {
        if (!isActive)
        {
            return;
        }
        DataManager.data?.finishPuzzleObjective(id);
        isActive = false;
        endShow();
        isShowing = true;
        startRoutine(completionShow(), RoutineSegment.LateUpdate);
    }

    private IEnumerator wakeShow()
    {
        if (waitPlayerGameplayUnlock)
        {
            while (Player.lockGameplay)
            {
                yield return null;
            }
        }
        pauseTime();
        ShowCamera.cutTo(activatedVirtualCamera);
        yield return ShowCamera.waitForBlend();
        if (activatedVirtualCamera.virtualCameraWait > 0f)
        {
            yield return Wait.UnscaledSeconds(activatedVirtualCamera.virtualCameraWait);
        }
        AudioManager.Instance?.playSacrificialAltarActivate(transform);
        yield return Wait.UnscaledSeconds(wakeSoundWait);
        isActive = true;
        isDone = _isDone;
        foreach (EnemySpawner spawner in spawnerList)
        {
            spawner.reset();
        }
        setTrigger(animator, StringHelper.angry);
        showOverlay(true);
        yield return Wait.UnscaledSeconds(showHold);
        ShowCamera.leave(activatedVirtualCamera);
        yield return ShowCamera.waitForBlend();
        resumeTime();
        isShowing = false;
        OneLinerManager.Instance?.playDialog(this, [false]);
    }

    private IEnumerator completionShow()
    {
        pauseTime();
        AudioManager.Instance?.playSacrificialAltarCompleted(transform);
        ShowCamera.cutTo(activatedVirtualCamera);
        yield return ShowCamera.waitForBlend();
        if (activatedVirtualCamera.virtualCameraWait > 0f)
        {
            yield return Wait.UnscaledSeconds(activatedVirtualCamera.virtualCameraWait);
        }
        setTrigger(animator, StringHelper.happy);
        showOverlay(false);
        yield return Wait.UnscaledSeconds(showHold);
        yield return ShowCamera.visit(completedVirtualCamera, () =>
        {
            activatedVirtualCamera.camera.SetActiveCustom(false);
            isDone = _isDone || (!isActive && !alternatePuzzleStyle);
        });
        if (completedVirtualCamera02.camera is not null)
        {
            yield return ShowCamera.visit(completedVirtualCamera02);
        }
        yield return ShowCamera.waitForBlend();
        resumeTime();
        isShowing = false;
        OneLinerManager.Instance?.playDialog(this, [true]);
    }

    private void pauseTime() => _time.take(timeRamp);

    private void resumeTime() => _time.release(timeRamp);

    private void showOverlay(bool show)
    {
        _overlayShown = show;
        if (show)
        {
            GameplayUI.Instance?.showSacrificialAltarFeedback();
        }
        else
        {
            GameplayUI.Instance?.hideSacrificialAltarFeedback();
        }
    }

    /// <summary>Stops a show that runs and gives back what it holds: paused time, a camera cut, the overlay.</summary>
    private void endShow()
    {
        killRoutines();
        isShowing = false;
        if (ShowCamera.isCutTo(activatedVirtualCamera) || ShowCamera.isCutTo(completedVirtualCamera) || ShowCamera.isCutTo(completedVirtualCamera02))
        {
            ShowCamera.leaveAny();
        }
        resumeTime();
        if (_overlayShown)
        {
            showOverlay(false);
        }
    }
}
