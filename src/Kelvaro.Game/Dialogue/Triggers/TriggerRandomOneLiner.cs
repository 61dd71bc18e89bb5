/*
 * Draws one line from the fast-track deck for each stay of the hero in a zone. Entering calls
 * tryPlay at once, and managedLateUpdate repeats the call while the hero is inside, which matters
 * only when another line was playing at the moment of entry. Once a draw is made, hasPlayed blocks
 * further ones until a late update finds the hero outside.
 */
using System.Collections;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Level;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Dialogue.Triggers;

/// <summary>Each time the hero walks in, says the next line of the fast-track level's deck.</summary>
[ContentType("TriggerRandomOneLiner")]
public sealed class TriggerRandomOneLiner : TriggerAction, IUpdatable
{
    public BalloonOwners owner = BalloonOwners.None;

    public bool isAnimating { get; private set; }

    public bool isPlayerInside { get; private set; }

    public bool hasPlayed { get; private set; }

    public override void reset()
    {
        killRoutines();
        isAnimating = false;
        isPlayerInside = false;
        hasPlayed = false;
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            isPlayerInside = true;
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
        if (isPlayerInside)
        {
            tryPlay();
        }
        else
        {
            hasPlayed = false;
        }
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    protected override IEnumerator? StartRoutine()
    {
        resetOnceSaveLoaded();
        return null;
    }

    private void tryPlay()
    {
        // Leaving before hasPlayed is set keeps the visit open, so the draw happens on the first
        // free frame.
        if (hasPlayed || isAnimating || DialogManager.isOneLinerPlaying)
        {
            return;
        }
        // Set before the draw, so a visit uses up at most one line, even when the deck returns
        // none.
        hasPlayed = true;
        // With any other kind of one-liner manager the cast gives null, and nothing is recorded in
        // the save.
        OneLinerSequenceData? line = (OneLinerManager.Instance as OneLinerManagerFastTrack)?.GetOneLiner();
        if (line is not null)
        {
            DataManager.data?.playDialog(line.id);
        }
        // The talk sound depends on the owner alone, not on whether a line was drawn.
        if (owner != BalloonOwners.None)
        {
            AudioManager.Instance?.playOneLinerTalk(null, owner.ToString());
        }
        DialogManager.Instance?.beginOneLinerDialog(line, 100, RoutineSegment.LateUpdate);
    }
}
