using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Attachables;
using Kelvaro.Game.Puzzles.Logic;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A cannon that sucks in what the sword carries (a bomb, a totem key, a quest item) and shoots it along an arc to
/// <see cref="_shotDestination"/>. A bomb that lands beside another empty cannon is loaded into that one and fired
/// again, and a key or quest item when this cannon passes it on, so cannons chain; a key or item that lands is spread
/// on a circle with the sword objects already lying there. With a <see cref="followCamera"/> the cannon runs on
/// unscaled time and its chains are followed with the game frozen.
/// </summary>
[ContentType("Cannon")]
public class Cannon : BaseBehavior, IUpdatable, IAttachableObjectReceiver
{
    /// <summary>The draw-in flight: seconds and arc height.</summary>
    public const float loadDuration = 0.15f;
    public const float loadHeight = 1.5f;

    /// <summary>Landed keys fly apart this long, this high.</summary>
    public const float spreadDuration = 0.8f;
    public const float spreadHeight = 1.2f;

    /// <summary>How near a landed object must lie to another cannon to be loaded into it.</summary>
    public const float passOnRadius = 1.5f;

    /// <summary>How far below the cannon a loaded object waits.</summary>
    public const float holdDepth = 50f;

    public float _shotHeight = 3f;

    public float _shootingTime = 1f;

    /// <summary>A landed key or quest item is passed on to a neighbouring cannon or destroyed, not left lying.</summary>
    public bool _forceDestroyObject;

    /// <summary>Its "attack" trigger plays the shoot animation, whose event shoots; a cannon without one shoots at once.</summary>
    public Animator? _animator;

    /// <summary>The cannon's own body, which the shot's wall test ignores.</summary>
    public Collider? _bodyCollider;

    public Transform? _rechargePoint;
    public Transform? _exitPoint;
    public Transform? _shotDestination;

    /// <summary>Shown only on a cannon that turns.</summary>
    public SceneObject? _rotationBase;

    public ParticleSystem? attractParticles;

    public float attactionPlayerDistance = 10f;

    public VirtualCameraParameters? shootVirtualCamera;

    public CannonFollowShoot? followCamera;

    public LayerMask totemKeyLayer;

    public float totemKeyRadius = 1.5f;

    private readonly Collider?[] _colliders = new Collider?[10];
    private SoundHandle? cannonSuctionLoop;
    private Vector3 shotDestinationAtMomentShotting;

    public bool isEmpty { get; private set; } = true;

    /// <summary>The loaded object.</summary>
    public AbstractSwordObject? cannonElement { get; private set; }

    /// <summary>The landed object was handed to another cannon.</summary>
    public bool attachableCannonElement { get; private set; }

    public bool isRotateCannon { get; private set; }

    /// <summary>Shots fired so far (read by tests).</summary>
    public int shotCount { get; private set; }

    /// <summary>Runs its flights, particles and animation on unscaled time: its chains are followed with the game frozen.</summary>
    public bool isUnscaledCannon => followCamera is not null;

    /// <summary>The suction shows (its particles and its sound).</summary>
    public bool isSucking { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        _animator ??= GetComponentInParent<Animator>(includeInactive: true);
        isRotateCannon = SceneObject.GetComponentInChildren<RotatePuzzle>(includeInactive: true) is { puzzleObject: not null }
            || _animator is not null
            || SceneObject.GetComponentInParent<IncrementalRotationPuzzle>(includeInactive: true) is { puzzleObject: not null };
        _rotationBase.SetActiveCustom(isRotateCannon);
        if (isUnscaledCannon)
        {
            foreach (ParticleSystem particles in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            {
                particles.UseUnscaledTime = true;
            }
            if (_animator is not null)
            {
                _animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            }
        }
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterLateUpdate(this);
        stopSuction();
    }

    /// <summary>The suction shows while the hero is within range carrying something.</summary>
    public void managedLateUpdate()
    {
        if (PlayerSpawner.Instance?.player is not Player hero || !hero.isAlive)
        {
            return;
        }
        float reach = attactionPlayerDistance * attactionPlayerDistance;
        bool near = Vector3.DistanceSquared(hero.transform.Position, transform.Position) < reach;
        if (near && hero.sword?.currentAttachableObject is not null)
        {
            isSucking = true;
            if (attractParticles is not null && !attractParticles.IsPlaying)
            {
                attractParticles.Play();
            }
            cannonSuctionLoop ??= AudioManager.Instance?.playCannonSuctionLoop(transform);
        }
        else
        {
            stopSuction();
        }
    }

    /// <summary>Loads an object: only an empty cannon takes it, and only a sword object; it flies to the loading point.</summary>
    public void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        if (!isEmpty || attachableObject is not AbstractSwordObject item)
        {
            return;
        }
        cannonElement = item;
        isEmpty = false;
        item.detachFromSword(false);
        Transform point = _rechargePoint ?? transform;
        item.startRoutine(item._attachAnimation(point.Position, loadDuration, loadHeight, false, isUnscaledCannon, shootCannon, null, unload, null), RoutineSegment.LateUpdate);
    }

