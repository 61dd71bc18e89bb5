/*
 * Walks the hero into three kinds of trigger volume and checks which waves of enemies come out, in
 * what order and how often: one waits for found keys, one follows a quest's progress, and one
 * fires a single time. A test usually opens with arena, sets up a quest through armQuest where one
 * is needed, teleports the hero onto a pad to enter the volume, and waits for enemies with comes.
 * The spawnedWave list holds the indexes of the waves in the order they were started, not their
 * thresholds. One further test checks only the quest's counter of living enemies.
 */
using System.Numerics;
using Kelvaro.Game.Core;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The wave pen: volumes that bring prepared waves through their spawners as the hero gets further.</summary>
public sealed class WaveTriggerTests
{
    /// <summary>
    /// The pads lie inside their triggers' volumes, so a teleport onto one counts as entering; a
    /// fresh entry needs the hero moved off and back.
    /// </summary>
    private static readonly Vector3 keysPad = new(15f, 0f, -19f);
    private static readonly Vector3 progressPad = new(11.5f, 0f, -31f);
    private static readonly Vector3 oncePad = new(19f, 0f, -31f);

    /// <summary>A quest whose one success task the test moves by hand.</summary>
    private static FindObjectTaskData armQuest(HeroLevel level, int progress)
    {
        // The total of 10 lies well above the highest progress used here, 3, so the task is not
        // completed while waves are being checked.
        var task = new FindObjectTaskData { totalValue = 10 };
        EnemyRooms.quests.debugQuest(new QuestData { id = "Quest-Pieces-Waves", successTasks = [task] });
        // The quest's opening holds the game a moment.
        Assert.True(level.stepUntil(() => level.world.Time.TimeScale >= 1f && !Player.lockGameplay, 900), "the quest's opening never let go");
        if (progress > 0)
        {
            EnemyRooms.quests.updateQuestProgress(task, progress);
        }
        return task;
    }

    private static HeroLevel arena()
    {
        var level = new HeroLevel(EnemyArena.scene);
        // The waits are long and minions are about, so the hero must not be hurt meanwhile. The
        // flag is static and belongs to no single level.
        Player.invulnerable = true;
        return level;
    }

    /// <summary>
    /// Returns the living enemy of a spawner, at once if one is already out. To wait for the next
    /// one, a test has to kill the last first.
    /// </summary>
    private static EnemyBase comes(HeroLevel level, string spawnerName, int frames = 120)
    {
        EnemySpawner spawner = level.spawner(spawnerName);
        Assert.True(level.stepUntil(() => spawner.enemy is { isAlive: true }, frames), $"no enemy came out of {spawnerName}");
        return spawner.enemy!;
    }

    [Fact]
    public void A_keys_trigger_the_hero_entered_brings_each_wave_once_when_the_key_it_waits_for_is_found()
    {
        using HeroLevel level = arena();
        SaveState save = DataManager.data!;
        var trigger = level.find<TriggerEnemyKeys>("TriggerEnemyKeys");
        int keys = save.discoveredKeys.Count;
        Assert.Equal(0, keys);
        // The first key is found before the hero enters, which shows that a key alone brings
        // nothing; the wave follows only on entry.
        save.discoverKey("PIECES-KEY-1");
        level.host.Step(60);
        Assert.Null(level.spawner("KeysSpawnerA").enemy);

        level.teleport(keysPad, 0f);
        Assert.True(level.stepUntil(() => trigger.isActive, 10), "the hero's entry did not wake the trigger");
        EnemyBase first = comes(level, "KeysSpawnerA");
        Assert.Equal([0], trigger.spawnedWave);
        level.killOutright(first);
        level.host.Step(120);
        // KeysSpawnerB belongs to the second wave, so its staying empty for 120 frames shows that
        // this wave is still waiting for its key.
        Assert.Null(level.spawner("KeysSpawnerB").enemy);

        save.discoverKey("PIECES-KEY-2");
        comes(level, "KeysSpawnerA");
        Assert.Null(level.spawner("KeysSpawnerB").enemy);
        // The second item waits 2 s.
        comes(level, "KeysSpawnerB", 150);
        Assert.Equal([0, 1], trigger.spawnedWave);
    }

    [Fact]
    public void A_progress_trigger_runs_every_reached_wave_one_after_another_in_list_order_and_takes_none_back()
    {
        using HeroLevel level = arena();
        // With progress 2 the entries at index 1 (threshold 1) and index 2 (threshold 0) are
        // reached, and index 0 (threshold 3) is not.
        FindObjectTaskData task = armQuest(level, 2);
        var trigger = level.find<TriggerEnemyProgression>("TriggerEnemyProgression");
        // Thresholds 3, 1, 0 in that order: at 2 the entry of value 1 goes first, the one of value 0 after its run.
        level.teleport(progressPad, 0f);
        EnemyBase first = comes(level, "ProgressSpawnerA");
        // The entry of value 0 is already waiting for the spawner the first wave's minion holds.
        Assert.Equal(1, trigger.spawnedWave[0]);
        // Both waves use the same spawner, so the first minion has to die before the second can
        // come out.
        level.killOutright(first);
        EnemyBase second = comes(level, "ProgressSpawnerA");
        Assert.Equal([1, 2], trigger.spawnedWave);
        level.killOutright(second);
        level.host.Step(180);
        Assert.Null(level.spawner("ProgressSpawnerB").enemy);

        // Adds 1 to the 2 already there; 3 reaches the first entry, whose index 0 therefore comes
        // last in the list.
        EnemyRooms.quests.updateQuestProgress(task, 1);
        comes(level, "ProgressSpawnerA");
        comes(level, "ProgressSpawnerB", 150);
        Assert.Equal([1, 2, 0], trigger.spawnedWave);

        // Passing false counts the progress down again. Waves already run stay in the list, and
        // none is started anew.
        EnemyRooms.quests.updateQuestProgress(task, false);
        level.host.Step(60);
        Assert.Equal([1, 2, 0], trigger.spawnedWave);
    }

