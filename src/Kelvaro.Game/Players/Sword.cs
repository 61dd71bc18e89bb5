using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Players;

/// <summary>
/// The hero's sword, the whole of the combat: its own body (turned by the hero's torque) with one collider along the
/// blade. Contacts become hits through the damage contract; the blade's length is a progress on a cubic curve that
/// grows a step on every accepted hit and shrinks on hard targets; it carries one charge (fire or energy) and one
/// object on its tip.
/// </summary>
[ContentType("Sword")]
public sealed class Sword : BaseBehavior, ITriggerListener, ICollisionListener
{
    /// <summary>The blade length an energy charge gives, and the one it leaves behind.</summary>
    public const float ENERGY_SIZE = 6f;
    public const float AFTER_ENERGY_SIZE = 2.4f;

    private const float SpinForSideHits = 2f;

    public SwordStats? stats;

    /// <summary>Radius of the enemies' sword-proximity test.</summary>
    public float proximityRadius = 3f;

    /// <summary>Layers of the test for a blade stuck inside a solid.</summary>
    public int swordCollisionLayers;

    public SwordAnimator? animator;

    public Player? player;

    /// <summary>The minigame boost on the blade, shown while the indestructible effect lasts.</summary>
    public SceneObject? indestructibleSword;

    /// <summary>Height of the blade's pivot above the hero's feet.</summary>
    public float pivotHeight = 0.8f;

    private readonly Collider?[] _resultList = new Collider?[40];
    private Rigidbody? _body;
    private Collider? _bladeCollider;
    private Vector3 _dir;
    private readonly Vector3[] _heldBackBy = new Vector3[4];
    private int _heldBackCount;
    private double _heldBackAt = double.NegativeInfinity;

    public DamageEffect swordEffect { get; private set; } = DamageEffect.Sword;

    public IAttachableObject? currentAttachableObject { get; private set; }

    public float progress { get; private set; }

    public float size { get; private set; }

    public float fireEffectTimer { get; private set; }

    public float energyEffectTimer { get; private set; }

    public float indestructibleTimer { get; private set; }

    public Array? secretTargetList { get; private set; }

    public SceneObject[]? secretObjList { get; private set; }

    /// <summary>Raised after every sword hit on a living target.</summary>
    public event Action<IDamageTarget>? eventHitSomething;

    /// <summary>The blade's axis: the blade points along it and the hero moves along it.</summary>
    public Vector3 direction => transform.Forward;

    /// <summary>The blade's tip.</summary>
    public Transform swordTipPivot => animator?.tip ?? transform;

    public Rigidbody? body => _body ??= GetComponent<Rigidbody>();

    public int resultCount { get; private set; }

    private float minSize => stats?.minSize ?? 1f;

    private float maxSize => stats?.maxSize ?? 1f;

    protected override void Awake()
    {
        base.Awake();
        _bladeCollider = GetComponent<Collider>();
        if (body is not null)
        {
            body.MaxAngularVelocity = 40f;
            body.CenterOfMass = Vector3.Zero;
        }
        swordEffect = DamageEffect.Sword;
        size = minSize;
    }

    /// <summary>minSize + (maxSize - minSize)(1 - (1 - p)^3): early steps lengthen the blade most.</summary>
    public float progressToSize(float p)
    {
        float q = 1f - p;
        return minSize + ((maxSize - minSize) * (1f - (q * q * q)));
    }

    /// <summary>The inverse of <see cref="progressToSize"/>.</summary>
    public float sizeToProgress(float s)
    {
        float range = maxSize - minSize;
        if (!(range > 0f))
        {
            return 0f;
        }
        float t = Math.Clamp((s - minSize) / range, 0f, 1f);
        return 1f - MathF.Pow(1f - t, 0.33333334f);
    }

    /// <summary>Stores a progress (clamped to 0..1) and its size; changes no visuals.</summary>
    public void setSize(float p)
    {
        progress = Math.Clamp(p, 0f, 1f);
        size = Math.Clamp(progressToSize(progress), minSize, maxSize);
    }

