/*
 * Tests the objects a quest places in a level, in the enemy arena scene. Most tests arm a quest
 * through arm, act on the object by moving the hero, carrying a bomb or parcel, or calling it
 * directly, and then read the object's state and the quest's progress counter. Other tests leave
 * the quest out to show that the objects still work without one. The wave choice of the stompers
 * is checked first as a plain calculation and then in a running level.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Game.Level.Quests;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Enemies;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The quest pen: a bell to find, a statue only blasts break, the gate to reach, stompers that follow the quest, quest mode.</summary>
public sealed class QuestLevelObjectTests
{
    /// <summary>
    /// Loads through the current world, so a HeroLevel must be open before this is called.
    /// </summary>
    private static T asset<T>(string path)
        where T : DataAsset
        => World.Current!.Module<ContentManager>().LoadAsset<T>(path);

    /// <summary>Arms a quest of these tasks and waits out its opening (the description holds the game a moment).</summary>
    private static void arm(HeroLevel level, params TaskData[] tasks)
    {
        // The opening stops time and locks the hero, so a test that acted at once would do so in a
        // held game. The wait ends when time runs at full speed and the lock is off.
        EnemyRooms.quests.debugQuest(new QuestData { id = "Quest-Pieces-Objects", successTasks = tasks });
        Assert.True(level.stepUntil(() => level.world.Time.TimeScale >= 1f && !Player.lockGameplay, 900), "the quest's opening never let go");
    }

    /// <summary>Stands the hero <paramref name="distance"/> from the point, measured between the two positions.</summary>
    private static void standAway(HeroLevel level, Vector3 point, float distance)
    {
        // The first move, 4 to the side, shows how high the hero stands there. The sideways
        // distance then follows from Pythagoras: for a distance of 0.97 and a height difference of
        // 0.5 it is the root of 0.9409 - 0.25, about 0.83. If the height difference alone exceeds
        // the distance, Max gives 0 and the hero ends up directly in line with the point.
        level.teleport(point + new Vector3(4f, 0f, 0f), 0f);
        float dy = level.hero.transform.Position.Y - point.Y;
        float dx = MathF.Sqrt(Math.Max((distance * distance) - (dy * dy), 0f));
        level.teleport(point + new Vector3(dx, 0f, 0f), 0f);
    }

    /// <summary>
    /// The cases 0.97 and 1.03 lie just either side of the bell's distance of 1, which the test
    /// asserts first because the cases depend on it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.97f, true)]
    [InlineData(1.03f, false)]
    [InlineData(2f, false)]
    public void The_bell_is_found_once_when_the_hero_comes_strictly_closer_than_its_distance(float distance, bool found)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        // The total of 3 is more than this test can reach, so one find moves the counter to 1
        // without completing the task.
        var task = new FindObjectTaskData { targetType = asset<GenericTargetType>("Data/Quests/Objects/LostBellTargetType"), totalValue = 3 };
        arm(level, task);
        QuestLevelObject bell = level.find<QuestLevelObject>("LostBell");
        Assert.Equal(1f, bell.distanceToPlayer);

        standAway(level, bell.transform.Position, distance);
        level.host.Step(30);

        Assert.Equal(found, bell.hasBeenFound);
        Assert.Equal(found ? 1 : 0, EnemyRooms.quests.successQuestTaskProgression[0]);
        Assert.False(bell.isPlayingAnimation);
    }

    [Fact]
    public void Objects_found_reached_or_delivered_with_no_quest_running_do_their_part_and_report_nothing()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        Assert.False(EnemyRooms.quests.hasQuestActive);
        QuestLevelObject bell = level.find<QuestLevelObject>("LostBell");
        standAway(level, bell.transform.Position, 0.5f);
        // The hero is also sent to the gate, so finding and reaching are both tried with no quest
        // to report to; the bell is found all the same.
        level.teleport(level.world.FindObject("Destination")!.Transform.Position, 0f);
        level.host.Step(30);
        Assert.True(bell.hasBeenFound);

        // Quest mode stays off: the banner hidden, the plain sign shown, the switch itself off.
        QuestLevelComponent mode = level.world.FindObjectsOfType<QuestLevelComponent>(includeInactive: true).Single();
        Assert.False(mode.isQuestActive);
        Assert.False(mode.objectsToActivate[0]!.ActiveSelf);
        Assert.True(mode.objectsToDeactivate[0]!.ActiveSelf);
        Assert.False(mode.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_hero_entering_the_gate_completes_the_reach_task()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        var task = asset<ReachDestinyTaskData>("Data/Quests/Objects/ReachTheGate");
        // Stays null until the quest ends, which keeps "not ended" apart from "ended in failure".
        // The handler is added before the quest is armed, so an early end would be caught.
        bool? ended = null;
        EnemyRooms.quests.onQuestCompleted += success => ended = success;
        arm(level, task);

        level.teleport(level.world.FindObject("Destination")!.Transform.Position, 0f);
        level.host.Step(10);

        Assert.Equal(1, EnemyRooms.quests.successQuestTaskProgression[0]);
        Assert.True(level.stepUntil(() => ended is not null, 300), "the quest never ended");
        Assert.True(ended);
    }

    /// <summary>
    /// The damage kinds the statue must refuse. Explosion is left out, as that is the kind that
    /// breaks it.
    /// </summary>
    public static TheoryData<DamageEffect> RefusedHits => new() { DamageEffect.Sword, DamageEffect.Fire, DamageEffect.SwordEnergy, DamageEffect.Enemy, DamageEffect.Projectil, DamageEffect.EnemyExplosion };

    [Theory]
    [MemberData(nameof(RefusedHits))]
    public void The_statue_refuses_every_hit_but_a_blast(DamageEffect effect)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        QuestBreakableStatue statue = level.find<QuestBreakableStatue>("QuestStatue");

        // A hit of 1000 shows that the kind of damage decides and not its size. A refused hit
        // returns false, leaves over at 0 and takes no health.
        Assert.False(statue.takeDamage(null, null, statue.transform.Position, Vector3.UnitZ, 1000, effect, out int over));

        Assert.Equal(0, over);
        Assert.Equal(statue.maxHealth, statue.health);
    }

    [Fact]
    public void A_carried_bomb_blown_up_beside_the_statue_breaks_it_and_counts_for_the_quest()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        QuestBreakableStatue statue = level.find<QuestBreakableStatue>("QuestStatue");
        var task = new DamageTargetTaskData { targetType = asset<GenericTargetType>("Data/Quests/Objects/StatueTargetType"), totalValue = 2 };
        arm(level, task);
        BombSword bomb = level.lyingBomb();
        level.pickUp(bomb);

        // The bomb hangs on the sword, so placing the tip 1.6 before the statue places the bomb
        // there.
        level.tipAt(statue.transform.Position + new Vector3(0f, 0f, -1.6f));
        // The sword hit sets the bomb off at once. No step follows, so the blast, the swap of the
        // statue's models and the quest's count all happen within this call.
        bomb.takeDamage(null, null, bomb.transform.Position, Vector3.Zero, 100, DamageEffect.Sword, out _);

        Assert.False(statue.isAlive);
        Assert.False(statue.model!.SceneObject.ActiveSelf);
        Assert.True(statue.destroyedModel!.ActiveSelf);
        Assert.Equal(1, EnemyRooms.quests.successQuestTaskProgression[0]);
    }

    [Fact]
    public void A_statue_whose_condition_holds_at_the_reset_stays_broken_and_cannot_be_broken_again()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        QuestBreakableStatue statue = level.find<QuestBreakableStatue>("QuestStatue");
        // No requirement at all: it holds for any loaded save.
        statue.progressionCondition = new ProgressionCondition();

        // The condition is read during the reset, so it has to be set before. The statue then
        // comes up with no health and its broken model, and refuses even an explosion.
        statue.reset();

        Assert.Equal(0, statue.health);
        Assert.True(statue.destroyedModel!.ActiveSelf);
        Assert.False(statue.model!.SceneObject.ActiveSelf);
        Assert.False(statue.takeDamage(null, null, statue.transform.Position, Vector3.UnitZ, 1000, DamageEffect.Explosion, out _));
    }

    /// <summary>
    /// The wave is the smallest counter, limited to waves - 1: 3 and 1 give 1, while 7 and 9 give
    /// 7, cut to 3 for four waves. With counters present the previous wave is ignored, so 0 and 5
    /// give 0 after wave 2. With none, the previous wave is kept under the same limit, 6 becoming
    /// 3. With no waves the answer is 0, not -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1 }, 0, 4, 1)]
    [InlineData(new[] { 7, 9 }, 0, 4, 3)]
    [InlineData(new[] { 0, 5 }, 2, 4, 0)]
    [InlineData(new int[0], 2, 4, 2)]
    [InlineData(new int[0], 6, 4, 3)]
    [InlineData(new[] { 2 }, 0, 0, 0)]
    public void The_stompers_take_the_wave_of_the_least_advanced_success_task_capped_at_the_last(int[] counters, int previous, int waves, int expected)
        => Assert.Equal(expected, StompersControllerByQuest.pickWave(counters, previous, waves));

    [Fact]
    public void The_stompers_beat_only_while_the_hero_carries_something_with_the_timing_of_the_quest_wave()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        var controller = level.find<StompersControllerByQuest>("StompersByQuest");
        Stomper left = controller.stompers[0]!;
        var task = new FindObjectTaskData { totalValue = 5 };
        arm(level, task);
        // One step of progress leads to wave 1. The stompers still do nothing for 120 steps,
        // because the hero carries nothing.
        EnemyRooms.quests.updateQuestProgress(task, 1);
        BombSword bomb = level.lyingBomb();
        level.host.Step(120);
        Assert.Equal(0, left.stompCount);

        level.pickUp(bomb);
        level.host.Step(2);
        Assert.Equal(1, controller.currentWave);
        Assert.Equal(0.6f, left.attackDuration);
        level.host.Step(20);
        Assert.True(left.stompCount >= 1, "the stompers did not beat while the hero carried the bomb");

        level.sword.currentAttachableObject?.detachFromSword(false);
        // These steps let the controller notice the empty sword before the count is taken. In the
        // next 240 steps the count must not rise, and the stomper must not be left down.
        level.host.Step(2);
        int count = left.stompCount;
        level.host.Step(240);
        Assert.Equal(count, left.stompCount);
        Assert.False(left.isDown);
    }

    [Fact]
    public void An_unstoppable_parcel_spawner_keeps_bringing_parcels_after_a_delivery_and_a_reset_starts_a_done_one_over()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        QuestSwordItemSpawner spawner = level.find<QuestSwordItemSpawner>("ParcelSpawner");
        DeliveryTarget post = level.find<DeliveryTarget>("DeliveryPost");
        // With this set, a delivery does not finish the spawner and another parcel arrives; with
        // it cleared, the next delivery does finish it. The post is called directly, so the hero
        // need not walk there.
        spawner.unstoppableSpawn = true;
        QuestSwordItem parcel = level.spawned<QuestSwordItem>(spawner);
        level.pickUp(parcel);
        post.attachableObjectColliderEnter(parcel);
        Assert.False(spawner.isDone);
        QuestSwordItem next = level.spawned<QuestSwordItem>(spawner);
        Assert.True(next.isActive);

        spawner.unstoppableSpawn = false;
        level.pickUp(next);
        post.attachableObjectColliderEnter(next);
        Assert.True(spawner.isDone);
        spawner.reset();
        Assert.False(spawner.isDone);
        // The parcel itself is not used: the call is here because a spawner that was done must
        // bring one again after its reset.
        level.spawned<QuestSwordItem>(spawner);
    }
}
