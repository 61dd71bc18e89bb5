using System.Collections;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Attachables;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>
/// A totem piece solved by delivering a carried object of its kind (most often a totem key): the object is taken off
/// the sword without breaking, and a short show with game time paused hides the piece. Anything else that touches
/// it, or anything at all while it is not the piece to solve, breaks.
/// </summary>
[ContentType("TotemHead")]
public sealed class TotemHead : TotemModule, IAttachableObjectReceiver
{
    /// <summary>Unscaled seconds over which the delivery show pauses and resumes game time.</summary>
    public const float timeRamp = 0.25f;

    /// <summary>Unscaled seconds the delivery show holds.</summary>
    public const float showHold = 1.5f;

    public Animator? animator;
    public AttachableObjectType type = AttachableObjectType.TotemKey;

    private readonly TimeHold _time = new();

    /// <summary>The delivery show is under way.</summary>
    public bool isShowing { get; private set; }

    public override void reset()
    {
        endShow();
        base.reset();
    }

    public void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        if (attachableObject.attachableType != type || (parent?.isAnimating ?? false) || !isActive || isDone || isShowing)
        {
            attachableObject.detachFromSword(true);
            return;
        }
        if (attachableObject is TotemKey { parent: TotemKeySpawner spawner })
        {
            spawner.setComplete();
        }
        attachableObject.detachFromSword(false);
        (attachableObject as AbstractSwordObject)?.deactivate();
        isShowing = true;
        startRoutine(deliveryShow(), RoutineSegment.LateUpdate);
    }

    private IEnumerator deliveryShow()
    {
        yield return null;
        _time.take(timeRamp);
        setComplete();
        hide(animator);
        if (parent is not null)
        {
            parent.deliveredPieces++;
        }
        AudioManager.Instance?.playTotemAltarActivates(transform, transform.Position, parent?.deliveredPieces ?? 1);
        yield return Wait.UnscaledSeconds(showHold);
        endShow();
    }

    /// <summary>Stops the show and gives back the paused time it holds.</summary>
    private void endShow()
    {
        killRoutines();
        isShowing = false;
        _time.release(timeRamp);
    }
}
