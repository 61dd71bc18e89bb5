/*
 * Feeds damaged, odd and extreme save files to the reader and to the whole load, and checks which
 * progress comes back and what becomes of the file. SaveWorld supplies a folder, a clock, a log
 * and a games service, with calls that save or load and run until finished. Most cases put a good
 * older file beside a bad newest one, so the coins tell which was used. Other tests call
 * SaveText.read alone to pin down the mended values, and the rest cover write numbers, rotation,
 * the cloud and a level start.
 */
using System.Text;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Services;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Save;

/// <summary>Save files edited by hand or by other tools, loaded through the game's own road.</summary>
public sealed class DamagedSaveTests
{
    /// <summary>
    /// The time in the name is the same moment as the lastUpdated that odd writes, and it is later
    /// than that of the older file.
    /// </summary>
    private const string Newest = "Kelvaro_Slot01_2026-03-29T05-00-00";

    /// <summary>What the load must make of the newest file.</summary>
    public enum Outcome
    {
        /// <summary>Odd but whole: it loads itself, mended.</summary>
        LoadsMended,

        /// <summary>Damaged: kept aside, and the older file loads.</summary>
        KeptAside,

        /// <summary>Left where it is (empty, or from a newer build), and the older file loads.</summary>
        LeftAlone,

        /// <summary>A killed write's temporary file: removed, and the older file loads.</summary>
        Removed,
    }

    /// <summary>A save of the newest progress (20 coins, write number 2) with some fields as a case gives them.</summary>
    private static byte[] odd(string fields)
        => Encoding.UTF8.GetBytes("{\"version\":2,\"coins\":20,\"lastUpdated\":\"20260329T050000Z\""
            + (fields.Contains("\"writeSequence\"", StringComparison.Ordinal) ? "" : ",\"writeSequence\":2")
            + (fields.Length > 0 ? "," + fields : "") + "}");

