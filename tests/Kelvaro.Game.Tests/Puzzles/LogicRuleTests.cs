/*
 * Runs puzzle pieces in a GameWorld at 60 frames a second and compares their state, angle, depth
 * or look with figures worked out by hand. A piece is normally built on a switched-off holder,
 * wired to a DummyPuzzle where it needs a source, and switched on, which starts its clock. Tests
 * then alternate p.set with runSeconds, so each expected value depends on the time already run.
 * Theory tables hold the timings on either side of a change. The group test also goes through the
 * shared DataManager.data, which it replaces before use.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Visuals;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Puzzles;

/// <summary>The logic pieces' rules given as numbers: the timer's rhythm, the rotators' steps, the revealer's depth, the lock's show.</summary>
public sealed class LogicRuleTests
{
    private static DummyPuzzle source(GameWorld w, bool done = false)
    {
        DummyPuzzle p = w.world.CreateObject("source", null, w.mainScene).AddComponent<DummyPuzzle>();
        // The state is set before the piece under test exists, so a source made with done is
        // already solved when the piece first looks at it.
        p.set(done);
        return p;
    }

    /// <summary>An inactive object under the main scene; the test fills in the component and switches it on.</summary>
    private static SceneObject holder(GameWorld w, string name = "piece")
    {
        SceneObject o = w.world.CreateObject(name, null, w.mainScene);
        o.SetActive(false);
        return o;
    }

    /// <summary>The turn about the up axis, in degrees from -180 to 180.</summary>
    private static float yaw(SceneObject o)
    {
        // The remainder can lie anywhere between -360 and 360, and the next line folds it by one
        // turn: 270 becomes -90, -270 becomes 90. Exactly -180 becomes 180, so a half turn has one
        // value.
        float y = MathX.ToEuler(o.Transform.LocalRotation).Y % 360f;
        return y > 180f ? y - 360f : y <= -180f ? y + 360f : y;
    }

    /// <summary>A stepped rotator, switched on: timed, or turned by <paramref name="drivenBy"/> when given.</summary>
    private static CustomRotatePuzzle stepper(GameWorld w, float velocity, int steps = 8, float pause = 2f, DummyPuzzle? drivenBy = null)
    {
        SceneObject o = holder(w);
        CustomRotatePuzzle r = o.AddComponent<CustomRotatePuzzle>();
        r._puzzleObject = drivenBy?.SceneObject;
        // The mode follows from whether a source was given, so the flag and the puzzle reference
        // cannot disagree.
        r._controlledByPuzzle = drivenBy is not null;
        r._angularVelocity = velocity;
        r._isSteppedRotation = true;
        r._stepsAmount = steps;
        r._delayBetweenSteps = pause;
        o.SetActive(true);
        return r;
    }

    /// <summary>
    /// Rounding keeps a product that lands just under a whole number from losing a frame; 1.9 s is
    /// meant to be 114 frames.
    /// </summary>
    private static void runSeconds(GameWorld w, double seconds) => w.world.RunFrames((int)Math.Round(seconds * 60));

    public static TheoryData<double, bool> TimerRhythm => new()
    {
        // delay 2, duration 1, cooldown 3: off for the first 3 s (the delay keeps the start value), on 3 s, off 1 s, on 3 s
        { 0.5, false },
        { 1.9, false },
        { 2.9, false },
        { 3.1, true },
        { 5.9, true },
        { 6.1, false },
        { 6.9, false },
        { 7.1, true },
        { 9.9, true },
        { 10.1, false },
    };

    [Theory]
    [MemberData(nameof(TimerRhythm))]
    public void The_timer_blinks_off_for_its_duration_and_on_for_its_cooldown_after_its_start_delay(double at, bool expected)
    {
        using var w = new GameWorld();
        SceneObject o = holder(w);
        TimerPuzzle timer = o.AddComponent<TimerPuzzle>();
        timer.delay = 2f;
        timer.duration = 1f;
        timer.cooldown = 3f;
        o.SetActive(true);
        runSeconds(w, at);
        // Off lasts for duration and on for cooldown, so after the delay of 2 s the timer is off
        // until 3 s, on until 6 s and off again until 7 s.
        Assert.Equal(expected, timer.isDone);
    }

    [Fact]
    public void Switching_the_timer_off_and_on_restarts_its_delay_with_its_last_value_and_a_pause_stops_it()
    {
        using var w = new GameWorld();
        SceneObject o = holder(w);
        TimerPuzzle timer = o.AddComponent<TimerPuzzle>();
        timer.delay = 2f;
        timer.duration = 1f;
        timer.cooldown = 3f;
        o.SetActive(true);
        // At 4 s the timer is in its first on phase, so the value to be kept over the restart is
        // true and differs from the start value.
        runSeconds(w, 4);
        Assert.True(timer.isDone);
        o.SetActive(false);
        o.SetActive(true);
        runSeconds(w, 1.9);
        Assert.True(timer.isDone, "the restart's delay dropped the last value");
        // 2.1 s after the restart the delay is over and the off phase has begun.
        runSeconds(w, 0.2);
        Assert.False(timer.isDone);

        // Frames still run at a time scale of 0, but game time stands still, so these 5 s must not
        // count.
        w.world.Time.TimeScale = 0f;
        runSeconds(w, 5);
        Assert.False(timer.isDone, "the rhythm ran on while the game was paused");
        w.world.Time.TimeScale = 1f;
        // Together with the 2.1 s before the pause this makes 3.1 s since the restart, just past
        // the end of the off phase.
        runSeconds(w, 1);
        Assert.True(timer.isDone);
    }

    /// <summary>
    /// The step count matters only to a stepped rotator, so 0 steps pass with stepped off. The sign
    /// of the speed only gives the direction, and even 0.01 degrees a second is accepted, though
    /// its one step would take 36000 s.
    /// </summary>
    public static TheoryData<float, bool, int, bool> RotatorSettings => new()
    {
        // angular velocity, stepped, steps, accepted
        { 0f, true, 8, false },
        { 0f, false, 8, false },
        { float.NaN, true, 8, false },
        { float.PositiveInfinity, false, 8, false },
        { 90f, true, 0, false },
        { 90f, true, -2, false },
        { 90f, false, 0, true },
        { -90f, true, 8, true },
        { 0.01f, true, 1, true },
    };

    [Theory]
    [MemberData(nameof(RotatorSettings))]
    public void A_rotator_that_cannot_turn_is_a_content_error_and_stands_still(float velocity, bool stepped, int steps, bool accepted)
    {
        // A fault is returned as a text, and null means that the settings can be used.
        Assert.Equal(accepted, CustomRotatePuzzle.fault(velocity, stepped, steps) is null);
        var errors = new List<string>();
        using var w = new GameWorld();
        SceneObject o = holder(w, "Rotator");
        CustomRotatePuzzle r = o.AddComponent<CustomRotatePuzzle>();
        r._angularVelocity = velocity;
        r._isSteppedRotation = stepped;
        r._stepsAmount = steps;
        // The check runs while the object is still off, so it judges the fields as loaded and
        // needs no started rotator.
        new RotatorContentCheck().CheckLoaded("Scenes/X/X.scene.json", r, errors);
        Assert.Equal(accepted, errors.Count == 0);
        if (!accepted)
        {
            Assert.Contains("Scenes/X/X.scene.json", errors[0], StringComparison.Ordinal);
            Assert.Contains("Rotator", errors[0], StringComparison.Ordinal);
        }
        o.SetActive(true);
        runSeconds(w, 3);
        Assert.Equal(accepted, r.isValid);
        // A speed of NaN or infinity must not get into the rotation, where it would spoil the
        // transform for good.
        Assert.True(float.IsFinite(yaw(o)));
        if (!accepted)
        {
            Assert.Equal(0f, yaw(o), 3);
        }
    }

    /// <summary>
    /// At 90 degrees a second an eighth of a turn is 45 degrees in 0.5 s. With a pause of 1 s the
    /// first step runs from 1 to 1.5 s and the second from 2.5 to 3 s, so 1.25 s catches the first
    /// halfway at 22.5.
    /// </summary>
    public static TheoryData<float, int, float, double, float> SteppedTurns => new()
    {
        // velocity, steps, pause, seconds run, yaw reached (degrees): the first step comes after the first pause
        { 90f, 8, 1f, 0.9, 0f },
        { 90f, 8, 1f, 1.25, 22.5f },
        { 90f, 8, 1f, 1.55, 45f },
        { 90f, 8, 1f, 2.4, 45f },
        { 90f, 8, 1f, 3.05, 90f },
        { -90f, 8, 1f, 1.55, -45f },
        { 180f, 4, 0.5f, 1.05, 90f },
    };

    [Theory]
    [MemberData(nameof(SteppedTurns))]
    public void A_timed_stepped_rotator_alternates_its_pause_with_a_step_of_a_full_turns_share(float velocity, int steps, float pause, double seconds, float expectedYaw)
    {
        using var w = new GameWorld();
        CustomRotatePuzzle r = stepper(w, velocity, steps, pause);
        SceneObject o = r.SceneObject;
        Assert.Equal(360f / steps, r._stepSize);
        // The duration uses the size of the speed, since a negative one would give a negative
        // time; the direction is kept in the axis instead.
        Assert.Equal(360f / steps / MathF.Abs(velocity), r._stepDuration, 4);
        Assert.Equal(velocity >= 0 ? Vector3.UnitY : -Vector3.UnitY, r._rotationVector);
        runSeconds(w, seconds);
        // Within two degrees: the clock steps in sixtieths of a second.
        Assert.InRange(yaw(o), expectedYaw - 2f, expectedYaw + 2f);
    }

    [Fact]
    public void A_continuous_rotator_turns_at_its_speed_and_a_blocked_one_does_not()
    {
        using var w = new GameWorld();
        SceneObject o = holder(w);
        CustomRotatePuzzle r = o.AddComponent<CustomRotatePuzzle>();
        r._angularVelocity = 30f;
        o.SetActive(true);
        runSeconds(w, 1);
        // No decimals are compared, so the angle may be off by about half a degree, which is one
        // frame's turn at this speed.
        Assert.Equal(30f, yaw(o), 0);
        r.blockMovement(true);
        CustomRotatePuzzle stepped = stepper(w, 90f, pause: 0.1f);
        // Blocked before its first pause of 0.1 s is over, so the angle must still be 0.
        // Unblocked, it would have made three steps of 45 degrees in the 2 s that follow.
        stepped.blockMovement(true);
        runSeconds(w, 2);
        Assert.Equal(0f, yaw(stepped.SceneObject), 3);
    }

    [Fact]
    public void A_one_shot_runs_at_once_in_a_pause_and_one_handed_over_mid_step_runs_when_the_step_ends()
    {
        using var w = new GameWorld();
        CustomRotatePuzzle r = stepper(w, 90f, pause: 1f);
        int shots = 0;
        runSeconds(w, 0.5);
        // 0.5 s lies inside the first pause of 1 s, so the action runs within the call itself.
        r.setOneShotAction(() => shots++);
        Assert.Equal(1, shots);
        // 1.2 s in all, which is inside the first step from 1 to 1.5 s; an action handed over now
        // has to be held back.
        runSeconds(w, 0.7);
        Assert.True(r._isRotating);
        r.setOneShotAction(() => shots++);
        Assert.True(r.hasOneShotAction);
        Assert.Equal(1, shots);
        Assert.True(w.world.RunUntil(() => !r._isRotating, 60));
        // The held action may come one frame after _isRotating goes false, so one more frame is
        // run before counting.
        w.world.RunFrames(1);
        Assert.Equal(2, shots);
        Assert.False(r.hasOneShotAction);
    }

    [Fact]
    public void A_puzzle_driven_stepper_turns_one_step_per_change_either_way_and_one_at_load_when_already_done()
    {
        using var w = new GameWorld();
        DummyPuzzle p = source(w);
        SceneObject o = stepper(w, 90f, drivenBy: p).SceneObject;
        // Longer than the 2 s pause, so a rotator that still stepped by its timer would have
        // moved.
        runSeconds(w, 3);
        Assert.Equal(0f, yaw(o), 3);
        p.set(true);
        runSeconds(w, 1);
        Assert.Equal(45f, yaw(o), 0);
        // Undoing the source adds another 45 degrees instead of turning back, which makes 90.
        p.set(false);
        runSeconds(w, 1);
        Assert.Equal(90f, yaw(o), 0);
        runSeconds(w, 3);
        Assert.Equal(90f, yaw(o), 0);

        // The source is solved before the rotator starts, and that counts as one change. The step
        // is finished within 1 s, so the 2 s pause is not waited for.
        SceneObject o2 = stepper(w, 90f, drivenBy: source(w, true)).SceneObject;
        runSeconds(w, 1);
        Assert.Equal(45f, yaw(o2), 0);
    }

    [Fact]
    public void The_two_way_rotator_follows_its_source_and_the_incremental_one_turns_at_every_change_until_a_reset()
    {
        using var w = new GameWorld();
        DummyPuzzle p = source(w, true);
        SceneObject a = holder(w);
        RotatePuzzle turn = a.AddComponent<RotatePuzzle>();
        turn.puzzleObject = p.SceneObject;
        turn.eulerRotationDone = new Vector3(0f, 90f, 0f);
        turn.delay = 1f;
        a.SetActive(true);
        // Done when created: the turn starts at once, without the delay.
        runSeconds(w, 0.5);
        Assert.Equal(90f, yaw(a), 0);
        p.set(false);
        // Only 0.5 s of the 1 s delay has passed, so the turn back has not begun; it has ended 1 s
        // later.
        runSeconds(w, 0.5);
        Assert.Equal(90f, yaw(a), 0);
        runSeconds(w, 1);
        Assert.Equal(0f, yaw(a), 0);

        SceneObject b = holder(w);
        IncrementalRotationPuzzle inc = b.AddComponent<IncrementalRotationPuzzle>();
        inc.puzzleObject = p.SceneObject;
        inc.incrementalRotation = 30f;
        b.SetActive(true);
        // The source was left undone above, so this is a real change and gives the first 30
        // degrees; undoing it gives the next 30.
        p.set(true);
        runSeconds(w, 0.5);
        p.set(false);
        runSeconds(w, 0.5);
        Assert.Equal(60f, yaw(b), 0);
        inc.reset();
        // The reset puts back both turns at once, so the angle returns to 0 and not to 30.
        runSeconds(w, 0.5);
        Assert.Equal(0f, yaw(b), 0);
        Assert.False(inc.state);
    }

    [Fact]
    public void The_revealer_sinks_its_target_fifteen_below_and_a_forced_hide_keeps_it_sunk_while_the_source_stays_done()
    {
        using var w = new GameWorld();
        DummyPuzzle p = source(w);
        SceneObject o = holder(w);
        SceneObject target = w.world.CreateObject("target", o.Transform, w.mainScene);
        PuzzleRevealer r = o.AddComponent<PuzzleRevealer>();
        r.puzzleObject = p.SceneObject;
        r.target = target;
        // With this flag a reset sinks the target whatever the source says; the rest of the test
        // depends on it.
        r.forceHideEveryLevelReset = true;
        o.SetActive(true);
        runSeconds(w, 0.5);
        Assert.Equal(new Vector3(0f, -15f, 0f), target.Transform.LocalPosition);
        p.set(true);
        runSeconds(w, 0.5);
        Assert.Equal(Vector3.Zero, target.Transform.LocalPosition);
        r.reset();
        runSeconds(w, 1);
        Assert.Equal(-15f, target.Transform.LocalPosition.Y, 3);
        // The state goes on following the solved source, so it must not be read as a sign that the
        // target is up.
        Assert.True(r.state);
    }

    /// <summary>
    /// Builds a lockable with one blocker that is active while it is locked and a look that swaps
    /// materials. The order of materialList matters: the first entry is the open look and the
    /// second the locked one. Without a source the puzzle reference stays null.
    /// </summary>
    private static (LockeableObject Lock, ChangeMaterial Look, SceneObject Blocker) lockable(GameWorld w, DummyPuzzle? p, string quest = "")
    {
        SceneObject o = holder(w, "Lockable");
        SceneObject blocker = w.world.CreateObject("blocker", o.Transform, w.mainScene);
        SceneObject look = w.world.CreateObject("look", o.Transform, w.mainScene);
        look.AddComponent<Kelvaro.Engine.Rendering.MeshRenderer>();
        ChangeMaterial m = look.AddComponent<ChangeMaterial>();
        m.materialList = [new Kelvaro.Engine.Rendering.Material("normal", new Kelvaro.Engine.Mathematics.Color(1f, 1f, 1f)), new Kelvaro.Engine.Rendering.Material("locked", new Kelvaro.Engine.Mathematics.Color(0.5f, 0.5f, 0.5f))];
        LockeableObject l = o.AddComponent<LockeableObject>();
        l.puzzleObject = p?.SceneObject;
        l.lockedCollider = [blocker];
        l.questID = quest;
        o.SetActive(true);
        return (l, m, blocker);
    }

    /// <summary>
    /// Reads the material on the renderer itself, so the tests see what would be drawn and not a
    /// flag of the lock.
    /// </summary>
    private static string material(ChangeMaterial m) => m.GetComponent<Kelvaro.Engine.Rendering.MeshRenderer>()!.SharedMaterial!.Name;

    [Fact]
    public void A_lock_during_the_unlock_show_ends_the_show_and_the_object_stays_in_its_locked_look()
    {
        using var w = new GameWorld();
        DummyPuzzle p = source(w);
        (LockeableObject l, ChangeMaterial look, SceneObject blocker) = lockable(w, p);
        w.world.RunFrames(2);
        Assert.False(l.isDone);
        Assert.Equal("locked", material(look));
        Assert.True(blocker.ActiveSelf);
        p.set(true);
        w.world.RunFrames(1);
        // Colliders swap in the frame the source changes; the look waits for the show.
        Assert.True(l.isDone);
        Assert.False(blocker.ActiveSelf);
        Assert.Equal("locked", material(look));
        // 2 s after the unlock the show is still running, so the next change falls in the middle
        // of it.
        runSeconds(w, 2);
        Assert.True(l.isShowing);
        p.set(false);
        w.world.RunFrames(1);
        Assert.False(l.isShowing);
        // 5 s have now passed since the unlock, longer than a show takes, so one that had not been
        // ended would have changed the look by now.
        runSeconds(w, 3);
        Assert.Equal("locked", material(look));
        Assert.True(blocker.ActiveSelf);
        p.set(true);
        // A show that was broken off must leave nothing behind that blocks the next one; 300
        // frames are 5 s.
        Assert.True(w.world.RunUntil(() => material(look) == "normal", 300), "a later unlock never finished its show");
    }

    /// <summary>
    /// The rows at 1.9 and 2.1 s stand on either side of the limit: with the delay of 1.5 s added
    /// they come to 3.4 and 3.6 s against 3.5 s.
    /// </summary>
    public static TheoryData<double, int> UnlockSounds => new()
    {
        // seconds after creation that the source is solved, unlock sounds heard (silent until delay 1.5 + 2 s have passed)
        { 0.1, 0 },
        { 1.9, 0 },
        { 2.1, 1 },
        { 4, 1 },
    };

    [Theory]
    [MemberData(nameof(UnlockSounds))]
    public void An_unlock_soon_after_the_load_is_silent(double solvedAt, int sounds)
    {
        using var w = new GameWorld();
        DummyPuzzle p = source(w);
        (LockeableObject l, _, _) = lockable(w, p);
        runSeconds(w, solvedAt);
        p.set(true);
        // Long enough for the show to end, so the count is final when it is read and a late sound
        // is not missed.
        runSeconds(w, 4);
        Assert.False(l.isShowing);
        Assert.Equal(sounds, l.unlockSoundsPlayed);
    }

    [Fact]
    public void A_lockable_tied_to_a_quest_ignores_its_puzzle_and_locks_only_while_that_quest_runs()
    {
        using var w = new GameWorld();
        DummyPuzzle p = source(w);
        QuestManager quests = w.world.CreateObject("quests", null, w.mainScene).AddComponent<QuestManager>();
        (LockeableObject l, ChangeMaterial look, SceneObject blocker) = lockable(w, p, "Quest-7");
        runSeconds(w, 1);
        // The source is not solved, so an open object shows that the quest and not the puzzle
        // decides.
        Assert.True(l.isDone);
        Assert.Equal("normal", material(look));
        // A different quest must leave the object alone, so it is the id that counts and not
        // merely that a quest is running.
        quests.activeQuest = new QuestData { id = "Quest-8" };
        runSeconds(w, 1);
        Assert.True(l.isDone);
        quests.activeQuest = new QuestData { id = "Quest-7" };
        w.world.RunFrames(1);
        Assert.False(l.isDone);
        Assert.True(blocker.ActiveSelf);
        Assert.Equal("locked", material(look));
        // Clearing the quest and solving the puzzle both leave the lock as it is: after 4 s the
        // object is still expected to be locked.
        quests.activeQuest = null;
        p.set(true);
        runSeconds(w, 4);
        Assert.False(l.isDone);
    }

    private sealed class Member : Component, IPuzzleGroupItem
    {
        public PuzzleGroup? group { get; set; }

        public bool destroyed { get; private set; }

        public int resets { get; private set; }

        public bool groupDoneAtReset { get; private set; }

        public void destroy()
        {
            destroyed = true;
            group?.setComplete();
        }

        public void reset()
        {
            resets++;
            // Noted at the moment of the call, so the test can tell that the group knew it was
            // done before it reset its members.
            groupDoneAtReset = group?.isDone ?? false;
            destroyed = groupDoneAtReset;
        }
    }

    [Fact]
    public void The_first_member_destroyed_completes_the_group_and_a_reset_brings_every_member_back_destroyed()
    {
        using var w = new GameWorld();
        // The save data is shared through DataManager, so a fresh one keeps ids from elsewhere out
        // of the exact list compared below.
        DataManager.data = new SaveState();
        SceneObject g = holder(w, "group");
        Member[] members = [.. Enumerable.Range(0, 3).Select(i => w.world.CreateObject("rock" + i, g.Transform, w.mainScene).AddComponent<Member>())];
        // One member is switched off by itself, to show that the group also finds and resets items
        // that are not active.
        members[2].SceneObject.SetActive(false);
        PuzzleGroup group = g.AddComponent<PuzzleGroup>();
        group.id = "GROUP-1";
        g.SetActive(true);
        w.world.RunFrames(2);
        Assert.All(members, m => Assert.Same(group, m.group));
        // Exactly one reset after the start: the group gives its members their first state, and
        // does so once.
        Assert.All(members, m => Assert.Equal(1, m.resets));
        Assert.False(group.isDone);

        members[0].destroy();
        // A second member falls after the group is done, so setComplete is called twice, yet the
        // id may be in the save only once.
        members[1].destroy();
        Assert.True(group.isDone);
        Assert.Equal(["GROUP-1"], DataManager.data.puzzlesDone);
        Assert.False(members[2].destroyed, "the other members fell before the respawn");
        // Member 2 was never destroyed itself; it falls here because its reset reads the finished
        // group.
        group.reset();
        Assert.All(members, m => Assert.True(m.groupDoneAtReset && m.destroyed));

        // Round trip: the group written, read back, and restored from it on its first reset.
        SaveState read = SaveText.read(System.Text.Encoding.UTF8.GetString(SaveText.writeUtf8(DataManager.data)), "test").state!;
        // The data read back replaces the old before the second group starts, so that group can
        // only learn of its completion from the written text.
        DataManager.data = read;
        SceneObject g2 = holder(w, "group2");
        Member again = w.world.CreateObject("rock", g2.Transform, w.mainScene).AddComponent<Member>();
        PuzzleGroup group2 = g2.AddComponent<PuzzleGroup>();
        // The same id links this new group to the saved entry; the objects of the first group play
        // no part.
        group2.id = "GROUP-1";
        g2.SetActive(true);
        w.world.RunFrames(2);
        Assert.True(group2.isDone);
        // Nothing called destroy on this rock, so its state comes from the group's first reset
        // alone.
        Assert.True(again.destroyed);
    }
}
