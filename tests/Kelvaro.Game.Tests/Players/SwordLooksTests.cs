/*
 * Checks the blade's looks beside the face in a running HeroLevel: the highlight flashes, the
 * trail's particles and the height at which the blade is drawn. Each test changes the sword or its
 * animator, steps the host and reads the scene objects that result. BladeLowerer is a helper that
 * disturbs the blade in each Update, so the last test can tell whether the height is put right
 * later in the same frame.
 */
using System.Numerics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Players;

/// <summary>What the blade shows besides its face: the flashes of growth and keys, and the particles of its trail.</summary>
public sealed class SwordLooksTests
{
    /// <summary>
    /// The glow is found by its object name below the highlight animator. A glow under a hidden
    /// parent counts as unlit.
    /// </summary>
    private static bool lit(SwordAnimator a, string glow) => a.highlightAnimator!.Transform.Find(glow)!.SceneObject.ActiveInHierarchy;

    [Fact]
    public void A_growth_flashes_the_blade_and_a_key_flashes_it_gold_while_the_face_laughs()
    {
        using var level = new HeroLevel();
        SwordAnimator a = level.sword.animator!;
        level.host.Step(2);
        Assert.False(lit(a, "Glow") || lit(a, "KeyGlow"));

        level.sword.grow(1);
        Assert.True(level.host.RunUntil(() => lit(a, "Glow"), 3), "no flash at a growth");
        Assert.True(level.host.RunUntil(() => !lit(a, "Glow"), 30), "the flash never ended");

        a.playKeyFeedback();
        Assert.True(level.host.RunUntil(() => lit(a, "KeyGlow"), 3), "no gold flash for a key");
        Assert.False(lit(a, "Glow"));
        Assert.True(a.laughingTimer > 0f);
        // Waits for the Idle state as well as for the glow to go out, so the animator is at rest
        // before hide and show are tried.
        Assert.True(level.host.RunUntil(() => !lit(a, "KeyGlow") && a.highlightAnimator!.GetCurrentStateInfo(0).ShortNameHash == Engine.Animation.Animator.StringToHash("Idle"), 90), "the gold flash never ended");

        a.hide();
        Assert.False(a.highlightAnimator!.SceneObject.ActiveSelf);
        a.show();
        Assert.True(a.highlightAnimator.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_trail_s_particles_play_while_its_ribbon_shows_and_stretch_along_the_blade()
    {
        using var level = new HeroLevel();
        DataManager.data!.unlockCharm(CharmTrailType.Bubbles);
        Sword sword = level.sword;
        sword.animator!.setTrail(CharmTrailType.Bubbles);
        // At the design length the particles run at their own rate and spread, which are read here
        // as the base. At three times that length both must be three times as large.
        sword.setSizeDirectly(SwordTrail.designLength, 0f);
        SwordTrail trail = sword.animator.currentTrail!.GetComponent<SwordTrail>()!;
        ParticleSystem bubbles = Assert.Single(trail.particles);
        level.host.Step(2);
        Assert.False(bubbles.IsPlaying, "bubbles before the blade spins");
        (float rate, float spread) = (bubbles.RateOverTime, bubbles.ShapeScale.Z);

        sword.setSizeDirectly(SwordTrail.designLength * 3f, 0f);
        for (int i = 0; i < 10; i++)
        {
            // The spin is set anew before each frame, so that nothing slowing the blade can take
            // it below the show speed.
            sword.body!.AngularVelocity = new Vector3(0f, sword.stats!.velocityToShowTrail + 4f, 0f);
            level.host.Step(1);
        }
        Assert.True(sword.animator.currentTrail.Emit);
        Assert.True(bubbles.IsPlaying, "no bubbles with the ribbon");
        Assert.Equal(rate * 3f, bubbles.RateOverTime, 3);
        Assert.Equal(spread * 3f, bubbles.ShapeScale.Z, 3);
        // The blade begins past the hilt, so its middle lies at the hilt length plus half the size
        // along its direction.
        Vector3 middle = sword.transform.Position + (sword.direction * (sword.animator.hiltLength + (sword.size * 0.5f)));
        Assert.True(Vector3.Distance(middle, trail.trailParticles!.Position) < 0.05f, $"the bubbles are {Vector3.Distance(middle, trail.trailParticles!.Position)} from the blade's middle");

        sword.body!.AngularVelocity = Vector3.Zero;
        Assert.True(level.host.RunUntil(() => !sword.animator.currentTrail.Emit, 30));
        // The particles follow the ribbon's Emit flag, so they get one more frame after it has
        // dropped.
        level.host.Step(1);
        Assert.False(bubbles.IsPlaying, "bubbles go on after the ribbon");
    }

    [Fact]
    public void Whatever_moves_the_blade_in_a_frame_it_is_drawn_at_its_pivot_height_over_the_hero_s_feet()
    {
        using var level = new HeroLevel();
        Sword sword = level.sword;
        BladeLowerer lowerer = level.world.CreateObject("lowerer", null, level.spawner!.SceneObject.Scene).AddComponent<BladeLowerer>();
        lowerer.sword = sword;
        for (int i = 0; i < 12; i++)
        {
            level.host.Step(1);
            Assert.Equal(sword.pivotHeight, sword.transform.LocalPosition.Y, 4);
            Assert.Equal(level.hero.transform.Position.Y + sword.pivotHeight, sword.transform.Position.Y, 4);
        }
        // Shows that the blade really was lowered in all 12 frames; without this the height checks
        // could pass with nothing to correct.
        Assert.Equal(12, lowerer.frames);
    }
}

/// <summary>Drops the blade in every frame's update, after the physics step has placed it, as a gadget might.</summary>
public sealed class BladeLowerer : Game.Core.BaseBehavior
{
    /// <summary>
    /// Nothing is moved or counted until a sword is set.
    /// </summary>
    public Sword? sword;

    public int frames { get; private set; }

    protected override void Update()
    {
        if (sword is not null)
        {
            // Only the height is changed; X and Z stay as the sword placed them.
            sword.transform.LocalPosition = sword.transform.LocalPosition with { Y = 0.3f };
            frames++;
        }
    }
}