    private static byte[] text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Rows built with odd carry 20 coins; most damaged ones claim 99, so a wrongly accepted file
    /// shows in the count. A write number of 9000000000000000000 fits a long but lies beyond the
    /// accepted range and is read as 0, and the file must still load ahead of the older one.
    /// </summary>
    public static TheoryData<string, byte[], Outcome, string> Files => new()
    {
        // name, bytes of the newest file, what the load makes of it, a field its log line names
        { "null lists", odd("\"completedLevels\":null,\"equippedCharmPassiveList\":null,\"_charmActiveList\":null,\"objectStateList\":null"), Outcome.LoadsMended, "completedLevels" },
        { "null entries in lists", odd($"\"tutorialPlayed\":[\"t1\",null,\"t2\"],\"bridgeStateList\":[null,{{\"id\":\"B1\",\"isHidden\":true}}],\"completedLevels\":[{(int)SceneName.A1_L1},null]"), Outcome.LoadsMended, "tutorialPlayed[]" },
        { "null texts and record fields", odd("\"checkpointID\":null,\"switchStateList\":[{\"id\":null,\"state\":true}]"), Outcome.LoadsMended, "checkpointID" },
        { "a byte-order mark", [0xEF, 0xBB, 0xBF, .. odd("")], Outcome.LoadsMended, "" },
        { "non-finite numbers", odd("\"totalPlayTime\":1e400,\"levelPlayTime\":\"NaN\",\"miniGameTimeTrialBestScore\":\"Infinity\",\"iceBlockStateList\":[{\"id\":\"I\",\"position\":{\"x\":\"NaN\",\"y\":0,\"z\":0}}]"), Outcome.LoadsMended, "totalPlayTime" },
        { "negative and impossible counts", odd("\"healthUpgrade\":-100,\"healthFlasks\":-2147483648,\"kills\":-5,\"usedKeys\":3,\"discoveredKeys\":[\"k\"]"), Outcome.LoadsMended, "healthUpgrade" },
        { "unknown enum values", odd("\"equippedSkin\":99,\"skinList\":[1,404]"), Outcome.LoadsMended, "equippedSkin" },
        { "more passive slots than there are", odd("\"equippedCharmPassiveList\":[4,4,4,4]"), Outcome.LoadsMended, "equippedCharmPassiveList" },
        { "a write number beyond reason", odd("\"writeSequence\":9000000000000000000"), Outcome.LoadsMended, "writeSequence" },
        { "truncated", text("{\"version\":2,\"coins\":99,\"lastUpdated\":\"20990101T000000Z\",\"completedLev"), Outcome.KeptAside, "" },
        { "invalid JSON", text("{{{ not json"), Outcome.KeptAside, "" },
        { "wrong types", text("{\"version\":2,\"coins\":\"ninety-nine\",\"lastUpdated\":\"20990101T000000Z\"}"), Outcome.KeptAside, "" },
        { "a number where a list stands", text("{\"version\":2,\"coins\":99,\"completedLevels\":5}"), Outcome.KeptAside, "" },
        { "a foreign document", text("{\"window\":{\"width\":1280},\"lastUpdatedBy\":\"someone\"}"), Outcome.KeptAside, "" },
        { "not an object", text("[1,2,3]"), Outcome.KeptAside, "" },
        { "huge arrays", text("{\"version\":2,\"coins\":99,\"tutorialPlayed\":[" + string.Join(",", Enumerable.Repeat("\"tutorial\"", 300_000)) + "]}"), Outcome.KeptAside, "" },
        { "deep nesting", text("{\"version\":2,\"coins\":99,\"extra\":" + new string('[', 5000) + new string(']', 5000) + "}"), Outcome.KeptAside, "" },
        { "NUL-filled", new byte[4096], Outcome.KeptAside, "" },
        { "trailing bytes", [.. odd(""), .. text("}garbage")], Outcome.KeptAside, "" },
        { "invalid UTF-8", [.. text("{\"version\":2,\"coins\":99,\"checkpointID\":\""), 0xC3, 0x28, .. text("\"}")], Outcome.KeptAside, "" },
        { "an escaped half of a surrogate pair", text("{\"version\":2,\"coins\":99,\"checkpointID\":\"\\ud800\"}"), Outcome.KeptAside, "" },
        { "empty", [], Outcome.LeftAlone, "" },
        { "from a newer build", text("{\"version\":3,\"coins\":1000}"), Outcome.LeftAlone, "" },
        { "a killed write's temporary file", text("{\"version\":2,\"coins\":99,\"last"), Outcome.Removed, "" },
    };

