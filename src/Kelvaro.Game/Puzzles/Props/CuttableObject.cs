/*
 * Runs a prop through standing, being hit, being cut and standing again. Awake calls reset, which
 * restores the parts and fetches the top's rigidbody, and then sets that body up for flight.
 * takeDamage filters and counts hits and calls kill once health is used up; kill hides or throws
 * the top and then handles feedback, drops and reports. While enabled, the prop is normally
 * registered with the behavior manager for resets and updates, and managedUpdate runs down the hit
 * cooldown and advances the thrown top.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Core.Visibility;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>
/// A soft prop the sword slices: one hit every 0.2 s counts, and when its health runs out it is cut. Its top flies
/// off along the cut (or a pooled copy does), the stump stays, a fire cut burns the top dark, it may drop a pick-up,
/// a prop rolls the shared prop drop rule, and the cut counts for quests. Every level reset stands it up again.
/// </summary>
[ContentType("CuttableObject")]
public class CuttableObject : BaseBehavior, IDamageTarget, IReset, IUpdatable, IPausable
{
    public const float hitCooldown = 0.2f;

    public static readonly Color defaultBurnColor = new(0.109f, 0.0863f, 0.0981f, 1f);

    public int maxHealth = 100;
    public string hitSound = string.Empty;
    public string cutSound = string.Empty;
    public Color burnColor = defaultBurnColor;
    /// <summary>
    /// When true, the prop skips registering and unregistering with the manager, and each enable
    /// resets it instead.
    /// </summary>
    public bool notOnBehaviorManager;
    public SceneObject? top;
    public SceneObject? topPrefab;
    /// <summary>
    /// Decides how the cut treats the top: null just hides it, while a value makes it fly, either
    /// as itself or as a copy of topPrefab.
    /// </summary>
    public CuttableObjectPhysics? objectPhysics;
    public SceneObject? bottomObject;
    public SceneObject? dropPrefab;
    public Animator? animator;
    public Collider? hitboxCollider;
    public GenericTargetType? _targetType;
    public bool usePivotRotation;
    public Transform? particlePivot;
    public SceneObject? deathParticles;
    public SceneObject? hitParticles;

    private readonly ThrownTop _thrown = new();
    /// <summary>
    /// The top's renderers with their untinted colours, gathered once on the first tint. Each tint
    /// starts from these, so repeated tints do not build up.
    /// </summary>
    private MeshData[]? _meshList;

    public int health { get; protected set; }

    public float hitTimer { get; private set; }

    public Rigidbody? topRigidbody { get; private set; }

    public Vector3 topStartPosition { get; private set; }

    public bool initialized { get; private set; }

    public float cutDisableTimer => _thrown.cutDisableTimer;

    public float cutDisappearTimer => _thrown.cutDisappearTimer;

    /// <summary>The colour the top shows now (white is its own colour).</summary>
    public Color topColor { get; private set; } = Color.White;

    public event ObjectBreakHandler? eventObjectBreak;

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => health > 0;

    public SceneObject targetObject => SceneObject;

    protected override void Awake()
    {
        base.Awake();
        // Must come before the block below, because reset is what fills topRigidbody.
        reset();
        if (objectPhysics is not null && top is not null && topRigidbody is Rigidbody body)
        {
            LooseObjectLayer.restrict(World, top.Layer, LooseObjectLayer.groundMask);
            body.Mass = objectPhysics.mass;
            body.Drag = objectPhysics.drag;
            body.AngularDrag = objectPhysics.angularDrag;
            _thrown.prepare(top.Transform, objectPhysics);
        }
    }

    protected override void OnEnable()
    {
        if (notOnBehaviorManager)
        {
            // Without a registration no manager reset reaches the prop, so enabling it has to
            // restore it.
            reset();
            return;
        }
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerReset(this);
            manager.registerUpdate(this);
        }
    }

    protected override void OnDisable()
    {
        if (!notOnBehaviorManager && BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterReset(this);
            manager.unregisterUpdate(this);
        }
    }

    protected override void OnDestroy()
    {
        eventObjectBreak = null;
        base.OnDestroy();
    }

    /// <summary>Standing again: full health, hitbox on, top back in place and its own colour.</summary>
    public virtual void reset()
    {
        // The resting place is read on the first reset only; by a later one the top may have flown
        // off, and its position would be wrong.
        if (!initialized)
        {
            initialized = true;
            if (objectPhysics is not null && top is not null)
            {
                topStartPosition = top.Transform.LocalPosition;
            }
        }
        health = maxHealth;
        if (hitboxCollider is not null)
        {
            hitboxCollider.SceneObject.SetActiveCustom(true);
            hitboxCollider.IsTrigger = true;
        }
        if (objectPhysics is not null && top is not null)
        {
            Transform t = top.Transform;
            // Running tweens go first, as they would otherwise keep writing over the scale and
            // position set below.
            World.Tweens().Kill(t);
            t.LocalScale = Vector3.One;
            t.LocalPosition = topStartPosition;
            t.LocalRotation = Quaternion.Identity;
            topRigidbody = top.GetComponent<Rigidbody>();
            if (topRigidbody is not null)
            {
                // Held kinematic so that the standing top does not fall, with the body given the
                // same world pose as its transform.
                topRigidbody.IsKinematic = true;
                topRigidbody.Position = t.Position;
                topRigidbody.Rotation = t.Rotation;
            }
            top.SetActiveCustom(true);
        }
        bottomObject.SetActiveCustom(true);
        if (animator is not null)
        {
            animator.Enabled = true;
            setTrigger(animator, StringHelper.reset);
        }
        hitTimer = 0f;
        _thrown.clear();
        // White multiplies each stored colour by one, which removes a burn from an earlier cut.
        setColor(Color.White);
    }

    /// <summary>
    /// One hit: counted only while standing and outside the 0.2 s cooldown. True exactly when the hit was counted
    /// (a cutting hit included), so a projectile that asks knows whether it struck something.
    /// </summary>
    public virtual bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        // A refused hit hands the whole damage back as unused.
        overDamage = damage;
        if (health <= 0 || hitTimer > 0f)
        {
            return false;
        }
        hitTimer = hitCooldown;
        health -= damage;
        // The damage beyond the remaining health is passed on: with 30 health and 50 damage,
        // health becomes -20, overDamage 20, and health is then set to 0. A hit that leaves the
        // prop standing uses up all its damage.
        if (health <= 0)
        {
            overDamage = -health;
            health = 0;
            kill(direction, effect);
        }
        else
        {
            overDamage = 0;
            playHitSound();
            playHitParticles(hitPoint, direction);
            setTrigger(animator, StringHelper.hit);
        }
        // Raised for each counted hit, after kill has finished on a cutting one; the flag tells
        // listeners whether the prop was cut. Calling kill directly does not raise it.
        eventObjectBreak?.Invoke(this, health <= 0, effect);
        return true;
    }

    /// <summary>The cut: hitbox off, the top thrown (or hidden), burnt by fire, feedback, drops and reports.</summary>
    public virtual void kill(Vector3 direction, DamageEffect effect)
    {
        // kill can also be called without takeDamage, so it clears the health itself to make
        // isAlive false and later hits refused.
        health = 0;
        hitboxCollider?.SceneObject.SetActiveCustom(false);
        if (effect is DamageEffect.Fire or DamageEffect.RollingBallOnFire)
        {
            setColor(burnColor);
        }
        // With no separate top there is nothing to slice off, so the whole visible part goes
        // rather than leaving a stump.
        if (top is null)
        {
            bottomObject.SetActiveCustom(false);
        }
        else if (objectPhysics is null)
        {
            top.SetActiveCustom(false);
        }
        else
        {
            // Normalizing a direction of almost no length would give NaN or a meaningless heading,
            // so the throw gets a zero direction instead.
            Vector3 d = direction.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(direction);
            // The prop's own top is hidden and a pooled copy appears in the same pose; from then
            // on the copy flies, shrinks and returns to the pool through its CuttableTopDisabler,
            // independent of this prop.
            if (topPrefab is not null)
            {
                top.SetActiveCustom(false);
                Transform? copy = PoolManager.Instance?.spawn(PoolType.Enemy, topPrefab.Transform, top.Transform.Position, top.Transform.Rotation);
                if (copy is not null)
                {
                    // Taken from the world scale, so that scaling on the top's parents still shows
                    // in the copy.
                    copy.LocalScale = top.Transform.getWorldScale();
                    copy.SceneObject.GetComponent<CuttableTopDisabler>()?.activate(d);
                }
            }
            else
            {
                if (topRigidbody is Rigidbody body)
                {
                    _thrown.start(body, d, objectPhysics);
                }
            }
        }
        setTrigger(animator, StringHelper.kill);
        playCutParticles();
        playCutSound();
        dropItem(particlePivot?.Position ?? transform.Position);
        dropCoin(transform.Position, direction);
        OneLinerManager.Instance?.playDialogProp(this);
        QuestManager.Instance?.updateQuestProgress(this, true);
    }

    public virtual void managedUpdate()
    {
        float dt = World.Time.DeltaTime;
        // May end slightly below zero, which is harmless because takeDamage only tests for a value
        // above zero.
        if (hitTimer > 0f)
        {
            hitTimer -= dt;
        }
        if (objectPhysics is not null && top is not null && topRigidbody is not null)
        {
            _thrown.step(dt, top, topRigidbody, objectPhysics);
        }
    }

    /// <summary>Hidden by a visibility area (its registrations go with it).</summary>
    public virtual void pause() => SceneObject.SetActiveCustom(false);

    /// <summary>Shown again and registered again, without a reset.</summary>
    public virtual void resume() => SceneObject.SetActiveCustom(true);

    /// <summary>Tints every piece of the top (white gives back its own colours).</summary>
    public virtual void setColor(Color color)
    {
        topColor = color;
        if (top is null)
        {
            return;
        }
        // Inactive pieces are included, so one hidden at the first tint is still tinted later. A
        // renderer without a shared material counts as white.
        _meshList ??= [.. top.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => new MeshData { renderer = r, color = r.SharedMaterial?.Color ?? Color.White })];
        foreach (MeshData data in _meshList)
        {
            if (data.renderer?.Material is Material m)
            {
                // Multiplied channel by channel: a red of 0.5 under the default burn red of 0.109
                // becomes about 0.055, so burnt pieces keep a trace of their own colour.
                m.Color = data.color * color;
            }
        }
    }

    /// <summary>The pick-up the prop holds, armed where it stood, without a toss.</summary>
    public virtual void dropItem(Vector3 position)
    {
        if (dropPrefab is not null && PoolManager.Instance?.spawn(PoolType.Item, dropPrefab.Transform, position, dropPrefab.Transform.LocalRotation) is Transform spawned)
        {
            spawned.SceneObject.GetComponent<BaseBehavior>()?.activate();
        }
    }

    /// <summary>Props (a prop target type) roll the shared prop coin and heart rule; other cuttables never drop coins.</summary>
    public virtual void dropCoin(Vector3 position, Vector3 direction)
    {
        if (_targetType is PropTargetType)
        {
            DataManager.Instance?.spawnFromProp(position, direction);
        }
    }

    public virtual void playCutSound()
    {
        // An empty cutSound silences the whole cut, including the knife and pop sounds below.
        if (string.IsNullOrEmpty(cutSound) || AudioManager.Instance is not AudioManager audio)
        {
            return;
        }
        audio.playKnifeCut(transform, 0f);
        if (_targetType is PropTargetType)
        {
            audio.playPropPopCut(transform, 0f);
        }
        audio.playSoundFromID(transform, cutSound, transform.Position);
    }

    public virtual void playHitSound()
    {
        if (!string.IsNullOrEmpty(hitSound))
        {
            AudioManager.Instance?.playSoundFromID(transform, hitSound, transform.Position);
        }
    }

    public virtual void playCutParticles()
    {
        if (deathParticles is null || particlePivot is null)
        {
            return;
        }
        // Either the pivot aims the effect, or the prefab keeps the rotation it was authored with;
        // the position comes from the pivot in both cases.
        Quaternion rotation = usePivotRotation ? particlePivot.Rotation : deathParticles.Transform.LocalRotation;
        PoolManager.Instance?.spawn(PoolType.Level, deathParticles.Transform, particlePivot.Position, rotation);
    }

    public virtual void playHitParticles(Vector3 position, Vector3 direction)
    {
        if (hitParticles is null)
        {
            return;
        }
        Vector3 flat = new(direction.X, 0f, direction.Z);
        // A hit straight up or down has no heading on the ground plane, so no particles are
        // spawned.
        if (flat.LengthSquared() < 1e-10f)
        {
            return;
        }
        flat = Vector3.Normalize(flat);
        // The angle about Y that turns -Z onto the flat direction: a hit along -Z gives 0, and one
        // along +X gives -90 degrees. The prefab's own rotation is applied first, then this turn.
        Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-flat.X, -flat.Z));
        PoolManager.Instance?.spawn(PoolType.Level, hitParticles.Transform, position, facing * hitParticles.Transform.LocalRotation);
    }
}
