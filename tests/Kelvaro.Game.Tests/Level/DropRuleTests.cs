/*
 * Pins when coins and hearts drop, how many come and when they are collected. Two test classes
 * share the approach: boot a level with the hero, script the random draws where chance matters,
 * call the static drop manager directly, step the host and then look at the item pool or the saved
 * coins. The pity counters are fields on that manager, so tests set them to begin close to a drop
 * and read them afterwards to see that they were reset.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The drop rules on the shipped main scene's manager, with the hero standing in A1_L1.</summary>
public sealed class DropRuleTests
{
    /// <summary>
    /// Counts active objects only, matched by the start of their name, so an item that has been
    /// switched off is not taken for one still lying about.
    /// </summary>
    private static int spawned(PoolType type, string templateName)
        => PoolManager.Instance!.poolOf(type)!.Spawned.Count(o => o.Name.StartsWith(templateName, StringComparison.Ordinal) && o.ActiveSelf);

    [Fact]
    public void Dropped_coins_toss_settle_fly_to_the_hero_and_each_counts_once()
    {
        using var level = new HeroLevel();
        using ScriptedRandom random = new ScriptedRandom(2, 90, 300).Use();
        DataManager drops = DataManager.Instance!;
        int before = DataManager.data!.coins;
        Vector3 at = level.hero.transform.Position + new Vector3(3f, 0f, 3f);

        drops.spawnCoin(at, Vector3.Zero);
        level.host.Step(1);
        // Only the first coin is followed through its flight; the coin total further down covers
        // the second.
        Item first = PoolManager.Instance!.itemPool!.Spawned.Select(o => o.GetComponent<Item>()).First(i => i is Coin)!;
        float top = 0f;
        bool settled = false;
        // Ends as soon as the coin starts for the hero, or after 200 frames so that a stuck coin
        // fails an assertion instead of hanging. The height and the settled flag are gathered on
        // the way because both states are gone by the end.
        for (int i = 0; i < 200 && !first.followingPlayer; i++)
        {
            level.host.Step(1);
            top = MathF.Max(top, first.transform.Position.Y);
            settled |= !first.useGravity && first.isActive;
        }
        Assert.True(top > 0.3f, $"the coin was not tossed up (top {top})");
        Assert.True(settled, "the coin never settled");
        Assert.True(first.followingPlayer, "the coin never flew to the hero");
        Assert.True(level.host.RunUntil(() => DataManager.data!.coins == before + 2, 240), $"coins {DataManager.data!.coins - before} of 2");
        // A coin counted twice would show only later, so the total is read again after 120 more
        // frames and must not have moved.
        level.host.Step(120);
        Assert.Equal(before + 2, DataManager.data!.coins);
        Assert.Equal(0, spawned(PoolType.Item, "Coin"));
    }

    [Fact]
    public void A_pick_up_is_never_collected_in_its_first_moments_even_at_the_hero()
    {
        using var level = new HeroLevel();
        int before = DataManager.data!.coins;
        // The coin is put right on the hero, so distance cannot be what delays the pick-up.
        Transform coin = PoolManager.Instance!.spawn(PoolType.Item, DataManager.Instance!.coinPrefab!.Transform, level.hero.transform.Position, Quaternion.Identity)!;
        coin.SceneObject.GetComponent<Item>()!.activate(Vector3.Zero, 0f, false);
        // After 45 frames the coin must still be uncounted; within the next 120 it has to be
        // collected, which shows that it was delayed and not lost.
        level.host.Step(45);
        Assert.Equal(before, DataManager.data!.coins);
        Assert.True(level.host.RunUntil(() => DataManager.data!.coins == before + 1, 120));
    }
}

/// <summary>
/// Holds the drop tables apart from the flight tests above: one scripted draw answers the rolls of
/// a row, so a row's result depends on its numbers alone.
/// </summary>
public sealed class DropRuleTableTests
{
    // health, draw, hearts
    public static TheoryData<int, int, int> HeartQuantities => new()
    {
        { 150, 69, 2 },
        { 150, 70, 3 },
        { 200, 70, 3 },
        { 201, 69, 1 },
        { 250, 70, 2 },
        { 299, 69, 1 },
        { 300, 100, 0 },
        { 0, 100, 0 },
    };

    /// <summary>
    /// The rows mark the edges: up to 200 health gives two hearts, above that one, and a draw of 70
    /// or more adds one. So 200 with 70 gives three and 201 with 69 gives one. At 0 and at the full
    /// 300 there are none, whatever the draw.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeartQuantities))]
    public void The_heart_count_follows_the_heros_health(int health, int draw, int hearts)
    {
        using var level = new HeroLevel();
        using ScriptedRandom random = new ScriptedRandom(draw).Use();
        level.hero.setHealth(health);
        Assert.Equal(hearts, DataManager.Instance!.getHeartQuantity());
    }

    // draw for every roll, hero health, heart misses so far, the cut that first drops, what it drops
    public static TheoryData<int, int, int, int, string> PropPity => new()
    {
        { 0, 300, 6, 7, "Coin" },
        { 9, 300, 0, 7, "Coin" },
        { 10, 300, 0, 22, "Coin" },
        { 100, 300, 0, 22, "Coin" },
        { 0, 150, 5, 7, "Coin" },
        { 0, 150, 6, 7, "Heart" },
        { 49, 150, 6, 22, "Heart" },    // the heart chance is below 50
        { 50, 150, 6, 22, "Coin" },
        { 60, 150, 6, 22, "Coin" },
        { 60, 150, 20, 22, "Coin" },    // the heart pity gives only past 20 misses
        { 60, 150, 21, 22, "Heart" },
    };

    /// <summary>
    /// Draws below 10 drop at the seventh cut and others at the 22nd, as the rows for 9 and 10
    /// show. With draw 0 and 150 health, six earlier heart misses turn the drop into hearts, while
    /// five still give coins.
    /// </summary>
    [Theory]
    [MemberData(nameof(PropPity))]
    public void Cut_props_drop_after_the_pity_counter_and_hearts_go_before_coins(int draw, int health, int heartMisses, int firstDrop, string what)
    {
        using var level = new HeroLevel();
        using ScriptedRandom random = new ScriptedRandom(draw).Use();
        level.hero.setHealth(health);
        DataManager drops = DataManager.Instance!;
        drops.heartDidntDropCount = heartMisses;
        // Thirty units off, so that the hero does not pick the drop up before it is looked at.
        Vector3 far = level.hero.transform.Position + new Vector3(0f, 0f, 30f);
        int cut = 0;
        // The limit of 30 lies above the latest expected cut, 22, so a drop that never comes ends
        // in a wrong count and not in an endless loop.
        while (cut < 30 && PoolManager.Instance!.itemPool!.SpawnedCount == 0)
        {
            cut++;
            drops.spawnFromProp(far, Vector3.Zero);
            level.host.Step(1);
        }
        Assert.Equal(firstDrop, cut);
        // The drop itself must clear the counter, or the next prop would drop at once.
        Assert.Equal(0, drops.coinPropsCuttedCount);
        level.host.Step(30);
        // This check would pass on an empty pool, but the loop above has already shown that
        // something was spawned.
        Assert.All(PoolManager.Instance!.itemPool!.Spawned, o => Assert.StartsWith(what, o.Name, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(69, 1)]    // a prop's coin drop is one coin, two from a draw of 70 up
    [InlineData(70, 2)]
    public void A_full_hero_s_prop_drop_is_one_or_two_coins(int draw, int coins)
    {
        using var level = new HeroLevel();
        using ScriptedRandom random = new ScriptedRandom(draw).Use();
        DataManager drops = DataManager.Instance!;
        // Puts the counter past its maximum, so the very next cut drops and the draw decides only
        // the number of coins.
        drops.coinPropsCuttedCount = drops.coinMaximumCuttedPropsToDrop + 1;
        drops.spawnFromProp(level.hero.transform.Position + new Vector3(0f, 0f, 30f), Vector3.Zero);
        level.host.Step(30);
        Assert.Equal(0, drops.coinPropsCuttedCount);
        Assert.Equal(coins, PoolManager.Instance!.itemPool!.Spawned.Count(o => o.Name.StartsWith("Coin", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The hero starts full and such a call leaves the counter alone. At 150 health the scripted
    /// draw of 0 lets six calls only raise the counter, 1 to 6; the seventh drops and sets it back
    /// to 0. Two hearts then lie in the pool, as the quantity table gives for 150 health and a draw
    /// below 70.
    /// </summary>
    [Fact]
    public void Enemy_hearts_wait_for_the_pity_counter_and_a_full_hero_moves_nothing()
    {
        using var level = new HeroLevel();
        using ScriptedRandom random = new ScriptedRandom(0).Use();
        DataManager drops = DataManager.Instance!;
        drops.spawnHeart(Vector3.Zero, Vector3.Zero);
        Assert.Equal(0, drops.heartDidntDropCount);

        level.hero.setHealth(150);
        for (int i = 1; i <= 7; i++)
        {
            drops.spawnHeart(Vector3.Zero, Vector3.Zero);
            Assert.Equal(i == 7 ? 0 : i, drops.heartDidntDropCount);
        }
        level.host.Step(20);
        Assert.Equal(2, PoolManager.Instance!.itemPool!.SpawnedCount);
    }
}
