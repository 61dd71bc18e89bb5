/*
 * Covers Spike, from the fire hit that lights it to the fire it passes on. Lighting a spike kills
 * it at once, turns its thorn colliders off, raises the break event and can complete its group;
 * charring then runs over the burn time, the burnt model replaces the thorns, and nearby targets
 * take a fire hit of their own. Other spikes are such targets, which makes the chain. The tests
 * build spikes with spike(), run frames where burning or spreading matters, and use
 * bench.manager.reset to check what a respawn restores.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Puzzles.Hazards;

/// <summary>Spikes that only fire removes, and the fire that spreads from one to the next.</summary>
public sealed class FireHazardTests
{
    private static Spike spike(HazardBench bench, string name, Vector3 at, float burn = 0.2f)
    {
        SceneObject root = bench.obj(name, at);
        root.SetActive(false);
        root.AddComponent<SphereCollider>().Radius = 0.4f;
        // obj sets the world position, so the children are given the same point as the root and
        // sit on it rather than at twice the offset.
        SceneObject model = bench.obj("Thorns", at, root.Transform);
        SceneObject burnt = bench.obj("Burnt", at, root.Transform);
        SceneObject thorns = bench.obj("ThornColliders", at, root.Transform);
        Spike s = root.AddComponent<Spike>();
        s.model = model;
        s.destroyedModel = burnt;
        s.colliders = thorns;
        // Equal ends leave the range a single value, so the burn time is exact and the frame
        // counts in the tests hold.
        s.spreadFireMin = burn;
        s.spreadFireMax = burn;
        s.collisionLayer = new LayerMask(-1);
        root.SetActive(true);
        return s;
    }

    /// <summary>
    /// Of the effects that speak of fire, FireContinuous does not light a spike; a rolling ball
    /// does so only when it burns.
    /// </summary>
    public static TheoryData<DamageEffect, bool> effects => new()
    {
        { DamageEffect.Fire, true },
        { DamageEffect.RollingBallOnFire, true },
        { DamageEffect.Sword, false },
        { DamageEffect.Explosion, false },
        { DamageEffect.RollingBall, false },
        { DamageEffect.FireContinuous, false },
        { DamageEffect.SwordEnergy, false },
    };

    [Theory]
    [MemberData(nameof(effects))]
    public void Only_a_fire_hit_lights_a_spike_and_the_answer_says_whether_it_did(DamageEffect effect, bool lights)
    {
        using var bench = new HazardBench();
        Spike s = spike(bench, "Spike", Vector3.Zero);
        int breaks = 0;
        s.eventObjectBreak += (_, _, _) => breaks++;
        Assert.Equal(lights, s.takeDamage(null, typeof(Sword), Vector3.Zero, Vector3.UnitX, 100, effect, out _));
        Assert.Equal(!lights, s.isAlive);
        Assert.Equal(lights ? 1 : 0, breaks);
        Assert.Equal(!lights, s.colliders!.ActiveSelf);

        // A burnt spike takes no second fire.
        if (lights)
        {
            Assert.False(s.takeDamage(null, null, Vector3.Zero, Vector3.Zero, 100, DamageEffect.Fire, out _));
            Assert.Equal(1, breaks);
        }
    }

    /// <summary>
    /// Over-damage is what exceeds 100 and does not drop below 0: 101 gives 1 and 40 gives 0.
    /// </summary>
    [Theory]
    [InlineData(150, 50)]
    [InlineData(101, 1)]
    [InlineData(100, 0)]
    [InlineData(40, 0)]
    public void A_fire_hit_gives_back_what_is_over_100(int damage, int over)
    {
        using var bench = new HazardBench();
        Spike s = spike(bench, "Spike", Vector3.Zero);
        s.takeDamage(null, null, Vector3.Zero, Vector3.Zero, damage, DamageEffect.Fire, out int overDamage);
        Assert.Equal(over, overDamage);
    }

    [Fact]
    public void A_lit_spike_chars_to_black_over_its_burn_time_then_swaps_model_and_lights_its_neighbours_in_turn()
    {
        using var bench = new HazardBench();
        Spike first = spike(bench, "First", new Vector3(0, 0, 0));
        Spike second = spike(bench, "Second", new Vector3(1.5f, 0, 0));
        Spike third = spike(bench, "Third", new Vector3(3f, 0, 0));
        bench.run(1);

        first.takeDamage(null, null, Vector3.Zero, Vector3.Zero, 100, DamageEffect.Fire, out _);
        Assert.True(first.isBurning);
        Assert.False(first.colliders!.ActiveSelf);
        bench.run(HazardBench.frames(0.1f));
        // Five of the ten burn frames have run, so charLevel, falling from 1 to 0, should be near
        // 0.5; the range allows for a frame or two of offset.
        Assert.InRange(first.charLevel, 0.3f, 0.7f);
        Assert.True(second.isAlive);

        // 0.2 s of charring: black, burnt model, and the neighbour 1.5 away catches fire; the one 3 away waits its turn.
        bench.run(HazardBench.frames(0.1f) + 3);
        Assert.Equal(0f, first.charLevel, 3);
        Assert.False(first.model!.ActiveSelf);
        Assert.True(first.destroyedModel!.ActiveSelf);
        Assert.False(second.isAlive);
        Assert.True(third.isAlive);
        // The second spike caught fire during the last stretch and needs its own 10 frames; the 3
        // extra cover the swap and the spread, which hits one target a frame.
        bench.run(HazardBench.frames(0.2f) + 3);
        Assert.False(third.isAlive);

        // A respawn mid-chain: all alive, white, no fire left running.
        bench.manager.reset();
        // The reset came while the third spike had only just caught fire. 50 frames are five burn
        // times, long enough for a fire left running to show.
        bench.run(HazardBench.frames(1f));
        foreach (Spike s in new[] { first, second, third })
        {
            Assert.True(s.isAlive);
            Assert.False(s.isBurning);
            Assert.Equal(1f, s.charLevel);
            Assert.True(s.colliders!.ActiveSelf);
            Assert.False(s.burningSoundPlaying);
        }
    }

    [Fact]
    public void A_burnt_spike_gives_each_living_target_in_reach_one_fire_hit_of_100_one_a_frame()
    {
        using var bench = new HazardBench();
        Spike s = spike(bench, "Spike", Vector3.Zero);
        var near = new List<HitRecorder>();
        // Distances from the spike are 1, 1.5 and about 1.41, all in reach; the far target at 5 is
        // not.
        foreach (Vector3 at in new[] { new Vector3(1, 0, 0), new Vector3(0, 0, 1.5f), new Vector3(-1, 0, -1) })
        {
            SceneObject o = bench.obj("Target", at);
            o.AddComponent<SphereCollider>().Radius = 0.2f;
            near.Add(o.AddComponent<HitRecorder>());
        }
        SceneObject far = bench.obj("Far", new Vector3(5, 0, 0));
        far.AddComponent<SphereCollider>().Radius = 0.2f;
        HitRecorder farTarget = far.AddComponent<HitRecorder>();
        bench.run(1);

        s.takeDamage(null, null, Vector3.Zero, Vector3.Zero, 100, DamageEffect.Fire, out _);
        int burnt = bench.framesUntil(() => near.Any(t => t.hits.Count > 0), 100);
        Assert.True(burnt > 0);
        Assert.Equal(1, near.Count(t => t.hits.Count > 0));
        bench.run(1);
        Assert.Equal(2, near.Count(t => t.hits.Count > 0));
        bench.run(10);
        // The ten further frames are more than the last target needs, so a single recorded hit
        // each also rules out repeats.
        Assert.All(near, t => Assert.Equal([(typeof(Spike), Vector3.Zero, 100, DamageEffect.Fire)], t.hits));
        Assert.Empty(farTarget.hits);
    }

    [Fact]
    public void A_grouped_spike_completes_its_group_when_lit_and_stays_burnt_after_a_reset_while_the_group_is_done()
    {
        using var bench = new HazardBench();
        SceneObject groupObject = bench.obj("Group", Vector3.Zero);
        groupObject.SetActive(false);
        Spike first = spike(bench, "First", Vector3.Zero);
        // At 5 away the second spike is out of the first one's reach, so its burnt state after the
        // reset can only come from the group.
        Spike second = spike(bench, "Second", new Vector3(5, 0, 0));
        first.transform.SetParent(groupObject.Transform);
        second.transform.SetParent(groupObject.Transform);
        PuzzleGroup group = groupObject.AddComponent<PuzzleGroup>();
        group.id = "hedgeGroup";
        groupObject.SetActive(true);
        bench.run(2);
        Assert.Same(group, first.group);
        Assert.False(group.isDone);

        first.takeDamage(null, null, Vector3.Zero, Vector3.Zero, 100, DamageEffect.Fire, out _);
        // The group is done as soon as one of its two members is lit, with no frame in between.
        Assert.True(group.isDone);
        Assert.Contains("hedgeGroup", bench.save.puzzlesDone);

        // The group resets its members: both come back burnt, the unlit one too.
        bench.manager.reset();
        Assert.False(first.isAlive);
        Assert.False(second.isAlive);
        Assert.True(second.destroyedModel!.ActiveSelf);
        Assert.False(second.colliders!.ActiveSelf);
    }

    [Fact]
    public void Switching_the_thorns_off_neither_burns_the_spike_nor_kills_it()
    {
        using var bench = new HazardBench();
        Spike s = spike(bench, "Spike", Vector3.Zero);
        s.setDamageColliderState(false);
        // 30 frames are three burn times, enough for a fire started by the switch to show.
        bench.run(30);
        Assert.False(s.colliders!.ActiveSelf);
        Assert.True(s.isAlive);
        Assert.False(s.isBurning);
        s.setDamageColliderState(true);
        Assert.True(s.colliders.ActiveSelf);
    }
}