    [Theory]
    // The rows are made when the test runs, not when tests are listed: the huge-array case would otherwise be
    // copied into every discovery message the runner sends, and the listing alone took gigabytes.
    [MemberData(nameof(Files), DisableDiscoveryEnumeration = true)]
    public void A_damaged_or_odd_newest_file_never_locks_the_slot_nor_brings_back_older_progress(string what, byte[] bytes, Outcome outcome, string field)
    {
        using var w = new SaveWorld();
        // The older progress of slot 1 (10 coins, written before write numbers existed) and another slot.
        w.folder.Write("Kelvaro_Slot01_2026-01-01T00-00-00", SaveText.writeUtf8(new SaveState { version = 2f, coins = 10, lastUpdated = "20260101T000000Z" }));
        w.folder.Write("Kelvaro_Slot02_2026-01-01T00-00-00", SaveText.writeUtf8(new SaveState { version = 2f, coins = 77, lastUpdated = "20260101T000000Z" }));
        // The temporary case needs the suffix in the name, because the load recognises a killed
        // write by its name and not by its cut-off text.
        string name = outcome == Outcome.Removed ? Newest + ".tmp-0badf00d" : Newest;
        w.folder.Write(name, bytes);

        SaveState? loaded = w.loadAndWait();

        Assert.False(DataManager.isLoading(), what);
        Assert.NotNull(loaded);
        // 20 means that the newest file was mended and used; 10 means that the load fell back to
        // the older one.
        Assert.Equal(outcome == Outcome.LoadsMended ? 20 : 10, loaded.coins);
        IReadOnlyList<string> all = Directory.GetFiles(w.root).Select(Path.GetFileName).ToList()!;
        // A damaged file is renamed with a .corrupt- suffix, so its plain name disappears. The
        // plain name survives for mended and left-alone files, and no temporary file may remain in
        // any case.
        Assert.Equal(outcome == Outcome.KeptAside, all.Any(n => n.StartsWith(Newest + ".corrupt-", StringComparison.Ordinal)));
        Assert.Equal(outcome is Outcome.LoadsMended or Outcome.LeftAlone, all.Contains(Newest));
        Assert.DoesNotContain(all, n => n.Contains(".tmp-", StringComparison.Ordinal));
        // Damage in a save is an expected situation, so it may be logged as a warning but never as
        // an error.
        Assert.Equal(0, w.log.Count(e => e.Level == LogLevel.Error));
        // Counted before the further loads below, which could name the same file again and spoil
        // the count of one.
        int naming = w.log.Count(e => e.Message.Contains(Newest, StringComparison.Ordinal));
        if (outcome is Outcome.KeptAside or Outcome.LeftAlone)
        {
            Assert.Equal(1, naming);
        }
        if (field.Length > 0)
        {
            // The warning starts with the file name and then the field, for example the name
            // followed by ": completedLevels", so the prefix match also fixes that format.
            Assert.Contains(w.log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith(Newest + ": " + field, StringComparison.Ordinal));
        }

        // Every list is there to use, and the other slot still loads.
        Assert.All(typeof(SaveState).GetFields().Where(f => f.FieldType.IsGenericType), f => Assert.NotNull(f.GetValue(loaded)));
        Assert.Equal(77, w.loadAndWait(SaveSlot.Slot02)?.coins);

        // The next save of slot 1 is written, and it is what loads next.
        SaveState again = w.loadAndWait()!;
        again.addCoins(1);
        w.saveAndSettle(again);
        Assert.Equal(loaded.coins + 1, w.loadAndWait()!.coins);
    }

    [Fact]
    public void Mended_values_are_the_defaults_and_ranges_a_player_can_play_from()
    {
        var r = SaveText.read(odd("\"completedLevels\":null,\"tutorialPlayed\":[\"t1\",null],\"checkpointID\":null,\"switchStateList\":[null,{\"id\":null,\"state\":true}],"
            + "\"totalPlayTime\":1e400,\"levelPlayTime\":\"NaN\",\"miniGameTimeTrialBestScore\":\"Infinity\",\"healthFlasks\":-2147483648,"
            + "\"iceBlockStateList\":[{\"id\":\"I\",\"position\":{\"x\":\"Infinity\",\"y\":0,\"z\":0}},{\"id\":\"J\",\"position\":{\"x\":1,\"y\":2,\"z\":3}}]"), "mended");
        Assert.Equal(SaveReadStatus.Ok, r.status);
        SaveState s = r.state!;
        Assert.Empty(s.completedLevels);
        Assert.Equal(["t1"], s.tutorialPlayed);
        Assert.Equal(string.Empty, s.checkpointID);
        Assert.Equal(new SwitchState(string.Empty, true), Assert.Single(s.switchStateList));
        Assert.Equal(SaveNormalizer.MAX_PLAY_TIME, s.totalPlayTime);
        Assert.Equal(0, s.levelPlayTime);
        Assert.Equal(0f, s.miniGameTimeTrialBestScore);
        // A mended score of 0 counts as no score yet, so a first time of 12.5 is still accepted as
        // the best.
        Assert.True(s.setMiniGameTimeTrialBestScore(12.5f));
        Assert.Equal(0, s.healthFlasks);
        Assert.Equal("J", Assert.Single(s.iceBlockStateList).id);
    }

