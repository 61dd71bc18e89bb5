using System.Collections;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Players.Attachables;

/// <summary>
/// Keeps one sword-carried object available in the level: spawns it from the level pool, waits while it exists, and
/// spawns a new one a cooldown after it is gone. A puzzle, when set, holds the countdown until it is solved; with
/// <see cref="forceAttachObject"/> each new object starts hidden and is handed straight to the cannon.
/// </summary>
public abstract class AbstractAttachableSpawner : BaseBehavior
{
    /// <summary>The wait used when <see cref="respawnCooldown"/> is 0 or below.</summary>
    public const float fallbackCooldown = 5f;

    public Transform? spawnTemplate;

    public Transform? spawnParticle;

    public float respawnCooldown;

    public SceneObject? puzzleObject;

    public bool forceAttachObject;

    public Cannon? cannon;

    public Transform? target { get; protected set; }

    public bool isSpawning { get; private set; }

    public float respawnTimer { get; protected set; }

    public IPuzzle? puzzle { get; private set; }

    /// <summary>
    /// The wait before each object. A cooldown of 0 or below would leave the spawner idle for good after its first
    /// object (the level soft-locks on a puzzle that needs it), so it stands for the 5 s fallback every time.
    /// </summary>
    public float cooldown => respawnCooldown > 0f ? respawnCooldown : fallbackCooldown;

    protected override void Awake()
    {
        base.Awake();
        respawnTimer = cooldown;
        puzzle = PuzzleLookup.resolve(puzzleObject);
        if (puzzleObject is not null && puzzle is null)
        {
            Log.Warning("Game", $"'{SceneObject.Name}' waits on '{puzzleObject.Name}', which is no puzzle: it spawns without waiting.");
            puzzleObject = null;
        }
    }

    protected override void Update() => spawnerUpdate();

    /// <summary>One frame: the countdown (held by an unsolved puzzle), then the watch over the spawned object.</summary>
    protected void spawnerUpdate()
    {
        if (isSpawning)
        {
            return;
        }
        if (respawnTimer > 0f)
        {
            if (puzzle is not null && !puzzle.isDone)
            {
                return;
            }
            respawnTimer -= World.Time.DeltaTime;
            if (respawnTimer <= 0f)
            {
                spawn();
            }
            return;
        }
        if (target is null || !target.SceneObject.ActiveInHierarchy)
        {
            despawnAttachable();
            respawnTimer = cooldown;
        }
    }

    /// <summary>Spawns a new object (the previous one given back first); ignored while a spawn runs.</summary>
    public void spawn()
    {
        if (isSpawning)
        {
            return;
        }
        isSpawning = true;
        startRoutine(_spawn(), RoutineSegment.LateUpdate);
    }

    private IEnumerator _spawn()
    {
        despawnAttachable();
        yield return null;
        PoolManager? pools = PoolManager.Instance;
        if (spawnParticle is not null)
        {
            pools?.spawn(PoolType.Level, spawnParticle, transform.Position, spawnParticle.LocalRotation);
        }
        target = spawnTemplate is null ? null : pools?.spawn(PoolType.Level, spawnTemplate, transform.Position, spawnTemplate.LocalRotation, transform);
        if (target is not null)
        {
            if (target.SceneObject.GetComponent<AbstractSwordObject>() is AbstractSwordObject item)
            {
                item.activate();
                if (forceAttachObject)
                {
                    item.setActivateColliders(false);
                    cannon?.attachableObjectColliderEnter(item);
                }
                item.swordObjectDestroyed = handleSwordObjectDestroyed;
            }
            else
            {
                target.SceneObject.GetComponent<BaseBehavior>()?.activate();
            }
            OnSpawned(target);
        }
        else
        {
            Log.Warning("Game", $"'{spawnTemplate?.SceneObject.Name}' is not on pool.");
        }
        isSpawning = false;
    }

    /// <summary>Gives the current object back and restarts the countdown.</summary>
    public void resetSpawnTimer()
    {
        despawnAttachable();
        respawnTimer = cooldown;
    }

    public void despawnAttachable()
    {
        if (target is null)
        {
            return;
        }
        PoolManager.Instance?.despawn(PoolType.Level, target);
        target = null;
    }

    public void handleSwordObjectDestroyed()
    {
        despawnAttachable();
        respawnTimer = cooldown;
    }

    protected abstract void OnSpawned(Transform spawnedObject);
}
