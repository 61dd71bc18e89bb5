/*
 * Plays the level A1_L4_Boss frame by frame, at 60 frames a second, and checks the fight from the
 * waking to what the death leaves behind. A test takes the level, boss and flower from arena(),
 * wakes the boss by cutting the flower, runs a wave with untilTired and then strikes with hit.
 * That order matters: a sleeping boss refuses the hit, and one tired moment takes a single hit.
 * Player.invulnerable and DataManager.data are static, so they are set or read after the level is
 * made.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Bosses;
using Kelvaro.Game.Bosses.Grasslands;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>The grasslands boss in its arena as it ships: woken by its flower, hurt only when tired, and what its death leaves.</summary>
public sealed class GrasslandsBossTests
{
    /// <summary>
    /// The hero is put at z 2, short of the flower, and two frames run before the test gets the
    /// level. Harm is switched off here; a test that wants the hero hurt must switch it on again
    /// after this call. The caller owns the level and must dispose it.
    /// </summary>
    private static (HeroLevel Level, BossGrasslands Boss, BossFlower Flower) arena()
    {
        var level = new HeroLevel("A1_L4_Boss");
        Player.invulnerable = true;
        BossGrasslands boss = level.world.FindObjectOfType<BossGrasslands>()!;
        BossFlower flower = level.world.FindObjectOfType<BossFlower>()!;
        level.teleport(new Vector3(0f, 0f, 2f), 0f);
        level.host.Step(2);
        return (level, boss, flower);
    }

    /// <summary>
    /// Calls the flower's damage method directly, so the hero need not be near. The result is
    /// dropped; tests look at boss.isActive instead.
    /// </summary>
    private static void cut(BossFlower flower)
        => flower.takeDamage(null, typeof(Sword), flower.transform.Position, Vector3.UnitZ, 1000, DamageEffect.Sword, out _);

    /// <summary>
    /// Strikes the boss itself without moving the sword, and returns whether the hit counted. The
    /// contact point lies 1 to the side, 2 up and 2 in front of the boss's position.
    /// </summary>
    private static bool hit(BossGrasslands boss, int damage = 100)
        => boss.takeDamage(null, typeof(Sword), boss.transform.Position + new Vector3(-1f, 2f, -2f), Vector3.UnitZ, damage, DamageEffect.Sword, out _);

    /// <summary>Steps until the boss's summon leaves it tired (a wave takes well under a minute).</summary>
    private static void untilTired(HeroLevel level, BossGrasslands boss)
    {
        // The limit is 5400 frames, or 90 seconds. The message gives the wave step, which tells a
        // stuck attack from a wave that never began.
        Assert.True(level.host.RunUntil(() => boss.isTired, 60 * 90), $"the boss never tired (wave step {boss.sequence}, attacking {boss.isAttacking})");
        // The tired animation opens the hitboxes as it begins.
        Assert.True(level.host.RunUntil(() => boss.hitbox.Any(h => h!.ActiveSelf), 60), "the tired boss opened no hitbox");
    }

    /// <summary>
    /// A health that stands on a mark already belongs to the later phase: 201 is phase 1 and 200 is
    /// phase 2, 101 is phase 2 and 100 is phase 3.
    /// </summary>
    [Theory]
    [InlineData(300, 1)]
    [InlineData(201, 1)]
    [InlineData(200, 2)]
    [InlineData(101, 2)]
    [InlineData(100, 3)]
    [InlineData(1, 3)]
    public void The_phase_follows_the_health_at_its_two_marks(int health, int phase)
    {
        (HeroLevel level, BossGrasslands boss, BossFlower flower) = arena();
        using (level)
        {
            cut(flower);
            // The damage is dealt in portions of at most 100, one for each tired moment. For
            // health 1 of a full 300, taken starts at 299 and the hits are 100, 100 and 99; for
            // health 300 the loop does not run and the boss is merely awake.
            for (int taken = BossGrasslands.fullHealth - health; taken > 0; taken -= Math.Min(taken, 100))
            {
                untilTired(level, boss);
                Assert.True(hit(boss, Math.Min(taken, 100)));
            }
            Assert.Equal(health, boss.health);
            Assert.Equal(phase, boss.phase);
        }
    }

    [Fact]
    public void Asleep_it_takes_no_hit_the_flower_wakes_it_and_the_first_attack_waits_for_the_waking_show()
    {
        (HeroLevel level, BossGrasslands boss, BossFlower flower) = arena();
        using (level)
        {
            Assert.False(hit(boss));
            Assert.Equal(BossGrasslands.fullHealth, boss.health);
            Assert.False(boss.isActive);

            cut(flower);
            Assert.True(boss.isActive);
            // The sword says what just woke.
            Assert.True(Kelvaro.Game.Dialogue.Conversation.DialogManager.isOneLinerPlaying, "the flower's line did not start");
            // Read before any frame runs after the cut, so the timer still holds its full starting
            // value.
            Assert.Equal(BossGrasslands.wakeTime, boss.waitTimer, 3);
            // Just before the waking show ends nothing has started; just after, the stone fall has.
            level.host.Step((int)(BossGrasslands.wakeTime * 60) - 6);
            Assert.False(boss.isAttacking);
            // Twelve frames from six before the end lead to six after it, so the attack has to
            // start within a window of 0.2 seconds.
            level.host.Step(12);
            Assert.True(boss.isAttacking);
            Assert.IsType<BossObstacleAttack>(boss.currentAttack);
        }
    }

    [Fact]
    public void A_wave_is_stones_then_the_phase_attacks_in_order_then_a_summon_after_which_one_hit_lands()
    {
        (HeroLevel level, BossGrasslands boss, BossFlower flower) = arena();
        using (level)
        {
            cut(flower);
            var seen = new List<Type>();
            // The condition doubles as a recorder, run as the frames go by. It notes an attack's
            // type only when it differs from the last one noted, so an attack that lasts many
            // frames is listed once. The tired state is tested after the noting, so the summon is
            // not lost if both come in the same frame.
            Assert.True(level.host.RunUntil(() =>
            {
                if (boss.currentAttack is { } a && (seen.Count == 0 || seen[^1] != a.GetType()))
                {
                    seen.Add(a.GetType());
                }
                return boss.isTired;
            }, 60 * 90));
            // The first phase's wave: stones, meteor, cone, summon.
            Assert.Equal([typeof(BossObstacleAttack), typeof(BossMeteorAttack), typeof(BossConeAttack), typeof(BossSummonAttack)], seen);
            Assert.True(level.host.RunUntil(() => boss.hitbox.Any(h => h!.ActiveSelf), 60), "the tired boss opened no hitbox");
            // Entry 0 is the head, which stays closed in the first phase; the open hitboxes are
            // other entries.
            Assert.False(boss.hitbox[0]!.ActiveSelf);

            Assert.True(hit(boss));
            Assert.False(hit(boss), "a second contact in the same tired moment counted");
            Assert.Equal(200, boss.health);
            // The hit ends the wave as well as the tired moment: the step goes back to 0 and the
            // hitboxes close, so the next hit needs another whole wave.
            Assert.Equal(0, boss.sequence);
            Assert.DoesNotContain(boss.hitbox, h => h!.ActiveSelf);
        }
    }

    [Fact]
    public void Beaten_it_kills_what_it_summoned_drops_its_reward_once_raises_the_bridge_and_a_respawn_puts_it_back_to_sleep()
    {
        (HeroLevel level, BossGrasslands boss, BossFlower flower) = arena();
        using (level)
        {
            SaveState save = DataManager.data!;
            int coins = save.coins;
            cut(flower);
            // Three hits of 100 use up the full health of 300, each after its own wave.
            for (int i = 0; i < 3; i++)
            {
                untilTired(level, boss);
                if (i == 2)
                {
                    // The last phase opens the head too.
                    Assert.True(boss.hitbox[0]!.ActiveSelf);
                }
                Assert.True(hit(boss));
            }
            Assert.False(boss.isAlive);
            // The hero waits where the reward falls, and gathers it.
            level.teleport(boss.dropPivot!.Position with { Y = 0f }, 180f);
            Assert.True(level.host.RunUntil(() => save.hasReceivedReward(boss.id), 60 * 30), "the reward was never recorded");
            Assert.DoesNotContain(EnemyBase.enemies, e => e.isAlive);
            Assert.True(level.host.RunUntil(() => boss.block03!.ActiveSelf, 120), "the way out never opened");
            level.host.Step(200);
            // Inactive colliders are searched too, so a bridge that stayed down fails at the next
            // line with its state in the message, not here. Single also demands that just one
            // collider is named Deck.
            SceneObject deck = level.world.FindObjectsOfType<Kelvaro.Engine.Physics.BoxCollider>(includeInactive: true).Single(c => c.SceneObject.Name == "Deck").SceneObject;
            Assert.True(deck.ActiveInHierarchy, $"the bridge did not rise ({boss.bridgeAnimator!.CurrentStateName}, deck at {deck.Transform.LocalPosition})");

            Assert.True(save.coins > coins, "the hero standing at the drop gathered none of the reward");

            // A later kill of the same save drops nothing: the reward is granted once.
            boss.reset();
            level.host.Step(2);
            Assert.Equal(BossGrasslands.fullHealth, boss.health);
            Assert.False(boss.isActive);
            Assert.False(boss.block03!.ActiveSelf);
            var rows = boss.dropItemList;
            // Without this check an empty reward table would let the loop below pass with nothing
            // tested. The loop shows that the save keeps a mark for each row, next to the one for
            // the whole reward, and that the boss's reset does not clear them.
            Assert.True(rows.Length > 0);
            for (int r = 0; r < rows.Length; r++)
            {
                Assert.True(save.hasReceivedReward(BossFrame.rowId(boss.id, r)));
            }
        }
    }

    [Fact]
    public void A_reward_cut_short_by_a_respawn_gives_only_the_rows_left_at_the_next_kill()
    {
        (HeroLevel level, BossGrasslands boss, BossFlower flower) = arena();
        using (level)
        {
            SaveState save = DataManager.data!;
            // One whole fight from the cut to the third hit. It needs a sleeping boss and an uncut
            // flower, so both must be reset before it is called a second time.
            void beat()
            {
                cut(flower);
                for (int i = 0; i < 3; i++)
                {
                    untilTired(level, boss);
                    Assert.True(hit(boss));
                }
            }
            beat();
            level.teleport(boss.dropPivot!.Position with { Y = 0f }, 180f);
            // Waits for the mark of row 0 alone, so that the respawn comes while the drop is still
            // going on. The next line proves the timing: the mark for the whole reward is not
            // there yet.
            Assert.True(level.host.RunUntil(() => save.hasReceivedReward(BossFrame.rowId(boss.id, 0)), 60 * 30), "the first row was never recorded");
            Assert.False(save.hasReceivedReward(boss.id));

            // A respawn in the middle of the drop: the boss sleeps again, its flower grows back.
            boss.reset();
            flower.reset();
            level.teleport(new Vector3(0f, 0f, 2f), 0f);
            level.host.Step(2);
            // The reset has emptied the list of fallen items, so the count at the end covers the
            // second kill alone.
            Assert.Empty(boss.itemList);

            beat();
            level.teleport(boss.dropPivot!.Position with { Y = 0f }, 180f);
            Assert.True(level.host.RunUntil(() => save.hasReceivedReward(boss.id), 60 * 30), "the reward was never recorded");
            // Only the second row fell this time.
            Assert.Equal(boss.dropItemList[1].quantity, boss.itemList.Count);
        }
    }

    [Fact]
    public void A_stone_falling_on_the_hero_takes_one_heart_and_stays_as_a_coinless_obstacle_that_the_summon_breaks()
    {
        (HeroLevel level, BossGrasslands boss, BossFlower flower) = arena();
        using (level)
        {
            // The first stone attack of phase 1 is the one the waking starts. The hero is put
            // under its first position before the flower is cut.
            var stones = (BossObstacleAttack)boss.obstacleAttackListF1[0];
            Vector3 spot = stones.positionList[0];
            level.teleport(spot, 0f);
            level.host.Step(2);
            Player.invulnerable = false;
            int health = level.hero.health;
            cut(flower);
            // Waits until as many obstacles stand as the attack has positions, so the stone above
            // the hero is sure to have landed before its health is read.
            Assert.True(level.host.RunUntil(() => boss.currentAttack is BossObstacleAttack && boss.obstacleList.Count == stones.positionList.Length, 60 * 20), "the stones never fell");
            // One heart is 100 health. The exact difference also shows that the other stones of
            // the attack did not hurt the hero.
            Assert.Equal(health - 100, level.hero.health);
            Assert.All(boss.obstacleList, s => Assert.False(s.shouldDropCoin));
            Assert.Equal(stones.positionList.Length, boss.obstacleList.Count);

            // Away from the stones, the summon breaks them all.
            level.teleport(new Vector3(0f, 0f, 0f), 0f);
            // Harm is switched off again because the meteors and the cone of the first wave come
            // between the stones and the summon.
            Player.invulnerable = true;
            Assert.True(level.host.RunUntil(() => boss.currentAttack is BossSummonAttack, 60 * 30), "no summon came");
            // Checked as soon as the summon is the current attack, so the stones must break when
            // it begins and not when it ends.
            Assert.Empty(boss.obstacleList);
        }
    }

    [Fact]
    public void Walking_the_sword_into_the_flower_wakes_the_boss_and_into_a_tired_leaf_hurts_it()
    {
        (HeroLevel level, BossGrasslands boss, BossFlower flower) = arena();
        using (level)
        {
            // Here the damage comes from the sword's own contact as the hero walks, not from cut
            // or hit, so the path from the key press to the wound is covered.
            level.hold(Kelvaro.Engine.Input.Key.W);
            Assert.True(level.host.RunUntil(() => !flower.isAlive, 60 * 10), "the sword walked into the flower never cut it");
            level.releaseAll();
            Assert.True(boss.isActive);

            // Tired, its leaves glow: the hero stands before the left one and walks the sword into it.
            level.teleport(new Vector3(-2.6f, 0f, 9f), 0f);
            untilTired(level, boss);
            // The hero is put on its spot again, since a whole wave has passed since it was placed
            // there.
            level.teleport(new Vector3(-2.6f, 0f, 9f), 0f);
            level.hold(Kelvaro.Engine.Input.Key.W);
            Assert.True(level.host.RunUntil(() => boss.health < BossGrasslands.fullHealth, 60 * 4), "the sword walked into a tired leaf never hurt the boss");
            level.releaseAll();
        }
    }
}
