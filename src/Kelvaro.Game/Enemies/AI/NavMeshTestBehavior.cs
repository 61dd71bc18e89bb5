using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>Sends the enemy home ("moveBack") when the hero cannot be reached on the navigation mesh.</summary>
[ContentType("NavMeshTestBehavior")]
public sealed class NavMeshTestBehavior : BaseStateBehavior<EnemyBase>
{
    /// <summary>
    /// Seconds between two path searches. A full search every frame for every chasing enemy costs more than the
    /// frame budget allows, and the hero cannot leave the mesh's reach faster than this.
    /// </summary>
    public const float testInterval = 0.25f;

    private float _timer;

    // Made with the behaviour, when the enemy copy binds its graph: a copy's first visit to the state makes nothing.
    private readonly NavMeshPath _navMeshPath = new();
    private NavMeshAgent? _navMeshAgent;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        _navMeshAgent = animator.GetComponent<NavMeshAgent>();
        _timer = 0f;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!animator.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        _timer -= animator.World.Time.DeltaTime;
        if (_timer > 0f)
        {
            return;
        }
        _timer = testInterval;
        if (!reachable(animator, _navMeshAgent, _navMeshPath))
        {
            AIMath.moveBack(animator);
        }
    }

    /// <summary>
    /// False when the agent stands on the mesh and its path to the hero is partial or invalid. The agent is switched
    /// on for the test and left as it was.
    /// </summary>
    public static bool reachable(Animator animator, NavMeshAgent? agent, NavMeshPath path)
    {
        if (!animator.SceneObject.ActiveInHierarchy || agent is null || AIMath.hero is not Player hero)
        {
            return true;
        }
        bool wasEnabled = agent.Enabled;
        agent.Enabled = true;
        bool ok = true;
        if (agent.IsOnNavMesh)
        {
            agent.CalculatePath(hero.transform.Position, path);
            ok = path.Status == NavPathStatus.Complete;
        }
        agent.Enabled = wasEnabled;
        return ok;
    }
}