    /// <summary>
    /// Expected values are written in the field's own type, since they are compared as boxed
    /// objects. Most counts stop at the nearest edge, as 1000000000 coins become 999999999. A write
    /// number above 1125899906842624 goes to 0 instead, and so does 1e39, which is too large for a
    /// float.
    /// </summary>
    public static TheoryData<string, string, object> Limits => new()
    {
        // field, value in the file, value after the load: each range's edges
        { "coins", "0", 0 },
        { "coins", "-1", 0 },
        { "coins", "999999999", 999_999_999 },
        { "coins", "1000000000", 999_999_999 },
        { "kills", "-2147483648", 0 },
        { "coinsEvent", "-3", 0 },
        { "miniGameRunCoins", "-3", 0 },
        { "levelCoins", "-3", 0 },
        { "levelKills", "-3", 0 },
        { "hubAvailableShopItems", "-3", 0 },
        { "miniGameGardenerBestScore", "-3", 0 },
        { "healthUpgrade", "1000", 1000 },
        { "healthUpgrade", "1001", 1000 },
        { "healthUpgrade", "-100", 0 },
        { "healthFlasks", "99", 99 },
        { "healthFlasks", "100", 99 },
        { "usedKeys", "2", 2 },
        { "usedKeys", "3", 2 },
        { "totalPlayTime", "360000000", 3.6e8 },
        { "totalPlayTime", "360000001", 3.6e8 },
        { "totalPlayTime", "-0.5", 0.0 },
        { "totalPlayTime", "\"NaN\"", 0.0 },
        { "levelPlayTime", "\"-Infinity\"", 0.0 },
        { "miniGameTimeTrialBestScore", "12.5", 12.5f },
        { "miniGameTimeTrialBestScore", "-1", 0f },
        { "miniGameTimeTrialBestScore", "1e39", 0f },
        { "miniGameTimeTrialTotalTimesPlayed", "\"NaN\"", 0f },
        { "version", "\"NaN\"", 0f },
        { "writeSequence", "1125899906842624", 1_125_899_906_842_624L },
        { "writeSequence", "1125899906842625", 0L },
        { "writeSequence", "-1", 0L },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Numbers_are_clamped_into_their_ranges_when_read(string field, string json, object expected)
    {
        // The two discovered keys set the upper limit for usedKeys, so 3 is read as 2. The value
        // is pasted in as raw JSON, which is why texts such as NaN bring their own quotes.
        SaveReadResult r = SaveText.read($"{{\"discoveredKeys\":[\"k1\",\"k2\"],\"{field}\":{json}}}", "limits");
        Assert.Equal(SaveReadStatus.Ok, r.status);
        Assert.Equal(expected, typeof(SaveState).GetField(field)!.GetValue(r.state));
    }

    /// <summary>
    /// Seven saves are made and four files are kept. Write order decides both which one loads and
    /// which ones go, because the clock here jumps ahead once and then falls back between saves.
    /// </summary>
    [Fact]
    public void The_newest_progress_wins_though_the_clock_ran_ahead_and_rotation_keeps_it()
    {
        using var w = new SaveWorld();
        w.saveAndSettle(new SaveState { version = 2f, coins = 1 });
        DateTimeOffset now = w.clock.UtcNow;
        w.clock.UtcNow = new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);
        w.saveAndSettle(new SaveState { version = 2f, coins = 2 });
        // The clock is put right, and play goes on: every later save must win, and the 2030 one must go first.
        w.clock.UtcNow = now.AddMinutes(5);
        for (int coins = 3; coins <= 7; coins++)
        {
            w.saveAndSettle(new SaveState { version = 2f, coins = coins });
            Assert.Equal(coins, w.loadAndWait()!.coins);
            // And the clock falling back an hour changes nothing either.
            w.clock.Advance(TimeSpan.FromMinutes(-60));
        }
        Assert.Equal(4, w.files().Count);
        Assert.DoesNotContain(w.files(), n => n.Contains("2030", StringComparison.Ordinal));
        // The names sort by clock and not by write order, so the coins are sorted before they are
        // compared.
        Assert.Equal([4, 5, 6, 7], w.files().Select(n => SaveText.read(w.folder.TryRead(n)!, n).state!.coins).Order());
    }

