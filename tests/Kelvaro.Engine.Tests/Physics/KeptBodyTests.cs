using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

/// <summary>
/// A switched-off object keeps its library body and takes it back when it is switched on: that must look, to every
/// step, callback and query, exactly like the new body it used to get.
/// </summary>
public sealed class KeptBodyTests
{
    private const int Hidden = 3;

    public enum WhileOff
    {
        Nothing,
        Moved,
        LayerChanged,
        VelocitySet,
        Resized,
        BallDestroyed,
    }

    /// <summary>
    /// The returning objects of these tests: a post (a collider without a body), a crate (a box with a body) and a
    /// ball with a capsule trigger on a child, placed off the ball's centre and turned; made under
    /// <paramref name="holder"/> when given (one made switched off, as a pool makes its copies).
    /// </summary>
    private static (SceneObject Post, SceneObject Crate, SceneObject Ball, CapsuleCollider Hitbox) PostCrateAndBall(PhysicsFixture f, Transform? holder = null)
    {
        SceneObject post = f.Box("Post", new Vector3(3f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), parent: holder);
        SceneObject crate = f.Box("Crate", new Vector3(0f, 0.6f, 3f), new Vector3(0.8f, 0.8f, 0.8f), parent: holder);
        crate.AddComponent<Rigidbody>();
        SceneObject ball = f.Ball("Ball", new Vector3(0f, 1.5f, 0f), parent: holder);
        SceneObject hitbox = f.World.CreateObject("Hitbox", ball.Transform);
        CapsuleCollider capsule = hitbox.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.2f;
        capsule.Height = 0.9f;
        capsule.Direction = 0;
        capsule.Center = new Vector3(0f, 0.2f, 0f);
        return (post, crate, ball, capsule);
    }

