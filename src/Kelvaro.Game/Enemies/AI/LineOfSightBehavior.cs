using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>Waits until the enemy sees the hero, then "next".</summary>
[ContentType("LineOfSightBehavior")]
public sealed class LineOfSightBehavior : BaseStateBehavior<EnemyBase>
{
    /// <summary>Height difference above which a walking enemy cannot see the hero.</summary>
    public const float maxHeightDifference = 0.5f;

    /// <summary>The enemy's model must be seen by a camera.</summary>
    public bool onlyIfVisible;

    /// <summary>A flying enemy: no height limit, and the ray runs along the full direction.</summary>
    public bool isFlying;

    /// <summary>The hero must be reachable on the navigation mesh.</summary>
    public bool useNavMeshTest;

    // Made with the behaviour, when the enemy copy binds its graph: a copy's first visit to the state makes nothing.
    private readonly NavMeshPath _navMeshPath = new();
    private float _navTimer;
    private bool _navReachable = true;
    private NavMeshAgent? _navMeshAgent;

    public bool runOnce { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        _navMeshAgent = animator.GetComponent<NavMeshAgent>();
        _navTimer = 0f;
        if (parent is EnemyBase enemy && enemy.isAlive)
        {
            if (sightTest(animator, enemy))
            {
                runOnce = false;
                AIMath.next(animator);
            }
            else
            {
                runOnce = true;
            }
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (runOnce && parent is EnemyBase enemy && enemy.isAlive)
        {
            if (!sightTest(animator, enemy))
            {
                return;
            }
            runOnce = false;
        }
        AIMath.next(animator);
    }

    /// <summary>Whether the enemy sees the hero now.</summary>
    public bool sightTest(Animator animator, EnemyBase enemy)
    {
        if (onlyIfVisible && !(enemy.animator?.isVisible ?? false))
        {
            return false;
        }
        if (useNavMeshTest)
        {
            // The path search, the costly part, runs at most every test interval; the answer holds in between.
            _navTimer -= animator.World.Time.DeltaTime;
            if (_navTimer <= 0f)
            {
                _navTimer = NavMeshTestBehavior.testInterval;
                _navReachable = NavMeshTestBehavior.reachable(animator, _navMeshAgent, _navMeshPath);
            }
            if (!_navReachable)
            {
                return false;
            }
        }
        if (AIMath.hero is not Player hero || !hero.isAlive)
        {
            return false;
        }
        Vector3 from = enemy.transform.Position;
        Vector3 to = hero.transform.Position;
        if (MathF.Abs(to.Y - from.Y) > maxHeightDifference && !isFlying)
        {
            return false;
        }
        Vector3 v = to - from;
        if (!isFlying)
        {
            v.Y = 0f;
        }
        float distance = v.Length();
        Vector3 direction = AIMath.normalizedOrZero(v);
        int layers = enemy.stats?.lineOfSightLayer ?? LayerMask.None;
        bool blocked = layers != 0 && direction != Vector3.Zero
            && enemy.World.Module<PhysicsWorld>().Raycast(from + (Vector3.UnitY * 0.5f), direction, distance, layers, QueryTriggerInteraction.Ignore);
        float seen = Vector3.Distance(from, to);
        if (enemy.lineOfSight > 0f)
        {
            return !blocked && seen <= enemy.lineOfSight;
        }
        float radius = enemy.stats?.lineOfSightRadius ?? 0f;
        return radius > 0f && !blocked && seen <= radius;
    }
}
