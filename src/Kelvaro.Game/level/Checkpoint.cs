using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Level;

/// <summary>
/// A respawn point. Its transform gives the spawn position and facing. When the hero walks in (outside quests) it
/// becomes the spawner's checkpoint, stores its id in the save (which forces a save) and shows itself as reached.
/// </summary>
[ContentType("Checkpoint")]
public sealed class Checkpoint : TriggerAction
{
    /// <summary>Unique in its scene; what the save stores.</summary>
    public string id = string.Empty;

    /// <summary>The level entry plays when the hero spawns here.</summary>
    public bool playIntro;

    /// <summary>The sword's length at a spawn here.</summary>
    public float swordStartSize;

    public bool isQuest;

    /// <summary>Checkpoints before this one, shown as reached with it.</summary>
    public Checkpoint[] previousCheckpoints = [];

    /// <summary>Shown while the checkpoint has not been reached.</summary>
    public SceneObject? idleVisual;

    /// <summary>Shown once it has been reached.</summary>
    public SceneObject? reachedVisual;

    public bool isReached { get; private set; }

    public override void reset()
    {
        hide();
        foreach (Checkpoint previous in previousCheckpoints)
        {
            previous?.hide();
        }
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (isQuest || !target.CompareTag(StringHelper.player))
        {
            return;
        }
        if (PlayerSpawner.Instance is PlayerSpawner spawner)
        {
            spawner.checkpoint = this;
        }
        DataManager.data?.setCheckpoint(id);
        hide();
    }

    /// <summary>Shows the checkpoint as reached.</summary>
    public void hide()
    {
        isReached = true;
        idleVisual.SetActiveCustom(false);
        reachedVisual.SetActiveCustom(true);
    }
}
