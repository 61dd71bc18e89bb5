using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save.Quests;

/// <summary>
/// An object a find task looks for: found once per enabling, when the hero comes strictly closer than
/// <see cref="distanceToPlayer"/>; its one-liner plays, then the find is reported.
/// </summary>
[ContentType("QuestLevelObject")]
public class QuestLevelObject : BaseBehavior
{
    public GenericTargetType? targetType;

    /// <summary>Kept for the designers; the find is by distance.</summary>
    public Collider? objectCollider;

    public float distanceToPlayer = 1f;

    public OneLinerSequenceData? objectFoundDialog;

    public bool hasBeenFound { get; private set; }

    /// <summary>True while the found feedback runs.</summary>
    public bool isPlayingAnimation { get; private set; }

    protected override void OnEnable()
    {
        hasBeenFound = false;
        isPlayingAnimation = false;
    }

    protected override void LateUpdate()
    {
        if (hasBeenFound || PlayerSpawner.Instance?.player is not Player hero)
        {
            return;
        }
        if (Vector3.DistanceSquared(transform.Position, hero.transform.Position) < distanceToPlayer * distanceToPlayer)
        {
            hasBeenFound = true;
            startRoutine(_found(), RoutineSegment.LateUpdate);
        }
    }

    private IEnumerator _found()
    {
        isPlayingAnimation = true;
        if (objectFoundDialog is not null && DialogManager.Instance is DialogManager dialogs)
        {
            dialogs.beginOneLinerDialog(objectFoundDialog, 100, RoutineSegment.LateUpdate);
            while (DialogManager.isOneLinerPlaying)
            {
                yield return null;
            }
        }
        QuestManager.Instance?.updateQuestProgress(this, true);
        isPlayingAnimation = false;
    }
}
