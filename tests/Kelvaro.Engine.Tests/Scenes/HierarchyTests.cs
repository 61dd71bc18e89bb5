/*
 * Checks how scene objects behave as a tree: poses under reparenting, component lookups,
 * activation and destruction. Small behaviours nested in the class count their updates, log their
 * steps or switch off another object, and each test builds its own world around them. Changes to
 * the tree show at once in poses and lookups, while updates, start routines and destruction are
 * checked after running a frame. Some tests depend on creation order, because it decides which
 * object is updated first.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Scenes;

public sealed class HierarchyTests
{
    /// <summary>
    /// Lets a test look a component up by interface, with a type that is not itself a component
    /// class.
    /// </summary>
    private interface IMarker
    {
    }

    private sealed class Marker : Behaviour, IMarker
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    private sealed class RoutineStarter : Behaviour
    {
        public readonly List<string> Log = [];

        /// <summary>
        /// The iterator's body does not run when this is called, only when the returned routine is
        /// stepped, so "first" in the log proves that the world ran it.
        /// </summary>
        protected internal override IEnumerator? StartRoutine() => Steps();

        private IEnumerator Steps()
        {
            Log.Add("first");
            yield return null;
            Log.Add("second");
        }
    }

    private sealed class Deactivator : Behaviour
    {
        public SceneObject? Victim;

        /// <summary>
        /// With no victim set this does nothing, which gives the test one ordinary frame before the
        /// deactivation.
        /// </summary>
        protected internal override void Update() => Victim?.SetActive(false);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var world = new World();
        Transform parent = world.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathX.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2f);
        Transform child = world.CreateObject("child").Transform;
        child.Position = new Vector3(10, 0, 4);

        // The child lies 4 along world Z from the parent. Undoing the parent's 90 degree turn
        // about Y makes that -4 along X, and dividing by its scale of 2 gives the local -2. The
        // local scale becomes 1 / 2 for the same reason.
        child.SetParent(parent);
        Assert.Equal(new Vector3(10, 0, 4), child.Position, new Near());
        Assert.Equal(new Vector3(-2, 0, 0), child.LocalPosition, new Near());
        Assert.Equal(new Vector3(0.5f), child.LocalScale, new Near());
        // The child is already under the parent, so this would close a loop in the tree and must
        // be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));

        // Without keeping the world pose, the local position (-2, 0, 0) stays as it is and, with
        // no parent, becomes the world position.
        child.SetParent(null, worldPositionStays: false);
        Assert.Equal(new Vector3(-2, 0, 0), child.Position, new Near());
    }

    [Fact]
    public void Lookups_find_classes_and_interfaces_and_skip_inactive_objects_unless_asked()
    {
        var world = new World();
        SceneObject root = world.CreateObject("root");
        SceneObject a = world.CreateObject("a", root.Transform);
        SceneObject b = world.CreateObject("b", a.Transform);
        Marker m = b.AddComponent<Marker>();
        Assert.Same(m, root.GetComponentInChildren<IMarker>());
        // The search upward begins at the object itself, so b finds its own component. Root does
        // not find it, as the component lies below root.
        Assert.Same(m, b.GetComponentInParent<Marker>());
        Assert.Null(root.GetComponentInParent<Marker>());
        // Only a is switched off, yet the component on b is skipped too: what counts is being
        // active through the whole chain of parents. Finding an object by name or by path still
        // reaches b.
        a.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(m, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Same(b, world.FindObject("b"));
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
    }

    [Fact]
    public void A_start_routine_runs_its_first_step_inside_start_and_goes_on_next_frame()
    {
        var world = new World { RethrowCallbackErrors = true };
        RoutineStarter s = world.CreateObject("o").AddComponent<RoutineStarter>();
        // The first frame starts the component and runs the routine up to its yield. "second" must
        // wait for the next frame, not follow in the same one.
        world.RunFrame();
        Assert.Equal(["first"], s.Log);
        world.RunFrame();
        Assert.Equal(["first", "second"], s.Log);
    }

    [Fact]
    public void Disabled_components_and_objects_deactivated_earlier_in_the_pass_get_no_update()
    {
        var world = new World { RethrowCallbackErrors = true };
        // The deactivating object is created first so that its Update runs before the victim's in
        // the same pass. In the other order the victim would already have been updated.
        SceneObject first = world.CreateObject("first");
        Deactivator d = first.AddComponent<Deactivator>();
        SceneObject second = world.CreateObject("second");
        Marker m = second.AddComponent<Marker>();
        Marker disabled = world.CreateObject("third").AddComponent<Marker>();
        disabled.Enabled = false;
        world.RunFrame();
        Assert.Equal(1, m.Updates);
        // The victim had 1 update from the first frame. It is switched off early in this one, so
        // the count has to stay at 1.
        d.Victim = second;
        world.RunFrame();
        Assert.Equal(1, m.Updates);
        Assert.Equal(0, disabled.Updates);
        disabled.Enabled = true;
        world.RunFrame();
        Assert.Equal(1, disabled.Updates);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_their_components()
    {
        var world = new World();
        SceneObject root = world.CreateObject("root");
        SceneObject child = world.CreateObject("child", root.Transform);
        Marker m = child.AddComponent<Marker>();
        root.Destroy();
        // The frame carries out the destruction. The variables still refer to the C# objects
        // afterwards, so the test can ask them whether they are destroyed.
        world.RunFrame();
        Assert.True(child.IsDestroyed);
        Assert.True(m.IsDestroyed);
        Assert.Empty(world.ActiveScene.RootObjects);
        Assert.False(m.IsPresent());
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Allows for float rounding in rotation and scale, where exact equality could fail. Such
        /// closeness can't be turned into a matching hash, so the hash is one constant for every
        /// vector.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
