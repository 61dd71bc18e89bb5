/*
 * Checks that engine components on a pooled copy begin each use as if newly made. Each test spawns
 * a copy, runs frames until the component has gathered state, despawns it, and spawns again at
 * another place. The pool must return the same instance, so whatever differs from the first use
 * comes from the reset and not from a new object. PoolOf installs the instantiator that builds the
 * copies.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Tests.Navigation;

namespace Kelvaro.Engine.Tests.Pools;

/// <summary>Engine components on a pooled copy start its next use as a new copy's do, not where the last use left them.</summary>
public sealed class PooledComponentTests
{
    /// <summary>
    /// Mixes two kinds of field on purpose. Limit, Updates and Last must return to what the recipe
    /// gives, while Found, a reference looked up once, must survive the pool.
    /// </summary>
    private sealed class Tally : StateBehaviour
    {
        public int Limit;
        public int Updates;
        public Vector3 Last;
        public object? Found;

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            Updates++;
            Last = animator.Transform.Position;
            // Assigned on the first update only, so finding the same object after a respawn proves
            // that it was kept.
            Found ??= new object();
        }
    }

    private static Pool PoolOf(World world, Action<SceneObject> build)
    {
        PoolKit kit = world.Module<PoolKit>();
        kit.UseInstantiator((template, parent) =>
        {
            SceneObject copy = world.CreateObject(template.Name, parent);
            // Switched off before build runs, so that components are added to an inactive object
            // and wait for the pool to activate it.
            copy.SetActive(false);
            build(copy);
            return copy;
        });
        return kit.Get("Enemy");
    }

    [Fact]
    public void An_animator_back_out_of_a_pool_has_its_state_values_and_pose_as_made_and_keeps_what_its_states_found()
    {
        var clip = new AnimationClip("Bob") { Length = 1f, Loop = true };
        // The curve runs between 0.5 and 2.5 and never reaches the 0.1 the model is built with. A
        // height other than 0.1 therefore shows the clip at work, and 0.1 after the respawn can
        // only be the pose as built.
        clip.AddCurve("Model", "localPosition.y", new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(1f, 2.5f)));
        var graph = new AnimatorGraph("Bobbing");
        graph.AddState(new AnimatorState("Bob") { Clip = clip, Behaviours = [new StateBehaviourRecipe(() => new Tally { Limit = 5 }, "Tally")] });
        var world = new World(new Timing.SteppedClock(0.25)) { RethrowCallbackErrors = true };
        Pool pool = PoolOf(world, copy =>
        {
            world.CreateObject("Model", copy.Transform).Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
            copy.AddComponent<Animator>().Graph = graph;
        });
        SceneObject template = world.CreateTemplateObject("Bobber");

        SceneObject first = pool.Spawn(template, new Vector3(1f, 0f, 0f), Quaternion.Identity)!;
        Animator animator = first.GetComponent<Animator>()!;
        Transform model = first.Transform.Find("Model")!;
        Tally tally = animator.GetBehaviour<Tally>()!;
        world.RunFrames(3);
        Assert.True(tally.Updates > 0);
        Assert.NotEqual(0.1f, model.LocalPosition.Y);
        // Changed by hand so that the reset shows: the recipe makes a Tally with a Limit of 5.
        tally.Limit = 99;
        object found = tally.Found!;
        pool.Despawn(first);

        // No frame runs between this spawn and the asserts, so the zeros and the pose come from
        // the reset alone; an update would overwrite them.
        SceneObject again = pool.Spawn(template, new Vector3(4f, 0f, 0f), Quaternion.Identity)!;

        Assert.Same(first, again);
        Assert.Same(tally, animator.GetBehaviour<Tally>());
        Assert.Equal((5, 0, Vector3.Zero), (tally.Limit, tally.Updates, tally.Last));
        Assert.Same(found, tally.Found);
        Assert.Equal(0.1f, model.LocalPosition.Y);
        Assert.Equal(0, world.CallbackErrors);
    }

    [Fact]
    public void An_agent_back_out_of_a_pool_walks_from_where_it_now_stands_not_along_its_last_path()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector3(20, 1, 20));
        // The wall spans x from -6 to 6 at z = 0, so a walk from z = -5 to z = 5 has to go round
        // one end. From x = 3 the right end is nearer.
        f.Block("Wall", new Vector3(0, 1, 0), new Vector3(12, 2, 0.5f));
        f.Nav.Build();
        Pool pool = PoolOf(f.World, copy => copy.AddComponent<NavMeshAgent>());
        SceneObject template = f.World.CreateTemplateObject("Walker");
        var goal = new Vector3(3f, 0f, 5f);

        NavMeshAgent agent = pool.Spawn(template, new Vector3(3f, 0f, -5f), Quaternion.Identity)!.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.SetDestination(goal));
        f.World.RunFrames(20);
        Assert.True(agent.HasPath && agent.Velocity.Length() > 0.5f);
        pool.Despawn(agent.SceneObject);

        var start = new Vector3(-5f, 0f, -5f);
        Assert.Same(agent, pool.Spawn(template, start, Quaternion.Identity)!.GetComponent<NavMeshAgent>());
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // A goal near the last one: the last path must not be stretched to it from the corners of the last walk.
        Assert.True(agent.SetDestination(goal + new Vector3(0f, 0f, 0.2f)));
        Assert.True(Vector3.Distance(agent.Path.CornerList[0], start) < 0.3f, $"the path starts at {agent.Path.CornerList[0]}");
        f.World.RunFrame();
        // From (-5, -5) to a goal near (3, 5), the way round the left end is about 15.4 long and
        // round the right end about 17.9. A fresh path therefore sets off towards negative x,
        // while the corners of the last walk would pull the agent to positive x.
        Assert.True(agent.Velocity.X < 0f, $"it set off towards {agent.Velocity}, back along its last walk");
    }
}
