/*
 * Checks what World.Instantiate copies, what it shares and when the copy wakes. Hierarchy builds
 * one enemy with a child weapon, an inactive child and references pointing inside and outside it;
 * two tests copy it and compare copy and original. The third builds a pair of probes that refer to
 * each other under a template object, to observe the order of wiring and waking. These hierarchies
 * are built in code, so no content folder is needed.
 */
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Content;

public sealed class InstantiateTests
{
    /// <summary>
    /// Outside is made without a parent, so it is not part of what gets copied. References to it
    /// must survive a copy unchanged, while those to Child must be redirected.
    /// </summary>
    private static (World World, SceneObject Root, SceneObject Child, SceneObject Outside) Hierarchy()
    {
        var world = new World { RethrowCallbackErrors = true };
        SceneObject outside = world.CreateObject("Outside");
        SceneObject root = world.CreateObject("Enemy");
        root.Tag = "Enemy";
        root.Layer = 9;
        SceneObject child = world.CreateObject("Weapon", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        // Created after the weapon, so it is child 1 and the weapon child 0; the tests find them
        // by these indexes.
        SceneObject hidden = world.CreateObject("Hidden", root.Transform);
        hidden.SetActive(false);

        Probe brain = root.AddComponent<Probe>();
        brain.label = "brain";
        brain.count = 3;
        brain.anchor = child.Transform;
        brain.target = outside;
        // One entry lies inside the hierarchy and one outside, so the list needs both treatments,
        // entry by entry.
        brain.group = [child, outside];
        brain.settings.speed = 2.5f;
        brain.settings.steps = [1, 2];
        // The field is marked NonSerialized; a value other than 0 is needed to tell a skipped
        // field from a copied one.
        brain.runtimeOnly = 77;
        brain.remote = new SceneReference("elsewhere");
        Probe weapon = child.AddComponent<Probe>();
        weapon.label = "weapon";
        weapon.partner = brain;
        // The two probes refer to each other, so a copy has to cope with a cycle and cannot finish
        // one probe before the other exists.
        brain.partner = weapon;
        MeshRenderer renderer = child.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Steel", Color.Gray);
        renderer.Mesh = new Mesh("Blade");
        renderer.Size = new Vector3(0.2f, 1f, 0.2f);
        return (world, root, child, outside);
    }

    [Fact]
    public void A_copy_points_inside_itself_shares_what_is_outside_and_keeps_non_serialized_fields_at_defaults()
    {
        (World world, SceneObject root, SceneObject child, SceneObject outside) = Hierarchy();
        SceneObject copy = world.Instantiate(root, new Vector3(5, 0, 0), MathX.FromEuler(0, 90, 0));

        Probe brain = copy.GetComponent<Probe>()!;
        SceneObject copyChild = copy.Transform.GetChild(0).SceneObject;
        Probe weapon = copyChild.GetComponent<Probe>()!;
        Assert.Equal("Weapon", copyChild.Name);
        Assert.Equal(("Enemy", 9), (copy.Tag, copy.Layer));
        Assert.Same(copyChild.Transform, brain.anchor);
        Assert.Same(weapon, brain.partner);
        Assert.Same(brain, weapon.partner);
        Assert.Same(outside, brain.target);
        Assert.Equal([copyChild, outside], brain.group);
        Assert.Equal(new SceneReference("elsewhere"), brain.remote);
        Assert.Equal(0, brain.runtimeOnly);
        Assert.Equal((3, 2.5f), (brain.count, brain.settings.speed));
        // Materials and meshes are shared with the original, unlike the settings object, which is
        // copied.
        Assert.Same(child.GetComponent<MeshRenderer>()!.SharedMaterial, copyChild.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(new Vector3(0.2f, 1f, 0.2f), copyChild.GetComponent<MeshRenderer>()!.Size);
        Assert.Same(child.GetComponent<MeshRenderer>()!.Mesh, copyChild.GetComponent<MeshRenderer>()!.Mesh);
        // The weapon sits at (0, 1, 0.5) in the enemy. A turn of 90 degrees about y carries the
        // 0.5 from z to x, and adding (5, 0, 0) gives (5.5, 1, 0). The tolerance absorbs rounding
        // in the rotation.
        Assert.Equal(new Vector3(5.5f, 1, 0), copyChild.Transform.Position, new Vector3Comparer(1e-5f));
        Assert.False(copy.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.True(weapon.IsActiveAndEnabled);
    }

    [Fact]
    public void A_copy_is_independent_of_its_original()
    {
        (World world, SceneObject root, _, _) = Hierarchy();
        SceneObject copy = world.Instantiate(root);
        Probe original = root.GetComponent<Probe>()!;
        Probe copied = copy.GetComponent<Probe>()!;

        // Changes a list, a list within a nested object, plain values and a child's transform,
        // since each could be shared with the original in its own way.
        copied.group.Clear();
        copied.settings.steps.Add(3);
        copied.settings.speed = 9f;
        copied.label = "changed";
        copy.Transform.GetChild(0).LocalPosition = Vector3.Zero;

        Assert.Equal(2, original.group.Count);
        Assert.Equal([1, 2], original.settings.steps);
        Assert.Equal(2.5f, original.settings.speed);
        Assert.Equal("brain", original.label);
        Assert.NotSame(original.settings, copied.settings);
        Assert.Equal(new Vector3(0, 1, 0.5f), root.Transform.GetChild(0).LocalPosition);

        world.Destroy(copy);
        // A frame is run after the destroy, so that work left for the frame is done before the
        // original is checked.
        world.RunFrame();
        Assert.False(root.IsDestroyed);
        Assert.False(original.IsDestroyed);
    }

    [Fact]
    public void Every_copied_component_wakes_after_the_whole_copy_is_wired()
    {
        var world = new World { RethrowCallbackErrors = true };
        // Components below a template object do not become active, so neither a nor b has woken
        // when the copy is made.
        SceneObject template = world.CreateTemplateObject("Pair");
        SceneObject second = world.CreateObject("Second", template.Transform);
        Probe a = template.AddComponent<Probe>();
        Probe b = second.AddComponent<Probe>();
        a.label = "a";
        b.label = "b";
        a.partner = b;
        b.partner = a;
        Assert.False(a.IsActiveAndEnabled);

        SceneObject copy = world.Instantiate(template);
        Probe copyA = copy.GetComponent<Probe>()!;
        Probe copyB = copy.Transform.GetChild(0).SceneObject.GetComponent<Probe>()!;
        // Each copied probe read its partner's label in Awake. Had one woken before both were
        // wired and filled, it would have seen null or "" in place of the other's label.
        Assert.Equal("b", copyA.sawPartnerLabel);
        Assert.Equal("a", copyB.sawPartnerLabel);
        Assert.True(copyA.IsActiveAndEnabled);
        Assert.False(a.IsActiveAndEnabled);

        // Given a component, Instantiate copies its object and returns the matching component.
        // Only Second is copied here, so a, on the parent, lies outside the copy and the reference
        // to it is kept.
        Probe single = world.Instantiate(b, Vector3.One, Quaternion.Identity);
        Assert.Equal("b", single.label);
        Assert.Same(a, single.partner);
        Assert.Equal(Vector3.One, single.Transform.Position);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Equality within a tolerance allows no useful hash, since nearly equal vectors would hash
        /// differently. A constant keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
