/*
 * Runs the hero's sword inside real levels and checks how it grows, shrinks, stops at walls,
 * slashes and answers what it touches. Each test builds its own HeroLevel and places the hero. It
 * then either holds keys while frames run, so that physics brings about the contact, or calls the
 * sword directly, so that exactly one event happens. Expected lengths come from curve, which works
 * from the sword's stats and not from the sword's own conversion. The two wall tests share
 * deepestTipWhileHeld, and Touchable and CarriedBomb are minimal partners for the sword's touch
 * and carry paths.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The growing sword on the real hero, dummies and rocks of the grey-box level.</summary>
public sealed class SwordTests
{
    /// <summary>
    /// Turns a progress of 0 to 1 into a blade length by a cubic ease-out, so early hits lengthen
    /// the blade more than late ones. Progress 0 gives minSize, 1 gives maxSize, and 0.5 gives 1 -
    /// 0.5^3 = 0.875 of the range.
    /// </summary>
    private static float curve(SwordStats s, float p) => s.minSize + ((s.maxSize - s.minSize) * (1f - MathF.Pow(1f - p, 3f)));

    [Fact]
    public void Ten_accepted_hits_follow_the_size_curve()
    {
        using var level = new HeroLevel();
        SwordStats stats = level.sword.stats!;
        TrainingTarget dummy = level.world.FindObject("TargetDummy")!.GetComponent<TrainingTarget>()!;
        IDamageTarget target = dummy.SceneObject.Transform.Find("Hitbox")!.SceneObject.GetComponent<ColliderContainer>()!.damageTarget!;

        var sizes = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            // Calling processHit directly makes one loop pass exactly one hit, with no dependence
            // on how long a collider stays in contact.
            level.sword.processHit(target, dummy.transform.Position, Vector3.UnitZ);
            sizes.Add(level.sword.size);
        }

        for (int i = 0; i < 10; i++)
        {
            // Index 0 holds the size after the first hit, hence i + 1. The blade must start at
            // progress 0 for this to fit, and since the tenth size must also be maxSize, ten steps
            // have to add up to a progress of 1.
            Assert.Equal(curve(stats, (i + 1) * stats.growthStep), sizes[i], 4);
        }
        Assert.Equal(stats.maxSize, sizes[^1], 4);
        // No frame is stepped after the last hit, so the animator must already show the new size
        // when processHit returns.
        Assert.Equal(level.sword.size, level.sword.animator!.displayedSize, 4);
    }

    [Fact]
    public void Spinning_the_blade_through_a_dummy_grows_it_on_every_pass()
    {
        using var level = new HeroLevel();
        TrainingTarget dummy = level.world.FindObject("TargetDummy")!.GetComponent<TrainingTarget>()!;
        Vector3 d = dummy.transform.Position;
        // At a yaw of 90 the blade lies along x while the dummy stands 1.6 away along z, so the
        // blade has to turn before it can strike.
        level.teleport(new Vector3(d.X, 0f, d.Z - 1.6f), 90f);

        level.press(Key.A, 90);

        Assert.True(dummy.hitsTaken >= 1, "the blade never struck the dummy");
        SwordStats stats = level.sword.stats!;
        // Recovers the number of growth steps from the progress. Rounding matters because a float
        // quotient such as 2.9999 would be cut to 2 by the cast alone.
        int steps = (int)MathF.Round(level.sword.progress / stats.growthStep);
        // Steps may exceed the hits taken, because a dummy that is already broken still grows the
        // blade without counting another hit.
        Assert.True(steps >= dummy.hitsTaken);
        Assert.Equal(curve(stats, steps * stats.growthStep), level.sword.size, 4);
    }

    [Fact]
    public void Pushing_the_blade_into_a_rock_shrinks_it_and_throws_the_hero_back()
    {
        using var level = new HeroLevel();
        Vector3 rock = new(6.5f, 0f, 10f);
        // The hero faces +z from 3.2 units short of the rock's centre, a little more than the
        // blade's length of 3, and walks the blade into it.
        level.teleport(new Vector3(rock.X, 0f, rock.Z - 3.2f), 0f);
        level.sword.setSizeDirectly(3f, 0f);
        // Read before any frame runs, so the first drop below this value is what ends the run and
        // marks the strike.
        float before = level.sword.size;

        level.hold(Key.W);
        bool struck = level.host.RunUntil(() => level.sword.size < before, 240);
        level.releaseAll();

        Assert.True(struck, "the blade never shrank against the rock");
        Assert.True(level.sword.size >= level.sword.stats!.minSize);
        Assert.True(level.hero.transform.Position.Z < rock.Z - 1f);
    }

    /// <summary>
    /// The arena's south wall runs along z = -14 (0.6 thick, its far face at -14.6). The hero stands 1.2 in front of it,
    /// the blade along the wall, and turns it round and round on the keys for four seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, Key.Right)]
    [InlineData(3f, Key.Right)]
    [InlineData(6f, Key.Right)]
    [InlineData(6f, Key.Left)]
    public void A_blade_turned_into_a_wall_stops_at_it_however_long_it_is(float size, Key turn)
    {
        using var level = new HeroLevel("EnemyArena");
        const float farFace = -14.6f;
        level.sword.setSizeDirectly(size, 0f);
        // The yaw is what makes the start valid: a blade of 6 pointed at the wall from z = -13.2
        // would already reach about -19.2 and fail without any turn. The hero's own height is
        // kept.
        level.teleport(new Vector3(0f, level.hero.transform.Position.Y, -13.2f), 90f);

        float deepest = deepestTipWhileHeld(level, turn, 240);

        // Before, a blade of 6 swept through the wall, its tip 5 units past the far face, once every turn.
        Assert.True(deepest > farFace, $"the tip of a blade of {size} reached z = {deepest:F2}, through the wall");
    }

    /// <summary>The lowest z the blade's tip reaches while <paramref name="key"/> is held for <paramref name="frames"/> frames.</summary>
    private static float deepestTipWhileHeld(HeroLevel level, Key key, int frames)
    {
        // Starts at the largest float so that the first frame's tip replaces it. The result means
        // something only when at least one frame is run.
        float deepest = float.MaxValue;
        level.hold(key);
        for (int frame = 0; frame < frames; frame++)
        {
            // Steps single frames because a turning blade can pass through the wall and be out
            // again by the end; a look at the final position alone would miss that.
            level.host.Step(1);
            deepest = MathF.Min(deepest, level.sword.swordTipPivot.Position.Z);
        }
        level.releaseAll();
        return deepest;
    }

    /// <summary>
    /// The first field's south wall, the one between the camera and the hero, runs along z = -6.3 (0.6 thick, its far
    /// face at -6.6, the sky beyond). The hero walks along the blade into it for five seconds, from a step away or at
    /// a slant from across the field (the blade then slides along the wall into the corner). Seen from the camera the
    /// wall's top hides the last half unit or so of a blade resting on it: that is the wall in front, not the blade
    /// inside it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.3f)]
    [InlineData(3f, 0f, 0.3f)]
    [InlineData(6f, 0f, 0.3f)]
    [InlineData(2f, 20f, 6f)]
    [InlineData(4f, 40f, 6f)]
    [InlineData(6f, -30f, 6f)]
    public void A_blade_walked_into_a_wall_stays_out_of_it_however_long_it_is(float size, float slant, float runUp)
    {
        using var level = new HeroLevel();
        const float farFace = -6.6f;
        level.sword.setSizeDirectly(size, 0f);
        // Puts the tip runUp units short of the near face at z = -6 when there is no slant. For
        // size 3 and runUp 0.3 the hero starts at z = -2.7 and the tip at about -5.7. A yaw of 180
        // points the blade at the wall.
        level.teleport(new Vector3(2f, level.hero.transform.Position.Y, -6f + size + runUp), 180f + slant);

        float deepest = deepestTipWhileHeld(level, Key.W, 300);

        // Before, the walk carried the blade on into the wall until the hero's own body met it.
        Assert.True(deepest > farFace, $"the tip of a blade of {size} reached z = {deepest:F2}, through the wall");
    }

    /// <summary>
    /// Above a progress of 0.5 a hard hit costs 0.8 units of length, and from just above 0.35 up to
    /// and including 0.5 it costs 0.5. At 0.35 and below the step-back rule of the next test
    /// applies.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.8f)]
    [InlineData(0.4f, 0.5f)]
    [InlineData(0.51f, 0.8f)]
    [InlineData(0.5f, 0.5f)]     // exactly half way is not "above half"
    [InlineData(0.36f, 0.5f)]
    public void A_hard_hit_takes_a_fixed_length_off_a_long_blade(float progress, float lost)
    {
        using var level = new HeroLevel();
        // setSize takes a progress from 0 to 1, whereas setSizeDirectly takes a length in units;
        // mixing them up gives a very different blade.
        level.sword.setSize(progress);
        float before = level.sword.size;

        level.sword.shrink();

        Assert.Equal(before - lost, level.sword.size, 4);
        // The loss is taken off the length, so the progress has to be worked out again from it. If
        // it kept its old value, the next growth hit would continue from the longer blade.
        Assert.Equal(level.sword.sizeToProgress(level.sword.size), level.sword.progress, 4);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.35f)]
    [InlineData(0.05f)]
    [InlineData(0f)]
    public void A_hard_hit_on_a_short_blade_goes_back_a_step_but_at_least_0_3_and_never_below_the_minimum(float progress)
    {
        using var level = new HeroLevel();
        SwordStats s = level.sword.stats!;
        level.sword.setSize(progress);
        float before = level.sword.size;

        level.sword.shrink();

        // Progress is held at 0 before the curve is applied, so 0.05 with a step of 0.1 goes back
        // to minSize. From 0.2 the same step leads to 0.1, which is a fall from 0.488 to 0.271 of
        // the range.
        float stepBack = curve(s, Math.Max(0f, progress - s.growthStep));
        // The smaller length is the larger loss, so Min enforces the loss of at least 0.3 and Max
        // then stops at minSize. At progress 0 the blade is already at minSize and loses nothing.
        float expected = Math.Max(s.minSize, Math.Min(stepBack, before - 0.3f));
        Assert.Equal(expected, level.sword.size, 4);
    }

    [Theory]
    [InlineData(0.35f, true)]    // exactly the lower boundary goes back a step, here by the floor
    [InlineData(0.2f, true)]     // a small step that would take off less than 0.3 takes 0.3
    [InlineData(0.9f, false)]
    public void With_fine_growth_steps_a_short_blade_still_loses_at_least_0_3(float progress, bool floorReached)
    {
        using var level = new HeroLevel();
        SwordStats shipped = level.sword.stats!;
        // Keeps the shipped range but makes a step so small that the minimum loss decides. From
        // 0.35 back to 0.34 the curve falls by only about 1.3 percent of the range. A new object
        // is used, which leaves the shipped stats unchanged.
        var fine = new SwordStats { minSize = shipped.minSize, maxSize = shipped.maxSize, growthStep = 0.01f, swordDamage = shipped.swordDamage };
        level.sword.stats = fine;
        level.sword.setSize(progress);
        float before = level.sword.size;

        level.sword.shrink();

        float lost = before - level.sword.size;
        if (progress > 0.5f)
        {
            // Above half the loss is a fixed length, so the growth step has no influence and
            // floorReached is not consulted.
            Assert.Equal(0.8f, lost, 4);
        }
        else
        {
            // Checks the row itself first: the plain step back must take off less than 0.3,
            // otherwise the loss of 0.3 below would not prove that the minimum was applied.
            Assert.Equal(floorReached, before - curve(fine, progress - fine.growthStep) < 0.3f);
            Assert.Equal(0.3f, lost, 4);
        }
    }

    [Theory]
    [InlineData(3f, 1f, 0f)]     // spinning one way pushes to the side it sweeps towards
    [InlineData(-3f, -1f, 0f)]
    [InlineData(2f, 0f, 1f)]     // up to 2 rad/s the push stays along the blade
    [InlineData(0f, 0f, 1f)]
    public void A_spinning_blade_pushes_what_it_cuts_sideways(float spin, float x, float z)
    {
        using var level = new HeroLevel();
        level.teleport(new Vector3(0f, 0f, 4f), 0f);
        SceneObject target = level.world.CreateObject("Post");
        // One unit ahead of the hero, who faces +z. A push along the blade is therefore (0, 0, 1)
        // and a sideways push lies on the x axis.
        target.Transform.Position = new Vector3(0f, 0.8f, 5f);
        Engine.Physics.BoxCollider box = target.AddComponent<Engine.Physics.BoxCollider>();
        box.IsTrigger = true;
        HitRecorder recorder = target.AddComponent<HitRecorder>();
        recorder.health = 10000;
        target.AddComponent<ColliderContainer>();
        // The spin is written straight to the body and the trigger is called with no frame in
        // between, so the sword sees exactly this angular velocity.
        level.sword.body!.AngularVelocity = new Vector3(0f, spin, 0f);

        ((Engine.Physics.ITriggerListener)level.sword).OnTriggerEnter(box);

        Vector3 pushed = recorder.hits[^1].Direction;
        Assert.Equal(x, pushed.X, 3);
        Assert.Equal(z, pushed.Z, 3);
    }

    [Fact]
    public void Dropping_a_carried_bomb_throws_the_hero_back_along_the_blade()
    {
        using var level = new HeroLevel();
        level.teleport(new Vector3(0f, 0f, 4f), 0f);
        level.sword.trySetAttachableObject(new CarriedBomb());
        // Without this check the null expected after the drop would also hold if the bomb had
        // never been attached.
        Assert.NotNull(level.sword.currentAttachableObject);

        level.sword.clearAttachableObjects();
        level.host.Step(2);

        Assert.Null(level.sword.currentAttachableObject);
        // The blade points to +z, so being thrown back shows as a negative z velocity.
        Assert.True(level.hero.movement!.body!.Velocity.Z < -0.5f, $"velocity {level.hero.movement.body.Velocity}");
    }

    [Theory]
    [InlineData(1.2f, 2.9f, true)]   // the slash reaches 3 even with the shortest blade
    [InlineData(1.2f, 3.2f, false)]
    [InlineData(5f, 4.8f, true)]     // and the blade's length when that is longer
    public void The_slash_reaches_at_least_three_units(float size, float distance, bool hit)
    {
        using var level = new HeroLevel();
        level.teleport(new Vector3(0f, 0f, 4f), 0f);
        level.sword.setSizeDirectly(size, 0f);
        SceneObject target = level.world.CreateObject("Post");
        // The radius of 0.1 is added to the distance so that the near side of the sphere lies
        // exactly at it. The post stands off to the side on x while the slash goes along z, so
        // reach decides the hit and not where the blade points.
        target.Transform.Position = level.sword.transform.Position + new Vector3(distance + 0.1f, 0f, 0f);
        target.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.1f;
        HitRecorder recorder = target.AddComponent<HitRecorder>();
        recorder.health = 10000;
        target.AddComponent<ColliderContainer>();
        level.host.Step(1);

        level.sword.slashAttack(Vector3.UnitZ);

        Assert.Equal(hit, recorder.hits.Count > 0);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_struck_object_flashes_the_screen_and_plays_its_own_particles_when_it_asks_for_them(bool particleFeedback, bool ownParticles)
    {
        using var level = new HeroLevel();
        SceneObject sparks = level.world.CreateObject("Sparks");
        var asset = new ObjectFeedback { hasParticleFeedback = particleFeedback, customParticleFeedback = ownParticles ? sparks : null };
        ObjectFeedbackToSword wall = level.world.CreateObject("Wall").AddComponent<ObjectFeedbackToSword>();
        wall._objectFeedback = asset;
        SceneObject vignette = level.ui.hud!.swordHitVignete!;
        // The vignette is switched off first, so its state afterwards can only come from the
        // feedback call.
        vignette.SetActive(false);
        int ricochets = level.sword.animator!.ricochetCount;

        level.sword.showTargetFeedback(wall, Vector3.Zero);

        Assert.Equal(particleFeedback, vignette.ActiveSelf);
        Assert.Equal(particleFeedback ? 1 : 0, level.sword.animator.ricochetCount - ricochets);
        // Null stands for two cases, a ricochet without particles of its own and no ricochet at
        // all; the count above tells them apart.
        Assert.Same(ownParticles ? sparks : null, level.sword.animator.lastRicochetParticles);
    }

    /// <summary>
    /// Reports itself as not alive and has no target type, yet its takeDamage would return true and
    /// hand back the whole damage as excess. A touch must therefore reach it apart from the damage
    /// result, and processHit is expected to return false.
    /// </summary>
    private sealed class Touchable : Behaviour, IDamageTarget, Kelvaro.Game.Level.ISwordTouchable
    {
        public int touches;

        public event Action? eventWillGetTouchedBySword;

        public event ObjectBreakHandler? eventObjectBreak;

        public GenericTargetType? targetType => null;

        public bool isAlive => false;

        public SceneObject targetObject => SceneObject;

        public void getTouchedBySword()
        {
            touches++;
            eventWillGetTouchedBySword?.Invoke();
            eventObjectBreak?.Invoke(this, true, DamageEffect.None);
        }

        public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
        {
            overDamage = damage;
            return true;
        }
    }

    [Fact]
    public void A_touchable_target_hears_the_sword_even_when_it_takes_no_damage()
    {
        using var level = new HeroLevel();
        Touchable cutscene = level.world.CreateObject("CutsceneTrigger").AddComponent<Touchable>();
        int heard = 0;
        cutscene.eventWillGetTouchedBySword += () => heard++;

        Assert.False(level.sword.processHit(cutscene, Vector3.Zero, Vector3.UnitZ));

        Assert.Equal(1, cutscene.touches);
        Assert.Equal(1, heard);
    }

    /// <summary>
    /// Hands itself back from attachToSword so that the sword has something to carry, and does
    /// nothing when detached, so the push on the hero has to come from the sword's side.
    /// </summary>
    private sealed class CarriedBomb : IAttachableObject
    {
        public AttachableObjectType attachableType => AttachableObjectType.Bomb;

        public IAttachableObject? attachToSword(Sword sword) => this;

        public bool tryCombineWithSwordEffect(DamageEffect swordEffect) => true;

        public void detachFromSword(bool destroy)
        {
        }
    }

    [Fact]
    public void Setting_the_size_it_already_has_changes_nothing_and_sizes_are_clamped()
    {
        using var level = new HeroLevel();
        Sword sword = level.sword;
        sword.setSizeDirectly(3f, 0.5f);
        level.host.Step(60);
        Assert.Equal(3f, sword.animator!.displayedSize, 3);

        // Puts the animator out of step with the sword on purpose. If setting the same size of 3
        // again did any work, the display would leave 1.
        sword.animator.setSize(1f, 0f);
        sword.setSizeDirectly(3f, 0f);
        Assert.Equal(1f, sword.animator.displayedSize, 3);

        sword.setSizeDirectly(100f, 0f);
        Assert.Equal(sword.stats!.maxSize, sword.size);
        sword.setSizeDirectly(-5f, 0f);
        Assert.Equal(sword.stats.minSize, sword.size);
        Assert.Equal(0f, sword.progress, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(0.3f)]
    public void Size_and_progress_are_inverse(float progress)
    {
        using var level = new HeroLevel();
        Sword sword = level.sword;
        SwordStats s = sword.stats!;
        Assert.Equal(curve(s, progress), sword.progressToSize(progress), 4);
        // Compared to fewer digits than the sizes, because the curve is flat near progress 1 and a
        // tiny difference in length becomes a larger one in progress.
        Assert.Equal(progress, sword.sizeToProgress(sword.progressToSize(progress)), 3);
        if (progress == 0.5f)
        {
            // A literal fraction checks the shape of the curve without relying on the helper used
            // above.
            Assert.Equal(s.minSize + (0.875f * (s.maxSize - s.minSize)), sword.progressToSize(0.5f), 4);
        }
    }

    [Fact]
    public void A_rock_never_grows_the_sword_and_a_broken_dummy_still_does()
    {
        using var level = new HeroLevel();
        TrainingTarget dummy = level.world.FindObject("TargetDummy")!.GetComponent<TrainingTarget>()!;
        TrainingTarget rock = level.world.FindObject("PracticeRock")!.GetComponent<TrainingTarget>()!;
        // Starting half way leaves room both for the rock to shrink the blade and for the dummy to
        // grow it.
        level.sword.setSize(0.5f);
        float half = level.sword.size;

        level.sword.processHit(rock, rock.transform.Position, Vector3.UnitZ);
        Assert.True(level.sword.size < half);
        Assert.True(rock.isAlive);

        while (dummy.isAlive)
        {
            level.sword.processHit(dummy, dummy.transform.Position, Vector3.UnitZ);
        }
        float p = level.sword.progress;
        int hits = dummy.hitsTaken;
        Assert.False(level.sword.processHit(dummy, dummy.transform.Position, Vector3.UnitZ));
        // The extra step fits only if the dummy breaks before the blade is full, that is with
        // progress at most 1 - growthStep.
        Assert.Equal(p + level.sword.stats!.growthStep, level.sword.progress, 4);
        Assert.Equal(hits, dummy.hitsTaken);
    }
}
