/*
 * Covers one-liners from the decision to play one to the balloon on screen. Most tests hand a
 * built sequence to the dialogue manager and observe the playing flag, the cooldown and the line
 * index while the level steps; others go through the level's rules, which pick a sequence for an
 * event. The playing flag and the random source are static, so tests set them or put them back by
 * hand. Balloon placement, scale and margins are checked as plain functions without a level.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Dialogue;

/// <summary>Which one-liners the dialogue manager lets through, and how their balloons behave, in the first level.</summary>
public sealed class OneLinerTests
{
    /// <summary>
    /// Stands in for the random source: it returns the given value and records how often and with
    /// what bounds it was asked, so a test can also prove that no draw took place.
    /// </summary>
    private sealed class FixedDraw(int value) : IRandomSource
    {
        public int draws { get; private set; }

        /// <summary>The bounds of the last draw.</summary>
        public (int Minimum, int MaximumExclusive) bounds { get; private set; }

        public int next(int minimum, int maximumExclusive)
        {
            draws++;
            bounds = (minimum, maximumExclusive);
            // A value outside the requested range could never come from a real draw, so such a
            // test row fails here and does not pass by accident.
            Assert.True(value >= minimum && value < maximumExclusive, $"{value} is outside the draw [{minimum}, {maximumExclusive})");
            return value;
        }
    }

    private static OneLinerSequenceData sequence(string id, bool story = false, BalloonOwners owner = BalloonOwners.Sword, bool tutorial = false, int lines = 1)
    {
        var s = new OneLinerSequenceData { id = id, isStoryDialog = story, isTutorial = tutorial };
        for (int i = 0; i < lines; i++)
        {
            s.sequence.Add(new PlayerDialogElement { useLocalization = false, text = [$"{id} line {i}"], owner = owner });
        }
        return s;
    }

    /// <summary>
    /// A story line passes over the line playing, the cooldown and the chance, as the row with all
    /// three against it shows, but BlockAll still stops it. For other lines the draw must be below
    /// the chance: at 50, a draw of 49 plays and 50 does not. A chance of 100 plays without a draw,
    /// and 0 or less is refused without one.
    /// </summary>
    [Theory]
    [InlineData(OneLinerFilters.AllowAll, false, false, 0f, 100, 0, true)]
    [InlineData(OneLinerFilters.AllowAll, false, false, 3f, 100, 0, false)]
    [InlineData(OneLinerFilters.AllowAll, false, true, 0f, 100, 0, false)]
    [InlineData(OneLinerFilters.AllowAll, false, false, 0f, 0, 0, false)]
    [InlineData(OneLinerFilters.AllowAll, false, false, 0f, -5, 0, false)]
    [InlineData(OneLinerFilters.AllowAll, false, false, 0f, 50, 49, true)]
    [InlineData(OneLinerFilters.AllowAll, false, false, 0f, 50, 50, false)]
    [InlineData(OneLinerFilters.AllowAll, false, false, 0f, 1, 0, true)]
    [InlineData(OneLinerFilters.AllowAll, false, false, 0f, 99, 99, false)]
    [InlineData(OneLinerFilters.AllowAll, true, true, 3f, 0, 0, true)]
    [InlineData(OneLinerFilters.AllowStoryOnly, false, false, 0f, 100, 0, false)]
    [InlineData(OneLinerFilters.AllowStoryOnly, true, true, 3f, 100, 0, true)]
    [InlineData(OneLinerFilters.BlockAll, true, false, 0f, 100, 0, false)]
    public void A_one_liner_plays_by_the_filter_its_story_flag_the_line_playing_the_cooldown_and_the_chance(
        OneLinerFilters filter, bool story, bool playing, float cooldown, int chance, int draw, bool accepted)
    {
        using var talk = new Talk();
        // The random source is shared by the whole process, so it is remembered here and put back
        // in the finally block.
        IRandomSource before = BetterRandom.source;
        var random = new FixedDraw(draw);
        try
        {
            OneLinerManager.Instance!.oneLinerFilter = filter;
            DialogManager.isOneLinerPlaying = playing;
            talk.manager.oneLinerCooldownElapsed = cooldown;
            BetterRandom.source = random;
            Assert.Equal(accepted, talk.manager.beginOneLinerDialog(sequence("line", story), chance));
            // An accepted line starts the ten-second cooldown; a chance is a draw of one of the hundred values 0..99.
            Assert.Equal(accepted ? 10f : cooldown, talk.manager.oneLinerCooldownElapsed);
            // The draw comes last: it takes place if nothing else has already settled the matter,
            // which keeps refused lines from using up random numbers.
            bool drawn = chance is > 0 and < 100 && !story && !playing && cooldown <= 0f && filter == OneLinerFilters.AllowAll;
            Assert.Equal(drawn ? 1 : 0, random.draws);
            if (drawn)
            {
                Assert.Equal((0, 100), random.bounds);
            }
        }
        finally
        {
            BetterRandom.source = before;
            DialogManager.isOneLinerPlaying = false;
        }
    }

    /// <summary>
    /// The last row runs 660 frames, or eleven seconds, and still expects 0, so the counter stops
    /// there and does not run on below zero.
    /// </summary>
    [Theory]
    // Frames of 1/60 s after a line was taken -> seconds of cooldown left; it runs on unscaled time, so a frozen
    // game counts it down too, and a line is refused until it reaches nothing.
    [InlineData(0, false, 10f)]
    [InlineData(60, false, 9f)]
    [InlineData(60, true, 9f)]
    [InlineData(540, false, 1f)]
    [InlineData(660, false, 0f)]
    public void The_cooldown_after_a_line_counts_ten_seconds_down_on_unscaled_time(int frames, bool frozen, float left)
    {
        using var talk = new Talk();
        talk.manager.oneLinerCooldownElapsed = 0f;
        Assert.True(talk.manager.beginOneLinerDialog(sequence("first")));
        if (frozen)
        {
            Kelvaro.Game.Core.TimeFreeze.TimeManager.Instance!.disableTimeScale(0f);
        }
        talk.level.host.Step(frames);
        Assert.Equal(left, talk.manager.oneLinerCooldownElapsed, 2);
        // Clears the playing flag by hand, which leaves the cooldown as the sole reason the second
        // line could be refused.
        DialogManager.isOneLinerPlaying = false;
        Assert.Equal(left <= 0f, talk.manager.beginOneLinerDialog(sequence("second"), 100));
    }

    [Fact]
    public void Missing_or_empty_sequences_are_refused()
    {
        using var talk = new Talk();
        // With the cooldown cleared and the empty sequence marked as story, neither can be turned
        // down for timing or chance; the logged messages confirm the real reason.
        talk.manager.oneLinerCooldownElapsed = 0f;
        Assert.False(talk.manager.beginOneLinerDialog(null));
        Assert.False(talk.manager.beginOneLinerDialog(new OneLinerSequenceData { id = "empty", isStoryDialog = true }));
        Assert.Contains(talk.level.log.Entries, static e => e.Message == "OneLinerSequenceData is null");
        Assert.Contains(talk.level.log.Entries, static e => e.Message == "OneLinerSequenceData has no sequence");
    }

    [Fact]
    public void A_once_per_save_line_refused_by_the_cooldown_stays_unrecorded_and_plays_later()
    {
        using var talk = new Talk();
        // The cast holds because the level under test installs its own rules, and the chest line
        // is a field of that class.
        var rules = (OneLinerManagerA1L1)OneLinerManager.Instance!;
        rules.openChest = sequence("CHEST_ONCE");
        SceneObject chest = talk.level.world.CreateObject("Chest", null, rules.SceneObject.Scene);
        var component = chest.AddComponent<Kelvaro.Game.Level.Items.Chest>();

        talk.manager.oneLinerCooldownElapsed = 5f;
        rules.playDialog(component, []);
        // A refusal must leave the save untouched. If the id were recorded before the manager
        // accepted the line, the player would never see it in this save.
        Assert.False(DialogManager.isOneLinerPlaying);
        Assert.DoesNotContain("CHEST_ONCE", DataManager.data!.dialogPlayed);

        talk.manager.oneLinerCooldownElapsed = 0f;
        rules.playDialog(component, []);
        Assert.True(DialogManager.isOneLinerPlaying);
        Assert.Contains("CHEST_ONCE", DataManager.data.dialogPlayed);

        // Ten seconds let the line finish, and the cooldown is cleared again, so the save record
        // is what stops the third attempt.
        talk.level.host.Step(600);
        talk.manager.oneLinerCooldownElapsed = 0f;
        rules.playDialog(component, []);
        Assert.False(DialogManager.isOneLinerPlaying, "a line recorded for this save plays again");
    }

    [Fact]
    public void A_sequence_shows_its_lines_over_the_sword_one_after_another_with_at_least_half_a_second_between()
    {
        using var talk = new Talk();
        talk.manager.oneLinerCooldownElapsed = 0f;
        Assert.True(talk.manager.beginOneLinerDialog(sequence("two", lines: 2)));
        Assert.True(DialogManager.isOneLinerPlaying);
        OneLinerBehavior sword = DialogManager.anchorOf(BalloonOwners.Sword)!;
        Assert.Same(talk.level.sword.SceneObject, sword.SceneObject);
        talk.level.host.Step(20);
        // Twenty frames after the start the first balloon is up; the anchor is the one on the
        // sword's own object.
        OneLinerBalloon first = sword.activeBalloon!;
        Assert.Equal("two line 0", first.text!.Text);
        Assert.True(talk.level.host.RunUntil(() => talk.manager.oneLinerIndex == 1, 600));
        // The index and the balloon are waited for separately, because the next line may be due
        // before its balloon appears.
        Assert.True(talk.level.host.RunUntil(() => sword.activeBalloon?.text?.Text == "two line 1", 120));
        Assert.True(talk.level.host.RunUntil(() => !DialogManager.isOneLinerPlaying, 900));
        // When the sequence is over the index equals the number of lines, one past the last.
        Assert.Equal(2, talk.manager.oneLinerIndex);
    }

    [Fact]
    public void A_tutorial_line_waits_on_the_sword_for_the_heros_action_whoever_says_it()
    {
        using var talk = new Talk();
        // The line belongs to the Shepherd, yet as a tutorial line it must hang on the hero's
        // sword.
        Assert.True(talk.manager.beginOneLinerDialog(sequence("lesson", story: true, owner: BalloonOwners.Shepherd, tutorial: true)));
        talk.level.host.Step(600);
        // Ten seconds have gone by and the balloon is still there: time alone does not end a
        // tutorial line.
        Assert.True(talk.manager.waitingForInput);
        Assert.True(DialogManager.isOneLinerPlaying);
        Assert.NotNull(DialogManager.heroSwordAnchor()!.activeBalloon);

        // Ends the wait as the hero's action would; two frames later both the flag and the balloon
        // must be gone.
        talk.manager.stopTutorialOneLiner();
        talk.level.host.Step(2);
        Assert.False(DialogManager.isOneLinerPlaying);
        Assert.Null(DialogManager.heroSwordAnchor()!.activeBalloon);
    }

    [Fact]
    public void A_speaker_shows_one_balloon_at_a_time_and_a_conversation_clears_them()
    {
        using var talk = new Talk();
        OneLinerBehavior sword = DialogManager.heroSwordAnchor()!;
        OneLinerBalloon first = OneLinerBalloon.spawnBalloon(sword, "first", 5f)!;
        talk.level.host.Step(2);
        OneLinerBalloon second = OneLinerBalloon.spawnBalloon(sword, "second", 5f)!;
        // The first balloon may be hidden, may have lost its speaker, or may be the very object
        // used again for the second. What must not happen is two separate balloons active on the
        // same sword.
        Assert.False(first.SceneObject.ActiveSelf && ReferenceEquals(first.behavior, sword) && !ReferenceEquals(first, second));
        Assert.Same(second, sword.activeBalloon);

        talk.begin("A1_L1_Intro");
        talk.level.host.Step(1);
        // The balloon was spawned directly, without a sequence, so the conversation has to clear
        // the speaker itself and not just stop the manager's sequence.
        Assert.Null(sword.activeBalloon);
    }

    [Fact]
    public void Starting_a_conversation_stops_the_one_liner_sequence()
    {
        using var talk = new Talk();
        talk.manager.oneLinerCooldownElapsed = 0f;
        Assert.True(talk.manager.beginOneLinerDialog(sequence("cut", lines: 3)));
        talk.level.host.Step(30);
        talk.begin("A1_L1_Intro");
        Assert.False(DialogManager.isOneLinerPlaying);
        talk.level.host.Step(300);
        // Five seconds after the cut the index has not moved, so the remaining lines are not
        // running on unseen behind the conversation.
        Assert.Equal(0, talk.manager.oneLinerIndex);
    }

    /// <summary>
    /// Half the screen is 960 by 540 and half the balloon 100 by 100. At the side 960 - 100 - 810
    /// leaves a margin of 50, and at the top 540 - 100 - 290 leaves 150. The bottom margin depends
    /// on the input source: 300 for touch (-140) and 80 for a gamepad (-360). A balloon already
    /// inside is not moved.
    /// </summary>
    [Theory]
    [InlineData(0f, 450f, 200f, 200f, InputSourceType.Keyboard, false, 0f, 290f)]
    [InlineData(0f, -450f, 200f, 200f, InputSourceType.Touch, false, 0f, -140f)]
    [InlineData(0f, -450f, 200f, 200f, InputSourceType.Gamepad, false, 0f, -360f)]
    [InlineData(-1000f, 0f, 200f, 200f, InputSourceType.Keyboard, false, -810f, 0f)]
    [InlineData(1000f, 0f, 200f, 200f, InputSourceType.Keyboard, false, 810f, 0f)]
    [InlineData(0f, 0f, 200f, 200f, InputSourceType.Keyboard, false, 0f, 0f)]
    public void A_balloon_is_kept_inside_the_screen_margins(float x, float y, float w, float h, InputSourceType source, bool hub, float ex, float ey)
    {
        Vector3 p = OneLinerBalloon.clamp(new Vector3(x / 1920f, y / 1080f, 1f), new Vector3(x, y, 0f), w, h, 960f, 540f, OneLinerBalloon.marginFor(source), hub);
        Assert.Equal(new Vector2(ex, ey), new Vector2(p.X, p.Y));
    }

    [Fact]
    public void In_the_hub_a_speaker_far_off_screen_pulls_its_balloon_only_200_units_in()
    {
        // The speaker is 1.2 screen widths from the middle, at X 2304. In a level the balloon is
        // pulled to the edge at 810; in the hub it moves to 2304 - 200 = 2104 and so stays off
        // screen with its speaker.
        var d = new Vector3(1.2f, 0f, 1f);
        var p = new Vector3(1.2f * 1920f, 0f, 0f);
        Vector3 level = OneLinerBalloon.clamp(d, p, 200f, 200f, 960f, 540f, OneLinerBalloon.marginFor(InputSourceType.Keyboard), inHub: false);
        Vector3 hub = OneLinerBalloon.clamp(d, p, 200f, 200f, 960f, 540f, OneLinerBalloon.marginFor(InputSourceType.Keyboard), inHub: true);
        Assert.Equal(810f, level.X);
        Assert.Equal(p.X - 200f, hub.X, 3);
    }

    /// <summary>
    /// Height divided by dpi gives inches: 2400 / 300 is 8 and 2100 / 300 is exactly 7, and both
    /// shrink the sword's balloon to 0.85, while 600 / 96 is 6.25 and does not. The Shepherd's
    /// balloon keeps its size at 8 inches. A dpi of 0 must give 1 and not be taken for an endlessly
    /// tall screen.
    /// </summary>
    [Theory]
    [InlineData(BalloonOwners.Sword, 600f, 96f, 1f)]
    [InlineData(BalloonOwners.Sword, 2400f, 300f, 0.85f)]
    [InlineData(BalloonOwners.Sword, 2100f, 300f, 0.85f)]
    [InlineData(BalloonOwners.Shepherd, 2400f, 300f, 1f)]
    [InlineData(BalloonOwners.Sword, 1080f, 0f, 1f)]
    public void Balloons_are_drawn_smaller_on_screens_seven_inches_tall_or_more(BalloonOwners owner, float height, float dpi, float scale)
        => Assert.Equal(scale, OneLinerBalloon.scaleFor(owner, height, dpi));

    [Fact]
    public void The_fast_track_deck_deals_every_line_once_before_it_reshuffles()
    {
        using var talk = new Talk();
        OneLinerManagerFastTrack deck = talk.level.world.CreateObject("Deck", null, talk.manager.SceneObject.Scene).AddComponent<OneLinerManagerFastTrack>();
        deck.oneLiners = [sequence("a"), sequence("b"), sequence("c")];
        var first = new[] { deck.GetOneLiner()!.id, deck.GetOneLiner()!.id, deck.GetOneLiner()!.id };
        // The deal order is random, so the ids are sorted before comparing; a repeat within the
        // three would show up as a missing id.
        Assert.Equal(["a", "b", "c"], first.Order());
        // The fourth deal finds the deck used up and must start a new round; an empty list, by
        // contrast, gives null.
        Assert.NotNull(deck.GetOneLiner());
        deck.oneLiners = [];
        Assert.Null(deck.GetOneLiner());
    }

    [Fact]
    public void Six_onions_cut_in_quick_succession_make_the_onion_line_possible_and_a_long_pause_starts_over()
    {
        using var talk = new Talk();
        OneLinerManager rules = OneLinerManager.Instance!;
        // A chance of 100 takes luck out of the test, leaving the count and the time window to
        // decide.
        var onions = new OneLinerGeneralData { cutOnions = sequence("onions"), cutOnionsChance = 100, onionCountToTrigger = 6, onionTimeWindow = 5.5f };
        rules.general = onions;
        talk.manager.oneLinerCooldownElapsed = 0f;
        for (int i = 0; i < 5; i++)
        {
            rules.countOnion();
            talk.level.host.Step(60);
        }
        // Five onions a second apart are one short of the six needed.
        Assert.False(DialogManager.isOneLinerPlaying);
        // Six seconds without an onion exceed the window of 5.5, so the count has to end.
        talk.level.host.Step(6 * 60);
        Assert.False(rules.onionCountIsRunning, "a pause of 5.5 s ends the count");
        for (int i = 0; i < 6; i++)
        {
            rules.countOnion();
            talk.level.host.Step(30);
        }
        Assert.True(DialogManager.isOneLinerPlaying);
    }

    [Theory]
    // Spawners of the secret area defeated (a repeat counts once) -> whether the secret-area line plays.
    [InlineData(new[] { 0, 1 }, false)]
    [InlineData(new[] { 0, 1, 1 }, false)]
    [InlineData(new[] { 0, 1, 2 }, true)]
    [InlineData(new[] { 2, 0, 2, 1 }, true)]
    public void The_secret_area_line_plays_once_every_one_of_its_spawners_is_defeated(int[] defeated, bool plays)
    {
        using var talk = new Talk();
        var rules = Assert.IsType<OneLinerManagerA1L1>(OneLinerManager.Instance);
        rules.secretArea = sequence("secret");
        // Replaces the level's spawners with three new ones, so the rows can name them by index.
        rules.secretAreaSpawners = [.. Enumerable.Range(0, 3).Select(i =>
            talk.level.world.CreateObject($"SecretSpawner{i}", null, talk.manager.SceneObject.Scene).AddComponent<Kelvaro.Game.Enemies.EnemySpawner>())];
        talk.manager.oneLinerCooldownElapsed = 0f;
        foreach (int index in defeated)
        {
            // Passing the spawner to the rules reports its defeat. The row 0, 1, 1 makes three
            // reports but covers two spawners, so a plain counter would play the line too early;
            // the row 2, 0, 2, 1 shows that order does not matter.
            rules.playDialog(rules.secretAreaSpawners[index]!, []);
        }
        Assert.Equal(plays, DialogManager.isOneLinerPlaying);
    }
}
