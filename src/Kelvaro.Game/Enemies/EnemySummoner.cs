using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies.AI;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// The wizard that calls up help: it throws an egg in an arc to a free spot in front of it, from which a minion
/// hatches when the hero comes near, or it fires a volley of three magic shots, each aimed at where the hero is then.
/// It never casts the same attack number twice in a row; a ranged-only summoner only fires volleys. Its death takes
/// back the last egg it threw.
/// </summary>
[ContentType("EnemySummoner")]
public class EnemySummoner : EnemyWizard
{
    private static readonly WaitSeconds halfSecondWait = Wait.Seconds(0.5f);
    private static readonly WaitSeconds oneSecondWait = Wait.Seconds(1f);

    /// <summary>Spots tried for an egg before the throw is given up; a cast must end even where no spot is free.</summary>
    public const int maxSpotTries = 20;

    /// <summary>How far in front of the summoner the egg is aimed, and how far it may stray from there.</summary>
    public const float throwDistance = 4f;

    public const float throwSpread = 0.6f;

    /// <summary>The sphere that must find nothing under a landing spot.</summary>
    public const float spotRadius = 3f;

    public const float spotDepth = 4f;

    public const float throwDuration = 0.4f;

    public const float throwHeight = 3f;

    /// <summary>Attack numbers: 0 and 1 throw an egg, 2 fires a volley.</summary>
    public const int volley = 2;

    public Transform? projectilTemplate;

    /// <summary>The pooled egg it throws.</summary>
    public Transform? eggTemplate;

    /// <summary>Layers that make a landing spot unusable.</summary>
    public LayerMask eggCollisionLayer = new(1);

    /// <summary>Where the egg leaves the summoner's hand.</summary>
    public Transform? spawnPivot;

    public bool isRangedOnly;

    /// <summary>The last attack number, -1 before the first.</summary>
    public int attackIndex { get; private set; } = -1;

    /// <summary>The last egg thrown.</summary>
    public Transform? enemy { get; private set; }

    /// <summary>An attack has begun whose cast moment has not come yet.</summary>
    public bool castPending { get; private set; }

    /// <summary>Egg throws given up because no spot was free.</summary>
    public int throwsGivenUp { get; private set; }

    public override void activate()
    {
        base.activate();
        attackIndex = -1;
        castPending = false;
    }

    public override void cancelAttack()
    {
        castPending = false;
        base.cancelAttack();
    }

    public override void attack(Vector3 direction)
    {
        if (!canAttack || isAttackCooldown)
        {
            return;
        }
        movement?.stop();
        isAttacking = true;
        canAttack = false;
        attackDirection = direction;
        animator?.setDirection(direction, true);
        castPending = true;
        attackIndex = isRangedOnly ? volley : drawOtherThan(attackIndex);
        if (attackIndex == volley)
        {
            isGettingDirection = true;
            animator?.attack();
        }
        else
        {
            (animator as EnemySummonerAnimator)?.attackSummon();
        }
    }

    /// <summary>The cast moment, from the clip: once per attack, so a clip that passes it again casts nothing more.</summary>
    public override void processAttack()
    {
        if (!castPending)
        {
            return;
        }
        castPending = false;
        if (attackIndex == volley)
        {
            (_volley ??= new KeptRoutine(this, volleyStep)).start();
        }
        else
        {
            (_eggCast ??= new KeptRoutine(this, eggStep)).start();
        }
    }

    public void shoot(Vector3 direction) => shoot(direction, projectilTemplate);

    /// <summary>Throws an egg from the hand to <paramref name="position"/> (the nearest navigation-mesh point within 5).</summary>
    public void spawnEnemy(Vector3 position)
    {
        if (World.ExistingModule<NavigationWorld>() is NavigationWorld nav && nav.IsBuilt && nav.SamplePosition(position, out NavMeshHit hit, 5f))
        {
            position = hit.Position;
        }
        Transform hand = spawnPivot ?? transform;
        if (eggTemplate is null || PoolManager.Instance?.spawn(PoolType.Enemy, eggTemplate, hand.Position, eggTemplate.LocalRotation) is not Transform egg)
        {
            return;
        }
        enemy = egg;
        if (!AIMath.isZero(attackDirection))
        {
            egg.Rotation = Engine.Mathematics.MathX.LookRotation(attackDirection, Vector3.UnitY);
        }
        _thrown = egg;
        _throwFrom = hand.Position;
        _throwTo = position;
        (_throw ??= new KeptRoutine(this, throwStep, RoutineSegment.EndOfFrame)).start();
    }

