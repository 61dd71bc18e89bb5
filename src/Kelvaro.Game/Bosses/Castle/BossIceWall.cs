using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>
/// An ice wall the queen raises on the arena floor. Any hit breaks it, and so does the queen coming within
/// <see cref="breakDistance"/> of it; the super charge breaks them all. Standing walls are kept in a registry.
/// </summary>
[ContentType("BossIceWall")]
public sealed class BossIceWall : BaseBehavior, IUpdatable, IDamageTarget
{
    /// <summary>The queen breaks a wall she comes this close to.</summary>
    public const float breakDistance = 3.5f;

    /// <summary>What the walls keep for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public readonly List<BossIceWall> items = [];
    }

    private static List<BossIceWall> items => RunState.part<RunFields>().items;

    public GenericTargetType? _targetType;
    public SceneObject? model;
    public Transform? particlePivot;
    public Transform? deathParticles;

    public bool isActive { get; private set; }

    public Transform? parent { get; private set; }

    public event ObjectBreakHandler? eventObjectBreak
    {
        add { }
        remove { }
    }

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => isActive;

    public SceneObject? targetObject => SceneObject;

    /// <summary>The walls that exist and stand now.</summary>
    public static int getTotal()
    {
        int n = 0;
        foreach (BossIceWall wall in items)
        {
            if (wall.IsAttached && wall.isActive)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Breaks every standing wall and empties the registry.</summary>
    public static void killAll()
    {
        foreach (BossIceWall wall in items.ToArray())
        {
            if (wall.IsAttached && wall.isActive)
            {
                wall.kill();
            }
        }
        items.Clear();
    }

    /// <summary>Forgets every wall without breaking one (the level reset clears the pool's objects).</summary>
    public static void clear() => items.Clear();

    protected override void OnEnable()
    {
        if (!items.Contains(this))
        {
            items.Add(this);
        }
        isActive = false;
        BehaviorManager.Instance?.registerUpdate(this);
    }

    protected override void OnDisable()
    {
        items.Remove(this);
        BehaviorManager.Instance?.unregisterUpdate(this);
        isActive = false;
    }

    /// <summary>Shown, turned a random whole number of degrees about the vertical.</summary>
    public override void activate()
    {
        base.activate();
        if (model is not null)
        {
            float yaw = (BetterRandom.between(0, 360) ?? 0) * MathF.PI / 180f;
            model.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }
    }

    /// <summary>Standing, watched by the queen it belongs to (the duration is not used: walls stand until broken).</summary>
    public void set(Transform? owner, float duration)
    {
        parent = owner;
        isActive = true;
    }

    public void managedUpdate()
    {
        if (isActive && parent is not null && Vector3.Distance(transform.Position, parent.Position) <= breakDistance)
        {
            kill();
        }
    }

    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        if (!isActive)
        {
            overDamage = damage;
            return false;
        }
        overDamage = 0;
        kill();
        return true;
    }

    /// <summary>The break: shards, the sound, back to the pool.</summary>
    public void kill()
    {
        if (deathParticles is not null && particlePivot is not null)
        {
            playParticle(PoolManager.Instance?.enemyPool, deathParticles, particlePivot.Position, null);
        }
        AudioManager.Instance?.playIceWallBreak(transform);
        deactivate();
    }

    public override void deactivate()
    {
        isActive = false;
        PoolManager.despawnOrHide(SceneObject);
    }
}
