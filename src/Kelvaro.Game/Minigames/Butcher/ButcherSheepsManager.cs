using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>
/// The sheep of the butcher's field: some at the start, more through the run from spawners away from the hero.
/// Killing one brings a power-down and breaks the combo; the body stays a moment and goes back to the pool.
/// </summary>
[ContentType("ButcherSheepsManager")]
public sealed class ButcherSheepsManager : BaseBehavior
{
    /// <summary>A sheep never comes out this close to the hero (squared distance).</summary>
    public const float nearestToHeroSqr = 40f;

    public ButcherManager? butcherManager;

    public EnemySpawner[] normalSheeps = [];

    /// <summary>Spawners of sheep that crush vegetables, used when the tuning says so.</summary>
    public EnemySpawner[] alteredSheeps = [];

    public Transform? spawnSheepParticle;

    /// <summary>The living sheep listened to, in the order they came.</summary>
    public List<EnemyBase> sheepGameObjects { get; private set; } = [];

    private ButcherManagerData data => butcherManager?.configurationData ?? fallbackData;

    /// <summary>The tuning's defaults, for a field placed without its manager.</summary>
    private readonly ButcherManagerData fallbackData = new();

    private EnemySpawner[] spawners => data.canSheepsDestroyVegetables ? alteredSheeps : normalSheeps;

    public void CheckSheepSpawn()
    {
        sheepGameObjects = [];
        if (data.sheepsAmountOnStart > 0)
        {
            EnemySpawner[] list = [.. spawners];
            if (data.shuffleSheepPositions)
            {
                list.Shuffle();
            }
            for (int i = 0; i < Math.Min(data.sheepsAmountOnStart, list.Length); i++)
            {
                bring(list[i]);
            }
        }
        if (data.extraSheepsAmount != 0)
        {
            startRoutine(addSheep());
        }
    }

    /// <summary>The first <paramref name="amount"/> listed sheep (all with -1) leave without a power-down.</summary>
    public void RemoveSheeps(int amount)
    {
        int removed = 0;
        for (int i = 0; i < sheepGameObjects.Count && (amount == -1 || removed < amount);)
        {
            EnemyBase sheep = sheepGameObjects[i];
            sheep.eventObjectBreak -= OnSheepKill;
            if (sheep.isAlive)
            {
                sheep.kill(Vector3.UnitY, DamageEffect.Explosion);
            }
            PoolManager.Instance?.despawn(PoolType.Enemy, sheep.transform);
            sheepGameObjects.RemoveAt(i);
            removed++;
        }
    }

    /// <summary>
    /// A hit on a listed sheep: the one that kills it brings the power-down (a hit it survives does nothing, so a
    /// tougher sheep cannot bring two); it leaves the list and goes back to the pool a few seconds later.
    /// </summary>
    public void OnSheepKill(IDamageTarget target, bool killed, DamageEffect effect)
    {
        if (!killed)
        {
            return;
        }
        int at = sheepGameObjects.FindIndex(s => ReferenceEquals(s.SceneObject, target.targetObject));
        if (at < 0)
        {
            return;
        }
        EnemyBase sheep = sheepGameObjects[at];
        sheep.eventObjectBreak -= OnSheepKill;
        butcherManager?.OnSheepKill(sheep.transform.Position + new Vector3(0f, 2f, 0f));
        sheepGameObjects.RemoveAt(at);
        startRoutine(despawnLater(sheep));
    }

    public void reset()
    {
        if (butcherManager is not { hasEnded: true })
        {
            unsubscribeAll();
            killRoutines();
        }
        foreach (EnemySpawner s in spawners)
        {
            if (s.enemy is EnemyBase e)
            {
                PoolManager.Instance?.despawn(PoolType.Enemy, e.transform);
            }
            s.clear();
        }
    }

    public void endGame()
    {
        unsubscribeAll();
        killRoutines();
    }

    /// <summary>A spawner without a living sheep and away from the hero, drawn at random; none without a hero.</summary>
    public EnemySpawner? freeSpawner()
    {
        if (PlayerSpawner.Instance?.player is not Player hero)
        {
            return null;
        }
        Vector3 at = hero.transform.Position;
        EnemySpawner[] free = [.. spawners.Where(s => s.enemy is not { isAlive: true } && Vector3.DistanceSquared(s.transform.Position, at) > nearestToHeroSqr)];
        return BetterRandom.between(0, free.Length - 1) is int pick ? free[pick] : null;
    }

    private bool bring(EnemySpawner spawner)
    {
        spawner.spawn();
        if (spawner.enemy is not EnemyBase sheep)
        {
            return false;
        }
        sheep.eventObjectBreak -= OnSheepKill;
        sheep.eventObjectBreak += OnSheepKill;
        sheepGameObjects.Add(sheep);
        return true;
    }

    private IEnumerator addSheep()
    {
        yield return Wait.Seconds(data.firstSheepDelay);
        int added = 0;
        while (butcherManager is not { hasEnded: true } && (data.extraSheepsAmount == -1 || added < data.extraSheepsAmount))
        {
            if (freeSpawner() is EnemySpawner s && bring(s))
            {
                if (spawnSheepParticle is not null
                    && PoolManager.Instance?.spawn(PoolType.Enemy, spawnSheepParticle, new Vector3(s.transform.Position.X, 0f, s.transform.Position.Z), Quaternion.Identity) is Transform p)
                {
                    p.SceneObject.GetComponent<ParticleSystem>()?.Play();
                }
                added++;
            }
            yield return Wait.Seconds(data.timeBetweenSheepSpawn);
        }
    }

    private IEnumerator despawnLater(EnemyBase sheep)
    {
        yield return Wait.Seconds(data.timeToDespawnSheep);
        PoolManager.Instance?.despawn(PoolType.Enemy, sheep.transform);
    }

    private void unsubscribeAll()
    {
        foreach (EnemyBase s in sheepGameObjects)
        {
            s.eventObjectBreak -= OnSheepKill;
        }
    }
}
