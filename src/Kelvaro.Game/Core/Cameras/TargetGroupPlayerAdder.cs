/*
 * Starts a late-update routine on Awake that waits for the hero to exist and then adds it to the
 * TargetGroup on the same object. Nothing is added if the object has no such component.
 */
using System.Collections;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Core.Cameras;

/// <summary>Makes the hero a member of the camera target group on the same object once the hero exists.</summary>
[ContentType("TargetGroupPlayerAdder")]
public sealed class TargetGroupPlayerAdder : BaseBehavior
{
    public float playerWeight = 1f;

    public float playerRadius = 1f;

    public TargetGroup? targetGroup { get; private set; }

    /// <summary>
    /// Turns true when the routine first runs, before the hero is looked for, so it does not tell
    /// whether the hero has joined the group.
    /// </summary>
    public bool initialized { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        startRoutine(addHero(), RoutineSegment.LateUpdate);
    }

    private IEnumerator addHero()
    {
        initialized = true;
        while (PlayerSpawner.Instance?.player is null)
        {
            yield return null;
        }
        targetGroup = GetComponent<TargetGroup>();
        if (targetGroup is null)
        {
            yield break;
        }
        // Puts a new collection in place, existing members first and the hero last. Weight and
        // radius are read here, so later changes to the fields leave this entry as it is.
        targetGroup.Targets = [.. targetGroup.Targets, new TargetGroup.Target(PlayerSpawner.Instance.player.transform, playerWeight, playerRadius)];
    }

    public void printTargetList()
    {
        foreach (TargetGroup.Target t in targetGroup?.Targets ?? [])
        {
            Log.Debug("Camera", $"{SceneObject.Name}: {t.Object?.SceneObject.Name} weight {t.Weight} radius {t.Radius}");
        }
    }
}
