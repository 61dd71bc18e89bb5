/*
 * Speaks a story line, alone or wrapped in a camera scene, when the hero enters a zone. Both
 * triggerEnter and managedLateUpdate lead to tryPlay, which asks validateConditions and then
 * either hands one line to the dialogue manager or starts cameraSequence. The once-per-save rule
 * lives in ignoreDialog, which reset rebuilds from the save, while hasPlayed covers only the
 * present stay in the zone. A running camera scene is marked by isAnimating, so that reset knows
 * whether time and the hero's controls must be handed back.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Dialogue.Triggers;

/// <summary>
/// Plays a one-liner once per save while the hero stands inside and its conditions hold, retrying every frame while
/// the line is refused (another line playing). With a camera it becomes a little scene: a line on entry, the camera
/// shows something (time frozen, hero locked), a line on arrival, the camera comes back, a line on return. Each
/// camera line is asked for once and skipped when refused, so a scene that blocks one-liners never stays frozen.
/// </summary>
[ContentType("TriggerOneLiner")]
public sealed class TriggerOneLiner : TriggerAction, IUpdatable
{
    public bool debug;

    /// <summary>
    /// Bypasses ignoreDialog only, as debug does: the conditions still apply, and hasPlayed still
    /// limits the trigger to one play per stay.
    /// </summary>
    public bool alwaysPlay;

    public OneLinerSequenceData? onEnterTrigger;

    public VirtualCameraParameters? virtualCamera;

    public OneLinerSequenceData? onCameraArrive;

    public OneLinerSequenceData? onCameraReturn;

    public bool checkLevelState;

    public SceneObject? objectCheckActive;

    public bool checkPuzzleState;

    public SceneObject? puzzleObject;

    public bool checkSwordSize;

    /// <summary>
    /// Smallest (X) and largest (Y) sword size that pass, both included.
    /// </summary>
    public Vector2 swordSize;

    public bool checkSwordEffect;

    public bool swordOnFire;

    public bool checkSwordObject;

    public AttachableObjectType swordHasObjectOnIt = AttachableObjectType.TotemKey;

    public bool checkPlayerHealth;

    /// <summary>
    /// Inclusive limits like swordSize; the default lets through a health of exactly 500 and
    /// nothing else.
    /// </summary>
    public Vector2 playerHealth = new(500f, 500f);

    public bool checkQuestState;

    public string questActive = string.Empty;

    public bool ignoreDialog { get; private set; }

    public bool isAnimating { get; private set; }

    public bool isPlayerInside { get; private set; }

    public bool hasPlayed { get; private set; }

    public bool hasCamera => virtualCamera?.camera is not null;

    private Player? _player;

    public override void reset()
    {
        // A killed cameraSequence never reaches its closing steps, so the camera, the time scale
        // and the gameplay lock are restored below instead.
        killRoutines();
        virtualCamera?.camera?.SetActive(false);
        // One recorded line out of the three is enough to silence the whole trigger; without a
        // loaded save nothing counts as played.
        ignoreDialog = DataManager.data is { } save && new[] { onEnterTrigger, onCameraArrive, onCameraReturn }.Any(s => s is not null && save.dialogPlayed.Contains(s.id));
        if (isAnimating)
        {
            // A respawn during the camera scene gives back what the scene held.
            TimeManager.Instance?.enableTimeScale(0.5f);
            Player.lockGameplay = false;
        }
        isAnimating = false;
        isPlayerInside = false;
        hasPlayed = false;
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player))
        {
            return;
        }
        isPlayerInside = true;
        _player = target.GetComponentInParent<Player>();
        if (debug || alwaysPlay || !ignoreDialog)
        {
            tryPlay();
        }
    }

    public override void triggerExit(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            isPlayerInside = false;
        }
    }

    public void managedLateUpdate()
    {
        if (!isPlayerInside)
        {
            // The trigger is re-armed here and not in triggerExit, so with alwaysPlay or debug the
            // line can play again on the next visit.
            hasPlayed = false;
        }
        else if (debug || alwaysPlay || !ignoreDialog)
        {
            tryPlay();
        }
    }

    /// <summary>The trigger's own conditions for this hero (the busy tests come after them).</summary>
    public bool validateConditions(Player? player)
    {
        if (player is null)
        {
            return false;
        }
        Sword? sword = player.sword;
        if (checkLevelState && objectCheckActive is not null && !objectCheckActive.ActiveInHierarchy)
        {
            return false;
        }
        // A finished puzzle blocks the line; an object that resolves to no puzzle lets it through.
        if (checkPuzzleState && puzzleObject is not null && PuzzleLookup.resolve(puzzleObject) is { isDone: true })
        {
            return false;
        }
        // A hero without a sword fails. With swordSize (2, 4), sizes 2 and 4 pass and 4.5 fails.
        if (checkSwordSize && (sword is null || sword.size < swordSize.X || sword.size > swordSize.Y))
        {
            return false;
        }
        // The check demands something only when swordOnFire is true; with it false, any effect
        // passes, and so does having none.
        if (checkSwordEffect && swordOnFire && sword?.swordEffect is not (DamageEffect.Fire or DamageEffect.FireContinuous))
        {
            return false;
        }
        if (checkPlayerHealth && (player.health < playerHealth.X || player.health > playerHealth.Y))
        {
            return false;
        }
        // With no active quest the id is null, which differs from the wanted name, so the check
        // fails. An empty questActive switches it off.
        if (checkQuestState && questActive.Length > 0 && Save.Quests.QuestManager.Instance?.activeQuest?.id != questActive)
        {
            return false;
        }
        // A missing sword or an empty attachment gives null, which never equals the wanted type,
        // so both fail.
        if (checkSwordObject && sword?.currentAttachableObject?.attachableType != swordHasObjectOnIt)
        {
            return false;
        }
        // These two are passing states: tryPlay sets no flag on a false result, so the next late
        // update simply asks again.
        return !isAnimating && !DialogManager.isOneLinerPlaying;
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    protected override IEnumerator? StartRoutine()
    {
        // The reset reads played lines from the save, so the first one goes through this call
        // instead of running directly.
        resetOnceSaveLoaded();
        return null;
    }

    private void tryPlay()
    {
        if (hasPlayed || !validateConditions(_player))
        {
            return;
        }
        if (hasCamera)
        {
            // Both flags are set before the routine starts, so the next late update can't start a
            // second scene. They hold even if the scene's lines are all refused; only reset
            // consults the save again.
            hasPlayed = true;
            ignoreDialog = true;
            startRoutine(cameraSequence(), RoutineSegment.LateUpdate);
            return;
        }
        // The line counts as played only once the dialogue manager took it; refused, it is tried again next frame.
        if (DialogManager.Instance is DialogManager manager && manager.beginOneLinerDialog(onEnterTrigger, 100, RoutineSegment.LateUpdate))
        {
            record(onEnterTrigger);
            hasPlayed = true;
            ignoreDialog = true;
        }
    }

    private static void record(OneLinerSequenceData? sequence)
    {
        if (sequence is not null)
        {
            DataManager.data?.playDialog(sequence.id);
        }
    }

    /// <summary>Asks once for a camera-scene line; recorded when it plays, skipped when refused.</summary>
    private static bool ask(OneLinerSequenceData? sequence)
    {
        if (sequence is null || DialogManager.Instance is not DialogManager manager || !manager.beginOneLinerDialog(sequence, 100, RoutineSegment.LateUpdate))
        {
            return false;
        }
        record(sequence);
        return true;
    }

    private IEnumerator cameraSequence()
    {
        isAnimating = true;
        Player.lockGameplay = true;
        if (ask(onEnterTrigger))
        {
            // The camera waits for the entry line to end; a missing or refused line goes straight
            // on to the delay.
            while (DialogManager.isOneLinerPlaying)
            {
                yield return null;
            }
        }
        // Can't be null here, because tryPlay starts this routine only when hasCamera is true.
        VirtualCameraParameters vc = virtualCamera!;
        if (vc.virtualCameraDelay > 0f)
        {
            yield return Wait.Seconds(vc.virtualCameraDelay);
        }
        TimeManager.Instance?.disableTimeScale(0.5f);
        CameraManager? cameras = PlayerSpawner.Instance?.cameraManager;
        // Read before the camera is switched and used for both directions, unless a custom blend
        // replaces it.
        CameraBlendDefinition defaultBlend = cameras?.cameraTransition?.defaultBlend ?? CameraBlendDefinition.Default;
        if (vc.camera is { } cam)
        {
            cameras?.enableCamera(cam, vc.useCustomBlendIn ? vc.customBlendIn : defaultBlend);
        }
        // One frame passes before IsBlending is read, so that the switch just requested can show
        // up as a blend; otherwise the loop could end at once.
        yield return null;
        while (cameras?.cameraTransition?.cameraBrain?.IsBlending ?? false)
        {
            yield return null;
        }
        // Nothing waits for this line to end: virtualCameraWait starts right away, so it alone
        // decides how long the camera stays.
        ask(onCameraArrive);
        if (vc.virtualCameraWait > 0f)
        {
            yield return Wait.Seconds(vc.virtualCameraWait);
        }
        cameras?.disableCamera(vc.useCustomBlendOut ? vc.customBlendOut : defaultBlend);
        yield return null;
        while (cameras?.cameraTransition?.cameraBrain?.IsBlending ?? false)
        {
            yield return null;
        }
        ask(onCameraReturn);
        // Whatever the scene holds must be released both here and in reset, which takes over when
        // the routine is killed midway.
        TimeManager.Instance?.enableTimeScale(0.5f);
        Player.lockGameplay = false;
        isAnimating = false;
    }
}
