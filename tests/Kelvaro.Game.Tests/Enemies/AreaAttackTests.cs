/*
 * Spawns the attacks enemies leave on the ground, sets them off by hand or lets them run, and
 * checks the hero's health and whether the object returned to the enemy pool. Tests that need a
 * hero begin with quietArena, so a health change can be put down to the attack. Health is read
 * before the blast and compared with it afterwards, using the attack's own damage value. Going
 * back to the pool shows in two ways: the object is inactive, and the enemy pool no longer lists
 * it as spawned.
 */
using System.Numerics;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The blasts enemies drop on the ground: who they hurt, and how they go back to the enemy pool.</summary>
public sealed class AreaAttackTests
{
    private const string fireMeteor = "Templates/Enemies/Attacks/FireMeteor";
    private const string cone = "Templates/Enemies/Attacks/ConeAttack";
    private const string acid = "Templates/Enemies/Attacks/AcidSpot";

    /// <summary>The arena with every spawner quiet and the hero standing in the hub, ready to be hurt.</summary>
    private static HeroLevel quietArena()
    {
        // The level is returned undisposed; the calling test owns it and ends it with its using
        // declaration.
        var level = new HeroLevel(EnemyArena.scene);
        level.only();
        level.teleport(new Vector3(8f, 0f, -8f), 0f);
        level.recover();
        return level;
    }

    /// <summary>
    /// The offset is the hero's distance from the landing point. With a radius of 1.5, a hero at
    /// 1.5 is hurt and one at 1.53 is not, so the edge counts as inside.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.75f, true)]
    [InlineData(1.5f, true)]
    [InlineData(1.53f, false)]
    [InlineData(4f, false)]
    public void A_meteor_hurts_the_hero_standing_within_its_radius_of_where_it_lands(float offset, bool hurt)
    {
        using HeroLevel level = quietArena();
        Vector3 hero = level.hero.transform.Position;
        Meteor meteor = level.spawnAttack<Meteor>(fireMeteor, hero - new Vector3(offset, 0f, 0f));
        // The radius the hero stands at is measured, so the boundary case is the boundary exactly.
        meteor.radius = offset == 1.5f ? Vector3.Distance(meteor.transform.Position, hero) : 1.5f;
        int health = level.hero.health;

        // Exploding by hand, with no step since health was read, leaves no time for the hero to
        // move or be hurt by anything else.
        meteor.explode();

        Assert.Equal(hurt ? health - meteor.damage : health, level.hero.health);
    }

    [Fact]
    public void A_meteor_left_to_its_own_clip_blasts_once_then_goes_back_to_the_pool_leaving_its_cloud()
    {
        using HeroLevel level = quietArena();
        Meteor meteor = level.spawnAttack<Meteor>(fireMeteor, level.hero.transform.Position);
        meteor.radius = 1.5f;
        meteor.activate();
        int health = level.hero.health;

        // The warning stays on the ground, and the rock in the air, for the whole fall.
        string[] shown = ["Ring", "Rim", "Fill", "Rock"];
        // The condition is evaluated while the level steps, so the four parts are checked
        // throughout the fall and not just at its end.
        Assert.True(level.stepUntil(() =>
        {
            if (meteor.explosions == 0)
            {
                Assert.All(shown, part => Assert.True(meteor.transform.Find(part)!.SceneObject.ActiveSelf, $"the {part} went before the blast"));
            }
            return meteor.explosions > 0;
        }, 120), "the meteor never landed");
        Assert.Equal(health - meteor.damage, level.hero.health);
        // The cloud is looked for in the whole world by the start of its name, so neither its
        // parent nor a suffix on the name matters.
        Assert.Contains(level.world.FindObjectsOfType<Kelvaro.Engine.Rendering.Particles.ParticleSystem>(), p => p.SceneObject.Name.StartsWith("FireMeteorCloud", StringComparison.Ordinal) && p.IsPlaying);
        Assert.True(level.stepUntil(() => !meteor.SceneObject.ActiveSelf, 60), "the meteor stayed out");
        // Read only after the meteor has switched off, so a second blast during the rest of the
        // clip would show up here as 2.
        Assert.Equal(1, meteor.explosions);
        Assert.False(PoolManager.Instance!.enemyPool!.IsSpawned(meteor.SceneObject));
    }

    /// <summary>
    /// The cases bracket both limits: 29 degrees hurts and 31 does not, on either side of the axis,
    /// while 5.9 units is in reach and 6.1 is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, true)]
    [InlineData(29f, 3f, true)]
    [InlineData(-29f, 5.9f, true)]
    [InlineData(31f, 3f, false)]
    [InlineData(-31f, 3f, false)]
    [InlineData(180f, 3f, false)]
    [InlineData(0f, 6.1f, false)]
    public void A_cone_hurts_the_hero_within_its_radius_and_thirty_degrees_of_its_forward_axis(float degrees, float distance, bool hurt)
    {
        using HeroLevel level = quietArena();
        Vector3 hero = level.hero.transform.Position;
        // Converted to radians for Sin and Cos. At 0 degrees and distance 3 the cone spawns 3
        // units short of the hero along Z; at 180 degrees it spawns 3 units beyond, with the hero
        // behind its back.
        float a = degrees * MathF.PI / 180f;
        // A cone facing +Z, placed so the hero stands at the given angle off its axis.
        ConeAttack attack = level.spawnAttack<ConeAttack>(cone, hero - (new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * distance));
        int health = level.hero.health;

        attack.explode();

        Assert.Equal(hurt ? health - attack.damage : health, level.hero.health);
    }

