/*
 * Checks the order in which a behaviour receives its callbacks and which of them come at once
 * rather than during a frame. A recorder adds each callback's name to a list, and the tests
 * compare the whole list, so an extra or repeated call fails as surely as a missing one.
 */
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Scenes;

public sealed class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// A plain list on the component, still readable after the component has been destroyed.
        /// </summary>
        public readonly List<string> Calls = [];

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void LateUpdate() => Calls.Add("LateUpdate");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_come_in_lifecycle_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        // With a 0.02 s clock step, each frame here holds one FixedUpdate. Another step could
        // change how many appear in the expected lists.
        var world = new World(new Timing.SteppedClock(0.02)) { RethrowCallbackErrors = true };
        SceneObject o = world.CreateObject("o");
        Recorder r = o.AddComponent<Recorder>();
        // Adding the component to an active object wakes and enables it at once. Start waits for
        // the first frame.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        world.RunFrame();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        // Destroy only marks the object. It still gets its full set of updates in the next frame,
        // and OnDisable and OnDestroy follow after LateUpdate. Start does not come again.
        o.Destroy();
        Assert.False(o.IsDestroyed);
        world.RunFrame();
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
        Assert.True(o.IsDestroyed);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated()
    {
        var world = new World();
        SceneObject parent = world.CreateObject("parent");
        parent.SetActive(false);
        SceneObject child = world.CreateObject("child", parent.Transform);
        // The child itself was never switched off. Its inactive parent is enough to hold back
        // Awake as well as OnEnable.
        Recorder r = child.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        Assert.False(child.ActiveInHierarchy);

        // No frame runs in this test, so the callbacks must come from within SetActive. Switching
        // off again adds OnDisable alone, since the component is not destroyed.
        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        parent.SetActive(false);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], r.Calls);
    }
}