    /// <summary>Sets the length (clamped) and shows it over <paramref name="animationTime"/> s of unscaled time; a length equal to the current one changes nothing.</summary>
    public void setSizeDirectly(float s, float animationTime)
    {
        s = Math.Clamp(s, minSize, maxSize);
        if (s == size)
        {
            return;
        }
        size = s;
        progress = sizeToProgress(size);
        animator?.setSize(size, animationTime);
    }

    /// <summary>A growth of <paramref name="steps"/> steps; none while a minigame's shrink power-up holds the blade small.</summary>
    public void grow(int steps)
    {
        if (player?.powerUp == Minigames.MiniGamePowerUp.ShrinkSword)
        {
            return;
        }
        setSize(progress + ((stats?.growthStep ?? 0f) * steps));
        if (animator is not null)
        {
            animator.setSize(size, 0f);
            animator.playHighlight();
            int r = World.Random.Next(0, 100);
            if ((stats?.chanceToLaughAfterKill ?? 0f) * 100f > r)
            {
                animator.laughingTimer = 2f;
            }
        }
    }

    /// <summary>A hard hit: a long blade loses 0.8 of length, a middling one 0.5, a short one a growth step (at least 0.3).</summary>
    public void shrink()
    {
        // A minigame's block power-up holds the blade long: hard hits take nothing off it.
        if (player?.powerUp == Minigames.MiniGamePowerUp.BlockSwordGrowth)
        {
            return;
        }
        float p = progress;
        if (p > 0.5f)
        {
            setSizeDirectly(size - 0.8f, 0f);
        }
        else if (p > 0.35f)
        {
            setSizeDirectly(size - 0.5f, 0f);
        }
        else
        {
            float smaller = progressToSize(p - (stats?.growthStep ?? 0f));
            if (size - smaller < 0.3f)
            {
                smaller = size - 0.3f;
            }
            setSizeDirectly(smaller, 0f);
        }
    }

    public void tryChangeSwordSize(IDamageTarget target)
    {
        if (target is not IDamageTarget_SwordResult result)
        {
            return;
        }
        if (result.enableSwordGrowth())
        {
            grow(1);
        }
        else if (result.enableSwordShrink())
        {
            shrink();
        }
    }