    [Fact]
    public void A_cone_waits_for_its_particles_before_going_back_to_the_pool_and_one_without_goes_back_at_once()
    {
        using HeroLevel level = quietArena();
        // This spot is about 8.9 units from the hero at (8, 0, -8), out of the cone's reach, so
        // only the return to the pool is in play.
        ConeAttack withParticles = level.spawnAttack<ConeAttack>(cone, new Vector3(0f, 0f, -12f));
        withParticles.explode();
        Assert.True(withParticles.SceneObject.ActiveSelf);
        Assert.True(withParticles.waitParticles);
        Assert.True(level.stepUntil(() => !withParticles.SceneObject.ActiveSelf, 180), "the cone never went back");
        Assert.False(withParticles.particles!.IsPlaying);

        ConeAttack bare = level.spawnAttack<ConeAttack>(cone, new Vector3(0f, 0f, -12f));
        // Without particles there is nothing to wait for, and the asserts follow with no step
        // between, so the return must happen inside explode itself.
        bare.particles = null;
        bare.explode();
        Assert.False(bare.SceneObject.ActiveSelf);
        Assert.False(PoolManager.Instance!.enemyPool!.IsSpawned(bare.SceneObject));
    }

    [Fact]
    public void Blasts_with_no_hero_in_the_scene_hurt_nobody_and_still_go_back()
    {
        // A null scene gives a level without a hero. The assert below proves that before any
        // blast, and it holds whether the spawner or just its player is absent.
        using var level = new HeroLevel((string?)null);
        level.host.Step(5);
        Assert.Null(PlayerSpawner.Instance?.player);
        ConeAttack attack = level.spawnAttack<ConeAttack>(cone, Vector3.Zero);
        attack.particles = null;
        Meteor meteor = level.spawnAttack<Meteor>(fireMeteor, Vector3.Zero);
        // A radius this large rules out distance as the reason nobody is hurt.
        meteor.radius = 100f;

        attack.explode();
        meteor.explode();

        Assert.False(attack.SceneObject.ActiveSelf);
        Assert.Equal(1, meteor.explosions);
    }

    [Fact]
    public void An_acid_spot_hides_when_its_time_is_up_and_goes_back_to_the_pool_with_its_loop_stopped()
    {
        using HeroLevel level = quietArena();
        AcidSpot spot = level.spawnAttack<AcidSpot>(acid, new Vector3(0f, 0f, -12f));
        // The count may have no entry yet, in which case it starts from 0. Comparing with loops +
        // 1 keeps the check independent of earlier plays.
        int loops = Kelvaro.Game.Audio.AudioManager.Instance!.soundsPlayed.GetValueOrDefault("LavaBallGuyLiquidLoop");
        spot.activate();
        Assert.Equal(loops + 1, Kelvaro.Game.Audio.AudioManager.Instance.soundsPlayed["LavaBallGuyLiquidLoop"]);

        // Seconds become steps at 60 a second, stopping 5 steps early: a duration of 3 would give
        // 175 steps. The spot must still be out then, and has 90 more steps to go.
        level.host.Step((int)(spot.duration * 60f) - 5);
        Assert.True(spot.SceneObject.ActiveSelf, "the spot went before its time");
        Assert.True(level.stepUntil(() => !spot.SceneObject.ActiveSelf, 90), "the spot never went back");
        Assert.Null(spot.liquidLoop);
        Assert.False(PoolManager.Instance!.enemyPool!.IsSpawned(spot.SceneObject));
    }

    [Fact]
    public void An_acid_spot_that_never_came_from_the_pool_is_only_switched_off()
    {
        using HeroLevel level = quietArena();
        AcidSpot pooled = level.spawnAttack<AcidSpot>(acid, new Vector3(0f, 0f, -12f));
        // Instantiating the object directly bypasses the pool, so the pool has no record of the
        // copy. Its deactivate must therefore switch it off without destroying it and without
        // touching the pooled spot it was copied from.
        Kelvaro.Engine.Scenes.SceneObject copy = level.world.Instantiate(pooled.SceneObject);
        AcidSpot placed = copy.GetComponent<AcidSpot>()!;

        placed.deactivate();

        Assert.False(copy.ActiveSelf);
        Assert.False(copy.IsDestroyed);
        Assert.True(pooled.SceneObject.ActiveSelf);
    }
}