    /// <summary>Loaded: the object waits out of sight while the shot is made ready (or refused by a finished chain).</summary>
    public void shootCannon()
    {
        if (cannonElement is not AbstractSwordObject item)
        {
            return;
        }
        item.transform.Position = transform.Position - (Vector3.UnitY * holdDepth);
        item.transform.LocalScale = Vector3.Zero;
        item.setActivateColliders(false);
        if (followCamera is null || followCamera.shoot(item))
        {
            if (_animator is not null && _animator.HasParameter(StringHelper.attack))
            {
                setTrigger(_animator, StringHelper.attack);
            }
            else
            {
                shoot();
            }
            return;
        }
        // The chain has carried the object through its shots: this cannon refuses it and destroys it here.
        isEmpty = true;
        cannonElement = null;
        item.setActivateColliders(true);
        item.transform.LocalScale = Vector3.One;
        item.transform.Position = transform.Position;
        item.detachFromSword(true);
    }

    /// <summary>The shot (the shoot animation's event): the object leaves the exit point on its arc to the destination.</summary>
    public void shoot()
    {
        if (cannonElement is not AbstractSwordObject item)
        {
            return;
        }
        shotCount++;
        shotDestinationAtMomentShotting = (_shotDestination ?? transform).Position;
        item.transform.Position = (_exitPoint ?? transform).Position;
        item.transform.LocalScale = Vector3.One;
        item.startRoutine(item._attachAnimation(shotDestinationAtMomentShotting, _shootingTime, _shotHeight, true, isUnscaledCannon,
            handleDestinationReached, handleCanceledAction, handleLostInFlight, _bodyCollider), RoutineSegment.LateUpdate);
        if (shootVirtualCamera?.camera is not null)
        {
            PlayerSpawner.Instance?.cameraManager?.playCameraTransition(shootVirtualCamera, false, true, false);
        }
    }

    /// <summary>The shot landed: the object is placed, then dealt with by its kind, and the cannon is empty again.</summary>
    public void handleDestinationReached()
    {
        if (cannonElement is AbstractSwordObject item)
        {
            item.transform.Position = shotDestinationAtMomentShotting;
            switch (item.attachableType)
            {
                case AttachableObjectType.TotemKey or AttachableObjectType.QuestItem:
                    landKeyOrItem(item);
                    break;
                case AttachableObjectType.Bomb:
                    verifyOtherCannonToShoot(true);
                    break;
            }
            OneLinerManager.Instance?.playDialog(this, [item.attachableType.ToString()]);
            item.setActivateColliders(true);
            cannonElement = null;
        }
        isEmpty = true;
    }

    /// <summary>The shot's arc met a wall: the object is passed on to a cannon beside it or destroyed there.</summary>
    public void handleCanceledAction()
    {
        verifyOtherCannonToShoot(true);
        cannonElement?.setActivateColliders(true);
        cannonElement = null;
        isEmpty = true;
    }

