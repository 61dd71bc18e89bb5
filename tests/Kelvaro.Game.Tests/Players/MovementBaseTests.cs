/*
 * Exercises MovementBase without a level: steering, impulses, platforms, ground, wall contact and
 * the navigation mesh check. The constructor makes a new world current, and each test places its
 * blocks, adds a walker and runs frames before reading results, because ground and contacts are
 * found as the world steps. Two walkers are used only where a second one has to press into a wall.
 * World.Current is static, so Dispose has to clear it or the next test would find the old world
 * there.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The shared locomotion on a small code-built yard: ground on layer 8, walls on layer 0.</summary>
public sealed class MovementBaseTests : IDisposable
{
    // One frame is one physics step.
    private readonly World _world = new(new SteppedClock(0.02)) { RethrowCallbackErrors = true };

    /// <summary>
    /// xUnit makes a new instance for each test case, so no block or walker carries over from one
    /// to the next.
    /// </summary>
    public MovementBaseTests()
    {
        World.Current = _world;
        // The content names the layers the walker is given by name.
        _world.Module<ContentManager>();
        _world.CreateObject("BehaviorManager").AddComponent<BehaviorManager>();
    }

    public void Dispose()
    {
        // The scenes are unloaded while their world is still the current one; only then is the
        // static cleared.
        GameStatics.unloadScenes(_world);
        World.Current = null;
    }

    /// <summary>
    /// The position is the middle of the box: a ground 1 high placed at y -0.5 has its top at y 0.
    /// </summary>
    private SceneObject block(string name, Vector3 position, Vector3 size, int layer, string? tag = null)
    {
        SceneObject o = _world.CreateObject(name);
        o.Layer = layer;
        if (tag is not null)
        {
            o.Tag = tag;
        }
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    private MovementBase walker(Vector3 position)
    {
        SceneObject o = _world.CreateObject("walker");
        o.Layer = 9;
        o.Transform.Position = position;
        // The object stays off until its components and layers are set, so whatever runs on
        // activation finds them filled in.
        o.SetActive(false);
        CapsuleCollider c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.4f;
        c.Height = 1.4f;
        // The transform sits at the feet. If Height includes the round ends, the capsule reaches
        // from 0.2 to 1.6 above it, clear of the ground.
        c.Center = new Vector3(0f, 0.9f, 0f);
        Rigidbody b = o.AddComponent<Rigidbody>();
        // The engine's gravity is off, so any falling seen in these tests comes from MovementBase
        // itself.
        b.UseGravity = false;
        b.FreezeRotation = true;
        MovementBase m = o.AddComponent<MovementBase>();
        m.groundLayer = LayerMask.Of("Ground");
        m.collisionLayer = LayerMask.Of("Default");
        m.objectLayer = "Player";
        o.SetActive(true);
        return m;
    }

    [Fact]
    public void Steering_with_no_wish_takes_the_first_open_way_and_with_every_way_blocked_none()
    {
        block("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), 8);
        MovementBase m = walker(Vector3.Zero);
        _world.RunFrames(2);

        Assert.Equal(new Vector3(0f, 0f, -1f), m.convertDirection(Vector3.Zero));
        // A wish is snapped to one of eight ways and given length 1. Here 0.2 against 3 is about 4
        // degrees off the X axis, so the answer is plain X.
        Assert.Equal(new Vector3(1f, 0f, 0f), m.convertDirection(new Vector3(3f, 0f, 0.2f)));

        for (int i = 0; i < 8; i++)
        {
            Vector3 d = MovementBase.getDirection(i);
            block("wall" + i, d * 1.2f, new Vector3(0.4f, 3f, 0.4f), 0);
        }
        Assert.Equal(Vector3.Zero, m.convertDirection(Vector3.UnitZ));
        // A blocked way scores -1. With all eight at -1 the answer is zero, even though a wish was
        // given.
        Assert.All(m.contextMap, s => Assert.Equal(-1f, s));
    }

    [Fact]
    public void A_second_impulse_is_refused_unless_additive_and_the_block_ends_with_the_body_stopped()
    {
        block("ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), 8);
        MovementBase m = walker(Vector3.Zero);
        _world.RunFrames(2);

        m.applyImpulse(new Vector3(5f, 0f, 0f), false, 0.1f, false, true);
        // The fourth argument marks an impulse as additive. This one lacks it, so although it is
        // ten times stronger it must leave no speed along Z.
        m.applyImpulse(new Vector3(0f, 0f, 50f), false, 0.1f, false, true);
        _world.RunFrames(3);
        Vector3 v = m.body!.Velocity;
        Assert.True(v.X > 1f && MathF.Abs(v.Z) < 0.01f, $"velocity {v}");
        Assert.True(m.blockMovement);
        Assert.False(m.canMove);

        // Additive does not mean summed: the new impulse is let in during the block and replaces
        // the old one, so the speed along X has to vanish.
        m.applyImpulse(new Vector3(0f, 0f, 5f), false, 0.1f, true, true);
        _world.RunFrames(3);
        v = m.body.Velocity;
        Assert.True(v.Z > 1f && MathF.Abs(v.X) < 0.01f, $"velocity {v}");

        Assert.True(_world.RunUntil(() => !m.blockMovement, 100));
        Assert.Equal(Vector3.Zero, m.body.Velocity);
    }

    [Fact]
    public void An_additive_impulse_in_the_hold_replaces_the_first_and_each_of_many_pushes_once()
    {
        block("ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), 8);
        MovementBase m = walker(Vector3.Zero);
        _world.RunFrames(2);

        // Given in the same step, before the first has pushed: only the second pushes.
        m.applyImpulse(new Vector3(5f, 0f, 0f), false, 0.1f, false, true);
        m.applyImpulse(new Vector3(0f, 0f, 5f), false, 0.1f, true, true);
        // applyImpulse leaves the body at rest; the push itself comes with a later physics step.
        Assert.Equal(Vector3.Zero, m.body!.Velocity);
        _world.RunFrames(3);
        Vector3 v = m.body.Velocity;
        Assert.True(v.Z > 1f && MathF.Abs(v.X) < 0.01f, $"velocity {v}");

        // Impulse after impulse, each given once the one before has pushed: every one holds the body, then pushes
        // it its own way after the next physics step.
        for (int i = 0; i < 4; i++)
        {
            // The pushes alternate between -X and -Z, so speed left over from the one before would
            // show on the other axis.
            Vector3 push = i % 2 == 0 ? new Vector3(-5f, 0f, 0f) : new Vector3(0f, 0f, -5f);
            m.applyImpulse(push, false, 0.1f, true, true);
            Assert.Equal(Vector3.Zero, m.body.Velocity);
            _world.RunFrames(1);
            v = m.body.Velocity;
            // Swapping X and Z gives a vector at right angles, as each push lies along one axis.
            // For (-5, 0, 0) it is (0, 0, -5), so a product below 0.01 keeps the sideways speed
            // under 0.002.
            Assert.True(Vector3.Dot(v, Vector3.Normalize(push)) > 1f && MathF.Abs(Vector3.Dot(v, new Vector3(push.Z, 0f, push.X))) < 0.01f, $"impulse {i}: velocity {v}");
        }
    }

    [Fact]
    public void An_impulse_through_obstacles_moves_the_colliders_to_the_ignore_layer_by_name_and_back_when_it_ends()
    {
        block("ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), 8);
        MovementBase m = walker(Vector3.Zero);
        // The impulse moves the objects of the listed colliders. The capsule sits on the walker's
        // own object, so that object's layer shows the change.
        m.colliders = [m.SceneObject.GetComponent<CapsuleCollider>()!];
        _world.RunFrames(2);

        m.applyImpulse(new Vector3(5f, 0f, 0f), true);
        Assert.True(LayerNames.TryGetLayer("Ignore Raycast", out int ignore));
        Assert.Equal(ignore, m.SceneObject.Layer);

        Assert.True(_world.RunUntil(() => !m.blockMovement, 100));
        // The walker's objectLayer is the name "Player", and going back by that name must give 9,
        // the number it was built with.
        Assert.Equal(9, m.SceneObject.Layer);
    }

    [Fact]
    public void Riding_a_platform_parents_the_body_and_stepping_off_gives_the_old_parent_back()
    {
        block("ground", new Vector3(0f, -0.5f, -10f), new Vector3(20f, 1f, 20f), 8);
        // The ground ends at z 0 and the lift spans z 3 to 7, so at z -5 and z 5 the walker stands
        // over just one of them. The tag is what sets the lift apart from plain ground.
        SceneObject lift = block("lift", new Vector3(0f, -0.5f, 5f), new Vector3(4f, 1f, 4f), 8, StringHelper.platform);
        SceneObject home = _world.CreateObject("home");
        MovementBase m = walker(new Vector3(0f, 0f, -5f));
        m.transform.SetParent(home.Transform, worldPositionStays: true);
        _world.RunFrames(2);
        Assert.Same(home.Transform, m.transform.Parent);

        m.body!.Position = new Vector3(0f, 0f, 5f);
        _world.RunFrames(2);
        Assert.Same(lift.Transform, m.transform.Parent);
        // lastParent holds the parent from before the ride and is what stepping off restores.
        Assert.Same(home.Transform, m.lastParent);

        m.body.Position = new Vector3(0f, 0f, -5f);
        _world.RunFrames(2);
        Assert.Same(home.Transform, m.transform.Parent);
        Assert.Null(m.platform);
    }

    [Fact]
    public void Lost_ground_pulls_the_body_down_and_found_ground_holds_it_at_its_height()
    {
        block("ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), 8);
        block("step", new Vector3(4f, 0f, 0f), new Vector3(2f, 1f, 2f), 8);
        // The step's top is at 0.5 and the walker starts at 0.3, inside it, so it has to be lifted
        // onto the top.
        MovementBase m = walker(new Vector3(4f, 0.3f, 0f));
        _world.RunFrames(2);
        Assert.True(m.isGrounded);
        Assert.Equal(0.5f, m.transform.Position.Y, 3);

        m.body!.Position = new Vector3(20f, 0f, 0f);
        _world.RunFrames(10);
        Assert.False(m.isGrounded);
        // Ten frames are 0.2 seconds, in which a free fall at 9.81 would cover only about 0.2. The
        // pull down is much stronger than that.
        Assert.True(m.transform.Position.Y < -1f);
        // The fall does not appear in velocity, so that value cannot tell whether a walker is
        // falling.
        Assert.Equal(Vector3.Zero, m.velocity);
    }

    [Fact]
    public void A_walker_switched_off_against_a_wall_holds_no_stale_touch_when_it_comes_back_in_the_open()
    {
        block("ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), 8);
        // The wall's near face is at x 0.1 and the capsule reaches x 0.4, so the two overlap from
        // the start.
        block("wall", new Vector3(0.6f, 1f, 0f), new Vector3(1f, 2f, 4f), 0);
        MovementBase pooled = walker(Vector3.Zero);
        _world.RunFrames(3);
        Assert.True(pooled.isCollidingObstacle, "the walker pressed into the wall should touch it");

        // Switched off while touching (its collider stays on): the pair ends later without an exit reaching it.
        pooled.Enabled = false;
        pooled.body!.Position = new Vector3(20f, 0f, 20f);
        _world.RunFrames(2);
        // Somebody else presses into a wall meanwhile, so the physics world has touching pairs to report again.
        block("other wall", new Vector3(-9.4f, 1f, 0f), new Vector3(1f, 2f, 4f), 0);
        // This walker overlaps its wall by the same 0.3 as the first one did.
        MovementBase other = walker(new Vector3(-10f, 0f, 0f));
        _world.RunFrames(3);
        Assert.True(other.isCollidingObstacle);

        pooled.Enabled = true;
        _world.RunFrames(3);
        Assert.False(pooled.isCollidingObstacle, $"a walker in the open reads a touch with normal {pooled.obstacleNormal}");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.1f, true)]    // a point may lie up to 0.1 below the mesh
    [InlineData(-0.2f, false)]
    [InlineData(0.3f, true)]     // and above it, as a body standing on the ground does
    public void A_point_is_on_the_navigation_mesh_over_its_own_cell_and_at_most_0_1_below_it(float height, bool on)
    {
        block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), 8);
        NavigationWorld nav = _world.Module<NavigationWorld>();
        nav.Build();
        // The heights are measured from the sampled mesh point and not from the floor, since the
        // mesh need not lie exactly on the floor's surface.
        Assert.True(nav.SamplePosition(new Vector3(1f, 0f, 1f), out NavMeshHit ground, 1f));
        MovementBase m = walker(new Vector3(-3f, 0f, -3f));

        Assert.Equal(on, m.isOnNavMesh(new Vector3(ground.Position.X, ground.Position.Y + height, ground.Position.Z), 1f));
    }
}