    [Fact]
    public void A_new_run_writes_above_the_numbers_already_on_disk()
    {
        using var w = new SaveWorld();
        // The date in 2099 would win any comparison by time. The new save must therefore find
        // number 41 on disk and take 42.
        var old = new SaveState { version = 2f, coins = 5, writeSequence = 41, lastUpdated = "20991231T000000Z" };
        w.folder.Write("Kelvaro_Slot01_2099-12-31T00-00-00", SaveText.writeUtf8(old));
        // A save made without loading the slot first (the front end's new game writes straight away).
        w.saveAndSettle(new SaveState { version = 2f, coins = 6 });
        SaveState loaded = w.loadAndWait()!;
        Assert.Equal(6, loaded.coins);
        Assert.Equal(42, loaded.writeSequence);
    }

    [Fact]
    public void A_cloud_save_of_a_play_time_no_time_span_holds_ends_and_later_saves_go_on()
    {
        using var w = new SaveWorld();
        w.signIn();
        // A TimeSpan cannot be made from infinity or NaN, and the cloud commit takes the play time
        // as one. The test uses infinity for the first save and NaN for the second.
        var s = new SaveState { version = 2f, coins = 3, totalPlayTime = double.PositiveInfinity };
        DataManager.data = s;
        w.saveAndSettle(s);
        // The first upload has to end before the same state object is changed and saved again; a
        // cloud step that never finished would fail here.
        Assert.True(w.world.RunUntil(() => !DataManager.isCloudRunning, 400));
        s.totalPlayTime = double.NaN;
        s.addCoins(1);
        w.saveAndSettle(s);
        Assert.True(w.world.RunUntil(() => !DataManager.isSaving(), 400));
        // Both local writes count as completed, and the 3 coins plus the one added load as 4.
        Assert.Equal(2, DataManager.writesCompleted);
        Assert.Equal(4, w.loadAndWait()!.coins);
    }

    [Fact]
    public void A_damaged_cloud_copy_counts_as_none_and_the_local_file_loads()
    {
        using var w = new SaveWorld();
        w.signIn();
        w.saveAndSettle(new SaveState { version = 2f, coins = 8 });
        w.world.RunUntil(() => !DataManager.isCloudRunning, 400);
        // The copy is broken twice over: coins is a text, and the closing brace is missing. It
        // therefore offers nothing to choose from, and the load ends by itself with the 8 coins of
        // the device.
        w.games.SetOtherDeviceCopy(DataManager.cloudName(SaveSlot.Slot01), [0xEF, 0xBB, 0xBF, .. text("{\"version\":2,\"coins\":\"x\"")], TimeSpan.FromSeconds(5), "other device");
        w.games.Switches.SavedGames = SavedGameSituation.SecondDeviceCopy;
        Assert.Equal(8, w.loadAndWait()?.coins);
        Assert.False(DataManager.isLoading());
        Assert.Equal(0, w.log.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void A_damaged_save_at_the_level_start_is_mended_and_the_hero_spawns_whole()
    {
        // The file is written before the level starts, so the level's own load has to mend it. Its
        // negative health upgrade and flask count would otherwise reach the hero's stats.
        using var level = new Kelvaro.Game.Tests.Players.HeroLevel(host => host.Data.Write("Kelvaro_Slot01_2026-01-01T00-00-00", odd(
            "\"currentScene\":9,\"completedLevels\":null,\"tutorialPlayed\":[null],\"healthUpgrade\":-100,\"healthFlasks\":-2147483648,\"equippedCharmPassiveList\":null")));
        Player hero = level.hero;
        Assert.False(level.spawner!.startAbandoned);
        Assert.Equal(20, DataManager.data!.coins);
        // Comparing with the maximum alone would also pass if both were zero or below, so a
        // positive health is required first.
        Assert.True(hero.health > 0);
        Assert.Equal(hero.stats!.getMaxHealth(), hero.health);
        Assert.Equal(0, hero.healthFlasks);
        Assert.Equal(0, level.log.Count(e => e.Level == LogLevel.Error));
    }
}