    /// <summary>
    /// Hands the landed object to the first empty cannon within reach; with none, a followed chain ends and the object
    /// leaves the sword (and is destroyed with <paramref name="destroy"/>: a bomb explodes).
    /// </summary>
    public void verifyOtherCannonToShoot(bool destroy)
    {
        attachableCannonElement = false;
        if (cannonElement is not AbstractSwordObject item)
        {
            return;
        }
        Array.Clear(_colliders);
        int count = World.Module<PhysicsWorld>().OverlapSphere(item.transform.Position, passOnRadius, _colliders, item.wallLayer, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
        {
            if (_colliders[i] is not Collider c || c.SceneObject.GetComponent<ColliderContainer>()?.attachableObjectReceiver is not IAttachableObjectReceiver receiver
                || c.SceneObject.GetComponentInParent<Cannon>(includeInactive: true) is not Cannon other || ReferenceEquals(other, this))
            {
                continue;
            }
            receiver.attachableObjectColliderEnter(item);
            attachableCannonElement = true;
            return;
        }
        if (followCamera is not null)
        {
            followCamera.isShootingBetweenCannons = false;
        }
        item.detachFromSword(destroy);
    }

    private void landKeyOrItem(AbstractSwordObject item)
    {
        if (!item.tryGetGroundPosition(out _))
        {
            item.detachFromSword(true);
            return;
        }
        spread(item);
        AudioManager.Instance?.playCannonShotItemLand(item.transform, item.transform.Position);
        if (followCamera is not null)
        {
            verifyOtherCannonToShoot(_forceDestroyObject);
        }
        else if (_forceDestroyObject)
        {
            verifyOtherCannonToShoot(true);
        }
    }

    /// <summary>The landed object and the sword objects lying within the radius fly apart to even places on a circle.</summary>
    private void spread(AbstractSwordObject item)
    {
        Vector3 center = item.transform.Position;
        Array.Clear(_colliders);
        int count = World.Module<PhysicsWorld>().OverlapSphere(center, totemKeyRadius, _colliders, totemKeyLayer, QueryTriggerInteraction.Collide);
        var lying = new List<AbstractSwordObject>();
        for (int i = 0; i < count; i++)
        {
            if (_colliders[i]?.SceneObject.GetComponent<ColliderContainer>()?.damageTarget?.targetObject?.GetComponent<AbstractSwordObject>() is AbstractSwordObject other
                && !ReferenceEquals(other, item) && !lying.Contains(other))
            {
                lying.Add(other);
            }
        }
        if (lying.Count == 0)
        {
            return;
        }
        Vector3 first = randomHorizontalDirection();
        int k = lying.Count;
        for (int i = 0; i <= k; i++)
        {
            AbstractSwordObject flying = i < k ? lying[i] : item;
            Vector3 place = center + (Vector3.Transform(first, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 2f * MathF.PI / (k + 1))) * totemKeyRadius);
            flying.startRoutine(flying._attachAnimation(place, spreadDuration, spreadHeight, false, isUnscaledCannon, null, null, null, null), RoutineSegment.LateUpdate);
        }
    }

    private Vector3 randomHorizontalDirection()
    {
        for (int i = 0; i < 16; i++)
        {
            var p = new Vector3((World.Random.NextSingle() * 2f) - 1f, 0f, (World.Random.NextSingle() * 2f) - 1f);
            float length = p.Length();
            if (length is > 1e-3f and <= 1f)
            {
                return p / length;
            }
        }
        return Vector3.UnitZ;
    }

    /// <summary>The held object went away (destroyed or pooled on the way in): the cannon is empty again.</summary>
    public void unload()
    {
        isEmpty = true;
        cannonElement = null;
    }

    // A shot object that is destroyed in the air (a bomb's own timer) would leave the cannon loaded for good.
    private void handleLostInFlight()
    {
        followCamera?.endChain();
        unload();
    }

    private void stopSuction()
    {
        isSucking = false;
        if (attractParticles is not null && attractParticles.IsPlaying)
        {
            attractParticles.Stop();
        }
        cannonSuctionLoop?.Stop();
        cannonSuctionLoop = null;
    }
}
