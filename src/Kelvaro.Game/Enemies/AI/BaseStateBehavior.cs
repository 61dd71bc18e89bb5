using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>
/// The base of every behaviour of an enemy's AI graph: <see cref="parent"/> is the enemy that owns the graph. The
/// enemy sets it when it is created; the enter step finds it on the graph's object when it is still unset.
/// Behaviours fire the graph's triggers ("next", "flee", "moveBack") on the animator they were called for.
/// </summary>
public abstract class BaseStateBehavior<T> : StateBehaviour
    where T : Component
{
    /// <summary>The enemy that owns the graph.</summary>
    public T? parent;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => parent ??= animator.GetComponent<T>();
}
