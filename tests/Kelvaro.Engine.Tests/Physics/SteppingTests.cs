using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

public sealed class SteppingTests
{
    private sealed class ThreadLog : Behaviour, ITriggerListener, ICollisionListener
    {
        public static readonly List<(int Step, int Thread, string What)> Calls = [];

        public PhysicsWorld? Physics;

        public void OnTriggerEnter(Collider other) => Note("trigger " + Name + "/" + other.Name);

        public void OnCollisionEnter(Collision collision) => Note("contact " + Name + "/" + collision.Collider.Name);

        private void Note(string what) => Calls.Add((Physics!.StepCount, Environment.CurrentManagedThreadId, what));
    }

    private static List<(int Step, int Thread, string What)> Run(PhysicsThreading threading, out List<Vector3> finalPositions)
    {
        var f = new PhysicsFixture();
        f.Physics.Threading = threading;
        f.Ground();
        var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(12, 2, 12), trigger: true);
        zone.AddComponent<ThreadLog>().Physics = f.Physics;
        var balls = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            SceneObject b = f.Ball("Ball" + i, new Vector3((i % 6) - 2.5f, 2f + (i / 6 * 1.1f), ((i / 6) % 3) - 1f), 0.4f);
            b.AddComponent<ThreadLog>().Physics = f.Physics;
            balls.Add(b);
        }
        lock (ThreadLog.Calls)
        {
            ThreadLog.Calls.Clear();
            f.World.RunFrames(150);
            finalPositions = balls.ConvertAll(b => b.Transform.Position);
            return [.. ThreadLog.Calls];
        }
    }

    [Fact]
    public void Callbacks_of_a_multithreaded_step_come_on_the_main_thread_in_collider_order()
    {
        int main = Environment.CurrentManagedThreadId;
        List<(int Step, int Thread, string What)> calls = Run(PhysicsThreading.Multithreaded, out _);

        Assert.NotEmpty(calls);
        Assert.All(calls, c => Assert.Equal(main, c.Thread));
        Assert.Contains(calls, c => c.What.StartsWith("trigger Zone/", StringComparison.Ordinal));
        Assert.Contains(calls, c => c.What.StartsWith("contact Ground/", StringComparison.Ordinal) || c.What.Contains("/Ground", StringComparison.Ordinal));
        // Within a step, contacts come before triggers, and the trigger enters follow the balls' creation order.
        foreach (IGrouping<int, (int Step, int Thread, string What)> step in calls.GroupBy(c => c.Step))
        {
            List<string> kinds = [.. step.Select(c => c.What.Split(' ')[0])];
            Assert.Equal(kinds.OrderBy(k => k == "trigger" ? 1 : 0), kinds);
            List<int> ballOrder = [.. step.Where(c => c.What.StartsWith("trigger Zone/", StringComparison.Ordinal)).Select(c => int.Parse(c.What["trigger Zone/Ball".Length..]))];
            Assert.Equal(ballOrder.Order(), ballOrder);
        }
    }

    [Fact]
    public void Two_single_threaded_runs_of_the_same_scene_are_identical()
    {
        List<(int, int, string)> first = Run(PhysicsThreading.SingleThreaded, out List<Vector3> a);
        List<(int, int, string)> second = Run(PhysicsThreading.SingleThreaded, out List<Vector3> b);

        Assert.Equal(first, second);
        Assert.Equal(a, b);
    }

    /// <summary>
    /// Fifty upright capsules pushed towards one point every step, the way a crowd of enemies closes on the hero;
    /// returns where they end.
    /// </summary>
    /// <summary>Writes every collision callback into one shared list: who, whom, what, and the first point.</summary>
    private sealed class CollisionLog : Behaviour, ICollisionListener
    {
        public List<string> Into = [];

        public void OnCollisionEnter(Collision collision) => Write("enter", collision);

        public void OnCollisionStay(Collision collision) => Write("stay", collision);

        public void OnCollisionExit(Collision collision) => Write("exit", collision);

        private void Write(string what, Collision c)
            => Into.Add($"{SceneObject.Name}>{c.Collider.Name} {what} {c.ContactCount} {(c.ContactCount > 0 ? c.GetContact(0).Point : Vector3.Zero)}");
    }

    /// <summary>Fifty upright capsules on three rings round the middle, each given <paramref name="each"/>.</summary>
    private static List<Rigidbody> Capsules(PhysicsFixture f, Action<SceneObject> each)
    {
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 50; i++)
        {
            float angle = i * MathF.Tau / 50f;
            float radius = 3f + (i % 3 * 1.2f);
            SceneObject o = f.World.CreateObject("Capsule" + i);
            o.Transform.Position = new Vector3(MathF.Sin(angle) * radius, 0.6f, MathF.Cos(angle) * radius);
            CapsuleCollider c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.35f;
            c.Height = 1.1f;
            Rigidbody rb = o.AddComponent<Rigidbody>();
            rb.Mass = 50f;
            rb.FreezeRotation = true;
            bodies.Add(rb);
            each(o);
        }
        return bodies;
    }

    private static List<Vector3> Crowd(PhysicsThreading threading, bool room = true, List<string>? events = null)
    {
        var f = new PhysicsFixture();
        f.Physics.Threading = threading;
        f.Physics.MakesLibraryRoom = room;
        f.Ground();
        List<Rigidbody> bodies = Capsules(f, o =>
        {
            if (events is not null)
            {
                o.AddComponent<CollisionLog>().Into = events;
            }
        });
        for (int step = 0; step < 240; step++)
        {
            foreach (Rigidbody rb in bodies)
            {
                Vector3 toCentre = -rb.Transform.Position with { Y = 0f };
                float d = toCentre.Length();
                rb.Velocity = (d > 1e-4f ? toCentre / d * 2f : Vector3.Zero) with { Y = rb.Velocity.Y };
            }
            f.World.RunFrame();
        }
        return bodies.ConvertAll(b => b.Transform.Position);
    }

    [Theory]
    [InlineData(PhysicsThreading.SingleThreaded)]
    [InlineData(PhysicsThreading.Multithreaded)]
    public void A_crowd_pressed_together_ends_the_same_in_every_run(PhysicsThreading threading)
    {
        // A replay must find the crowd where it was left, also when a busy level stepped it on several threads
        // (which the game does from 200 awake bodies on): the solver must not follow the threads' timing.
        List<Vector3> first = Crowd(threading);
        // They closed in: they started on rings of 3, 4.2 and 5.4 m round the point.
        Assert.All(first, p => Assert.True(new Vector2(p.X, p.Z).Length() < 3.2f, $"a capsule stayed out at {p}"));
        for (int run = 0; run < 3; run++)
        {
            Assert.Equal(first, Crowd(threading));
        }
    }

    [Fact]
    public void Room_made_ahead_in_the_library_s_body_collections_changes_no_step_and_no_callback()
    {
        // The library grows each body's contact set, connection list and island set as contacts come; making the
        // room ahead must not change the order it walks them in, so the crowd, and every callback, come out the same.
        var withRoom = new List<string>();
        var without = new List<string>();
        List<Vector3> placesWithRoom = Crowd(PhysicsThreading.SingleThreaded, room: true, withRoom);
        List<Vector3> placesWithout = Crowd(PhysicsThreading.SingleThreaded, room: false, without);
        Assert.Equal(placesWithout, placesWithRoom);
        Assert.True(without.Count > 100, $"only {without.Count} callbacks");
        Assert.Equal(without, withRoom);

        // The room is there (a library that moved these collections would show here, not as a slower crowd), and
        // bodies made again and again do not pile up spare islands or contact records: no more than the world has
        // bodies, a few records each.
        var f = new PhysicsFixture();
        var made = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            SceneObject o = f.World.CreateObject("Ball" + i);
            o.Transform.Position = new Vector3(i * 2f, 1f, 0f);
            o.AddComponent<SphereCollider>();
            made.Add(o.AddComponent<Rigidbody>());
        }
        void MakeAgain(int times)
        {
            for (int again = 0; again < times; again++)
            {
                made[again % made.Count].SceneObject.SetActive(false);
                made[again % made.Count].SceneObject.SetActive(true);
            }
            f.World.RunFrames(3);
        }
        MakeAgain(20);
        (int contacts, int connections, int islandBodies, int spare, int arbiters, int shard) =
            LibraryRoom.RoomOf(f.Physics.Jitter, made[0].Jitter!);
        Assert.True(contacts >= LibraryRoom.ContactsPerBody, $"room for {contacts} contacts");
        Assert.True(connections >= LibraryRoom.ContactsPerBody, $"room for {connections} connections");
        Assert.True(islandBodies >= LibraryRoom.BodiesPerIsland, $"room for {islandBodies} bodies in an island");
        Assert.True(arbiters >= LibraryRoom.ArbitersPerBody * made.Count, $"{arbiters} spare contact records");
        Assert.True(shard > 0, "no room in the table of contacts");
        MakeAgain(60);
        var again = LibraryRoom.RoomOf(f.Physics.Jitter, made[0].Jitter!);
        Assert.InRange(again.SpareIslands, 1, spare);
        Assert.InRange(again.SpareArbiters, 1, LibraryRoom.ArbitersPerBody * ((2 * made.Count) + 2));
    }

    /// <summary>Counts the collision calls it hears, allocating nothing.</summary>
    private sealed class ContactCount : Behaviour, ICollisionListener
    {
        public int Calls;

        public void OnCollisionEnter(Collision collision) => Calls++;

        public void OnCollisionStay(Collision collision) => Calls += collision.ContactCount > 0 ? 1 : 0;

        public void OnCollisionExit(Collision collision) => Calls++;
    }

    [Fact]
    public void A_crowd_pressing_together_steps_without_allocating_once_warm()
    {
        // Fifty capsules heard by their collision callbacks push into one another and apart, contacts beginning and
        // ending every step: the library's contacts, islands and tables and our pairs and their records must come
        // from room made as the bodies came, not be made in the middle of the press.
        var f = new PhysicsFixture();
        f.Ground();
        var heard = new List<ContactCount>();
        List<Rigidbody> bodies = Capsules(f, o => heard.Add(o.AddComponent<ContactCount>()));
        int frame = 0;
        int mostTouching = 0;
        void Press(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // In towards the middle, and every second turn out again, so the crowd keeps closing and opening.
                float way = frame / 60 % 2 == 0 ? 2f : -1.5f;
                foreach (Rigidbody rb in bodies)
                {
                    Vector3 toCentre = -rb.Transform.Position with { Y = 0f };
                    float d = toCentre.Length();
                    rb.Velocity = (d > 1e-4f ? toCentre / d * way : Vector3.Zero) with { Y = rb.Velocity.Y };
                }
                f.World.RunFrame();
                mostTouching = Math.Max(mostTouching, f.Physics.TouchingPairCount);
            }
        }
        Press(240);

        mostTouching = 0;
        long bytes = Allocations.Steady(() => Press(120));

        Assert.Equal(0, bytes);
        Assert.True(mostTouching > 100, $"at most {mostTouching} pairs touching");
        Assert.All(heard, h => Assert.True(h.Calls > 0));
    }

    /// <summary>An update of the physics library that drops the generator we seed shows here, not as a drifting replay.</summary>
    [Fact]
    public void The_broad_phase_of_the_physics_library_takes_the_world_seed()
    {
        var f = new PhysicsFixture();

        Assert.True(PhysicsWorld.SeedBroadPhase(f.Physics.Jitter.DynamicTree, 7));
    }

    [Fact]
    public void The_physics_step_runs_once_per_fixed_step_before_the_fixed_updates()
    {
        var f = new PhysicsFixture();
        Assert.Contains(PhysicsWorld.StepSystemName, f.World.SystemNames(FramePhase.PhysicsStep));
        f.World.Time.TimeScale = 0.5f;
        f.World.RunFrames(10);
        Assert.Equal(5, f.Physics.StepCount);
        f.World.Time.TimeScale = 0f;
        f.World.RunFrames(10);
        Assert.Equal(5, f.Physics.StepCount);
    }
}
