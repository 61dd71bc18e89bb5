using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

public sealed class ContactOrderTests
{
    /// <summary>The library's own size for its table of candidate pairs, then larger ones it could grow to.</summary>
    private static readonly int[] TableSizes = [16384, 65536, 262144];

    [Theory]
    [InlineData(PhysicsThreading.SingleThreaded)]
    [InlineData(PhysicsThreading.Multithreaded)]
    public void A_run_ends_the_same_whatever_order_the_library_files_its_candidate_pairs_in(PhysicsThreading threading)
    {
        // The library files its candidate pairs by a hash seeded anew in every process and finds contacts in the
        // table's order. Refiling the same pairs in a larger table walks them in another order, as another process
        // would: the run (every place, every callback with its first point) must not change.
        List<(List<string> Places, List<string> Calls)> runs = [.. TableSizes.Select(size => Crowd(size, threading, inOrder: true))];
        Assert.True(runs[0].Calls.Count > 1000, $"only {runs[0].Calls.Count} callbacks");
        for (int i = 1; i < runs.Count; i++)
        {
            Assert.Equal(runs[0].Places, runs[i].Places);
            Assert.Equal(runs[0].Calls, runs[i].Calls);
        }

        // In the library's own order the same crowd parts: the scene is one that shows the fault.
        List<(List<string> Places, List<string> Calls)> libraryOrder = [.. TableSizes.Select(size => Crowd(size, threading, inOrder: false))];
        Assert.Contains(libraryOrder.Skip(1), run => !run.Places.SequenceEqual(libraryOrder[0].Places));
    }

    /// <summary>
    /// Refiles the library's candidate pairs in a table of <paramref name="slots"/>, just before it looks for
    /// contacts (earlier, the first pair it drops would shrink the table back).
    /// </summary>
    private static void RefilePairs(PhysicsWorld physics, int slots)
    {
        FieldInfo table = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)!;
        object pairs = table.GetValue(physics.Jitter.DynamicTree)!;
        pairs.GetType().GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(pairs, [slots]);
    }

    /// <summary>
    /// Capsules with a box on the front, on a floor of triangles (so each stands on several shapes of one collider),
    /// pressed together, left to settle, then driven through by a kinematic ball; each steers a little by the first
    /// point of its contacts, as gameplay reading a contact does. Every body's place after each step, as bits, and
    /// every collision callback.
    /// </summary>
    private static (List<string> Places, List<string> Calls) Crowd(int slots, PhysicsThreading threading, bool inOrder)
    {
        var f = new PhysicsFixture();
        f.Physics.Threading = threading;
        f.Physics.FindsContactsInOrder = inOrder;
        TileFloor(f, 6);
        var bodies = new List<Rigidbody>();
        var calls = new List<string>();
        // Thirty capsules on a grid a little wider than they are, each with a box on its front.
        for (int i = 0; i < 30; i++)
        {
            var at = new Vector3(((i % 6) - 2.5f) * 1.1f, 0.6f, ((i / 6) - 2f) * 1.1f);
            SceneObject o = f.World.CreateObject("Capsule" + i);
            o.Transform.Position = at;
            CapsuleCollider body = o.AddComponent<CapsuleCollider>();
            (body.Radius, body.Height) = (0.35f, 1.1f);
            SceneObject nose = f.World.CreateObject("Nose" + i);
            nose.Transform.SetParent(o.Transform, false);
            nose.Transform.LocalPosition = new Vector3(0f, 0.2f, 0.4f);
            nose.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
            Rigidbody rb = o.AddComponent<Rigidbody>();
            (rb.Mass, rb.FreezeRotation) = (50f, i % 2 == 0);
            bodies.Add(rb);
            o.AddComponent<SteerByContact>().Into = calls;
        }
        SceneObject pusher = f.Ball("Pusher", new Vector3(-8f, 0.6f, 0.3f), 0.6f, kinematic: true);
        f.Physics.Jitter.PreStep += _ => RefilePairs(f.Physics, slots);
        var places = new List<string>();
        for (int step = 0; step < 160; step++)
        {
            if (step < 60)
            {
                foreach (Rigidbody rb in bodies)
                {
                    Vector3 toCentre = -rb.Transform.Position with { Y = 0f };
                    float d = toCentre.Length();
                    rb.Velocity = (d > 1e-4f ? toCentre / d * 2f : Vector3.Zero) with { Y = rb.Velocity.Y };
                }
            }
            if (step >= 80)
            {
                pusher.Transform.Position += new Vector3(0.12f, 0f, 0f);
            }
            f.World.RunFrame();
            foreach (Rigidbody rb in bodies)
            {
                Vector3 p = rb.Transform.Position;
                places.Add($"{step} {rb.SceneObject.Name} {BitConverter.SingleToInt32Bits(p.X):x8} {BitConverter.SingleToInt32Bits(p.Y):x8} {BitConverter.SingleToInt32Bits(p.Z):x8}");
            }
        }
        return (places, calls);
    }

    /// <summary>A floor of 1 m tiles, two triangles each, from -<paramref name="half"/> to <paramref name="half"/>.</summary>
    private static void TileFloor(PhysicsFixture f, int half)
    {
        int side = (2 * half) + 1;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int x = -half; x <= half; x++)
        {
            for (int z = -half; z <= half; z++)
            {
                vertices.Add(new Vector3(x, 0f, z));
            }
        }
        for (int x = 0; x < side - 1; x++)
        {
            for (int z = 0; z < side - 1; z++)
            {
                int a = (x * side) + z;
                triangles.AddRange([a, a + 1, a + side + 1, a, a + side + 1, a + side]);
            }
        }
        f.World.CreateObject("Floor").AddComponent<MeshCollider>().SetMesh([.. vertices], [.. triangles]);
    }

    /// <summary>Writes each collision callback with its first point, and leans its body a little towards that point.</summary>
    private sealed class SteerByContact : Behaviour, ICollisionListener
    {
        public List<string> Into = [];

        public void OnCollisionEnter(Collision collision) => Steer("enter", collision);

        public void OnCollisionStay(Collision collision) => Steer("stay", collision);

        public void OnCollisionExit(Collision collision) => Into.Add($"{SceneObject.Name}>{collision.Collider.Name} exit");

        private void Steer(string what, Collision collision)
        {
            ContactPoint first = collision.GetContact(0);
            Into.Add($"{SceneObject.Name}>{collision.Collider.Name} {what} {collision.ContactCount} {first.Point} {first.Normal}");
            Rigidbody rb = SceneObject.GetComponent<Rigidbody>()!;
            rb.Velocity += (first.Point - rb.Transform.Position) * 0.01f;
        }
    }
}
