/*
 * Runs the quest panel inside a real HeroLevel and compares what it shows with what the quest
 * manager was told. A test arms a quest through EnemyRooms.quests, or through
 * QuestManager.startQuestId before the level exists, then steps the host and reads counters, time
 * scale and sounds. Progress is reported either with a task object or with a Target that stands
 * for something hit. The row width test needs no level: it nests two rows by hand in a GameWorld
 * and refreshes the inner one.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Enemies;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Hud;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The quest panel in the first level: its counters, its timers and the widths of its rows.</summary>
public sealed class QuestPanelTests
{
    private static HUDQuest panel(HeroLevel level) => level.ui.hud!.hudQuest!;

    private static string text(TaskCounter c) => c.taskTexts!.Text;

    private static int played(string id) => AudioManager.Instance!.soundsPlayed.GetValueOrDefault(id);

    /// <summary>Arms a quest in the level as the debug tools do and waits until the panel shows it.</summary>
    private static HUDQuest arm(HeroLevel level, QuestData quest)
    {
        // Being active is not enough, because a test may go on to read startSequences or the
        // laid-out counters. The wait therefore also asks for a start sequence to have begun, and
        // gives up after 120 frames.
        EnemyRooms.quests.debugQuest(quest);
        Assert.True(level.stepUntil(() => panel(level).SceneObject.ActiveInHierarchy && panel(level).startSequences > 0, 120), "the quest panel never showed");
        return panel(level);
    }

    [Fact]
    public void The_panel_shows_one_counter_per_task_with_one_and_keeps_a_timer_a_time_whatever_the_reports()
    {
        using var level = new HeroLevel();
        var kill = new EnemyDamageTargetTaskData { totalValue = 3 };
        // The second success task has hasHudComponent off, so the quest has two success tasks but
        // must show one counter.
        var quest = new QuestData
        {
            id = "Quest-Test-Layout",
            description = "QUEST_CHALLENGE_01_DESCRIPTION",
            successTasks = [kill, new EnemyDamageTargetTaskData { totalValue = 2, hasHudComponent = false }],
            failureTasks = [new TaskData_Time { _timeInSeconds = 60 }],
        };
        Assert.True(level.ui.hud!.orbFrame!.SceneObject.ActiveSelf);

        HUDQuest hud = arm(level, quest);

        Assert.False(level.ui.hud.orbFrame.SceneObject.ActiveSelf);
        // The panel holds three success counters and two failure counters ready made. Laying out a
        // quest switches on as many as it needs and leaves the others inactive.
        Assert.Equal([true, false, false], hud.successTaskCounter.Select(c => c.SceneObject.ActiveSelf));
        Assert.Equal([true, false], hud.failureTaskCounter.Select(c => c.SceneObject.ActiveSelf));
        Assert.Equal("0/3", text(hud.successTaskCounter[0]));
        Assert.Equal("01:00", text(hud.failureTaskCounter[0]));
        Assert.NotNull(hud.successTaskCounter[0].taskIcon!.Sprite);

        EnemyRooms.quests.updateQuestProgress(kill, true);
        EnemyRooms.quests.updateQuestProgress(kill, true);
        Assert.Equal("2/3", text(hud.successTaskCounter[0]));
        // The clock may or may not have begun by now, so any reading up to a minute passes. What
        // matters is that two kill reports leave a time here and not a count such as 2/60.
        Assert.Matches("^00:[0-9]{2}$|^01:00$", text(hud.failureTaskCounter[0]));

        // A second start while the first start still runs lays the counters out again and starts nothing more.
        Assert.True(hud.LockCoroutine);
        EnemyRooms.quests.debugQuest(quest);
        // The counter falls from 2/3 back to 0/3, which shows that the second arming reset the
        // progress although no new sequence began.
        Assert.Equal(1, hud.startSequences);
        Assert.Equal("0/3", text(hud.successTaskCounter[0]));

        // The quest dropped: the orbs come back.
        EnemyRooms.quests.clearCurrentQuest();
        level.host.Step(2);
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.True(level.ui.hud.orbFrame.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_challenge_armed_before_the_level_shows_starts_frozen_counts_three_and_then_runs_its_clock()
    {
        // The id has to be set before the level is constructed, since this test never arms the
        // quest itself and expects the start to come from the level's own opening.
        QuestManager.startQuestId = "Quest-Challenge-01";
        using var level = new HeroLevel();
        HUDQuest hud = panel(level);
        // The lock and the countdown must hold at the same moment. The frozen readings that follow
        // are taken in that frame, without another step.
        Assert.True(level.stepUntil(() => hud.LockCoroutine && level.ui.countdownWindow!.isCountdownRunning, 300), "the challenge's start never came");
        TaskCounter clock = hud.failureTaskCounter[0];
        Assert.Equal("01:00", text(clock));
        Assert.Equal(0f, level.world.Time.TimeScale);
        Assert.True(Player.lockGameplay && Player.invulnerable);

        // Waiting for the full time scale as well as the lock's release matters to the clock
        // reading below, which assumes normal speed from here on.
        Assert.True(level.stepUntil(() => !hud.LockCoroutine && level.world.Time.TimeScale >= 1f, 600), "play never resumed");
        Assert.False(Player.lockGameplay);
        Assert.True(clock.isTimeStarted);
        level.host.Step(120);
        // 120 frames are two seconds, so a 60 second clock should stand near 58. The range allows
        // a second either way for the frames around the start.
        Assert.InRange(clock.currentTime, 57f, 59f);
    }

    [Fact]
    public void A_timer_counts_only_while_play_runs_warns_once_for_each_of_its_last_five_seconds_and_runs_out_once()
    {
        using var level = new HeroLevel();
        // Null means that no end was reported yet, which keeps "still running" apart from a
        // failure reported as false.
        bool? result = null;
        EnemyRooms.quests.onQuestCompleted += success => result = success;
        HUDQuest hud = arm(level, new QuestData
        {
            id = "Quest-Test-Timer",
            successTasks = [new EnemyDamageTargetTaskData { totalValue = 3 }],
            failureTasks = [new TaskData_Time { _timeInSeconds = 7 }],
        });
        TaskCounter timer = hud.failureTaskCounter[0];
        Assert.Equal("00:07", text(timer));
        Assert.True(level.stepUntil(() => timer.isTimeStarted && timer.currentTime < 6.5f, 120), "the timer never started");

        TimeManager.Instance!.disableTimeScale(0f);
        // A few frames let the freeze take hold before the reading. The 120 frames after it would
        // cost a running clock two seconds, so an exact match proves that it stood still.
        level.host.Step(5);
        float frozenAt = timer.currentTime;
        level.host.Step(120);
        Assert.Equal(frozenAt, timer.currentTime);
        TimeManager.Instance.enableTimeScale(0f);

        // The sound counts add up over the level, so the warnings are measured as a difference
        // from this point. The clock is still above five seconds here unless the earlier wait
        // overshot, so all five warnings fall after it.
        int warnings = played("TimeIsFinishing");
        Assert.True(level.stepUntil(() => result is not null, 600), "the clock never ran out");
        Assert.False(result);
        Assert.Equal("00:00", text(timer));
        Assert.Equal(5, played("TimeIsFinishing") - warnings);
        Assert.Equal(1, played("TimesUp"));
        // One more second past zero would raise the count to 2 if running out were handled again
        // on later frames.
        level.host.Step(60);
        Assert.Equal(1, played("TimesUp"));
        Assert.Equal([1], EnemyRooms.quests.failureQuestTaskProgression);
    }

    [Fact]
    public void A_kill_buys_time_with_a_green_text_a_broken_prop_buys_none_and_the_end_stops_the_clock()
    {
        using var level = new HeroLevel();
        HUDQuest hud = arm(level, new QuestData
        {
            id = "Quest-Test-Bonus",
            successTasks = [new EnemyDamageTargetTaskData { totalValue = 3 }],
            failureTasks = [new TaskData_Time { _timeInSeconds = 30, _addTimeKillingEnemies = true, _timeToAdd = 5 }],
        });
        TaskCounter timer = hud.failureTaskCounter[0];
        // No frame is stepped between this reading and the +5 comparison, so the clock cannot move
        // by itself and exact equality is fair.
        float before = timer.currentTime;

        // Both reports use the hero's object as the target's owner. The target type is the one
        // thing that differs between this report and the next, so it alone decides whether time is
        // added.
        EnemyRooms.quests.updateQuestProgress(new Target(new GenericTargetType(), level.hero.SceneObject), true);
        Assert.Equal(before, timer.currentTime);
        Assert.DoesNotContain(hud.floatingTextLayer!.SceneObject.GetComponentsInChildren<UIText>(), t => t.SceneObject.ActiveSelf);

        EnemyRooms.quests.updateQuestProgress(new Target(new EnemyTargetType(), level.hero.SceneObject), true);
        Assert.Equal(before + 5f, timer.currentTime);
        UIText bonus = Assert.Single(hud.floatingTextLayer.SceneObject.GetComponentsInChildren<UIText>(), t => t.SceneObject.ActiveSelf);
        Assert.Equal("+5", bonus.Text);
        Assert.Equal(new Engine.Mathematics.Color(0f, 1f, 0f, 1f), bonus.Color);
        // The bonus text must have hidden itself again after 70 frames, a little over a second.
        level.host.Step(70);
        Assert.False(bonus.SceneObject.ActiveSelf);

        // The quest ends: every timer stops where it is.
        EnemyRooms.quests.questCompleted(true);
        float stoppedAt = timer.currentTime;
        level.host.Step(60);
        Assert.Equal(stoppedAt, timer.currentTime);
        Assert.False(timer.isTimeStarted);
    }

    /// <summary>
    /// The width is the sum of the children plus one spacing fewer than there are children: 40 + 60
    /// + 30 + 2 * 8 = 146. One child gets no spacing, and an empty row is 0 wide, not negative.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 40 }, 8f, 40f)]
    [InlineData(new float[] { 40, 60 }, 8f, 108f)]
    [InlineData(new float[] { 40, 60, 30 }, 8f, 146f)]
    [InlineData(new float[] { 40, 60, 30 }, 0f, 130f)]
    [InlineData(new float[0], 8f, 0f)]
    public void A_row_is_as_wide_as_its_children_and_the_spacing_between_them(float[] widths, float spacing, float expected)
    {
        using var w = new GameWorld(withMainScene: false);
        RectTransform outer = UIKit.rect(w.world.CreateUIObject("Canvas").RectTransform!, "Outer");
        outer.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 4f;
        ResizeParentWidth outerResize = outer.SceneObject.AddComponent<ResizeParentWidth>();
        RectTransform row = UIKit.rect(outer, "Row");
        row.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = spacing;
        ResizeParentWidth resize = row.SceneObject.AddComponent<ResizeParentWidth>();
        // The parts are looked up after both resizers are in place, so the inner one can find the
        // outer as its parentToResize.
        resize.findParts();
        outerResize.findParts();
        foreach (float width in widths)
        {
            UIKit.rect(row, "Child").SizeDelta = new Vector2(width, 20f);
        }
        UIKit.rect(outer, "Label").SizeDelta = new Vector2(50f, 20f);
        // If the inactive child were counted, the row would come out more than 500 too wide.
        RectTransform hidden = UIKit.rect(row, "Hidden");
        hidden.SizeDelta = new Vector2(500f, 20f);
        hidden.SceneObject.SetActive(false);

        resize.RefreshSize();

        Assert.Same(outerResize, resize.parentToResize);
        Assert.Equal(expected, row.Size.X, 3);
        // The resize goes on up the chain: the outer row holds the row and a label 4 apart.
        Assert.Equal(expected + 4f + 50f, outer.Size.X, 3);
    }

    /// <summary>
    /// A target that exists to be reported, not hit: it carries a type and an owner, takes no
    /// damage, and its break event accepts handlers without keeping or calling them.
    /// </summary>
    private sealed class Target(GenericTargetType type, SceneObject owner) : IDamageTarget
    {
        public GenericTargetType? targetType => type;

        public bool isAlive => true;

        public SceneObject? targetObject => owner;

        public event ObjectBreakHandler? eventObjectBreak
        {
            add { }
            remove { }
        }

        public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
        {
            overDamage = 0;
            return false;
        }
    }
}
