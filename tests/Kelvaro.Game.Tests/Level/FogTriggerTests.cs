/*
 * Builds a small fog trigger by hand inside a running HeroLevel and checks which of its two looks
 * is switched on and how each one clears. The fog helper pins the quality, optionally records the
 * area as found, and only then activates the finished object, so the trigger starts with all of
 * that in place. The tests then call triggerEnter directly and move time on with host.Step,
 * reading active flags, sprite colours and mesh vertex colours between steps. The last test builds
 * nothing and measures the glade's own trigger against its chest.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Level.Triggers;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Color = Kelvaro.Engine.Mathematics.Color;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// Fog over a secret area in its two looks: meshes that fade together, cards that clear one by one. Low quality shows
/// the cards, other qualities the meshes (the cards only when there are none); a cleared area stays clear.
/// </summary>
public sealed class FogTriggerTests
{
    /// <summary>
    /// The tests call triggerEnter themselves, so nothing has to walk to this spot.
    /// </summary>
    private static readonly Vector3 far = new(30f, 0f, -30f);
    private static readonly Color fogColour = new(0.3f, 0.3f, 0.4f, 1f);
    /// <summary>
    /// Has the same red, green and blue as fogColour with alpha 0, so a fade between the two
    /// changes only the alpha.
    /// </summary>
    private static readonly Color clear = new(0.3f, 0.3f, 0.4f, 0f);

    /// <summary>
    /// Both numbers go straight to QualitySettings.Pin, so they must stay in step with its quality
    /// indexes.
    /// </summary>
    private const int low = 0;
    private const int high = 2;

    /// <summary>A fog trigger beside the start with <paramref name="meshes"/> mesh pieces and <paramref name="cards"/> cards, on the given quality.</summary>
    private static TriggerFog fog(HeroLevel level, int quality, int meshes, int cards, bool discovered = false, string id = "A1-L1-FOGTEST")
    {
        level.world.Module<QualitySettings>().Pin(quality);
        if (discovered)
        {
            // The area has to be in the save before the trigger is activated below, since the
            // discovered rows expect it to start out done.
            DataManager.data!.discoverSecretArea(id);
        }
        Scene scene = level.spawner!.SceneObject.Scene;
        SceneObject o = level.world.CreateObject("fog", null, scene);
        // Stays inactive until the id, colours, fade time and child pieces are all set, so
        // activation meets a complete trigger and not a half-built one.
        o.SetActive(false);
        o.Transform.Position = far;
        o.AddComponent<BoxCollider>();
        TriggerFog trigger = o.AddComponent<TriggerFog>();
        trigger.id = id;
        trigger.colorFog = fogColour;
        trigger.colorClear = clear;
        // Half a second is 30 frames at the tests' rate of 12 frames per 0.2 s; the step counts of
        // the mesh fade test depend on it.
        trigger.fadeDuration = 0.5f;
        // A count of zero adds no children, which is how the rows with only cards or only meshes
        // are made.
        for (int i = 0; i < meshes; i++)
        {
            SceneObject m = level.world.CreateObject("mesh" + i, o.Transform, scene);
            m.AddComponent<MeshRenderer>().SharedMaterial = new Material("fog", fogColour);
        }
        for (int i = 0; i < cards; i++)
        {
            SceneObject c = level.world.CreateObject("card" + i, o.Transform, scene);
            c.AddComponent<SpriteRenderer>();
        }
        o.SetActive(true);
        // Gives the trigger a few frames to start up before a test reads its state.
        level.host.Step(3);
        return trigger;
    }

    /// <summary>
    /// Reads each object's own flag, not its parents', and keeps the order of the collection, so
    /// the expected arrays match piece by piece.
    /// </summary>
    private static bool[] shown(IEnumerable<Component> parts) => [.. parts.Select(p => p.SceneObject.ActiveSelf)];

    // quality, meshes, cards, already discovered, meshes shown, cards shown
    public static TheoryData<int, int, int, bool, bool, bool> Looks => new()
    {
        { high, 2, 2, false, true, false },
        { low, 2, 2, false, false, true },
        { high, 0, 2, false, false, true },
        { low, 0, 2, false, false, true },
        { high, 2, 0, false, true, false },
        { low, 2, 0, false, false, false },
        { high, 2, 2, true, false, false },
        { low, 2, 2, true, false, false },
        { high, 0, 2, true, false, false },
    };

    /// <summary>
    /// Assert.All passes on an empty collection, so a row with no meshes or no cards checks only
    /// the other look. For example, high with 0 meshes and 2 cards expects the cards to stand in
    /// for the missing meshes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void Low_quality_shows_the_cards_and_other_qualities_the_meshes_unless_the_area_is_cleared(int quality, int meshes, int cards, bool discovered, bool meshesShown, bool cardsShown)
    {
        using var level = new HeroLevel();
        TriggerFog trigger = fog(level, quality, meshes, cards, discovered);
        Assert.Equal(discovered, trigger.isDone);
        Assert.All(shown(trigger.meshes), s => Assert.Equal(meshesShown, s));
        Assert.All(shown(trigger.sprites), s => Assert.Equal(cardsShown, s));
        // Holds for discovered rows too: there the cards are out because they are inactive, not
        // because their colour was cleared.
        Assert.All(trigger.sprites, s => Assert.Equal(fogColour, s.Color));
        // Meshes carry their fade in the alpha of white vertex colours, so a cleared area has 0
        // there as well as inactive objects.
        float alpha = discovered ? 0f : 1f;
        Assert.All(trigger.meshes, m => Assert.All(m.Mesh!.Colors!, c => Assert.Equal(new Color(1f, 1f, 1f, alpha), c)));
    }

    [Fact]
    public void On_low_quality_the_cards_clear_one_after_another_a_fifth_of_a_second_each()
    {
        using var level = new HeroLevel();
        TriggerFog trigger = fog(level, low, 1, 3);
        trigger.triggerEnter(null, level.hero.SceneObject);
        // The area counts as done, and is in the save, before a single frame of the fade has run;
        // only isAnimating tells that cards are still clearing.
        Assert.True(trigger.isDone);
        Assert.True(trigger.isAnimating);
        Assert.Contains("A1-L1-FOGTEST", DataManager.data!.discoveredSecretArea);
        // 0.2 s is 12 frames: each card fades over its own 12 frames and goes out at their end.
        level.host.Step(6);
        SpriteRenderer first = trigger.sprites[0];
        // Six of the 12 frames put the first card near half alpha; the wide range leaves room for
        // a frame's difference or a curved fade.
        Assert.InRange(first.Color.A, 0.2f, 0.8f);
        Assert.Equal(fogColour, trigger.sprites[1].Color);
        Assert.Equal([true, true, true], shown(trigger.sprites));
        // Each check falls one frame after a card's end: 6 + 7 = 13 for the first, then 25 and 37
        // for ends at 24 and 36.
        level.host.Step(7);
        Assert.Equal([false, true, true], shown(trigger.sprites));
        Assert.Equal(0f, first.Color.A, 3);
        level.host.Step(12);
        Assert.Equal([false, false, true], shown(trigger.sprites));
        level.host.Step(12);
        Assert.Equal([false, false, false], shown(trigger.sprites));
        level.host.Step(2);
        Assert.False(trigger.isAnimating);
        Assert.False(trigger.meshes[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void On_high_quality_the_meshes_fade_together_over_the_fade_time_and_the_cards_stay_out()
    {
        using var level = new HeroLevel();
        TriggerFog trigger = fog(level, high, 2, 2);
        trigger.triggerEnter(null, level.hero.SceneObject);
        // Half of the 30-frame fade, so the alpha must be strictly between shown and gone.
        level.host.Step(15);
        float half = trigger.meshes[0].Mesh!.Colors![0].A;
        Assert.InRange(half, 0.05f, 0.95f);
        // Comparing every vertex of both meshes with one sampled alpha is what proves they fade
        // together.
        Assert.All(trigger.meshes, m => Assert.All(m.Mesh!.Colors!, c => Assert.Equal(half, c.A)));
        Assert.Equal([true, true], shown(trigger.meshes));
        Assert.Equal([false, false], shown(trigger.sprites));
        // 15 + 17 = 32 frames, just past the fade's 30.
        level.host.Step(17);
        Assert.Equal([false, false], shown(trigger.meshes));
        Assert.Equal([false, false], shown(trigger.sprites));
        // A later entry and every reset of the run keep the area clear.
        trigger.triggerEnter(null, level.hero.SceneObject);
        trigger.reset();
        Assert.Equal([false, false], shown(trigger.meshes));
        Assert.Equal([false, false], shown(trigger.sprites));
    }

    [Fact]
    public void The_glade_fog_hides_the_corner_chest_in_both_looks_and_blends_by_alpha()
    {
        using var level = new HeroLevel();
        // Single throws unless the level holds exactly one fog trigger, active or not.
        TriggerFog glade = level.world.FindObjectsOfType<TriggerFog>(includeInactive: true).Single();
        Assert.Equal("A1-L1-SECRET01", glade.id);
        Assert.NotEmpty(glade.meshes);
        Assert.NotEmpty(glade.sprites);
        Assert.All(glade.meshes, m => Assert.True(m.SharedMaterial!.Transparent));
        Vector3 chest = level.world.FindObject("chest02")!.Transform.Position;
        BoxCollider volume = glade.GetComponent<BoxCollider>()!;
        // Places the chest relative to the collider's centre by subtraction alone, which ignores
        // any rotation or scale of the trigger.
        Vector3 local = chest - glade.Transform.Position - volume.Center;
        // Half the size on either side of the centre is inside: a width of 6 would accept offsets
        // strictly between -3 and 3. Height is not compared.
        Assert.True(MathF.Abs(local.X) < volume.Size.X / 2f && MathF.Abs(local.Z) < volume.Size.Z / 2f, "the chest is outside its fog");
    }
}
