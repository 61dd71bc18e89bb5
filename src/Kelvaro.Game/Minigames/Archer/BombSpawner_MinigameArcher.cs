using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players.Bombs;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>
/// The bomb flower of the archer arena: it keeps one bomb ready, the only answer to rock arrows. A carried bomb that
/// touches the flower again goes back onto it.
/// </summary>
[ContentType("BombSpawner_MinigameArcher")]
public class BombSpawner_MinigameArcher : BombSpawner
{
    /// <summary>How close to the flower a carried bomb counts as touching it.</summary>
    public float returnRadius = 0.9f;

    public Vector3 bombSpawnLocalScale { get; private set; } = Vector3.One;

    /// <summary>Bombs put back on the flower.</summary>
    public int returns { get; private set; }

    protected override void Awake()
    {
        if (spawnTemplate is not null)
        {
            bombSpawnLocalScale = spawnTemplate.LocalScale;
        }
        base.Awake();
    }

    protected override void OnSpawned(Transform spawnedObject)
    {
        base.OnSpawned(spawnedObject);
        spawnedObject.LocalScale = bombSpawnLocalScale;
    }

    protected override void Update()
    {
        base.Update();
        if (target?.SceneObject.GetComponent<BombSword_MinigameArcher>() is { } bomb && bomb.isAttachedToSword() && !bomb.isAttaching
            && Vector3.DistanceSquared(bomb.transform.Position with { Y = 0f }, transform.Position with { Y = 0f }) <= returnRadius * returnRadius)
        {
            attachableObjectColliderEnter(bomb);
        }
    }

    /// <summary>A carried bomb touched the flower: unless it was just picked up, it flies back onto it.</summary>
    public void attachableObjectColliderEnter(BombSword_MinigameArcher bomb)
    {
        if (isSpawning || !ReferenceEquals(target?.SceneObject, bomb.SceneObject) || bomb.isAttaching || !bomb.canBeAttached)
        {
            return;
        }
        bomb.detachFromSword(false);
        returns++;
        startRoutine(bomb._attachAnimation(transform.Position, 0.25f, 2.5f, false, true, bomb.activateWithTimeToBeAttached, null, null, null), RoutineSegment.LateUpdate);
    }
}