    /// <summary>One sword hit; true when it left the target dead. The size answer comes first, also for dead targets.</summary>
    public bool processHit(IDamageTarget? target, Vector3 hitPoint, Vector3 hitDirection)
    {
        if (target is null)
        {
            return false;
        }
        tryChangeSwordSize(target);
        if (target is ISwordTouchable touchable)
        {
            touchable.getTouchedBySword();
        }
        if (!target.isAlive)
        {
            return false;
        }
        target.takeDamage(SceneObject, typeof(Sword), hitPoint, hitDirection, stats?.swordDamage ?? 100, swordEffect, out _);
        eventHitSomething?.Invoke(target);
        return !target.isAlive;
    }

    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger && _bladeCollider is not null && _bladeCollider.IsTrigger)
        {
            solidContact(other);
            return;
        }
        triggerContact(other);
    }

    /// <summary>
    /// A blade left resting inside a solid turns no further into it, and keeps throwing the hero off it (as often as
    /// the recoil allows), without further hits.
    /// </summary>
    void ITriggerListener.OnTriggerStay(Collider other)
    {
        if (other.IsTrigger || _bladeCollider is null || !_bladeCollider.IsTrigger || player is null || other.CompareTag(StringHelper.ragdoll))
        {
            return;
        }
        Vector3 centre = _bladeCollider.Bounds.Center;
        Vector3 n = surfaceNormal(other);
        stopTurningInto(n);
        stopMovingInto(n);
        if (player.stunnedTimer > 0f)
        {
            return;
        }
        player.reflect(other.ClosestPoint(centre), n, player.stats?.reflectionImpulse ?? 0f, player.stats?.reflectionTorque ?? 0f);
    }

    /// <summary>
    /// The flat normal of a solid's surface, pointing from the surface back to the blade's middle. A long blade pushed
    /// more than half way through a thin wall has its middle beyond the wall, and that normal would have the recoil
    /// throw the hero on into it: then the normal points back to the hero's side, found from the pivot (which the
    /// hero's own body keeps out of the solid).
    /// </summary>
    private Vector3 surfaceNormal(Collider other)
    {
        Vector3 centre = _bladeCollider!.Bounds.Center;
        Vector3 pivot = transform.Position;
        Vector3 n = flat(centre - other.ClosestPoint(centre));
        Vector3 toHero = flat(pivot - other.ClosestPoint(pivot));
        if (n.LengthSquared() < 1e-10f || Vector3.Dot(n, toHero) < 0f)
        {
            n = toHero;
        }
        return n.LengthSquared() < 1e-10f ? -direction : Vector3.Normalize(n);
    }

    private static Vector3 flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// The other half of a solid blade's contact: while the blade rests on a surface, the hero's motion into it ends
    /// (his push along the blade too, see <see cref="heldBack"/>); motion along it or away is kept. Without it a walk
    /// along the blade carries a sensor blade on through a wall until the hero's own body meets it.
    /// </summary>
    private void stopMovingInto(Vector3 normal)
    {
        if (_heldBackAt != World.Time.FixedTime)
        {
            _heldBackAt = World.Time.FixedTime;
            _heldBackCount = 0;
        }
        if (_heldBackCount < _heldBackBy.Length)
        {
            _heldBackBy[_heldBackCount++] = normal;
        }
        if (player?.movement?.body is { IsKinematic: false } hero)
        {
            hero.Velocity = alongSurfaces(hero.Velocity);
        }
    }

    /// <summary>
    /// <paramref name="motion"/> with its part into the surfaces the blade rested on in the last physics step taken
    /// away; unchanged once the blade is clear.
    /// </summary>
    public Vector3 heldBack(Vector3 motion)
    {
        double age = World.Time.FixedTime - _heldBackAt;
        return age <= World.Time.FixedDeltaTime * 1.5 ? alongSurfaces(motion) : motion;
    }

    private Vector3 alongSurfaces(Vector3 motion)
    {
        for (int i = 0; i < _heldBackCount; i++)
        {
            Vector3 n = _heldBackBy[i];
            float into = (motion.X * n.X) + (motion.Z * n.Z);
            if (into < 0f)
            {
                motion -= n * into;
            }
        }
        return motion;
    }

    /// <summary>
    /// What a solid blade's contact would do: the turn that carries the blade into the surface (whose normal points
    /// back at the blade) ends, so the recoil throws it back out. A sensor blade has no contact to end it, and a turn
    /// held on the keys would otherwise sweep a long blade straight through a wall.
    /// </summary>
    private void stopTurningInto(Vector3 normal)
    {
        if (body is not { IsKinematic: false } blade || _bladeCollider is null)
        {
            return;
        }
        Vector3 spin = blade.AngularVelocity;
        Vector3 arm = _bladeCollider.Bounds.Center - transform.Position;
        // The blade's centre moves by the spin about the vertical: spin × arm, across the arm.
        Vector3 sweep = new(spin.Y * arm.Z, 0f, -spin.Y * arm.X);
        if (Vector3.Dot(sweep, normal) < 0f)
        {
            blade.AngularVelocity = new Vector3(spin.X, 0f, spin.Z);
        }
    }

    /// <summary>
    /// The blade is a sensor: it never shoves the world about, and a solid it touches is answered here the way a
    /// contact is (the hero recoils off it, a hard target shrinks the blade), with the contact point the surface's
    /// point nearest the blade and the normal pointing from that surface back to the hero's side.
    /// </summary>
    private void solidContact(Collider other)
    {
        if (other.CompareTag(StringHelper.ragdoll))
        {
            return;
        }
        Vector3 point = other.ClosestPoint(_bladeCollider!.Bounds.Center);
        Vector3 n = surfaceNormal(other);
        stopTurningInto(n);
        stopMovingInto(n);
        hardContact(other, point, n);
    }

    private void triggerContact(Collider other)
    {
        Vector3 d = direction;
        _dir = d;
        float spin = body?.AngularVelocity.Y ?? 0f;
        if (spin > SpinForSideHits)
        {
            _dir = new Vector3(d.Z, 0f, -d.X);
        }
        else if (spin < -SpinForSideHits)
        {
            _dir = new Vector3(-d.Z, 0f, d.X);
        }
        Vector3 p = _bladeCollider is not null ? other.ClosestPointOnBounds(_bladeCollider.Bounds.Center) : other.Transform.Position;
        if (other.SceneObject.GetComponent<ObjectFeedbackToSword>() is ObjectFeedbackToSword feedback)
        {
            showTargetFeedback(feedback, p);
        }
        if (other.SceneObject.GetComponent<ColliderContainer>() is not ColliderContainer container)
        {
            return;
        }
        if (container.swordEffect is not null)
        {
            setSwordEffect(container.swordEffect, p);
        }
        if (container.attachableObject is not null)
        {
            trySetAttachableObject(container.attachableObject);
        }
        else if (container.damageTarget is not null)
        {
            processHit(container.damageTarget, p, _dir);
        }
        container.triggerAction?.triggerEnter(other, SceneObject);
    }

    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0 || collision.Collider.CompareTag(StringHelper.ragdoll))
        {
            return;
        }
        ContactPoint contact = collision.GetContact(0);
        hardContact(collision.Collider, contact.Point, contact.Normal);
    }

    private void hardContact(Collider other, Vector3 point, Vector3 normal)
    {
        float impulse = player?.stats?.reflectionImpulse ?? 0f;
        float torque = player?.stats?.reflectionTorque ?? 0f;
        if (other.SceneObject.GetComponent<ObjectFeedbackToSword>() is ObjectFeedbackToSword feedback)
        {
            showTargetFeedback(feedback, point);
            ObjectFeedback? asset = feedback.objectFeedback;
            if (asset is not null && asset.useCustomImpulse)
            {
                impulse = asset.customImpulse;
            }
            if (asset is not null && asset.useCustomTorque)
            {
                torque = asset.customTorque;
            }
        }
        // The contact normal points from the struck surface towards the blade: the hero recoils along it.
        player?.reflect(point, normal, impulse, torque);
        if (other.SceneObject.GetComponent<ColliderContainer>()?.damageTarget is IDamageTarget target)
        {
            Vector3 d = direction;
            Vector3 toOther = DamageArea.normalizedOrZero(other.Transform.Position - transform.Position);
            Vector3 side = DamageArea.normalizedOrZero(toOther - (Vector3.Dot(toOther, d) * d));
            processHit(target, point, side);
        }
    }

    public void showTargetFeedback(ObjectFeedbackToSword? component, Vector3 position)
    {
        if (component is null)
        {
            return;
        }
        component.playFeedbacks();
        if (component.objectFeedback?.hasParticleFeedback == true)
        {
            animator?.ricochetFeedback(position, component.objectFeedback.customParticleFeedback);
        }
    }

    public void setSwordEffect(ISwordEffect source, Vector3 hitPosition)
    {
        DamageEffect e = source.effect;
        if (e == DamageEffect.None)
        {
            return;
        }
        if (e == DamageEffect.DestroyAttachable)
        {
            currentAttachableObject?.detachFromSword(true);
            return;
        }
        if (currentAttachableObject is not null && !currentAttachableObject.tryCombineWithSwordEffect(e))
        {
            clearSwordEffects();
            clearAttachableObjects();
            return;
        }
        swordEffect = e;
        float k = energyBoostFactor();
        float duration = (stats?.fireEffectDuration ?? 0f) * k;
        if (e == DamageEffect.SwordEnergy)
        {
            energyEffectTimer = duration;
            animator?.setEnergySwordEffect();
            setSizeDirectly(ENERGY_SIZE, 0.6f);
            animator?.playHighlight();
        }
        else if (e == DamageEffect.Fire)
        {
            fireEffectTimer = duration;
            animator?.setFireSwordEffect(hitPosition);
            OneLinerManager.Instance?.playDialogSwordOnFire();
        }
        source.callEffectApplied();
    }

    public void clearSwordEffects()
    {
        if (swordEffect == DamageEffect.SwordEnergy)
        {
            setSizeDirectly(AFTER_ENERGY_SIZE, 0.6f);
        }
        swordEffect = DamageEffect.Sword;
        fireEffectTimer = 0f;
        energyEffectTimer = 0f;
        animator?.removeFireSwordEffect();
        animator?.removeEnergySwordEffect();
    }

    public void trySetAttachableObject(IAttachableObject newAttachableObject)
    {
        if (currentAttachableObject is not null)
        {
            bool bothKeys = currentAttachableObject.attachableType == AttachableObjectType.TotemKey
                && newAttachableObject.attachableType == AttachableObjectType.TotemKey;
            if (!bothKeys)
            {
                currentAttachableObject.detachFromSword(true);
            }
            newAttachableObject.detachFromSword(true);
            return;
        }
        if (!newAttachableObject.tryCombineWithSwordEffect(swordEffect))
        {
            clearAttachableObjects();
            clearSwordEffects();
            return;
        }
        currentAttachableObject = newAttachableObject.attachToSword(this);
    }

    /// <summary>Forgets the carried object (a bomb knocks the hero back as it goes); the object itself is not told.</summary>
    public void clearAttachableObjects()
    {
        if (currentAttachableObject is not null && currentAttachableObject.attachableType == AttachableObjectType.Bomb
            && player is not null && player.health > 0)
        {
            player.knockback(-direction);
        }
        currentAttachableObject = null;
    }

    public void setSecret(Array targetList, SceneObject[] targetObjList)
    {
        secretTargetList = targetList;
        secretObjList = targetObjList;
    }

    public void removeSecret(Array targetList)
    {
        if (ReferenceEquals(targetList, secretTargetList))
        {
            secretTargetList = null;
            secretObjList = null;
        }
    }

    /// <summary>The slash charm: every target within max(size, 3) of the pivot takes a sword hit.</summary>
    public void slashAttack(Vector3 attackDirection)
    {
        _ = attackDirection;
        Vector3 pivot = transform.Position;
        resultCount = World.Module<PhysicsWorld>().OverlapSphere(pivot, MathF.Max(size, 3f), _resultList, stats?.collisionLayer ?? PhysicsWorld.AllLayers);
        Vector3 hero = player?.transform.Position ?? pivot;
        for (int i = 0; i < resultCount; i++)
        {
            Collider? c = _resultList[i];
            if (c is null)
            {
                continue;
            }
            if (c.SceneObject.GetComponent<ObjectFeedbackToSword>() is ObjectFeedbackToSword feedback)
            {
                showTargetFeedback(feedback, c.ClosestPoint(pivot));
            }
            if (c.SceneObject.GetComponent<ColliderContainer>()?.damageTarget is IDamageTarget target)
            {
                Vector3 p = _bladeCollider is not null ? c.ClosestPointOnBounds(_bladeCollider.Bounds.Center) : c.Transform.Position;
                Vector3 h = c.Transform.Position - hero;
                h.Y = 0f;
                processHit(target, p, DamageArea.normalizedOrZero(h));
            }
        }
    }

    /// <summary>The lightning charm: enemies within <paramref name="radius"/> of the tip, and of a point 2 above it, are stunned.</summary>
    public void lightningAttack(float duration, float radius)
    {
        PhysicsWorld physics = World.Module<PhysicsWorld>();
        int layers = stats?.collisionLayer ?? PhysicsWorld.AllLayers;
        Vector3 tip = swordTipPivot.Position;
        Audio.AudioManager.Instance?.playCharmLightingActivate(transform);
        animator?.ricochetFeedback(tip);
        resultCount = physics.OverlapSphere(tip, radius, _resultList, layers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < resultCount; i++)
        {
            processStun(_resultList[i], duration);
        }
        resultCount = physics.OverlapSphere(tip + (Vector3.UnitY * 2f), radius, _resultList, layers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < resultCount; i++)
        {
            processStun(_resultList[i], duration);
        }
    }

    /// <summary>Stuns what the collider stands for when it is exactly an enemy (its movement stops for the duration).</summary>
    public void processStun(Collider? hit, float duration)
    {
        if (hit?.SceneObject.GetComponent<ColliderContainer>()?.damageTarget is not IDamageTarget target
            || target.targetType?.GetType() != typeof(Enemies.EnemyTargetType)
            || target.targetObject?.GetComponent<Enemies.EnemyBase>() is not Enemies.EnemyBase enemy)
        {
            return;
        }
        enemy.stun(duration);
        Audio.AudioManager.Instance?.playCharmLightingHits(transform, enemy.transform.Position);
        animator?.ricochetFeedback(enemy.transform.Position);
    }

    /// <summary>A minigame boost: no charge, nothing carried, the indestructible blade for <paramref name="duration"/> seconds.</summary>
    public void setIndestructibleSwordEffect(float duration)
    {
        clearSwordEffects();
        clearAttachableObjects();
        indestructibleSword.SetActiveCustom(true);
        indestructibleTimer = duration;
    }

    /// <summary>Debug cheat: a fire charge without a source.</summary>
    public void debugSetFire()
    {
        if (currentAttachableObject is not null && !currentAttachableObject.tryCombineWithSwordEffect(DamageEffect.Fire))
        {
            clearSwordEffects();
            clearAttachableObjects();
            return;
        }
        swordEffect = DamageEffect.Fire;
        fireEffectTimer = (stats?.fireEffectDuration ?? 0f) * energyBoostFactor();
        animator?.setFireSwordEffect(transform.Position);
    }

    public void debugAttachObject(IAttachableObject newAttachableObject) => trySetAttachableObject(newAttachableObject);

    /// <summary>How much longer charges last with the energy-boost passive charm (1 without it).</summary>
    private static float energyBoostFactor()
    {
        if (Save.DataManager.data?.hasPassive(CharmPassiveType.EnergyBoost) != true)
        {
            return 1f;
        }
        return Save.DataManager.Instance?.charmManager?.getCharm<CharmPassive_EnergyBoost>(CharmPassiveType.EnergyBoost)?.Effect.EnergyBoostEffectDuration ?? 1f;
    }

    /// <summary>Called when the hero is activated: minimum length, uncharged, empty-handed, still.</summary>
    public void reset()
    {
        secretTargetList = null;
        secretObjList = null;
        transform.LocalRotation = Quaternion.Identity;
        if (body is not null)
        {
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Rotation = transform.Rotation;
        }
        size = float.NaN;
        setSizeDirectly(0f, 0f);
        currentAttachableObject = null;
        animator?.reset();
        animator?.setSize(size, 0f);
        indestructibleTimer = 0f;
        indestructibleSword.SetActiveCustom(false);
        if (_bladeCollider is not null)
        {
            // A gadget that carried the hero when he died had switched the blade's collider off.
            _bladeCollider.Enabled = true;
        }
        clearSwordEffects();
        clearAttachableObjects();
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (fireEffectTimer > 0f)
        {
            fireEffectTimer -= dt;
            if (fireEffectTimer <= 0f)
            {
                swordEffect = DamageEffect.Sword;
                animator?.removeFireSwordEffect();
            }
        }
        if (indestructibleTimer > 0f)
        {
            indestructibleTimer -= dt;
            if (indestructibleTimer <= 0f)
            {
                indestructibleSword.SetActiveCustom(false);
            }
        }
        if (energyEffectTimer > 0f)
        {
            energyEffectTimer -= dt;
            if (energyEffectTimer <= 0f)
            {
                swordEffect = DamageEffect.Sword;
                setSizeDirectly(AFTER_ENERGY_SIZE, 0.6f);
                animator?.removeEnergySwordEffect();
            }
        }
    }

    protected override void FixedUpdate() => followHero();

    /// <summary>The blade turns on its own body but its pivot stays with the hero.</summary>
    public void followHero()
    {
        if (player is null || body is null)
        {
            return;
        }
        Vector3 target = player.transform.Position + (Vector3.UnitY * pivotHeight);
        if (body.Position != target)
        {
            body.Position = target;
        }
        Vector3 spin = body.AngularVelocity;
        if (spin.X != 0f || spin.Z != 0f)
        {
            body.AngularVelocity = new Vector3(0f, spin.Y, 0f);
        }
    }
}
