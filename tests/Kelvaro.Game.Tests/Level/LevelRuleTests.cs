/*
 * Checks single level rules at their exact limits, using `HeroLevel` for checkpoints, pick-ups and
 * drops and `RoomsLevel` for bushes, the lever and the goal. Theory tables put cases on both sides
 * of a limit, and a scripted random source takes chance out of the drop tests. Most tests set the
 * manager's counters or call the game method directly, then step the host so that spawns and
 * timers take effect before the result is read. Sixty host frames make one second, which is how
 * the frame counts relate to the limits in seconds.
 */
using System.Numerics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Level;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Level.Triggers;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Color = Kelvaro.Engine.Mathematics.Color;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// The level-flow rules at their numbers and marks: checkpoints, pick-ups, the drops' pity counter and charm bonus,
/// cuttables, switches on bridges and the level end, each table over the boundary that matters.
/// </summary>
public sealed class LevelRuleTests
{
    /// <summary>
    /// Spawning at the glade must also mark the earlier checkpoint it names as reached, though the
    /// hero never touched that one.
    /// </summary>
    [Fact]
    public void A_spawn_at_a_checkpoint_switches_off_it_and_every_earlier_one_it_names()
    {
        using var level = new HeroLevel();
        Checkpoint second = level.checkpoint("A1-L1-CHECKPOINT02");
        Checkpoint first = level.checkpoint("A1-L1-CHECKPOINT01");
        Checkpoint glade = level.checkpoint(RoomsLevel.gladeCheckpoint);
        // The null entry checks that a gap in the list does not stop the spawn from handling the
        // others.
        glade.previousCheckpoints = [second, null];
        Assert.False(second.isReached);
        Assert.False(glade.isReached);

        level.spawner!.checkpoint = glade;
        level.spawner.spawn();
        level.host.Step(3);

        Assert.True(glade.isReached);
        Assert.True(second.isReached);
        Assert.False(second.SceneObject.ActiveSelf);
        // A checkpoint without a reached visual passes; one that has it must show it.
        Assert.True(second.reachedVisual is null || second.reachedVisual.ActiveSelf);
        _ = first;
    }

    /// <summary>
    /// Two coins are followed: one rests until its countdown ends, the other flies to the hero and
    /// must stop counting.
    /// </summary>
    [Fact]
    public void A_resting_pick_up_goes_back_to_the_pool_at_thirty_seconds_and_a_homing_one_never_does()
    {
        using var level = new HeroLevel();
        Assert.Equal(30f, Item.despawnSeconds);
        // Far from the hero, who is out of play: nothing calls the coin, it rests and counts down.
        level.hero.setHealth(0);
        Transform coin = PoolManager.Instance!.spawn(PoolType.Item, DataManager.Instance!.coinPrefab!.Transform, new Vector3(-6f, 0.5f, 2f), Quaternion.Identity)!;
        Item resting = coin.SceneObject.GetComponent<Item>()!;
        resting.activate(Vector3.Zero, 0f, false);
        // 29 × 60 + 50 is 1790 frames, about 29.8 s, so the coin must still be out; the next 20
        // frames bring it to 1810, about 30.2 s.
        level.host.Step((29 * 60) + 50);
        Assert.True(resting.SceneObject.ActiveSelf, $"the coin went back before 30 s (left {resting.despawnTimer:F2} s)");
        level.host.Step(20);
        Assert.False(resting.SceneObject.ActiveSelf, $"the coin is still out at 30.2 s (left {resting.despawnTimer:F2} s, pool {resting.isPool}, following {resting.followingPlayer})");

        // Homing on the hero, it keeps its countdown however long the flight takes.
        level.hero.restoreHealth();
        Transform other = PoolManager.Instance.spawn(PoolType.Item, DataManager.Instance.coinPrefab!.Transform, new Vector3(-6f, 0.5f, 2f), Quaternion.Identity)!;
        Item homing = other.SceneObject.GetComponent<Item>()!;
        homing.activate(Vector3.Zero, 0f, false);
        Assert.True(level.host.RunUntil(() => homing.followingPlayer, 600), "the coin never flew to the hero");
        // The timer is read once homing has begun and compared exactly five frames later, so even
        // one frame of countdown would fail.
        float left = homing.despawnTimer;
        level.host.Step(5);
        Assert.Equal(left, homing.despawnTimer);
    }