    // the quest's progress at the entry, the second spawner's minion comes (the two-minion wave of threshold 3)
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void A_one_shot_trigger_takes_a_wave_whose_threshold_the_progress_has_just_reached(int progress, bool twoMinions)
    {
        using HeroLevel level = arena();
        // The quest is set before the hero enters, because this trigger chooses its wave on entry.
        armQuest(level, progress);
        // Thresholds 3, 1, 0 in that order: exactly at a threshold its wave is reached.
        level.teleport(oncePad, 0f);
        comes(level, "OnceSpawnerA");
        if (twoMinions)
        {
            comes(level, "OnceSpawnerB", 150);
        }
        else
        {
            // The wait is as long as the one allowed for the second minion above, so an empty
            // spawner means that it is not coming.
            level.host.Step(150);
            Assert.Null(level.spawner("OnceSpawnerB").enemy);
        }
    }

    [Fact]
    public void The_count_of_enemies_alive_in_a_quest_never_falls_below_nought()
    {
        using HeroLevel level = arena();
        var births = new TaskData_StopEnemyBirth { totalValue = 5 };
        EnemyRooms.quests.debugQuest(new QuestData { id = "Quest-Pieces-Births", successTasks = [new FindObjectTaskData { totalValue = 10 }], failureTasks = [births] });
        Assert.True(level.stepUntil(() => level.world.Time.TimeScale >= 1f && !Player.lockGameplay, 900), "the quest's opening never let go");
        List<int> counters = EnemyRooms.quests.failureQuestTaskProgression;
        int start = counters[0];
        // Kills of enemies that were out before the quest began count down to nought and no further.
        for (int i = 0; i < start + 2; i++)
        {
            EnemyRooms.quests.updateQuestProgress<TaskData_StopEnemyBirth>(false);
        }
        Assert.Equal(0, counters[0]);
        // One birth must give 1 straight away; a count that had secretly gone below nought would
        // still lag behind.
        EnemyRooms.quests.updateQuestProgress<TaskData_StopEnemyBirth>(true);
        Assert.Equal(1, counters[0]);
    }

    [Fact]
    public void A_one_shot_trigger_runs_only_the_first_reached_wave_and_without_a_quest_fires_with_no_wave()
    {
        using HeroLevel level = arena();
        var trigger = level.find<TriggerEnemy>("TriggerEnemy");
        var volume = trigger.GetComponent<Engine.Physics.Collider>()!;
        level.teleport(oncePad, 0f);
        level.host.Step(120);
        // A switched-off collider is the sign that the trigger has fired, even though no wave came
        // of it.
        Assert.False(volume.Enabled, "entering without a quest did not fire the trigger");
        Assert.Null(level.spawner("OnceSpawnerA").enemy);

        armQuest(level, 2);
        trigger.reset();
        Assert.True(volume.Enabled);
        // The hero still stands on the pad, so it is moved 6 units off and back to make a new
        // entry after the reset.
        level.teleport(oncePad + new Vector3(0f, 0f, 6f), 0f);
        level.teleport(oncePad, 0f);
        EnemyBase only = comes(level, "OnceSpawnerA");
        level.killOutright(only);
        // Progress 2 reaches two entries, but only the first in the list may run; the frames after
        // the kill give another wave time to show itself.
        level.host.Step(240);
        Assert.Null(level.spawner("OnceSpawnerB").enemy);
        Assert.False(level.spawner("OnceSpawnerA").isEnemyAlive, "a second wave followed the first");
    }

    [Fact]
    public void A_respawn_during_a_wave_run_stops_it_and_the_hero_must_enter_again()
    {
        using HeroLevel level = arena();
        armQuest(level, 3);
        var trigger = level.find<TriggerEnemyProgression>("TriggerEnemyProgression");
        level.teleport(progressPad, 0f);
        comes(level, "ProgressSpawnerA");
        // The reset has to fall inside the run: the first minion is out and the second item is
        // still waiting its turn.
        Assert.True(trigger.isWaveSpawning);

        // The hero leaves the volume before the reset, or the trigger could be entered again at
        // once and hide whether the run was stopped.
        level.teleport(progressPad + new Vector3(0f, 0f, 8f), 0f);
        BehaviorManager.Instance!.reset();
        level.host.Step(240);

        Assert.False(trigger.isActive);
        Assert.Empty(trigger.spawnedWave);
        Assert.Null(level.spawner("ProgressSpawnerB").enemy);
        Assert.True(trigger.GetComponent<Engine.Physics.Collider>()!.Enabled);
    }

    [Fact]
    public void A_progress_trigger_with_no_quest_or_a_quest_without_success_tasks_starts_nothing()
    {
        using HeroLevel level = arena();
        var trigger = level.find<TriggerEnemyProgression>("TriggerEnemyProgression");
        level.teleport(progressPad, 0f);
        level.host.Step(60);
        // Entry wakes the trigger even without a quest, so the empty list at the end is not due to
        // a missed entry.
        Assert.True(trigger.isActive);

        EnemyRooms.quests.debugQuest(new QuestData { id = "Quest-Pieces-Empty" });
        level.host.Step(120);

        Assert.Empty(trigger.spawnedWave);
        Assert.Null(level.spawner("ProgressSpawnerA").enemy);
    }
}
