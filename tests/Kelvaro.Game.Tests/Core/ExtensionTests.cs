/*
 * Checks the helpers that extend scene objects, maths, lists, transforms and component lookups,
 * plus the parabola and resolution helpers. Tests that need scene objects build a GameWorld and
 * dispose it at the end, which leaves World.Current null. The shuffle and resolution tests work on
 * static state instead (World.Current, ListExtensions.rng, the source and stored list in
 * ResolutionHelper), so they put it back themselves before they end.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Quality;
using Kelvaro.Game.Core.Touch;

namespace Kelvaro.Game.Tests.Core;

public sealed class ExtensionTests
{
    /// <summary>
    /// Counts the enable and disable callbacks the engine runs, and doubles as the component type
    /// searched for in the lookup test.
    /// </summary>
    private sealed class EnableCounter : Behaviour
    {
        public int enables;
        public int disables;

        protected override void OnEnable() => enables++;

        protected override void OnDisable() => disables++;
    }

    [Fact]
    public void Switching_to_the_state_an_object_already_has_runs_no_callbacks()
    {
        using var game = new GameWorld();
        SceneObject o = game.world.CreateObject("Lamp");
        EnableCounter counter = o.AddComponent<EnableCounter>();
        // The count is taken after AddComponent, because adding to an active object can already
        // run OnEnable. The test then compares against this baseline and not against zero.
        int enables = counter.enables;

        o.SetActiveCustom(true);
        Assert.Equal(enables, counter.enables);
        // The first call really switches the object off and gives the single OnDisable. The second
        // finds it already inactive, so the count stays at 1. The closing call on a null object
        // must pass without throwing.
        o.SetActiveCustom(false);
        o.SetActiveCustom(false);
        Assert.Equal(1, counter.disables);
        ((SceneObject?)null).SetActiveCustom(true);
    }

    /// <summary>
    /// New objects start active. Index 1 leaves only the middle one on, while -1 and 3 lie outside
    /// 0 to 2 and must change nothing, rather than hide all three.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(-1, new[] { true, true, true })]
    [InlineData(3, new[] { true, true, true })]
    public void SetActiveAt_shows_one_element_and_ignores_an_index_outside(int index, bool[] expected)
    {
        using var game = new GameWorld();
        SceneObject?[] objects = [game.world.CreateObject("a"), game.world.CreateObject("b"), game.world.CreateObject("c")];
        objects.SetActiveAt(index);
        Assert.Equal(expected, objects.Select(o => o!.ActiveSelf).ToArray());
    }

    [Fact]
    public void SetLayer_reaches_direct_children_only()
    {
        using var game = new GameWorld();
        SceneObject root = game.world.CreateObject("root");
        SceneObject child = game.world.CreateObject("child", root.Transform);
        SceneObject grandchild = game.world.CreateObject("grandchild", child.Transform);
        root.SetLayer(7);
        // The grandchild keeps layer 0, which shows that the change goes one level down and does
        // not recurse.
        Assert.Equal([7, 7, 0], new[] { root.Layer, child.Layer, grandchild.Layer });
    }

    /// <summary>
    /// Exact halves go to the even neighbour, so 1.5 and 2.5 both give 2, while 2.4999 is no half
    /// and rounds down as usual. For the int conversion, 1e12 saturates at int.MaxValue and NaN
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.4999f, 2)]
    [InlineData(1e12f, int.MaxValue)]
    [InlineData(float.NaN, 0)]
    public void Rounding_takes_halves_to_the_even_neighbour(float value, int expected)
    {
        Assert.Equal(expected, MathExtension.RoundToInt(value));
        // The saturated and NaN rows describe the int conversion only, so Round is compared just
        // for finite values of ordinary size.
        if (float.IsFinite(value) && Math.Abs(value) < 1e6f)
        {
            Assert.Equal(expected, MathExtension.Round(value));
        }
    }

    /// <summary>
    /// The two points lie 3 apart, and the result is the sign of that real distance against the
    /// given one: 3 against 2.9 gives 1, against 3.1 gives -1, and an exact match gives 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 0)]
    [InlineData(2.9f, 1)]
    [InlineData(3.1f, -1)]
    public void CompareDistance_is_exact_at_the_distance(float distance, int expected)
        => Assert.Equal(expected, MathExtension.compareDistance(Vector3.Zero, new Vector3(0, 3, 0), distance));

    [Fact]
    public void Lists_print_and_compare()
    {
        Assert.Equal("[1, 2, 3]", new List<int> { 1, 2, 3 }.ToLog());
        Assert.Equal("[]", new List<int>().ToLog());
        Assert.Equal("[null, a]", new List<string?> { null, "a" }.ToLog());
        Assert.Equal("[Left, Foward]", new List<TouchDirections> { TouchDirections.Left, TouchDirections.Foward }.ToLog());

        // A null list counts as equal to null and to an empty list, but not to a list with
        // elements. Order matters, so [1, 2] differs from [2, 1].
        Assert.True(((List<int>?)null).ListEquals(null));
        Assert.True(((List<int>?)null).ListEquals([]));
        Assert.False(((List<int>?)null).ListEquals([1]));
        Assert.False(new List<int> { 1, 2 }.ListEquals([2, 1]));
        Assert.True(new List<int> { 1, 2 }.ListEquals([1, 2]));
    }

    [Fact]
    public void Shuffles_repeat_with_the_world_seed()
    {
        List<int> shuffled(int seed)
        {
            var world = new Engine.World(seed: seed);
            // Shuffle takes its randomness from the current world, so the world must be in place
            // before the call. Each call builds a new world, which is why two runs with seed 7
            // start from the same random state.
            Engine.World.Current = world;
            List<int> list = [.. Enumerable.Range(0, 20)];
            list.Shuffle();
            Engine.World.Current = null;
            return list;
        }

        Assert.Equal(shuffled(7), shuffled(7));
        Assert.NotEqual(shuffled(7), shuffled(8));
    }

    [Fact]
    public void Shuffle_keeps_every_element()
    {
        // A fixed generator makes the outcome repeatable. The reset follows the shuffle directly
        // so that this generator does not carry over into other tests.
        ListExtensions.rng = new Random(4);
        List<int> list = [.. Enumerable.Range(0, 50)];
        list.Shuffle();
        ListExtensions.resetRng();
        Assert.NotEqual(Enumerable.Range(0, 50), list);
        // Sorting must give back 0 to 49, which proves that no element was lost or doubled; the
        // check before it proves that the order did change.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
    }

    /// <summary>
    /// The path runs from x 0 to x 10 with a peak of 2. At t 0.25 the height is 4 * 2 * 0.25 * 0.75
    /// = 1.5, and at 0.5 it is 2. Times of 1.7 and -3 are clamped to the end and the start.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 5f, 2f, 0f)]
    [InlineData(1f, 10f, 0f, 0f)]
    [InlineData(1.7f, 10f, 0f, 0f)]
    [InlineData(-3f, 0f, 0f, 0f)]
    [InlineData(0.25f, 2.5f, 1.5f, 0f)]
    public void Parabola_peaks_at_the_middle_and_clamps_its_time(float t, float x, float y, float z)
    {
        Vector3 p = MathParabola.Parabola(Vector3.Zero, new Vector3(10, 0, 0), 2f, t);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void World_scale_multiplies_every_ancestor()
    {
        using var game = new GameWorld();
        SceneObject root = game.world.CreateObject("root");
        root.Transform.LocalScale = new Vector3(2, 3, 4);
        SceneObject child = game.world.CreateObject("child", root.Transform);
        child.Transform.LocalScale = new Vector3(0.5f, 2, 1);
        // Scales multiply per axis: 2 * 0.5 = 1, 3 * 2 = 6 and 4 * 1 = 4.
        Assert.Equal(new Vector3(1, 6, 4), child.Transform.getWorldScale());
    }

    [Fact]
    public void Component_lookups_try_children_then_parents()
    {
        using var game = new GameWorld();
        SceneObject root = game.world.CreateObject("root");
        EnableCounter onRoot = root.AddComponent<EnableCounter>();
        SceneObject middle = game.world.CreateObject("middle", root.Transform);
        SceneObject leaf = game.world.CreateObject("leaf", middle.Transform);
        // With the leaf inactive, its counter can be found only when findInactive is true. The
        // last lookup below therefore finds nothing among the children and goes on to the root's
        // counter.
        leaf.SetActive(false);
        EnableCounter onLeaf = leaf.AddComponent<EnableCounter>();
        Component from = middle.Transform;

        Assert.Null(from.GetComponentInAllLevels<EnableCounter>(findInParent: false, findInChildren: true, findInactive: false));
        Assert.Same(onLeaf, from.GetComponentInAllLevels<EnableCounter>(findInParent: false, findInChildren: true, findInactive: true));
        Assert.Same(onRoot, from.GetComponentInAllLevels<EnableCounter>(findInParent: true, findInChildren: true, findInactive: false));
    }

    [Fact]
    public void Resolutions_collapse_repeats_of_the_previous_size()
    {
        Func<IEnumerable<(int, int)>> previous = ResolutionHelper.supportedResolutions;
        // Clearing drops any list built earlier, so the substitute source below is really read.
        ResolutionHelper.clear();
        ResolutionHelper.supportedResolutions = () => [(800, 600), (800, 600), (1280, 720), (1280, 720), (800, 600)];
        try
        {
            // Only a size equal to the one just before it is dropped. The last 800 by 600 stays
            // because 1280 by 720 stands between it and the first.
            Assert.Equal([(800, 600), (1280, 720), (800, 600)], ResolutionHelper.getResolutionList());
            Assert.Equal(1, ResolutionHelper.currentResolutionIndex());
        }
        finally
        {
            // Both steps sit in the finally block so that a failed assertion cannot leave the
            // made-up sizes, or a list built from them, to later tests.
            ResolutionHelper.supportedResolutions = previous;
            ResolutionHelper.clear();
        }
    }
}