    // heart misses so far, a heart drops (every draw above the chance, so only the pity counter decides)
    public static TheoryData<int, bool> HeartPity => new()
    {
        { 19, false },
        { 20, false },
        { 21, true },
        { 40, true },
    };

    /// <summary>
    /// The limit is strict: at 20 misses nothing drops and the counter becomes 21, and a call that
    /// starts at 21 drops a heart and resets it to 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeartPity))]
    public void Past_twenty_misses_a_heart_drops_whatever_the_draw(int misses, bool drops)
    {
        using var level = new HeroLevel();
        using ScriptedRandom random = new ScriptedRandom(99).Use();
        level.hero.setHealth(250);
        DataManager manager = DataManager.Instance!;
        manager.heartDidntDropCount = misses;
        // The heart appears 30 units from the hero, which keeps it from being collected before the
        // pool is checked.
        manager.spawnHeart(level.hero.transform.Position + new Vector3(0f, 0f, 30f), Vector3.Zero);
        level.host.Step(5);
        Assert.Equal(drops ? 0 : misses + 1, manager.heartDidntDropCount);
        // Only active objects in the pool's spawned list count, matched by the start of their
        // name.
        Assert.Equal(drops, PoolManager.Instance!.itemPool!.Spawned.Any(o => o.ActiveSelf && o.Name.StartsWith("Heart", StringComparison.Ordinal)));
    }

    // Challenger equipped, the drop ("enemy" coins, "event" coins, "prop" coins), coins that come out
    public static TheoryData<bool, string, int> CoinBonus => new()
    {
        { false, "enemy", 2 },
        { true, "enemy", 3 },
        { false, "event", 2 },
        { true, "event", 3 },
        { false, "prop", 1 },
        { true, "prop", 2 },
    };

    /// <summary>
    /// The charm adds exactly one coin whatever the source: 2 becomes 3 for enemies and events, 1
    /// becomes 2 for props.
    /// </summary>
    [Theory]
    [MemberData(nameof(CoinBonus))]
    public void The_challenger_charm_adds_its_coin_to_every_enemy_and_prop_drop(bool challenger, string drop, int coins)
    {
        using var level = new HeroLevel();
        if (challenger)
        {
            // Unlocking is followed by a refresh of the passives, and the assertion makes sure the
            // charm is in force before any coin is dropped.
            DataManager.data!.unlockCharm(CharmPassiveType.Challenger);
            DataManager.data.refreshPassives();
            Assert.True(DataManager.data.hasPassive(CharmPassiveType.Challenger));
        }
        // A draw of 2 gives two coins for an enemy, and a first prop drop of one coin (draws under 70).
        using ScriptedRandom random = new ScriptedRandom(2).Use();
        DataManager manager = DataManager.Instance!;
        Vector3 far = level.hero.transform.Position + new Vector3(0f, 0f, 30f);
        switch (drop)
        {
            case "enemy":
                manager.spawnCoin(far, Vector3.Zero);
                break;
            case "event":
                manager.spawnCoinEvent(far, Vector3.Zero);
                break;
            default:
                // Setting the counter one past its maximum makes this prop's drop due, so the case
                // tests the amount and not the wait for it.
                manager.coinPropsCuttedCount = manager.coinMaximumCuttedPropsToDrop + 1;
                manager.spawnFromProp(far, Vector3.Zero);
                break;
        }
        // The coins are counted after 40 frames, which leaves time for those that do not come out
        // at once.
        level.host.Step(40);
        Assert.Equal(coins, PoolManager.Instance!.itemPool!.Spawned.Count(o => o.ActiveSelf && o.GetComponent<Item>() is Coin));
    }

    /// <summary>
    /// At 60 frames a second the 0.2 s cooldown is 12 frames: 11 frames (0.18 s) is too soon and 13
    /// (0.22 s) is enough.
    /// </summary>
    [Theory]
    [InlineData(11, false)]
    [InlineData(13, true)]
    public void A_cuttable_counts_a_second_hit_only_a_fifth_of_a_second_after_the_first(int framesBetween, bool counted)
    {
        using var rooms = new RoomsLevel();
        CuttableObject bush = rooms.component<CuttableObject>("bush1");
        Assert.Equal(0.2f, CuttableObject.hitCooldown);
        int health = bush.health;
        Assert.True(bush.takeDamage(rooms.hero.SceneObject, typeof(Sword), Vector3.Zero, Vector3.UnitZ, 10, DamageEffect.Sword, out _));
        rooms.host.Step(framesBetween);
        // The return value tells whether the hit counted, and the health must agree: 10 lost for
        // one hit, 20 for two.
        Assert.Equal(counted, bush.takeDamage(rooms.hero.SceneObject, typeof(Sword), Vector3.Zero, Vector3.UnitZ, 10, DamageEffect.Sword, out _));
        Assert.Equal(health - (counted ? 20 : 10), bush.health);
    }

