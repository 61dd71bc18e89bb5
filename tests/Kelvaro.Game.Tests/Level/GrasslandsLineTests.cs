/*
 * Checks which reports make the sword speak in A1_L3 and which music plays as the bot crosses it.
 * The line tests send a report through said, which waits for the resulting line to show and end
 * before returning its text, so reports can follow one another in one level. One test swaps in
 * labelled lines to tell the rules apart, another keeps the level's own lines and seeds the save
 * with one already spoken. The music test samples two triggers during a bot run and keeps only the
 * changes.
 */
using System.Numerics;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Objectives;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The third grasslands level's own lines, told by what reports to its manager, and its music along the bot's road.</summary>
public sealed class GrasslandsLineTests
{
    /// <summary>
    /// The id doubles as the unlocalised text, so the text read from the balloon tells which line
    /// was chosen. The owner must be the sword, whose balloon said reads.
    /// </summary>
    private static OneLinerSequenceData line(string id)
        => new() { id = id, isStoryDialog = false, sequence = [new PlayerDialogElement { useLocalization = false, text = [id], owner = BalloonOwners.Sword }] };

    /// <summary>The line the sword shows a few frames after a report, or null when none started.</summary>
    private static string? said(HeroLevel level, Action report)
    {
        // The cooldown is shared static state; setting it before each report gives the first and
        // second call the same starting point.
        DialogManager.Instance!.oneLinerCooldownElapsed = 0f;
        report();
        // Checked with no frame in between, so a line has to start within the report itself to
        // count.
        if (!DialogManager.isOneLinerPlaying)
        {
            return null;
        }
        level.host.Step(20);
        // Read while the line is still playing. A missing anchor, balloon or text also gives null,
        // the same answer as no line at all.
        string? text = DialogManager.anchorOf(BalloonOwners.Sword)?.activeBalloon?.text?.Text;
        // Waits up to 900 frames, 15 seconds at 60 a second, so the next report does not meet a
        // line still playing.
        Assert.True(level.host.RunUntil(() => !DialogManager.isOneLinerPlaying, 900), "the line never ended");
        return text;
    }

    /// <summary>
    /// A null in the last column marks a line said once, as with the helmet; the portal line
    /// repeats.
    /// </summary>
    public static TheoryData<string, string?, string?> Reports => new()
    {
        // what reports; the line it makes the sword say; the line the same report says a second time
        { "the blade on a stone hat", "helmet", null },
        { "the monument placing its third key", "portal", "portal" },
        { "the monument placing its second key", null, null },
        { "the monument with no key count", null, null },
        { "a poison cloud", "poison", null },
        { "spikes", null, null },
        { "a chest", null, null },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Each_report_says_its_line_by_the_levels_rules(string what, string? first, string? second)
    {
        using var level = new HeroLevel("A1_L3", h => HeroLevel.seedSeenIntro(h));
        // The level's lines are replaced by labelled ones and the general one is removed, so a
        // returned text points to exactly one rule.
        var rules = Assert.IsType<OneLinerManagerA1L3>(OneLinerManager.Instance);
        (rules.helmetMinion, rules.portal, rules.poisonPlant, rules.general) = (line("helmet"), line("portal"), line("poison"), null);
        StoneHat hat = level.world.FindObjectsOfType<StoneHat>()[0];
        PortalMonument monument = level.world.FindObjectOfType<PortalMonument>()!;
        Kelvaro.Game.Level.Items.Chest chest = level.world.FindObjectsOfType<Kelvaro.Game.Level.Items.Chest>()[0];
        // Only builds the action; said runs it, twice. The last arm serves the chest row, and a
        // misspelt name would land there too.
        Action report = what switch
        {
            "the blade on a stone hat" => () => hat.takeDamage(null, typeof(Sword), hat.transform.Position, Vector3.UnitZ, 1, DamageEffect.Sword, out _),
            "the monument placing its third key" => () => rules.playDialog(monument, [3]),
            "the monument placing its second key" => () => rules.playDialog(monument, [2]),
            "the monument with no key count" => () => rules.playDialog(monument, []),
            "a poison cloud" => () => rules.playDialogPlayerTookHit(DamageEffect.Poison),
            "spikes" => () => rules.playDialogPlayerTookHit(DamageEffect.Spike),
            _ => () => rules.playDialog(chest, []),
        };
        // The order matters: the second call relies on what the first left behind in the same
        // level.
        Assert.Equal(first, said(level, report));
        Assert.Equal(second, said(level, report));
    }

    [Fact]
    public void A_line_once_a_save_is_kept_in_the_save_and_stays_unsaid_when_the_level_is_played_again()
    {
        using var level = new HeroLevel("A1_L3", h => HeroLevel.seedSeenIntro(h, s => s.dialogPlayed.Add("A1L3_POISON")));
        var rules = Assert.IsType<OneLinerManagerA1L3>(OneLinerManager.Instance);
        // Confirms that the seeded id is the one this level's poison line uses; otherwise the
        // silence below would prove nothing.
        Assert.Equal("A1L3_POISON", rules.poisonPlant!.id);
        Assert.Null(said(level, () => rules.playDialogPlayerTookHit(DamageEffect.Poison)));
        // Shows that lines still work in this level, so the null above comes from the save.
        Assert.NotNull(said(level, () => rules.playDialog(level.world.FindObjectOfType<PortalMonument>()!, [3])));
    }

    [Fact]
    public void Along_the_bots_road_the_fight_plays_the_combat_music_and_the_court_the_puzzle_music_until_its_last_key()
    {
        using var level = new HeroLevel("A1_L3", h => HeroLevel.seedSeenIntro(h));
        CombatMusicTrigger fight = level.world.FindObjectOfType<CombatMusicTrigger>()!;
        PuzzleMusicTrigger court = level.world.FindObjectOfType<PuzzleMusicTrigger>()!;
        var heard = new List<MusicState>();
        RouteBot.play(level, LevelBotTests.planOf("A1_L3"), _ =>
        {
            // The fight wins if both triggers play at once, and walking means that neither does.
            MusicState now = fight.isPlaying ? MusicState.Combat : court.isPlaying ? MusicState.Puzzle : MusicState.Walking;
            // Stores a state only when it differs from the last: walking, walking, combat becomes
            // two entries. The final list therefore also fails if a music starts a second time.
            if (heard.Count == 0 || heard[^1] != now)
            {
                heard.Add(now);
            }
        });
        Assert.Equal([MusicState.Walking, MusicState.Combat, MusicState.Walking, MusicState.Puzzle, MusicState.Walking], heard);
    }
}
