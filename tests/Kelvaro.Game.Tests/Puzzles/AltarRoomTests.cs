/*
 * Takes the altar's fight through its states, from dormant through the wake show and the waves to
 * the completion show, and respawns the hero at several points between. wakeAltar starts the show
 * by moving the hero in and killWaves clears the spawners. Waits are limited in frames, so a stuck
 * state fails the test. Two flags must be kept apart: _isDone says the fight was won, while isDone
 * is what the altar reports as a puzzle and can be true while it is only dormant. isShowing covers
 * both shows, and isActive covers the fight.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Objectives;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Puzzles;

/// <summary>The altar arena: the wake show, the waves of its spawners, the door it shuts, the completion kept in the save.</summary>
public sealed class AltarRoomTests
{
    private const string altarId = "PUZZLEROOMS-ALTAR";

    private static readonly Vector3 wake = new(86f, 0f, 0f);

    /// <summary>
    /// Returns as soon as the show is running, which is before the fight starts; callers that need
    /// the fight must wait for isActive themselves.
    /// </summary>
    private static SacrificialAltar wakeAltar(PuzzleRooms rooms)
    {
        SacrificialAltar altar = rooms.component<SacrificialAltar>("Altar");
        rooms.standAt(wake, 90f);
        Assert.True(rooms.host.RunUntil(() => altar.isShowing, 30), "walking in did not wake the altar");
        return altar;
    }

    private static void killWaves(PuzzleRooms rooms, SacrificialAltar altar)
    {
        foreach (EnemySpawner s in altar.spawnerList)
        {
            // The pattern rejects both a missing enemy and a dead one, so the kill below reaches a
            // living enemy. One enemy is killed per spawner, in list order.
            Assert.True(rooms.host.RunUntil(() => s.enemy is { isAlive: true }, 300), $"{s.SceneObject.Name} sent no enemy");
            s.enemy!.kill(Vector3.UnitX, DamageEffect.Sword);
        }
    }

    /// <summary>Which of the altar's three looks shows: "Dormant", "Angry" or "Happy".</summary>
    private static string look(PuzzleRooms rooms)
        => string.Join(",", new[] { "Dormant", "Angry", "Happy" }.Where(n => rooms.obj(n).ActiveSelf));

    private static bool overlayShown => Kelvaro.Game.UI.GameplayUI.Instance!.sacrificialAltarFeedback!.SceneObject.ActiveSelf;

    [Fact]
    public void Waking_the_altar_shuts_the_arena_and_killing_its_waves_completes_it_for_the_rest_of_the_run()
    {
        // A plain variable with try and finally, because reload assigns a new level to it and a
        // using variable cannot be reassigned. The finally block disposes whichever level is
        // current.
        var rooms = new PuzzleRooms();
        try
        {
            SacrificialAltar altar = rooms.component<SacrificialAltar>("Altar");
            SacrificialAltarPuzzle completion = rooms.component<SacrificialAltarPuzzle>("AltarDone");
            SceneObject door = rooms.obj("ArenaDoor");
            // Dormant counts as done in the default style, and that is why the door stands open
            // before anyone has fought.
            Assert.True(altar.isDone);
            Assert.False(door.ActiveSelf);
            Assert.All(altar.spawnerList, s => Assert.Null(s.enemy));

            wakeAltar(rooms);
            Assert.True(rooms.host.RunUntil(() => altar.isActive, 600), "the fight never started");
            // The door and the overlay are read one frame after the fight begins; the altar's look
            // is given up to 30 frames more.
            rooms.host.Step(1);
            Assert.False(altar.isDone);
            Assert.True(door.ActiveSelf, "the arena stayed open during the fight");
            Assert.True(overlayShown);
            Assert.True(rooms.host.RunUntil(() => look(rooms) == "Angry", 30), $"the fighting altar looks {look(rooms)}");
            Assert.True(rooms.host.RunUntil(() => !altar.isShowing, 600), "the wake show never ended");
            // The fight becomes active while the wake show still runs, so only after the show ends
            // must no hold on time be left.
            Assert.Equal(0, TimeManager.Instance!.count);

            killWaves(rooms, altar);
            Assert.True(rooms.host.RunUntil(() => altar._isDone, 120), "every wave was over and the altar did not see it");
            // Checked while the completion show may still be running: the completion source and
            // the save must not wait for it, whereas altar.isDone and the door follow only after
            // it.
            Assert.True(completion.isDone, "the completion source waited for the show");
            Assert.Contains(altarId, DataManager.data!.puzzlesDone);
            Assert.True(rooms.host.RunUntil(() => !altar.isShowing, 900), "the completion show never ended");
            Assert.True(altar.isDone);
            Assert.Equal(0, TimeManager.Instance.count);
            Assert.True(rooms.host.RunUntil(() => !overlayShown, 120), "the overlay stayed open");
            Assert.Equal("Happy", look(rooms));
            rooms.host.Step(2);
            Assert.False(door.ActiveSelf);

            rooms.respawn();
            Assert.True(altar._isDone);
            Assert.True(altar.isDone);
            altar.activate();
            Assert.False(altar.isShowing);

            rooms = rooms.reload();
            // The reload brings a new level, so the altar must be looked up again; the old
            // reference belongs to the previous one.
            altar = rooms.component<SacrificialAltar>("Altar");
            rooms.host.Step(2);
            Assert.True(altar._isDone);
            Assert.True(rooms.component<SacrificialAltarPuzzle>("AltarDone").isDone);
            altar.activate();
            Assert.False(altar.isShowing);
        }
        finally
        {
            rooms.Dispose();
        }
    }

    [Fact]
    public void A_hero_killed_in_the_fight_comes_back_to_a_dormant_altar_with_cleared_spawners_that_can_be_woken_again()
    {
        using var rooms = new PuzzleRooms();
        SacrificialAltar altar = wakeAltar(rooms);
        // Both conditions are needed, since isActive alone is already true during the last part of
        // the wake show.
        Assert.True(rooms.host.RunUntil(() => altar.isActive && !altar.isShowing, 900));
        Assert.True(rooms.host.RunUntil(() => altar.spawnerList.All(s => s.enemy is { isAlive: true }), 300));
        rooms.respawn();
        Assert.False(altar.isActive);
        // True here only because the altar is dormant again. The missing id in the save is what
        // shows that the fight was not won.
        Assert.True(altar.isDone);
        Assert.All(altar.spawnerList, s => Assert.Null(s.enemy));
        Assert.DoesNotContain(altarId, DataManager.data!.puzzlesDone);
        Assert.True(rooms.host.RunUntil(() => !overlayShown, 120), "the overlay stayed open after the respawn");
        Assert.Equal("Dormant", look(rooms));
        wakeAltar(rooms);
        Assert.True(rooms.host.RunUntil(() => altar.isActive, 600), "the altar could not be woken again");
    }

    /// <summary>
    /// Six readings per row. The default style reads undone only from the fight to the end of the
    /// completion show, while the alternate style reads done only once that show has ended. After a
    /// win both stay done through a respawn.
    /// </summary>
    public static TheoryData<bool, string> Styles => new()
    {
        // style (alternate), isDone through dormant, waking, fighting, completing, completed, after a respawn
        { false, "1,1,0,0,1,1" },
        { true, "0,0,0,0,1,1" },
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void The_altar_reads_done_by_its_style_through_each_state_of_its_fight(bool alternate, string expected)
    {
        using var rooms = new PuzzleRooms();
        SacrificialAltar altar = rooms.component<SacrificialAltar>("Altar");
        altar.alternatePuzzleStyle = alternate;
        // The style is changed on an altar that is already loaded, so it is reset before the first
        // reading.
        altar.reset();
        var seen = new List<string> { altar.isDone ? "1" : "0" };
        wakeAltar(rooms);
        seen.Add(altar.isDone ? "1" : "0");
        Assert.True(rooms.host.RunUntil(() => altar.isActive && !altar.isShowing, 900));
        seen.Add(altar.isDone ? "1" : "0");
        killWaves(rooms, altar);
        Assert.True(rooms.host.RunUntil(() => altar.isShowing, 120));
        seen.Add(altar.isDone ? "1" : "0");
        Assert.True(rooms.host.RunUntil(() => !altar.isShowing, 900));
        seen.Add(altar.isDone ? "1" : "0");
        rooms.respawn();
        seen.Add(altar.isDone ? "1" : "0");
        Assert.Equal(expected, string.Join(",", seen));
    }

    public static TheoryData<int> ShowFrames => new() { 1, 20, 45, 90, 150 };

    [Theory]
    [MemberData(nameof(ShowFrames))]
    public void A_respawn_at_any_moment_of_the_wake_show_leaves_no_show_no_paused_time_and_no_overlay(int frames)
    {
        using var rooms = new PuzzleRooms();
        SacrificialAltar altar = wakeAltar(rooms);
        rooms.host.Step(frames);
        rooms.respawn();
        Assert.False(altar.isShowing);
        Assert.False(altar.isActive);
        Assert.Equal(0, TimeManager.Instance!.count);
        // Gives anything left over from the interrupted show 400 frames to fire late, which the
        // checks right after the respawn could not notice.
        rooms.host.Step(400);
        Assert.False(altar.isActive, "the killed show re-armed the fight");
        Assert.All(altar.spawnerList, s => Assert.Null(s.enemy));
        Assert.False(overlayShown);
        Assert.Equal(1f, rooms.world.Time.TimeScale);
        Assert.False(Player.lockGameplay);
    }

    [Fact]
    public void A_respawn_during_the_completion_show_keeps_the_altar_completed_and_frees_time()
    {
        using var rooms = new PuzzleRooms();
        SacrificialAltar altar = wakeAltar(rooms);
        Assert.True(rooms.host.RunUntil(() => altar.isActive && !altar.isShowing, 900));
        killWaves(rooms, altar);
        Assert.True(rooms.host.RunUntil(() => altar.isShowing, 120));
        rooms.host.Step(30);
        rooms.respawn();
        Assert.False(altar.isShowing);
        // The win is recorded before its show plays, so cutting the show short loses only the
        // show; a respawn in the wake show goes back to dormant.
        Assert.True(altar._isDone);
        Assert.True(altar.isDone);
        Assert.Equal(0, TimeManager.Instance!.count);
        rooms.host.Step(200);
        Assert.False(overlayShown);
        Assert.Equal(1f, rooms.world.Time.TimeScale);
    }
}
