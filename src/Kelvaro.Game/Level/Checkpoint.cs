using System.Collections;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Level;

/// <summary>
/// A respawn point. Its transform gives the spawn position and facing. When the hero walks in (outside quests) it
/// becomes the spawner's checkpoint, stores its id in the save (which forces a save) and switches itself off. A
/// spawn here first switches off this checkpoint and the ones listed before it. Only the respawn point is saved:
/// everything else restores itself in the respawn reset.
/// </summary>
[ContentType("Checkpoint")]
public sealed class Checkpoint : TriggerAction
{
    /// <summary>Unique in its scene; what the save stores.</summary>
    public string id = string.Empty;

    /// <summary>The level entry plays when the hero spawns here.</summary>
    public bool playIntro;

    /// <summary>Only a quest's start point: walking in never makes it the respawn point.</summary>
    public bool isQuest;

    /// <summary>The sword's length at a spawn here.</summary>
    public float swordStartSize;

    /// <summary>Checkpoints switched off whenever the hero spawns here.</summary>
    public Checkpoint?[] previousCheckpoints = [];

    /// <summary>Lifts put back one frame after a spawn here.</summary>
    public LiftState?[] liftStateList = [];

    /// <summary>Gear rails put back one frame after a spawn here.</summary>
    public GearRailState?[] gearRailStateList = [];

    /// <summary>Shown while the checkpoint has not been reached (outside the volume's own object, so it stays visible).</summary>
    public SceneObject? idleVisual;

    /// <summary>Shown once it has been reached.</summary>
    public SceneObject? reachedVisual;

    /// <summary>The checkpoint has been taken or passed: it no longer listens.</summary>
    public bool isReached { get; private set; }

    /// <summary>Run by the spawner just before the hero spawns here.</summary>
    public override void reset()
    {
        foreach (LiftState? state in liftStateList)
        {
            state?.resolve();
        }
        foreach (Checkpoint? previous in previousCheckpoints)
        {
            previous?.switchOff();
        }
        switchOff();
        if (liftStateList.Length > 0 || gearRailStateList.Length > 0)
        {
            // The checkpoint's own object is off now: the restore runs under the spawner, tagged with this guid.
            World.Routines.Start(restoreCarriers(), RoutineSegment.LateUpdate, guid);
        }
    }

    /// <summary>
    /// One frame after the spawn (the respawn reset has put the puzzles back by then), the lifts and gear rails
    /// this point of the level needs go to their ends.
    /// </summary>
    private IEnumerator restoreCarriers()
    {
        yield return null;
        foreach (LiftState? state in liftStateList)
        {
            state?.lift?.reset(state.chosenInvert);
        }
        foreach (GearRailState? state in gearRailStateList)
        {
            state?.gearRail?.reset(state.invert);
        }
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player) || isQuest || (QuestManager.Instance?.hasQuestActive ?? false))
        {
            return;
        }
        if (PlayerSpawner.Instance is PlayerSpawner spawner && !ReferenceEquals(spawner.checkpoint, this))
        {
            spawner.checkpoint = this;
            DataManager.data?.setCheckpoint(id);
        }
        switchOff();
    }

    /// <summary>Switches the volume off and shows the checkpoint as reached.</summary>
    public void switchOff()
    {
        isReached = true;
        idleVisual.SetActiveCustom(false);
        reachedVisual.SetActiveCustom(true);
        SceneObject.SetActiveCustom(false);
    }
}
