/*
 * Gates a one-liner behind two layers of state: flags on the trigger, and the ids of played lines
 * in the save. reset clears the flags and then reads the save; the enter and exit handlers test
 * the flags and call playDialog, which checks the condition, offers the line to the dialogue
 * manager and records it. Only a true result from playDialog sets a played flag.
 */
using System.Collections;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Dialogue.Triggers;

/// <summary>
/// Plays a one-liner once per save when the hero walks in (or out) while a condition on the sword, his health or
/// some puzzles holds, optionally with a camera move. The line counts as played only once the dialogue manager has
/// taken it: a line refused now (another one playing) plays on a later entry.
/// </summary>
[ContentType("TriggerDialog")]
public sealed class TriggerDialog : TriggerAction
{
    public OneLinerSequenceData? dialog;

    public TriggerDialogConditions conditionType = TriggerDialogConditions.None;

    /// <summary>
    /// Compared strictly with sword size or health: at 3, a health of exactly 3 is neither bigger
    /// nor smaller.
    /// </summary>
    public float floatValue;

    public AttachableObjectType targetType;

    /// <summary>
    /// Read for HasCompletedPuzzles, where a null puzzle counts as done.
    /// </summary>
    public List<SceneObject?> puzzleObjects = [];

    /// <summary>
    /// Picks the one handler that may play the line; the other then does nothing.
    /// </summary>
    public bool showOnExit;

    public VirtualCameraParameters? virtualCamera;

    public bool playedDialogOnEnter { get; private set; }

    public bool playedDialogOnExit { get; private set; }

    public bool ignoreDialog { get; private set; }

    public override void reset()
    {
        playedDialogOnEnter = false;
        playedDialogOnExit = false;
        ignoreDialog = false;
        virtualCamera?.camera?.SetActive(false);
        // Needs a loaded save: without one ignoreDialog stays false. With one, a missing line or
        // an id already recorded silences the trigger until the next reset.
        if (DataManager.data is { } save && (dialog is null || save.dialogPlayed.Contains(dialog.id)))
        {
            ignoreDialog = true;
        }
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        // playDialog must stay last in this chain, since it starts the line and writes to the
        // save; the earlier tests keep it from running for other objects or after a success.
        if (!showOnExit && !playedDialogOnEnter && !ignoreDialog && target.CompareTag(StringHelper.player) && playDialog(target))
        {
            playedDialogOnEnter = true;
        }
    }

    public override void triggerExit(Collider? other, SceneObject target)
    {
        if (showOnExit && !playedDialogOnExit && !ignoreDialog && target.CompareTag(StringHelper.player) && playDialog(target))
        {
            playedDialogOnExit = true;
        }
    }

    /// <summary>Whether the condition holds for a hero with this sword size, effect, carried object and health.</summary>
    public static bool holds(TriggerDialogConditions condition, float value, AttachableObjectType targetType, float swordSize, bool swordOnFire, AttachableObjectType? carried, int health, IEnumerable<IPuzzle?> puzzles) => condition switch
    {
        TriggerDialogConditions.SwordBiggerThan => swordSize > value,
        TriggerDialogConditions.SwordSmallerThan => swordSize < value,
        TriggerDialogConditions.SwordOnFire => swordOnFire,
        TriggerDialogConditions.SwordHasObject => carried == targetType,
        TriggerDialogConditions.LifeBiggerThan => health > value,
        TriggerDialogConditions.LifeSmallerThan => health < value,
        TriggerDialogConditions.HasCompletedPuzzles => puzzles.All(static p => p is null || p.isDone),
        _ => true,
    };

    protected override IEnumerator? StartRoutine()
    {
        resetOnceSaveLoaded();
        return null;
    }

    private bool playDialog(SceneObject target)
    {
        Player? player = target.GetComponentInParent<Player>();
        if (player is null || dialog is null)
        {
            return false;
        }
        Sword? sword = player.sword;
        // A hero without a sword is tested with size 0, no fire and no carried object, so
        // SwordSmallerThan 1 holds for him while SwordHasObject fails for any type.
        bool ok = holds(conditionType, floatValue, targetType, sword?.size ?? 0f, sword?.swordEffect is DamageEffect.Fire or DamageEffect.FireContinuous,
            sword?.currentAttachableObject?.attachableType, player.health, PuzzleLookup.resolveAll([.. puzzleObjects]));
        // The line is offered only after the condition holds and a manager exists; a refusal
        // leaves the save and camera untouched.
        if (!ok || DialogManager.Instance is not DialogManager manager || !manager.beginOneLinerDialog(dialog))
        {
            return false;
        }
        // This id is what reset looks up later, so it is written only for an accepted line.
        DataManager.data?.playDialog(dialog.id);
        if (virtualCamera?.camera is not null)
        {
            PlayerSpawner.Instance?.cameraManager?.playCameraTransition(virtualCamera, true, true, false);
        }
        return true;
    }
}
