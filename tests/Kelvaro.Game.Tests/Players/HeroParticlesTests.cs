/*
 * Walks, slows and speeds up one hero and checks which particle systems play at each stage. The
 * save and the current scene name are set before the hero is activated, and the animator then
 * picks its effects from them. Each stage checks both the start and the end of an effect, so the
 * stages must run in this order on the same hero.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The particles of the hero's feet: the walk trail of the ground and the skin, the slowed drips, the fast feet.</summary>
public sealed class HeroParticlesTests
{
    [Theory]
    [InlineData(SceneName.A1_L1, SkinType.Default_Commoner, "WalkDust", "FastFeetParticles")]
    [InlineData(SceneName.A4_L1, SkinType.Default_Commoner, "WalkSnow", "FastFeetParticles")]
    [InlineData(SceneName.A1_L1, PlayerAnimator.wheelchairSkin, "WheelchairDust", "WheelchairFastParticles")]
    [InlineData(SceneName.MG03_Gardener, PlayerAnimator.wheelchairSkin, "WheelchairSnow", "WheelchairFastParticles")]
    public void The_walk_trail_follows_the_ground_and_the_skin_and_the_status_particles_show_while_they_last(SceneName scene, SkinType skin, string trail, string fast)
    {
        using var level = new HeroLevel();
        SaveState save = DataManager.data!;
        save.setSkinMaterial(skin);
        save.unlockSkin(skin);
        save.setSkin(skin);
        save.unlockCharm(CharmActiveType.Fast);
        save.setCharm(CharmActiveType.Fast);
        // Only the name is changed and no scene is loaded, so the snow rows still run on the level
        // that HeroLevel built.
        MainManager.Instance!.currentSceneName = scene;
        Player hero = level.hero;
        hero.activate();
        level.host.Step(2);
        PlayerAnimator looks = hero.animator!;

        level.hold(Key.W);
        Assert.True(level.host.RunUntil(() => looks.isMoving, 60), "the hero never walked");
        level.host.Step(2);
        ParticleSystem walk = looks.walkParticles!;
        // Compares the beginning only, so the object's name may carry a suffix.
        Assert.StartsWith(trail, walk.SceneObject.Name, StringComparison.Ordinal);
        Assert.True(walk.IsPlaying, "no trail while walking");
        level.releaseAll();
        Assert.True(level.host.RunUntil(() => !looks.isMoving, 120), "the hero never stopped");
        level.host.Step(1);
        Assert.False(walk.IsPlaying, "the trail goes on at rest");

        hero.movement!.setSlow(0.5f);
        level.host.Step(2);
        Assert.True(looks.slowParticles!.IsPlaying, "no drips while slowed");
        // Nothing ends the slowing by hand; it has to run out within these 40 frames.
        level.host.Step(40);
        Assert.False(looks.slowParticles.IsPlaying, "the drips outlast the slowing");

        Assert.True(hero.specialAction(1f));
        level.host.Step(1);
        // Both systems are filtered together, so the one-name result also proves that the other
        // skin's effect is silent.
        ParticleSystem[] feet = [looks.fastFeetParticles!, looks.wheelchairFastParticles!];
        Assert.Equal([fast], feet.Where(p => p.IsPlaying).Select(p => p.SceneObject.Name));
        Assert.True(level.host.RunUntil(() => hero.fastFeetTimer <= 0f, 900), "fast feet never ended");
        // One more frame lets the animator react to the timer having run out.
        level.host.Step(1);
        Assert.DoesNotContain(feet, p => p.IsPlaying);
    }
}
