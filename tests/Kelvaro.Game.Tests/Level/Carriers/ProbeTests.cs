/*
 * Prints how the lift, a four-way ice floor, the sword vault and the wall slider behave in the
 * GadgetRooms level, for reading rather than for checking. Each test places the hero in front of
 * one gadget and lets walk drive him with the W key until the gadget reports isAnimating. It then
 * steps the level a fixed number of frames with no key held and writes a sample every 10 or 20.
 * Nothing is asserted, so a gadget that never takes the hero shows only in the printed lines.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;
using Xunit.Abstractions;

namespace Kelvaro.Game.Tests.Level.Carriers;

public sealed class ProbeTests(ITestOutputHelper output)
{
    /// <summary>
    /// The condition is tested before each step, so a gadget that is already animating costs no
    /// frame. When it never comes true, the walk ends after the given number of frames without
    /// failing.
    /// </summary>
    private void walk(HeroLevel level, Func<bool> until, int frames, Func<string> line)
    {
        level.hold(Key.W);
        for (int i = 0; i < frames && !until(); i++)
        {
            level.host.Step(1);
            if (i % 10 == 0)
            {
                output.WriteLine($"{i} {line()}");
            }
        }
        // Released on either ending, so the frames sampled afterwards show the gadget moving the
        // hero and not the key.
        level.releaseAll();
    }

    private static string hero(HeroLevel l) => $"hero {l.hero.transform.Position} size {l.sword.size:F2} dir {l.sword.direction} lock {Player.lockGameplay} grav {l.hero.movement!.ignoreGravity}";

    [Fact]
    public void Probe_lift()
    {
        using var level = new HeroLevel("GadgetRooms");
        Lift lift = level.world.FindObjectsOfType<Lift>().Single();
        level.teleport(new Vector3(205f, 0f, -5f), 0f);
        level.sword.setSizeDirectly(3f, 0f);
        output.WriteLine($"gear {lift.gear!.Position}");
        walk(level, () => lift.isAnimating, 120, () => hero(level));
        for (int i = 0; i < 400; i++)
        {
            level.host.Step(1);
            if (i % 20 == 0)
            {
                output.WriteLine($"{i} anim {lift.isAnimating} {hero(level)} gear {lift.gear.Position}");
            }
        }
    }

    [Fact]
    public void Probe_ice()
    {
        using var level = new HeroLevel("GadgetRooms");
        // Picked by its mode, since the expected slide depends on it; First throws if the level
        // has no Fixed4 floor.
        IceGround ice = level.world.FindObjectsOfType<IceGround>().First(i => i.mode == IceGround.MovementType.Fixed4);
        level.teleport(new Vector3(240f, 0f, -10f), 0f);
        walk(level, () => ice.isAnimating, 120, () => hero(level));
        for (int i = 0; i < 300; i++)
        {
            level.host.Step(1);
            if (i % 10 == 0)
            {
                output.WriteLine($"{i} anim {ice.isAnimating} v {ice.velocity} {hero(level)}");
            }
        }
    }

    [Fact]
    public void Probe_vault()
    {
        using var level = new HeroLevel("GadgetRooms");
        SwordVault vault = level.world.FindObjectsOfType<SwordVault>().Single();
        level.teleport(new Vector3(287f, 0f, -5f), 0f);
        level.sword.setSizeDirectly(2.5f, 0f);
        walk(level, () => vault.isAnimating, 120, () => hero(level));
        for (int i = 0; i < 240; i++)
        {
            level.host.Step(1);
            if (i % 10 == 0)
            {
                output.WriteLine($"{i} anim {vault.isAnimating} {hero(level)}");
            }
        }
    }

    [Fact]
    public void Probe_slider()
    {
        using var level = new HeroLevel("GadgetRooms");
        WallSlider slider = level.world.FindObjectsOfType<WallSlider>().Single();
        level.teleport(new Vector3(326f, 0f, -4f), 0f);
        level.sword.setSizeDirectly(3f, 0f);
        // The tip's position is added here because the slider catches by the tip's distance from
        // its ends, not by the hero's.
        walk(level, () => slider.isAnimating, 120, () => hero(level) + $" tip {level.sword.swordTipPivot.Position}");
        for (int i = 0; i < 240; i++)
        {
            level.host.Step(1);
            if (i % 10 == 0)
            {
                output.WriteLine($"{i} anim {slider.isAnimating} loop {slider.isLoopPlaying} sparks {slider.spawnedWallSliderParticle is not null} {hero(level)}");
            }
        }
    }
}