    // the cutting hit's effect, the top burns
    public static TheoryData<DamageEffect, bool> Burns => new()
    {
        { DamageEffect.Fire, true },
        { DamageEffect.RollingBallOnFire, true },
        { DamageEffect.Sword, false },
        { DamageEffect.SwordEnergy, false },
        { DamageEffect.Explosion, false },
    };

    /// <summary>
    /// Each effect cuts the same bush in a fresh level, and only the two fire effects may change
    /// the top's colours.
    /// </summary>
    [Theory]
    [MemberData(nameof(Burns))]
    public void A_fire_cut_darkens_the_top_to_the_burn_colour_and_any_other_cut_leaves_its_colours(DamageEffect effect, bool burns)
    {
        using var rooms = new RoomsLevel();
        CuttableObject bush = rooms.component<CuttableObject>("bush1");
        List<MeshRenderer> top = bush.top!.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Colours are copied before the cut, since the expected burn is each renderer's own colour
        // multiplied by `burnColor`.
        Color[] before = [.. top.Select(r => r.SharedMaterial!.Color)];
        // Damage of 1000 cuts the bush in a single hit, so the effect under test is the one that
        // makes the cut.
        bush.takeDamage(rooms.hero.SceneObject, typeof(Sword), Vector3.Zero, Vector3.UnitZ, 1000, effect, out _);
        Assert.False(bush.isAlive);
        for (int i = 0; i < top.Count; i++)
        {
            Color expected = burns ? before[i] * bush.burnColor : before[i];
            Color now = top[i].SharedMaterial!.Color;
            // Channels are compared within 0.001 to allow for float rounding; alpha is not
            // checked.
            Assert.True(MathF.Abs(now.R - expected.R) < 1e-3f && MathF.Abs(now.G - expected.G) < 1e-3f && MathF.Abs(now.B - expected.B) < 1e-3f, $"{top[i].SceneObject.Name}: {now}, not {expected}");
        }
    }

    /// <summary>
    /// The same strike is made twice, on the bridge and off it, so the second shows that the lever
    /// does respond and that only standing on the bridge held it back.
    /// </summary>
    [Fact]
    public void A_switch_ignores_the_blade_while_the_hero_stands_on_a_bridge()
    {
        using var rooms = new RoomsLevel();
        SwitchObject lever = rooms.component<SwitchObject>("switch01");
        // The training field's wooden bridge, far from the lever: only the rule can stop the strike.
        rooms.level.teleport(new Vector3(-5f, 0.2f, 17.5f));
        // A few frames after the teleport let `isOnBridge` catch up with the new position.
        rooms.host.Step(3);
        Assert.True(rooms.hero.isOnBridge);
        rooms.touch(lever);
        Assert.False(lever.value);

        rooms.level.teleport(new Vector3(-5f, 0f, 12f));
        rooms.host.Step(3);
        Assert.False(rooms.hero.isOnBridge);
        rooms.touch(lever);
        Assert.True(lever.value);
    }

    /// <summary>
    /// A frozen game must still reach its level-complete window, so the wait before it cannot
    /// depend on scaled time.
    /// </summary>
    [Fact]
    public void The_level_end_opens_its_window_on_unscaled_time_while_the_game_is_frozen()
    {
        using var rooms = new RoomsLevel();
        TriggerEndLevel goal = rooms.component<TriggerEndLevel>("goal");
        TimeManager.Instance!.disableTimeScale(0f);
        rooms.host.Step(2);
        // The zero scale is confirmed before the goal is entered; otherwise the test could pass
        // with the clock running.
        Assert.Equal(0f, rooms.level.world.Time.TimeScale);
        goal.triggerEnter(null, rooms.hero.SceneObject);
        Assert.True(rooms.host.RunUntil(() => rooms.level.ui.levelCompleteWindow?.isOpen ?? false, 600), "the level-complete window never opened while frozen");
        // The scale must still be 0 when the window opens, which rules out that the level end got
        // there by unfreezing the game.
        Assert.Equal(0f, rooms.level.world.Time.TimeScale);
    }
}
