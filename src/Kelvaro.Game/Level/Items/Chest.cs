using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Level.Items;

/// <summary>
/// A breakable that opens instead of breaking: struck open (not by explosions, enemies or projectiles), it plays its
/// opening, tosses out its drop table and the Challenger bonus coins, and is remembered as discovered once every
/// pick-up of its table has been collected. A discovered chest stands open in every later visit and respawn; one
/// whose pick-ups were lost (emptied by a respawn, gone uncollected) closes again at the next reset, so nothing it
/// holds is lost.
/// </summary>
[ContentType("Chest")]
public class Chest : BreakableObject, IPuzzle
{
    public string id = string.Empty;
    public SceneObject? coinPrefab;
    public bool dropItemOnAnimation = true;
    public SceneObject? itemParticles;

    private readonly List<(Item Item, int Serial)> _watched = [];

    /// <summary>Closed, and can still drop.</summary>
    public bool isActive { get; private set; }

    /// <summary>The pick-ups of the current drop, watched until they are gone.</summary>
    public List<Item> itemList { get; } = [];

    /// <summary>Opened: a puzzle can wait for it.</summary>
    public bool isDone => health <= 0;

    protected override void Awake()
    {
        base.Awake();
        if (model?.SceneObject.GetComponent<Animator>() is Animator a)
        {
            animator = a;
        }
    }

    protected override void Start() => showOpen(health <= 0);

    public override void reset()
    {
        killRoutines();
        base.reset();
        itemList.Clear();
        _watched.Clear();
        isActive = true;
        shouldDropCoin = false;
        if (DataManager.data is SaveState save)
        {
            bool discovered = save.discoveredChests.Contains(id);
            if (discovered)
            {
                health = 0;
                isActive = false;
            }
            showOpen(discovered);
        }
    }

    protected override bool internalTakeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        return effect != DamageEffect.Explosion && base.internalTakeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
    }

    /// <summary>Opens: the lid, the sound and particles; the drop waits for the animation unless told not to.</summary>
    public override void kill(Vector3 direction)
    {
        showOpen(true);
        playBreakSound();
        if (deathParticles is not null && particlePivot is not null)
        {
            PoolManager.Instance?.spawn(PoolType.Item, deathParticles.Transform, particlePivot.Position, deathParticles.Transform.LocalRotation);
        }
        if (!dropItemOnAnimation)
        {
            dropItem();
        }
    }

    public override void dropCoins(Vector3 direction)
    {
    }

    public override void dropHearths(Vector3 direction)
    {
    }

    /// <summary>The drop, at most once while closed.</summary>
    public override void dropItem()
    {
        if (!isActive)
        {
            return;
        }
        isActive = false;
        if (itemParticles is not null && particlePivot is not null)
        {
            PoolManager.Instance?.spawn(PoolType.Item, itemParticles.Transform, particlePivot.Position, itemParticles.Transform.LocalRotation);
        }
        PlayerSpawner.Instance?.player?.sword?.animator?.playChestFeedback();
        startRoutine(dropRoutine(-transform.Forward));
    }

    public override void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        if (isActive)
        {
            base.attachableObjectColliderEnter(attachableObject);
        }
    }

    private IEnumerator dropRoutine(Vector3 direction)
    {
        Vector3 position = dropPivot?.Position ?? transform.Position;
        float height = transform.Position.Y;
        itemList.Clear();
        _watched.Clear();
        for (int row = 0; row < dropItemList.Length; row++)
        {
            DropItem entry = dropItemList[row];
            for (int copy = 0; copy < entry.quantity; copy++)
            {
                if (copy > 0)
                {
                    yield return Wait.Seconds(entry.delay);
                }
                if (spawnPickUp(entry.prefab, position, direction, height) is Item item)
                {
                    itemList.Add(item);
                    // The arming is what is watched: a pooled instance reused by a later drop is another pick-up.
                    _watched.Add((item, item.spawnSerial));
                    OneLinerManager.Instance?.playDialog(this, []);
                }
            }
            if (row < dropItemList.Length - 1)
            {
                yield return Wait.Seconds(0.05);
            }
        }
        int bonus = DataManager.data is SaveState s && s.hasPassive(CharmPassiveType.Challenger)
            ? s.getEquippedCharmData<CharmPassive_Challenger>(CharmPassiveType.Challenger)?.Effect.chestBonusCoins ?? 0
            : 0;
        if (bonus > 0)
        {
            yield return Wait.Seconds(0.05);
            position = dropPivot?.Position ?? transform.Position;
            for (int i = 0; i < bonus; i++)
            {
                if (i > 0)
                {
                    yield return Wait.Seconds(0.05);
                }
                spawnPickUp(coinPrefab, position, direction, height);
            }
        }
        while (_watched.Exists(w => w.Item.isOut(w.Serial)))
        {
            yield return null;
        }
        yield return null;
        bool allCollected = _watched.TrueForAll(w => w.Item.wasCollected(w.Serial));
        itemList.Clear();
        _watched.Clear();
        if (allCollected)
        {
            DataManager.data?.discoverChest(id);
        }
    }

    private Item? spawnPickUp(SceneObject? template, Vector3 position, Vector3 direction, float height)
    {
        if (template is null || PoolManager.Instance?.spawn(PoolType.Item, template.Transform, position, template.Transform.LocalRotation) is not Transform spawned)
        {
            return null;
        }
        spawned.LocalScale = Vector3.Zero;
        startRoutine(fullScaleNextFrame(spawned));
        Item? item = spawned.SceneObject.GetComponent<Item>();
        item?.activate(direction, height, false);
        return item;
    }

    private static IEnumerator fullScaleNextFrame(Transform spawned)
    {
        yield return null;
        spawned.LocalScale = Vector3.One;
    }

    private void showOpen(bool open)
    {
        if (animator is not null && !animator.IsDestroyed)
        {
            animator.SetBool(StringHelper.open, open);
        }
    }
}