    public override void kill(Vector3 direction, DamageEffect effect)
    {
        base.kill(direction, effect);
        killRoutines();
        if (enemy is not null)
        {
            // Whatever the egg is doing; returning one already back in the pool changes nothing.
            PoolManager.Instance?.despawn(PoolType.Enemy, enemy);
        }
    }

    /// <summary>A landing spot: in front, a little to the side, with nothing under it; none after <see cref="maxSpotTries"/>.</summary>
    public bool findEggSpot(out Vector3 spot)
    {
        PhysicsWorld physics = World.Module<PhysicsWorld>();
        Vector3 front = transform.Position + (attackDirection * throwDistance);
        for (int i = 0; i < maxSpotTries; i++)
        {
            spot = front + (AIMath.normalizedOrZero(AIMath.insideUnitCircle()) * throwSpread);
            if (!physics.SphereCast(spot, spotRadius, -Vector3.UnitY, out _, spotDepth, eggCollisionLayer, QueryTriggerInteraction.Ignore))
            {
                return true;
            }
        }
        spot = front;
        return false;
    }

    private static int drawOtherThan(int last)
    {
        int drawn = last;
        for (int i = 0; i < 64 && drawn == last; i++)
        {
            drawn = BetterRandom.between(0, volley) ?? 0;
        }
        // A source that keeps answering the same number still must not repeat the last attack.
        return drawn == last ? (last + 1) % (volley + 1) : drawn;
    }

    private KeptRoutine? _eggCast;
    private KeptRoutine? _volley;

    /// <summary>The egg cast: an egg thrown to a free spot (or none found), the cast over half a second later.</summary>
    private object? eggStep(int step)
    {
        if (step > 0)
        {
            finishAttack();
            return KeptRoutine.end;
        }
        if (findEggSpot(out Vector3 spot))
        {
            spawnEnemy(spot);
            AudioManager.Instance?.playSummonMinion(transform, spot);
        }
        else
        {
            // Told once per summoner: in a crowded yard it can happen at every cast, and the count keeps the rest.
            if (++throwsGivenUp == 1)
            {
                Log.Info("Enemies", $"{SceneObject.Name} found no free spot for an egg in {maxSpotTries} tries; the cast ends without one (told once, counted after)");
            }
        }
        return halfSecondWait;
    }

    /// <summary>The volley: three shots a second apart, the cast over half a second after the last.</summary>
    private object? volleyStep(int step)
    {
        if (step > 2)
        {
            finishAttack();
            return KeptRoutine.end;
        }
        shoot(attackDirection);
        if (step < 2)
        {
            return oneSecondWait;
        }
        isGettingDirection = false;
        return halfSecondWait;
    }

    private KeptRoutine? _throw;
    private Transform? _thrown;
    private Vector3 _throwFrom;
    private Vector3 _throwTo;
    private float _throwTime;

    /// <summary>
    /// The egg's flight, one step a frame at the end of the frame: along a parabola from the hand to the spot over
    /// <see cref="throwDuration"/>. A cast takes longer than a flight, so one kept flight serves every throw.
    /// </summary>
    private object? throwStep(int step)
    {
        if (step == 0)
        {
            _throwTime = 0f;
        }
        _throwTime += World.Time.DeltaTime / throwDuration;
        if (_thrown is not null)
        {
            _thrown.Position = MathParabola.Parabola(_throwFrom, _throwTo, throwHeight, _throwTime);
        }
        return _throwTime < 1f ? null : KeptRoutine.end;
    }

    /// <summary>The kept runs are made with the copy, so not even a first cast makes anything.</summary>
    protected override void Awake()
    {
        base.Awake();
        _eggCast = new KeptRoutine(this, eggStep);
        _volley = new KeptRoutine(this, volleyStep);
        _throw = new KeptRoutine(this, throwStep, RoutineSegment.EndOfFrame);
    }
}
