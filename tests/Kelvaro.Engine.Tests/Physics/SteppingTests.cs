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
    private static List<Vector3> Crowd(PhysicsThreading threading)
    {
        var f = new PhysicsFixture();
        f.Physics.Threading = threading;
        f.Ground();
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
        }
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
