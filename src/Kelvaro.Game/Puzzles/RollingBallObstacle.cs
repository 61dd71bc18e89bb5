using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A barrier that rolling balls wear down: each counted bounce of a ball off it brings it closer to breaking (shown
/// through the animator's "stage", the bounces left), and at <see cref="_bouncesToDestroy"/> it breaks. The sword does
/// nothing to it and shrinks on it as on a hard target. Under a <see cref="PuzzleGroup"/> its break completes the group,
/// so it stays broken for the rest of the level run; without one it stands again after every respawn reset.
/// </summary>
[ContentType("RollingBallObstacle")]
public class RollingBallObstacle : BaseBehavior, IPuzzleGroupItem, IReset, IUpdatable, IDamageTarget_SwordResult, IDamageTarget
{
    public int _bouncesToDestroy = 1;

    /// <summary>The breaking ball reflects once more; otherwise it rolls on through.</summary>
    public bool _canBounceBeforeDestroy;

    /// <summary>Only burning balls wear it down; unlit ones still reflect.</summary>
    public bool _onlyRegisterBounceWhenOnFire;

    public bool _enableSwordShrink = true;

    /// <summary>A broken obstacle goes back to the level pool instead of hiding its parts.</summary>
    public bool _shouldRecycle;

    public Animator? _animator;
    public SceneObject? _obstacleModel;
    public SceneObject? _obstacleCollider;
    public GenericTargetType? _targetType;
    public Transform? particlesPivot;
    public Transform? hitParticlesPrefab;
    public Transform? destroyParticlesPrefab;

    private int _animCounter;
    private int _bounceCounter;
    private bool _isAlive = true;

    public int bounceCounter => _bounceCounter;

    /// <summary>The group the obstacle belongs to, set by the group when it is created.</summary>
    public PuzzleGroup? group { get; set; }

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => _isAlive;

    public SceneObject targetObject => SceneObject;

#pragma warning disable CS0067 // The obstacle breaks through its bounces, never through a hit: the event is part of the target contract only.
    public event ObjectBreakHandler? eventObjectBreak;
#pragma warning restore CS0067

    protected override void OnEnable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerLateUpdate(this);
            // A group resets its members itself.
            if (group is null)
            {
                manager.registerReset(this);
            }
        }
    }

    protected override void OnDisable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterLateUpdate(this);
            manager.unregisterReset(this);
        }
    }

    /// <summary>A ball bounced off it with <paramref name="effect"/>; true when the ball reflects.</summary>
    public bool bounce(DamageEffect effect)
    {
        if (!_isAlive)
        {
            return false;
        }
        if (_onlyRegisterBounceWhenOnFire && effect != DamageEffect.RollingBallOnFire)
        {
            return true;
        }
        _bounceCounter++;
        if (_bounceCounter >= _bouncesToDestroy)
        {
            play(destroyParticlesPrefab);
            _isAlive = false;
            QuestManager.Instance?.updateQuestProgress<TaskData_DestroyObstacleWithBall>(true);
            return _canBounceBeforeDestroy;
        }
        play(hitParticlesPrefab);
        return true;
    }

    /// <summary>Hits never wear it down: nothing is dealt and the hit counts as not taken.</summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        return false;
    }

    public bool enableSwordGrowth() => false;

    public bool enableSwordShrink() => _enableSwordShrink;

    public void managedLateUpdate()
    {
        if (_isAlive)
        {
            if (_bounceCounter != _animCounter)
            {
                _animCounter = _bounceCounter;
                setInt(_animator, StringHelper.stage, _bouncesToDestroy - _animCounter);
            }
            return;
        }
        group?.setComplete();
        if (_shouldRecycle && PoolManager.Instance?.poolOf(PoolType.Level) is { } pool && pool.IsSpawned(SceneObject))
        {
            PoolManager.Instance.despawn(PoolType.Level, transform);
            return;
        }
        _obstacleCollider.SetActiveCustom(false);
        _obstacleModel.SetActiveCustom(false);
    }

    /// <summary>Standing again with no bounces counted, or broken while its group is done (solved earlier in the run).</summary>
    public void reset()
    {
        _bounceCounter = 0;
        _animCounter = 0;
        _isAlive = !(group?.isDone ?? false);
        _obstacleCollider.SetActiveCustom(_isAlive);
        _obstacleModel.SetActiveCustom(_isAlive);
        setInt(_animator, StringHelper.stage, _bouncesToDestroy);
    }

    private void play(Transform? particle)
    {
        if (particle is not null && particlesPivot is not null)
        {
            playParticle(PoolManager.Instance?.poolOf(PoolType.Level), particle, particlesPivot.Position, null);
        }
    }
}
