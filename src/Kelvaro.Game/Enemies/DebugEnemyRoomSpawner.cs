/*
 * Tracks whether the hero is inside a debug room and spawns enemies there on request. Trigger
 * enter and exit react only to objects with the player tag, while spawn works whatever
 * isPlayerInsideRoom says.
 */
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies;

/// <summary>The debug room's volume: brings a chosen enemy at a random free spawner; leaving it refills the hero's health.</summary>
[ContentType("DebugEnemyRoomSpawner")]
public sealed class DebugEnemyRoomSpawner : TriggerAction
{
    public EnemySpawner[] spawnerList = [];

    public bool isPlayerInsideRoom { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        isPlayerInsideRoom = false;
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            isPlayerInsideRoom = true;
        }
    }

    public override void triggerExit(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            isPlayerInsideRoom = false;
            // A tagged object without a Player component still clears the flag, but no health
            // changes.
            target.GetComponent<Player>()?.setHealthMax(false);
        }
    }

    /// <summary>
    /// When drawAvailable returns null, nothing spawns.
    /// </summary>
    public void spawn(Transform? template) => EnemySpawner.drawAvailable(spawnerList)?.spawn(template);
}
