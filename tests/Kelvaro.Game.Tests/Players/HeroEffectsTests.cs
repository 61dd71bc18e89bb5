/*
 * Boots the first level on a headless host with a recording renderer and checks that the hero's
 * shadow and the blade's trail are not only present but drawn in the last frame. The public test
 * owns the host and the clean-up, while play does the booting, stepping and checking, so the
 * scenes are unloaded even when a check fails.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Rendering;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Players;

/// <summary>What the hero puts in the world besides its model: a shadow on the ground and a trail behind the blade.</summary>
public sealed class HeroEffectsTests
{
    [Fact]
    public void On_the_first_level_the_hero_casts_a_shadow_on_the_ground_and_the_spinning_blade_leaves_a_trail()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        host.World.Module<RecordingRenderer>();
        try
        {
            play(host);
        }
        finally
        {
            // The level and the game's statics are put back, so the tests after this one start clean.
            GameStatics.unloadScenes(host.World);
        }
    }

    private static void play(HeadlessHost host)
    {
        // The save has to be written before the boot, which reads it to start straight in play.
        HeroLevel.seedSeenIntro(host);
        Assert.Null(GameBoot.start(host.World, "A1_L1"));
        // Waits for the hero to spawn, but gives up after 600 frames so that a failed spawn cannot
        // hang the run.
        for (int i = 0; i < 600 && PlayerSpawner.Instance?.player is null; i++)
        {
            host.Step(1);
        }
        host.Step(30);
        Player hero = PlayerSpawner.Instance!.player!;
        BlobShadow shadow = hero.GetComponentInChildren<BlobShadow>(includeInactive: true)!;
        Assert.True(shadow.IsActiveAndEnabled, "the shadow is switched off");
        Assert.InRange(shadow.Height, 0f, 0.3f);
        Assert.Contains(host.World.Module<RecordingRenderer>().LastFrame, d => d.Object == shadow.SceneObject);
        Ostrel ribbon = hero.sword!.animator!.currentTrail!;
        for (int i = 0; i < 10; i++)
        {
            // The spin is set again before each frame so that nothing can slow it while the trail
            // gathers samples.
            hero.sword.body!.AngularVelocity = new System.Numerics.Vector3(0f, 10f, 0f);
            host.Step(1);
        }
        Assert.True(ribbon.smoothedPoints.Count >= 2, $"{ribbon.smoothedPoints.Count} ribbon samples");
        TrailDisplay display = PlayerSpawner.Instance.trailDisplay!;
        Assert.Same(ribbon.TrailMesh, display.mesh);
        Assert.Contains(host.World.Module<RecordingRenderer>().LastFrame, d => d.Kind == DrawKind.Dynamic && d.Object == display.SceneObject);
    }
}
