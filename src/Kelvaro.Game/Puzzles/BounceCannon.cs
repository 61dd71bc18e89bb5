using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Logic;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A cannon struck to fire: any hit fires it, once per firing and not again within its cooldown. On a stepped rotator
/// it waits for the rotator's rest between two steps and holds the rotation while it fires. Its firing animation's
/// events spawn the ricochet shot (along the barrel's negative right axis) and free the cannon and the rotator; a
/// cannon with no animation fires at once.
/// </summary>
[ContentType("BounceCannon")]
public class BounceCannon : BaseBehavior, IDamageTarget
{
    public BounceProjectileData? _projectileData;

    /// <summary>Shots leave along its negative right axis.</summary>
    public Transform? _cannonBody;

    /// <summary>Triggers "attack" and "trigger".</summary>
    public Animator? _animator;

    /// <summary>The stepped rotator the cannon sits on: it fires in the rotator's rest between two steps.</summary>
    public CustomRotatePuzzle? _rotatePuzzle;

    public float _shootCooldown = 1f;

    public Transform? _projectileSpawnPosition;

    public SceneObject? _projectilePrefab;

    public GenericTargetType? _targetType;

    private double _cooldownCounter = double.NegativeInfinity;
    private bool _lockAttack;

    /// <summary>The last shot fired.</summary>
    public BounceProjectile? projectil { get; private set; }

    public bool lockAttack => _lockAttack;

    /// <summary>Shots fired so far (read by tests).</summary>
    public int shotCount { get; private set; }

    /// <summary>Firings begun so far, a shot spawned or not (read by tests).</summary>
    public int firingCount { get; private set; }

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => true;

    public SceneObject targetObject => SceneObject;

#pragma warning disable CS0067 // The cannon never breaks: the event is part of the target contract only.
    public event ObjectBreakHandler? eventObjectBreak;
#pragma warning restore CS0067

    private bool animated => _animator is not null && _animator.HasParameter(StringHelper.trigger);

    /// <summary>A hit fires the cannon unless it is still firing or cooling down; true when it fired.</summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        double now = World.Time.TimeSinceStart;
        if (_lockAttack || now - _cooldownCounter < _shootCooldown)
        {
            return false;
        }
        _cooldownCounter = now;
        _lockAttack = true;
        setTrigger(_animator, StringHelper.attack);
        if (_rotatePuzzle is not null)
        {
            _rotatePuzzle.setOneShotAction(shoot);
        }
        else
        {
            shoot();
        }
        return true;
    }

    /// <summary>The firing: the animation, whose events spawn the shot; without one the shot goes at once.</summary>
    public void shoot()
    {
        firingCount++;
        if (_rotatePuzzle is not null)
        {
            _rotatePuzzle._blockTime = true;
        }
        if (animated)
        {
            setTrigger(_animator, StringHelper.trigger);
            return;
        }
        spawnProjectil();
        unblockTime();
    }

    /// <summary>The shot leaves the spawn point along the barrel's negative right axis; the cannon is free again.</summary>
    public void spawnProjectil()
    {
        Vector3 at = (_projectileSpawnPosition ?? transform).Position;
        if (_projectilePrefab is not null && _projectileData is not null
            && PoolManager.Instance?.spawn(PoolType.Level, _projectilePrefab.Transform, at, Quaternion.Identity) is Transform made
            && made.SceneObject.GetComponent<BounceProjectile>() is BounceProjectile shot)
        {
            projectil = shot;
            shotCount++;
            Vector3 right = (_cannonBody ?? transform).Right;
            shot.activate(-right, _projectileData);
        }
        _lockAttack = false;
    }

    /// <summary>The rotator turns on again.</summary>
    public void unblockTime()
    {
        if (_rotatePuzzle is not null)
        {
            _rotatePuzzle._blockTime = false;
        }
    }

    public void unlockAttack() => _lockAttack = false;
}
