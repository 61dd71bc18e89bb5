/*
 * Counts frames until a poison plant or a stomper changes state and compares the counts with the
 * configured times at 50 frames a second. Objects are built switched off, given their fields and
 * child objects, then switched on, which starts their rhythm. Most counts begin where the previous
 * one ended, so the checks in a test depend on their order. A DummyPuzzle stands for the lever
 * that stops the stompers, and bench.manager.reset plays the part of a respawn. Ranges a frame or
 * two wide absorb the rounding of times to frames.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Logic;

namespace Kelvaro.Game.Tests.Puzzles.Hazards;

/// <summary>The hazards that hurt on a beat: the poison plant's puffs and the two stompers.</summary>
public sealed class RhythmHazardTests
{
    private static (PoisonPlant plant, SceneObject sphere, ParticleSystem cloud) plant(HazardBench bench, float startDelay, float effect = 3f, float cooldown = 2f)
    {
        SceneObject root = bench.obj("Plant", Vector3.Zero);
        root.SetActive(false);
        SceneObject model = bench.obj("Model", Vector3.Zero, root.Transform);
        SceneObject sphere = bench.obj("Cloud", Vector3.Zero, root.Transform);
        SphereCollider collider = sphere.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        ParticleSystem cloud = bench.obj("Particles", Vector3.Zero, root.Transform).AddComponent<ParticleSystem>();
        // The cloud must not start by itself, or IsEmitting would say nothing about the plant's
        // own release.
        cloud.PlayOnAwake = false;
        PoisonPlant p = root.AddComponent<PoisonPlant>();
        p.startDelay = startDelay;
        p.effectDuration = effect;
        p.cooldown = cooldown;
        p.radius = 1.25f;
        // Without a wind-up the puff follows the start delay directly, so the frame counts need no
        // extra term.
        p.windUpTime = 0f;
        p.model = model;
        p.damageCollider = collider;
        p.cloudParticles = cloud;
        root.SetActive(true);
        return (p, sphere, cloud);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_plant_puffs_after_its_start_delay_keeps_its_cloud_for_the_duration_and_fades_it_for_the_last_1_8_s(float startDelay)
    {
        using var bench = new HazardBench();
        (PoisonPlant p, SceneObject sphere, ParticleSystem cloud) = plant(bench, startDelay);
        bench.run(1);
        // The collider was given no radius in the helper, so 1.25 can only have come from the
        // plant.
        Assert.Equal(1.25f, p.damageCollider!.Radius);

        // A delay of 0 or less puffs at once; a positive delay first counts down.
        int first = bench.framesUntil(() => sphere.ActiveSelf, 200);
        // A delay of -1 s would give a negative frame count, so it is raised to 0; a delay of 1 s
        // gives 50. The lower bound leaves room for the one frame already run above.
        int expectedStart = Math.Max(HazardBench.frames(startDelay), 0);
        Assert.InRange(first, expectedStart - 1, expectedStart + 1);
        Assert.True(cloud.IsEmitting);

        // The cloud stops emitting 1.2 s after the release (3 - 1.8) and the sphere stays on the whole 3 s.
        int emitting = bench.framesUntil(() => !cloud.IsEmitting, 200);
        Assert.InRange(emitting, HazardBench.frames(1.2f) - 1, HazardBench.frames(1.2f) + 1);
        Assert.True(sphere.ActiveSelf);
        // The second count starts where emission stopped, so both are added to get the time since
        // the release, about 60 + 90 = 150 frames.
        int off = emitting + bench.framesUntil(() => !sphere.ActiveSelf, 200);
        Assert.InRange(off, HazardBench.frames(3f) - 1, HazardBench.frames(3f) + 1);

        // Then the cooldown, and the next puff.
        int next = bench.framesUntil(() => sphere.ActiveSelf, 300);
        Assert.InRange(next, HazardBench.frames(2f) - 1, HazardBench.frames(2f) + 2);
        // The first puff and the one after the cooldown make two.
        Assert.Equal(2, p.attackTriggers);
    }

    [Fact]
    public void A_paused_plant_keeps_its_damage_sphere_clears_its_cloud_and_a_reset_puts_the_cloud_away()
    {
        using var bench = new HazardBench();
        (PoisonPlant p, SceneObject sphere, ParticleSystem cloud) = plant(bench, 0f);
        bench.run(10);
        Assert.True(sphere.ActiveSelf);

        p.pause();
        Assert.False(p.model!.ActiveSelf);
        Assert.False(cloud.IsPlaying);
        Assert.Equal(0, cloud.ParticleCount);
        // The 5 s wait is longer than the 3 s a cloud lasts, so a sphere that is still on shows
        // that the puff does not run out during a pause.
        bench.run(HazardBench.frames(5f));
        Assert.True(sphere.ActiveSelf);
        p.resume();
        Assert.True(p.model.ActiveSelf);

        // A respawn mid-puff: the sphere and the particles are gone and the start delay counts again.
        p.startDelay = 1f;
        bench.manager.reset();
        Assert.False(sphere.ActiveSelf);
        Assert.False(cloud.IsPlaying);
        Assert.Equal(1f, p.waitTimer);
    }

    [Fact]
    public void A_stomper_stamps_at_its_delay_then_every_duration_plus_cooldown_and_stands_while_its_puzzle_is_done()
    {
        using var bench = new HazardBench();
        DummyPuzzle lever = bench.puzzle();
        SceneObject o = bench.obj("Stomper", Vector3.Zero);
        o.SetActive(false);
        Stomper s = o.AddComponent<Stomper>();
        s.delay = 1f;
        s.attackDuration = 0.5f;
        s.attackCooldown = 1.5f;
        s.crusher = bench.obj("Crusher", Vector3.Zero, o.Transform);
        s.puzzleObject = lever.SceneObject;
        o.SetActive(true);

        var stamps = new List<int>();
        // One frame at a time, so that i is the number of the frame in which stompCount rose. The
        // 275 frames end well before a fourth stamp at about 350.
        for (int i = 1; i <= HazardBench.frames(5.5f); i++)
        {
            int before = s.stompCount;
            bench.run(1);
            if (s.stompCount > before)
            {
                stamps.Add(i);
            }
        }
        Assert.Equal(3, stamps.Count);
        // The delay of 1 s is 50 frames, and 0.5 s of attack plus 1.5 s of cooldown add 100 for
        // every further stamp.
        int[] expected = [50, 150, 250];
        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(stamps[i], expected[i] - 1, expected[i] + 1);
        }

        lever.set(true);
        // Three beats of 2 s fit into this wait, so a stomper that ignored its puzzle would raise
        // the count.
        bench.run(HazardBench.frames(6f));
        Assert.Equal(3, s.stompCount);
        Assert.False(s.isDown);

        // Undone: the beat starts again from its delay.
        lever.set(false);
        // Waiting for exactly 1 also shows that the count went back to 0 when the puzzle was
        // undone.
        int again = bench.framesUntil(() => s.stompCount == 1, 200);
        Assert.InRange(again, 49, 52);

        // Not active in the scene when its time comes: that stamp is let pass.
        o.SetActive(false);
        // The wait is one whole beat of 2 s, counted from the stamp just seen.
        bench.run(HazardBench.frames(2f));
        o.SetActive(true);
        Assert.Equal(1, s.stompCount);
    }

    [Fact]
    public void An_obstacle_stomper_stamps_after_its_delay_lifts_after_its_wait_and_a_done_puzzle_lifts_it_at_once()
    {
        using var bench = new HazardBench();
        DummyPuzzle lever = bench.puzzle();
        SceneObject o = bench.obj("Obstacle", Vector3.Zero);
        o.SetActive(false);
        StomperObstacle s = o.AddComponent<StomperObstacle>();
        s.startDelay = 0.5f;
        s.delay = 1f;
        s.attackWait = 0.5f;
        s.attackCooldown = 1f;
        s.crusher = bench.obj("Crusher", Vector3.Zero, o.Transform);
        s.puzzleObject = lever.SceneObject;
        o.SetActive(true);

        // Start delay 0.5 + delay 1: down at 1.5 s; up 0.5 + 1.5 = 2 s later; a cycle is 1 + 2 + 0.5 + 1 = 4.5 s.
        Assert.Equal(4.5f, s.cycleLength);
        int down = bench.framesUntil(() => s.isDown, 400);
        // 1.5 s is 75 frames, and the 2 s until it lifts are 100.
        Assert.InRange(down, 74, 77);
        int up = bench.framesUntil(() => !s.isDown, 400);
        Assert.InRange(up, 99, 101);
        int next = bench.framesUntil(() => s.isDown, 400);
        // The cycle of 225 frames runs from one stamp to the next, and up to 101 of them were
        // spent before the lift, which leaves about 124.
        Assert.InRange(next, HazardBench.frames(4.5f) - 101 - 1, HazardBench.frames(4.5f) - 101 + 2);

        // Done mid-stamp: up at once and stays up.
        lever.set(true);
        // Two frames give the stomper time to notice its lever, far less than the 100 it would
        // otherwise stay down.
        bench.run(2);
        Assert.False(s.isDown);
        bench.run(HazardBench.frames(10f));
        Assert.False(s.isDown);
        // The two stamps are those waited for above; over two cycles' worth of waiting added none.
        Assert.Equal(2, s.stompCount);

        // Undone: it begins again after its start delay.
        lever.set(false);
        int restarted = bench.framesUntil(() => s.isDown, 400);
        // The start delay counts again in full: 0.5 s plus the delay of 1 s is 75 frames.
        Assert.InRange(restarted, 74, 78);

        // Whatever the sword carries into it is destroyed.
        var bomb = new CarriedStub(Kelvaro.Game.Players.AttachableObjectType.Bomb);
        s.attachableObjectColliderEnter(bomb);
        Assert.True(bomb.destroyed);
    }
}