    /// <summary>
    /// A ball (with a capsule hitbox on a child, off its centre and turned) resting on the ground inside a trigger
    /// zone beside a post (a collider without a body) and a crate (a box with a body); all three are switched off,
    /// something happens to them, and they come back. Every frame writes the ball's pose and velocity, what rays
    /// down the ball's column and towards the post hit (with and without the hidden layer), and what a sphere round
    /// the start finds; the ball writes its callbacks, and the end the order of the shapes' numbers, which orders
    /// the library's contact pairs.
    /// </summary>
    private static List<string> Play(WhileOff change, bool keep, bool madeOff, out bool bodiesKept)
    {
        var f = new PhysicsFixture();
        f.Physics.KeepsBodies = keep;
        f.Ground();
        SceneObject? holder = null;
        if (madeOff)
        {
            holder = f.World.CreateObject("Holder");
            holder.SetActive(false);
        }
        (SceneObject post, SceneObject crate, SceneObject ball, CapsuleCollider capsule) = PostCrateAndBall(f, holder?.Transform);
        // Made switched off, the three are made before the zone and come on after it: they must be numbered as
        // new shapes made then.
        f.Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        holder?.SetActive(true);
        EventLog log = ball.AddComponent<EventLog>();
        Collider[] returning = [ball.GetComponent<SphereCollider>()!, capsule, post.GetComponent<BoxCollider>()!, crate.GetComponent<BoxCollider>()!];
        var trace = new List<string>();
        var found = new Collider?[8];
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                f.World.RunFrame();
                string Ray(Vector3 from, Vector3 dir, int mask)
                    => f.Physics.Raycast(from, dir, out RaycastHit hit, 20f, mask, QueryTriggerInteraction.Ignore)
                        ? $"{hit.Collider!.Name}@{hit.Distance:F4}" : "-";
                int near = f.Physics.OverlapSphere(Vector3.Zero with { Y = 0.5f }, 4f, found, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
                var names = found.Take(near).Select(c => c!.Name).Order(StringComparer.Ordinal);
                trace.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{ball.Transform.Position:F4} {(ball.IsDestroyed ? "" : ball.GetComponent<Rigidbody>()!.Velocity.ToString("F4", CultureInfo.InvariantCulture))} " +
                    $"down {Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY, PhysicsWorld.AllLayers)} " +
                    $"unhidden {Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY, ~(1 << Hidden))} " +
                    $"side {Ray(new Vector3(6f, 0.5f, 0f), -Vector3.UnitX, PhysicsWorld.AllLayers)} near {string.Join(',', names)} " +
                    $"bounds {string.Join(' ', returning.Select(c => c.IsDestroyed ? "-" : $"{c.Bounds.Min:F4}..{c.Bounds.Max:F4}"))}"));
            }
        }
        Frames(40);
        Rigidbody body = ball.GetComponent<Rigidbody>()!;
        var ballBefore = body.Jitter;
        var postBefore = post.GetComponent<BoxCollider>()!.JitterBody;
        var shapesBefore = returning.SelectMany(c => c.Shapes).ToList();
        ball.SetActive(false);
        post.SetActive(false);
        crate.SetActive(false);
        Frames(3);
        switch (change)
        {
            case WhileOff.Moved:
                ball.Transform.Position = new Vector3(-2f, 3f, 0.5f);
                post.Transform.Position = new Vector3(-3f, 0.5f, 0f);
                break;
            case WhileOff.LayerChanged:
                ball.Layer = Hidden;
                post.Layer = Hidden;
                break;
            case WhileOff.VelocitySet:
                body.Velocity = new Vector3(2f, 3f, 0f);
                break;
            case WhileOff.Resized:
                ball.GetComponent<SphereCollider>()!.Radius = 0.4f;
                capsule.Height = 1.2f;
                capsule.Center = new Vector3(0.1f, 0.3f, 0f);
                post.GetComponent<BoxCollider>()!.Size = new Vector3(0.6f, 1.2f, 0.6f);
                crate.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
                break;
            case WhileOff.BallDestroyed:
                f.World.Destroy(ball);
                break;
        }
        Frames(2);
        if (change != WhileOff.BallDestroyed)
        {
            ball.SetActive(true);
        }
        post.SetActive(true);
        crate.SetActive(true);
        Frames(60);
        bodiesKept = ReferenceEquals(post.GetComponent<BoxCollider>()!.JitterBody, postBefore)
            && (change == WhileOff.BallDestroyed || ReferenceEquals(body.Jitter, ballBefore))
            && returning.Where(c => !c.IsDestroyed).SelectMany(c => c.Shapes).All(shapesBefore.Contains);
        trace.AddRange(log.Events);
        trace.Add(string.Create(CultureInfo.InvariantCulture, $"crate {crate.Transform.Position:F4}"));
        trace.Add("numbered " + string.Join(',', f.Physics.Colliders.SelectMany(c => c.Shapes.Select(s => (c.Name, s.ShapeId))).OrderBy(p => p.ShapeId).Select(p => p.Name)));
        return trace;
    }

    [Theory]
    [InlineData(WhileOff.Nothing)]
    [InlineData(WhileOff.Moved)]
    [InlineData(WhileOff.LayerChanged)]
    [InlineData(WhileOff.VelocitySet)]
    [InlineData(WhileOff.Resized)]
    [InlineData(WhileOff.BallDestroyed)]
    // Made switched off, the objects come on the first time with bodies and shapes made with them.
    [InlineData(WhileOff.Nothing, true)]
    [InlineData(WhileOff.Resized, true)]
    public void A_body_switched_off_and_on_steps_and_answers_like_a_new_one(WhileOff change, bool madeOff = false)
    {
        List<string> made = Play(change, keep: false, madeOff, out bool madeKept);
        List<string> kept = Play(change, keep: true, madeOff, out bool keptKept);

        Assert.False(madeKept);
        Assert.True(keptKept, "the library bodies or shapes were made anew");
        Assert.Equal(made, kept);
        // The scene does what it is for: the ball enters the zone, rests on the ground, and leaves the queries while off.
        Assert.Contains("triggerEnter:Zone", kept);
        Assert.Contains(kept, line => line.Contains("collisionEnter:Ground", StringComparison.Ordinal));
        Assert.Contains("down Ball@", kept[39], StringComparison.Ordinal);
        Assert.Contains("side Post@", kept[39], StringComparison.Ordinal);
        Assert.Contains("down Ground@", kept[41], StringComparison.Ordinal);
        Assert.Contains("side -", kept[41], StringComparison.Ordinal);
        Assert.DoesNotContain("Ball", kept[41].Split(" near ")[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Once_warm_objects_switched_off_and_on_take_back_their_bodies_and_shapes_without_allocating()
    {
        var f = new PhysicsFixture();
        f.Ground();
        (SceneObject post, SceneObject crate, SceneObject ball, _) = PostCrateAndBall(f);
        SceneObject[] objects = [post, crate, ball];
        void OffAndOn(int times)
        {
            for (int i = 0; i < times; i++)
            {
                foreach (SceneObject o in objects)
                {
                    o.SetActive(false);
                }
                f.World.RunFrame();
                foreach (SceneObject o in objects)
                {
                    o.SetActive(true);
                }
                f.World.RunFrame();
            }
        }
        for (int i = 0; i < 30; i++)
        {
            f.World.RunFrame();
        }
        OffAndOn(3);

        long bytes = Allocations.Steady(() => OffAndOn(20));

        Assert.Equal(0, bytes);
        Assert.Equal(5, f.Physics.Colliders.Count);
        Assert.True(f.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 20f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Ball", hit.Collider!.Name);
    }

    [Fact]
    public void A_ball_switched_off_and_on_among_many_fixed_colliders_allocates_nothing_once_warm()
    {
        // A level is mostly fixed colliders. The spare islands kept for bodies that split apart are counted by the
        // moving bodies (only they make islands): counted by every body, the pool never filled, and each coin or
        // enemy half that came back made one more island.
        var f = new PhysicsFixture();
        f.Ground();
        for (int i = 0; i < 200; i++)
        {
            f.Box("Post" + i, new Vector3(((i % 20) * 2f) + 4f, 0.5f, (i / 20) * 2f), new Vector3(0.5f, 1f, 0.5f));
        }
        SceneObject ball = f.Ball("Ball", new Vector3(0f, 1.5f, 0f));
        void OffAndOn(int times)
        {
            for (int i = 0; i < times; i++)
            {
                ball.SetActive(false);
                f.World.RunFrame();
                ball.SetActive(true);
                f.World.RunFrame();
            }
        }
        OffAndOn(3);

        Assert.Equal(0, Allocations.Steady(() => OffAndOn(20)));
    }

    public enum Copy
    {
        Ball,
        KinematicBox,
        CrateWithTriggerOnChild,
        Post,
        Zone,
        HalfOnParentBody,
    }

    /// <summary>
    /// A copy of <paramref name="kind"/> made switched off, as a pool makes its copies (and an enemy its death halves);
    /// returns the object that is switched on and off.
    /// </summary>
    private static SceneObject MadeOff(PhysicsFixture f, Copy kind, int index)
    {
        var at = new Vector3(-4f - (index * 3f), 1f, -4f);
        SceneObject Off(string name, Transform? parent = null)
        {
            SceneObject o = f.World.CreateObject(name, parent);
            o.SetActive(false);
            o.Transform.Position = at;
            return o;
        }
        SceneObject copy;
        switch (kind)
        {
            case Copy.Ball:
                // Heard by a component of its own, and touching the ground as soon as it is on.
                copy = Off("Ball");
                copy.Transform.Position = at with { Y = 0.38f };
                copy.AddComponent<SphereCollider>().Radius = 0.4f;
                copy.AddComponent<Rigidbody>();
                copy.AddComponent<ContactCount>();
                break;
            case Copy.KinematicBox:
                copy = Off("Lift");
                copy.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
                copy.AddComponent<Rigidbody>().IsKinematic = true;
                break;
            case Copy.CrateWithTriggerOnChild:
                copy = Off("Crate");
                copy.AddComponent<Rigidbody>();
                copy.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
                SceneObject hitbox = f.World.CreateObject("Hitbox", copy.Transform);
                hitbox.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.2f);
                CapsuleCollider capsule = hitbox.AddComponent<CapsuleCollider>();
                capsule.IsTrigger = true;
                capsule.Radius = 0.2f;
                capsule.Direction = 0;
                break;
            case Copy.Post:
                copy = Off("Post");
                copy.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
                break;
            case Copy.Zone:
                // On a lift, heard by a component of its own, and overlapping a post as soon as it is on.
                copy = Off("Zone");
                copy.Transform.Position = new Vector3(4f + (index * 2f), 1f, 0f);
                SphereCollider zone = copy.AddComponent<SphereCollider>();
                zone.IsTrigger = true;
                zone.Radius = 1f;
                copy.AddComponent<Rigidbody>().IsKinematic = true;
                copy.AddComponent<StayCount>();
                break;
            default:
                // An enemy on its body, with a half of its own that is thrown when it dies: switched on, the half's
                // collider first goes onto the enemy's body, then onto the half's own.
                SceneObject enemy = f.World.CreateObject("Enemy");
                enemy.Transform.Position = at;
                enemy.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.6f);
                enemy.AddComponent<Rigidbody>().IsKinematic = true;
                copy = Off("Half", enemy.Transform);
                copy.Transform.LocalPosition = new Vector3(0.2f, 0.7f, 0f);
                copy.AddComponent<Rigidbody>();
                copy.AddComponent<SphereCollider>().Radius = 0.3f;
                break;
        }
        return copy;
    }

    [Theory]
    [InlineData(Copy.Ball)]
    [InlineData(Copy.KinematicBox)]
    [InlineData(Copy.CrateWithTriggerOnChild)]
    [InlineData(Copy.Post)]
    [InlineData(Copy.Zone)]
    [InlineData(Copy.HalfOnParentBody)]
    public void A_copy_made_switched_off_comes_on_for_the_first_time_among_many_fixed_colliders_without_allocating(Copy kind)
    {
        // A pool's copies (and their death halves) are made switched off; in a warm world the first switch-on of one
        // that never came on before takes back a body and shapes made with it, like every later return.
        var f = new PhysicsFixture();
        f.Ground();
        for (int i = 0; i < 200; i++)
        {
            f.Box("Post" + i, new Vector3(((i % 20) * 2f) + 4f, 0.5f, (i / 20) * 2f), new Vector3(0.5f, 1f, 0.5f));
        }
        SceneObject warm = MadeOff(f, kind, 0);
        SceneObject[] fresh = [MadeOff(f, kind, 1), MadeOff(f, kind, 2), MadeOff(f, kind, 3)];
        var found = new Collider?[16];
        int next = 0;
        int seen = 0;
        void OnAndOff(SceneObject copy)
        {
            copy.SetActive(true);
            f.World.RunFrame();
            int near = f.Physics.OverlapSphere(copy.Transform.Position, 0.1f, found, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
            for (int i = 0; i < near; i++)
            {
                seen += found[i]!.SceneObject == copy ? 1 : 0;
            }
            copy.SetActive(false);
            f.World.RunFrame();
        }
        for (int i = 0; i < 3; i++)
        {
            OnAndOff(warm);
        }
        int colliders = f.Physics.Colliders.Count;
        seen = 0;

        long again = Allocations.Steady(() => OnAndOff(warm));
        // The warm copy was seen once each round it took; the fresh ones are counted from here.
        Assert.InRange(seen, 1, 3);
        seen = 0;
        long first = Allocations.Steady(() => OnAndOff(fresh[next++]));

        Assert.Equal(0, again);
        Assert.Equal(0, first);
        Assert.Equal(next, seen);
        // What hears the ball and the zone heard them.
        Assert.True(kind is not Copy.Ball || fresh[0].GetComponent<ContactCount>()!.Enters == 1);
        Assert.True(kind is not Copy.Zone || fresh[0].GetComponent<StayCount>()!.Enters > 0);
        Assert.Equal(colliders, f.Physics.Colliders.Count);
    }

    [Fact]
    public void Bodies_beyond_the_most_the_world_ever_held_find_room_made_in_steps()
    {
        // A spawner bringing more enemies than the level ever held: each body beyond the most the world had made the
        // solver's list of contacts and the pair tables anew at the size asked, tens of kilobytes a body, and one
        // more spare island.
        var f = new PhysicsFixture();
        f.Ground();
        for (int i = 0; i < 100; i++)
        {
            f.Box("Post" + i, new Vector3(((i % 10) * 2f) + 4f, 0.5f, (i / 10) * 2f), new Vector3(0.5f, 1f, 0.5f));
        }
        SceneObject[] balls = [.. Enumerable.Range(0, 63).Select(i => MadeOff(f, Copy.Ball, i % 9))];
        for (int i = 0; i < balls.Length; i++)
        {
            balls[i].Transform.Position = new Vector3(-16f + ((i % 9) * 2f), 0.38f, -16f + ((i / 9) * 2f));
        }
        int on = 0;
        void SwitchOn(int count)
        {
            for (int i = 0; i < count; i++)
            {
                balls[on++].SetActive(true);
            }
            f.World.RunFrame();
        }
        SwitchOn(33);

        long bytes = Allocations.Steady(() => SwitchOn(10));

        // A new most is new: the library's own arrays may still double once, and a few contact records are made
        // for it, but nothing of the size of a table or an island a body.
        Assert.InRange(bytes, 0, 10 * 100);
    }

    [Fact]
    public void A_trigger_moved_on_and_off_a_body_keeps_its_shape_and_listeners_and_allocates_nothing_once_warm()
    {
        // An enemy's attack area is static while its body is off as the enemy dies, and on the body again when it
        // returns: its shape and the list of who hears its calls change back and forth with it.
        var f = new PhysicsFixture();
        f.Ground();
        SceneObject hero = f.Box("Hero", new Vector3(0f, 0.5f, 0.9f), new Vector3(0.4f, 1f, 0.4f));
        hero.AddComponent<Rigidbody>().IsKinematic = true;
        SceneObject enemy = f.World.CreateObject("Enemy");
        enemy.Transform.Position = new Vector3(0f, 0.5f, 0f);
        enemy.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
        Rigidbody body = enemy.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        StayCount heard = enemy.AddComponent<StayCount>();
        SceneObject holder = f.World.CreateObject("Holder");
        SceneObject area = f.World.CreateObject("AttackArea", enemy.Transform);
        area.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        SphereCollider sphere = area.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.4f;
        StayCount own = area.AddComponent<StayCount>();
        void Swap(int times)
        {
            for (int i = 0; i < times; i++)
            {
                area.Transform.SetParent(holder.Transform);
                f.World.RunFrame();
                area.Transform.SetParent(enemy.Transform);
                f.World.RunFrame();
            }
        }
        Swap(3);
        var shape = sphere.Shapes.Single();
        int ownBefore = own.Stays;
        int heardBefore = heard.Stays;

        long bytes = Allocations.Steady(() =>
        {
            own.Stays = 0;
            heard.Stays = 0;
            Swap(20);
        });

        Assert.Equal(0, bytes);
        Assert.Same(shape, sphere.Shapes.Single());
        Assert.Same(body, sphere.AttachedRigidbody);
        // The area heard the hero all along, and the enemy while the area was on its body.
        Assert.True(ownBefore > 0 && heardBefore > 0, $"{ownBefore} {heardBefore} {own.Stays} {heard.Stays}");
        Assert.Equal(40, own.Stays);
        Assert.Equal(20, heard.Stays);
    }

    /// <summary>Counts the trigger calls it hears, allocating nothing (a log's strings would be allocations of their own).</summary>
    private sealed class StayCount : Behaviour, ITriggerListener
    {
        public int Stays;

        public int Enters;

        public void OnTriggerStay(Collider other) => Stays++;

        public void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>Counts the contacts it hears begin, allocating nothing.</summary>
    private sealed class ContactCount : Behaviour, ICollisionListener
    {
        public int Enters;

        public void OnCollisionEnter(Collision collision) => Enters++;
    }
}
