/*
 * Builds a fresh physics world for a test and fills it with simple objects, so that a test can
 * place colliders, run frames and check what physics did. The fixture holds one World and the
 * PhysicsWorld module taken from it, and its builders create their objects in that World. The
 * listener behaviour, once added to an object, keeps the callbacks it gets as strings in order of
 * arrival, for a test to count or compare.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Physics;

/// <summary>Records every contact and trigger callback it gets, as "kind:other".</summary>
internal sealed class EventLog : Behaviour, ICollisionListener, ITriggerListener
{
    public readonly List<string> Events = [];

    /// <summary>
    /// Matches by prefix, so "triggerEnter" counts the enters of any collider, and
    /// "triggerEnter:Ball1" also counts one named Ball10.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public void OnCollisionEnter(Collision collision) => Events.Add("collisionEnter:" + collision.Collider.Name);

    public void OnCollisionStay(Collision collision) => Events.Add("collisionStay:" + collision.Collider.Name);

    public void OnCollisionExit(Collision collision) => Events.Add("collisionExit:" + collision.Collider.Name);

    public void OnTriggerEnter(Collider other) => Events.Add("triggerEnter:" + other.Name);

    public void OnTriggerStay(Collider other) => Events.Add("triggerStay:" + other.Name);

    public void OnTriggerExit(Collider other) => Events.Add("triggerExit:" + other.Name);
}

/// <summary>A world stepping one physics step (0.02 s) per frame, and builders for the usual objects.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        World = new World(new SteppedClock(0.02)) { RethrowCallbackErrors = true };
        Physics = World.Module<PhysicsWorld>();
    }

    public World World { get; }

    public PhysicsWorld Physics { get; }

    public SceneObject Ground(float y = 0f, int layer = 0)
    {
        SceneObject g = World.CreateObject("Ground");
        g.Layer = layer;
        // The slab is 1 high and centred half a unit below y, so its top face lies at y: for y = 2
        // it spans 1 to 2.
        g.Transform.Position = new Vector3(0, y - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return g;
    }

    /// <summary>
    /// Adds a collider but no Rigidbody, so without a body above it in the hierarchy the box is a
    /// static collider.
    /// </summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Transform? parent = null)
    {
        SceneObject o = World.CreateObject(name, parent);
        o.Layer = layer;
        o.Transform.Position = position;
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public SceneObject Ball(string name, Vector3 position, float radius = 0.5f, bool kinematic = false, int layer = 0, Transform? parent = null)
    {
        SceneObject o = World.CreateObject(name, parent);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return o;
    }
}
