/*
 * Follows one minion from spawn pad to death and checks at each stage that the matching particle
 * system shows up and later stops. Systems are found by object name across the whole world, so the
 * test relies on no other enemy being hit, stunned or killed meanwhile. The stages build on each
 * other and must stay in this order.
 */
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>A minion's life told in particles: embers at its spawn pad, sparks on a hit, sparks while stunned, a puff at its death.</summary>
public sealed class EnemyParticleTests
{
    /// <summary>
    /// The object must be active in the hierarchy and its own system alive; children are left out
    /// so that a parent isn't counted for their particles.
    /// </summary>
    private static bool emitting(HeroLevel level, string name)
        => level.world.FindObjectsOfType<ParticleSystem>().Any(p => p.SceneObject.Name == name && p.SceneObject.ActiveInHierarchy && p.IsAlive(withChildren: false));

    [Fact]
    public void Embers_mark_the_pad_before_the_minion_comes_and_its_hits_stun_and_death_each_show_their_particles()
    {
        using var level = new HeroLevel();
        level.enterMinionRoom();
        EnemySpawner spawner = level.spawner("SimpleMinion");

        Assert.True(level.stepUntil(() => emitting(level, "Embers"), 300), "no embers rose at the pad before the minion");
        // Embers with no enemy yet prove the order: the warning comes before the minion.
        Assert.Null(spawner.enemy);
        Assert.True(level.stepUntil(() => spawner.enemy is not null, 120), "no minion came out");
        Assert.True(level.stepUntil(() => !level.world.FindObjectsOfType<ParticleSystem>().Any(p => p.SceneObject.Name == "Embers" && p.IsPlaying), 10),
            "the embers kept rising after the minion was out");

        EnemyMelee minion = (EnemyMelee)spawner.enemy!;
        level.host.Step(40);
        // Nothing may show before the blow, so sparks one frame after it belong to this hit.
        Assert.False(emitting(level, "EnemyHit"));
        level.swordHit(minion);
        level.host.Step(1);
        Assert.True(emitting(level, "EnemyHit"), "the hit showed no sparks");

        minion.stun(1f);
        level.host.Step(2);
        Assert.True(emitting(level, "StunSparks"), "the stunned minion showed no sparks");
        // The stun lasts 1 second, about 60 frames, so 120 leaves room for the last sparks to
        // fade.
        Assert.True(level.stepUntil(() => !emitting(level, "StunSparks"), 120), "the stun sparks outlived the stun");

        level.swordKill(minion);
        Assert.True(level.stepUntil(() => emitting(level, "EnemyDeath"), 10), "the death showed no puff");
        Assert.True(emitting(level, "Glints"), "the death showed no gold glints");
        Assert.True(level.stepUntil(() => !emitting(level, "EnemyDeath") && !emitting(level, "EnemyHit"), 240), "the death and hit particles never finished");
    }
}
