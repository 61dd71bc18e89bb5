/*
 * Tests the butcher's field on its shipped scene through ButcherArena, which boots the level and
 * plays it to the running clock. The hits made here go through takeDamage by way of hit(), so the
 * same path decides what a sword, a stomp or an explosion does to a vegetable, a sheep or a stone.
 * The managers for vegetables, sheep and stones hold the field in lists of slots or objects, and
 * the tests compare these with what is alive or active. Timings are stepped at 60 frames a second,
 * with a margin round each change.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Minigames.Butcher;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;

namespace Kelvaro.Game.Tests.Minigames.Butcher;

/// <summary>The butcher's field on its scene: vegetables cut, crushed and grown back; sheep, stones and their clearing.</summary>
public sealed class ButcherFieldTests
{
    /// <summary>
    /// Lands at the target's own position and returns whether the target took the hit. Leaving out
    /// ownerType, or passing null, means a Sword; leaving out owner means the hero.
    /// </summary>
    private static bool hit(ButcherArena a, IDamageTarget target, int damage, DamageEffect effect = DamageEffect.Sword, Type? ownerType = null, SceneObject? owner = null)
        => target.takeDamage(owner ?? a.level.hero.SceneObject, ownerType ?? typeof(Sword), target.targetObject!.Transform.Position, Vector3.UnitX, damage, effect, out _);

    [Fact]
    public void Only_the_cut_of_a_vegetable_ticks_a_line_once_and_the_slot_sinks_and_grows_again_on_time()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        VegetableType kind = a.run.requests[0].data.vegetables[0].vegetableType;
        // Its slot is looked up before the cut, because the field empties that slot later and the
        // object could then no longer be found in it.
        MinigameVegetable v = a.standing(kind).First();
        (int k, int slot) = a.butcher.vegetablesManager!.find(v.SceneObject)!.Value;

        // A hit it survives counts nothing (a sturdier vegetable must not pay twice).
        Assert.True(hit(a, v, 40));
        a.step();
        Assert.False(a.run.requests[0].data.vegetables[0].isCutted);
        a.step(20);
        Assert.True(hit(a, v, 100));
        a.step();
        // The first request asks for one vegetable: the cut completes it.
        Assert.Equal(1, a.run.completedRequestsAmount);
        int scored = a.butcher.score;
        a.step(20);
        Assert.False(hit(a, v, 100), "a cut vegetable took a further hit");
        Assert.Equal(scored, a.butcher.score);

        // 4 s standing cut, 2 s sinking, empty until 8 s, then a new one rises.
        SceneObject?[] slots = a.butcher.vegetablesManager.vegetableGameObjectsList[k];
        // 21 frames have passed since the cut; 210 more make 231, just short of the 240 at which
        // it sinks.
        a.step((60 * 4) - 30);
        Assert.Same(v.SceneObject, slots[slot]);
        // Now 396 frames, past the 360 (6 s) at which the slot empties. The next 120 make 516,
        // past the 480 (8 s) of the regrowth.
        a.step((60 * 2) + 45);
        Assert.Null(slots[slot]);
        a.step(60 * 2);
        Assert.NotNull(slots[slot]);
        Assert.True(slots[slot]!.GetComponent<MinigameVegetable>()!.isAlive);
    }

    [Fact]
    public void A_crushed_vegetable_grows_back_without_scoring_and_the_carried_bomb_spares_them()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        MinigameVegetable crushed = a.standing().First();
        // The stomp is taken and destroys the vegetable, yet the score must stay 0: it is the
        // sword that earns points.
        Assert.True(hit(a, crushed, 9999, DamageEffect.Stomper));
        a.step();
        Assert.Equal(0, a.butcher.score);
        Assert.False(crushed.isAlive);
        MinigameVegetable spared = a.standing().First();
        // The explosion is refused because its owner type is BombSword, whatever the damage.
        Assert.False(hit(a, spared, 9999, DamageEffect.Explosion, typeof(BombSword)));
        Assert.True(spared.isAlive);
        (int k, int slot) = a.butcher.vegetablesManager!.find(crushed.SceneObject)!.Value;
        // Nine seconds, one more than a destroyed vegetable needs to grow back.
        a.step(60 * 9);
        Assert.True(a.butcher.vegetablesManager.vegetableGameObjectsList[k][slot]!.GetComponent<MinigameVegetable>()!.isAlive);
    }

    [Fact]
    public void The_dark_field_grows_back_dark_and_a_reshuffle_refills_every_slot_in_its_own_colours()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        ButcherVegetablesManager field = a.butcher.vegetablesManager!;
        ButcherPowerUpManager powerUps = a.butcher.powerUpManager!;
        MinigameVegetable cut = a.standing().First();
        (int k, int slot) = field.find(cut.SceneObject)!.Value;
        hit(a, cut, 9999);
        // Lengthened to 12 s so that it outlasts the 8 s regrowth; otherwise the new vegetable's
        // colour would say nothing about growing up in the dark.
        powerUps.powerUpPaintVegetablesData!.effectDuration = 12f;
        powerUps.powerUpPaintVegetablesData.reset();
        powerUps.powerUpPaintVegetablesData.execute();
        a.step(2);
        Assert.All(a.standing(), v => Assert.Equal(v.burnColor, v.tint));
        a.step((60 * 8) + 10);
        Assert.True(powerUps.powerUpPaintVegetablesData.isPowerUpRunning, "the darkening ended before the vegetable grew back");
        MinigameVegetable grown = field.vegetableGameObjectsList[k][slot]!.GetComponent<MinigameVegetable>()!;
        // The new vegetable was not there when the darkening began, so it must take the burnt
        // colour as it spawns.
        Assert.Equal(grown.burnColor, grown.tint);

        // A reshuffle while a cut vegetable waits: its despawn and respawn are dropped, and every slot is full 0.65 s later.
        MinigameVegetable waiting = a.standing().First();
        hit(a, waiting, 9999);
        field.ChangeVegetablesPlace();
        // 42 frames are 0.7 s, just past the 0.65 s refill.
        a.step(42);
        Assert.Equal(15, a.standing().Count());
        // The darkening's 12 s are not over yet, so white shows that the reshuffle brings back the
        // plain colours early.
        Assert.All(a.standing(), v => Assert.Equal(Engine.Mathematics.Color.White, v.tint));
        // Counts the whole world and not just the slots: a vegetable left active outside them
        // would pass the count above but push this one over 15.
        Assert.Equal(15, a.level.world.FindObjectsOfType<MinigameVegetable>().Count(v => v.SceneObject.ActiveInHierarchy));
    }

    /// <summary>
    /// Only the comparison of the two squared distances matters, and a tie (4 and 4) still shields.
    /// Without a blast the stone never shields, even at distance 0.
    /// </summary>
    [Theory]
    // stone blast within the moment, its distance, the sheep's distance (squared), shielded
    [InlineData(false, 0f, 4f, false)]
    [InlineData(true, 3f, 4f, true)]
    [InlineData(true, 4f, 4f, true)]
    [InlineData(true, 5f, 4f, false)]
    public void A_stone_no_farther_from_the_blast_than_a_sheep_shields_it(bool exploding, float rock, float sheep, bool shielded)
        => Assert.Equal(shielded, ButcherSheep.shieldedByStone(exploding, rock, sheep));

    [Fact]
    public void Sheep_come_away_from_the_hero_a_sword_hit_lands_at_once_and_the_clearing_takes_the_first_ones()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        ButcherSheepsManager sheep = a.butcher.sheepsManager!;
        Vector3 hero = a.level.hero.transform.Position;
        // The pick may differ from call to call, so it is asked for many times; null means no
        // spawner is free and is passed over.
        for (int i = 0; i < 40; i++)
        {
            if (sheep.freeSpawner() is EnemySpawner s)
            {
                Assert.True(Vector3.DistanceSquared(s.transform.Position, hero) > ButcherSheepsManager.nearestToHeroSqr);
            }
        }
        // One unit from the first spawner puts the hero inside its minimum distance, so that
        // spawner must not be offered again.
        a.level.teleport(sheep.normalSheeps[0].transform.Position + new Vector3(1f, 0f, 0f));
        Assert.All(Enumerable.Range(0, 40), _ => Assert.NotSame(sheep.normalSheeps[0], sheep.freeSpawner()));

        // Bring a third sheep, then clear two: the first two in the list go, the third stays listened to.
        foreach (EnemySpawner s in sheep.normalSheeps.Where(s => s.enemy is not { isAlive: true }).Take(1))
        {
            s.spawn();
            // Listed and subscribed by hand, since the spawn here does not come from the manager.
            // Added last, this sheep becomes before[2], the one that survives the clearing and
            // whose death OnSheepKill must hear.
            sheep.sheepGameObjects.Add(s.enemy!);
            s.enemy!.eventObjectBreak += sheep.OnSheepKill;
        }
        // A copy, because RemoveSheeps shortens the live list.
        List<EnemyBase> before = [.. sheep.sheepGameObjects];
        Assert.Equal(3, before.Count);
        sheep.RemoveSheeps(2);
        Assert.Equal([before[2]], sheep.sheepGameObjects);
        Assert.False(before[0].isAlive);
        // Sheep that are cleared away bring no curse, unlike the sword kill below, which sets off
        // the power-down feedback.
        Assert.Null(a.hud.shownCurse);

        // The sword kills at once; the sheep is out of the list and goes back to the pool after its delay.
        EnemyBase last = before[2];
        Assert.True(hit(a, last, 9999));
        Assert.False(last.isAlive);
        a.step();
        Assert.Empty(sheep.sheepGameObjects);
        Assert.True(a.hud.isPowerDownFeedbackActive);
        // The delay is in seconds, so it is turned into frames, with five to spare.
        a.step((int)(a.run.data.timeToDespawnSheep * 60) + 5);
        Assert.False(last.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Clearing_stones_takes_the_first_standing_ones_and_the_signal_holds_while_one_stands()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        ButcherStonesManager stones = a.butcher.stonesManager!;
        // True here means that at least one stone stands: it holds with two and with one, and
        // drops with the last.
        Assert.True(stones.isDone);
        Assert.Equal(2, stones.stoneAmounts);
        // The list can hold empty slots, so the first standing stone is not simply the first
        // entry.
        SceneObject? first = stones.stoneGameObjects.First(s => s is not null);
        stones.DestroyStones(1);
        Assert.Equal(1, stones.stoneAmounts);
        Assert.DoesNotContain(first, stones.stoneGameObjects);
        Assert.True(stones.isDone);
        Rock_SwordNotShrink rock = stones.stoneGameObjects.First(s => s is not null)!.GetComponent<Rock_SwordNotShrink>()!;
        Assert.False(hit(a, rock, 9999), "a sword hit broke a stone");
        Assert.False(rock.enableSwordShrink());
        // The null owner type falls back to Sword, as in the refused hit above, so it is the
        // Explosion effect alone that breaks the stone.
        Assert.True(hit(a, rock, 9999, DamageEffect.Explosion, null, a.level.hero.SceneObject));
        Assert.Equal(0, stones.stoneAmounts);
        Assert.False(stones.isDone);
        // The flag outlives the break for a moment only, and is down again within 15 frames, a
        // quarter of a second.
        Assert.True(a.butcher.isRockExploding);
        a.step(15);
        Assert.False(a.butcher.isRockExploding);
    }
}
