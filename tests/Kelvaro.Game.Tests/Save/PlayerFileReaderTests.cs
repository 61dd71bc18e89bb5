/*
 * Feeds damaged and generated bytes to the readers of saves, preferences and games service state,
 * and checks what they return as well as that they do not throw. Each test first makes a valid
 * file, lets ReaderFuzz derive inputs from it, and runs a callback that writes or passes the
 * bytes, reads them and compares the outcome. Most callbacks reuse one folder, so they clear what
 * the previous case left before they start. Counters kept outside the callbacks then prove that
 * enough inputs were refused and enough were accepted for the run to mean something.
 */
using System.Reflection;
using CsCheck;
using Kelvaro.Engine;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Services;
using Kelvaro.Engine.Timing;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Save;

/// <summary>
/// The files a player's machine holds (the save slots, the preferences, the games service's state) thrown at their
/// readers a few thousand times over, mutated from real valid files and generated: nothing a file holds may make a
/// reader throw, and a damaged file never costs the progress a readable older file holds.
/// </summary>
public sealed class PlayerFileReaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and Dispose removes
    /// it. The preference and games service tests use it; the save test with files on disk has a
    /// SaveWorld instead.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kelvaro-readers-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A save well into the game: the new game's template with levels, charms, states and lists filled.</summary>
    private static SaveState wellPlayed()
    {
        var content = new Engine.Content.ContentManager(new World(new SteppedClock()), Engine.Content.ContentManager.FindContentRoot());
        SaveState s = HeroLevel.seenIntro(content);
        s.coins = 321;
        s.coinsEvent = 12;
        s.healthUpgrade = 6;
        s.totalPlayTime = 7321.5;
        // The current version, so the reader neither migrates this document nor refuses it as too
        // new.
        s.version = SaveState.saveVersion;
        s.writeSequence = 5;
        s.lastUpdated = "20261220T100000Z";
        s.currentScene = SceneName.A1_L3;
        s.checkpointID = "A1-L3-CHECKPOINT02";
        s.completedLevels = [SceneName.A1_L1, SceneName.A1_L2];
        s.equippedCharmPassiveList = [CharmPassiveType.None, CharmPassiveType.None];
        s.dialogPlayed.AddRange(["A1-L1-DIALOG-1", "A1-L2-DIALOG-3"]);
        s.bridgeStateList.Add(new BridgeState("A1-L2-BRIDGE01", true));
        s.switchStateList.Add(new SwitchState("A1-L2-SWITCH01", false));
        s.objectStateList.Add(new ObjectState("A1-L2-BALL01", true, new System.Numerics.Vector3(1.5f, 0.5f, -3f)));
        return s;
    }

    /// <summary>
    /// Lists the names the fields of T have in a file: the name from SerializedAttribute if there
    /// is one, else the field's own, with the first letter made lower case, so "Coins" becomes
    /// "coins". Generated inputs built from these names reach the reader's handling of each field
    /// instead of being passed over as unknown keys.
    /// </summary>
    private static IReadOnlyList<string> keysOf<T>()
        => [.. typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => f.GetCustomAttribute<Engine.Serialization.SerializedAttribute>()?.Name ?? f.Name)
            .Select(n => char.ToLowerInvariant(n[0]) + n[1..])];

    [Fact]
    public void No_save_text_makes_the_reader_throw_and_every_document_it_reads_is_written_and_read_back_the_same()
    {
        byte[] valid = SaveText.writeUtf8(wellPlayed());
        // Makes sure the starting document reads well. If it did not, the mutations would all
        // start from a broken file and show little.
        Assert.Equal(SaveReadStatus.Ok, SaveText.read(valid, "valid").status);
        var seen = new Dictionary<SaveReadStatus, int>();
        ReaderFuzz.run(ReaderFuzz.inputs(valid, keysOf<SaveState>()), bytes =>
        {
            SaveReadResult r = SaveText.read(bytes, "fuzz");
            seen[r.status] = seen.GetValueOrDefault(r.status) + 1;
            // Only has to return without throwing; its answer is not checked for damaged input.
            _ = SaveText.readOrder(bytes, out _, out _);
            // A state is present exactly when the status is Ok, so callers can rely on either one.
            Assert.Equal(r.status == SaveReadStatus.Ok, r.state is not null);
            if (r.state is { } state)
            {
                // A document that is read can be written (the menu writes slots back) and reads as itself.
                byte[] written = SaveText.writeUtf8(state);
                SaveReadResult again = SaveText.read(written, "again");
                Assert.Equal(SaveReadStatus.Ok, again.status);
                // The comparison starts from the first rewrite, not from the input, because the
                // reader may mend what it reads. After that one pass, reading and writing must
                // give the same bytes again.
                Assert.Equal(written, SaveText.writeUtf8(again.state!));
                // The results are thrown away: mended documents only have to survive being
                // compared and hashed.
                _ = state.Equals(again.state);
                _ = state.GetHashCode();
            }
        }, count: 3000, seed: 20261228, describe: ReaderFuzz.text);
        // The inputs reach both sides of the reader: documents it reads (and mends) and ones it refuses.
        Assert.True(seen.GetValueOrDefault(SaveReadStatus.Ok) > 100 && seen.GetValueOrDefault(SaveReadStatus.Corrupt) > 300, string.Join(", ", seen));
    }

    [Fact]
    public void A_damaged_newest_file_never_costs_the_progress_of_the_older_file_beside_it()
    {
        using var w = new SaveWorld();
        SaveState older = wellPlayed();
        byte[] olderBytes = SaveText.writeUtf8(older);
        SaveState newer = wellPlayed();
        // Coins tell the two files apart after a load, 500 here against 321 in the older one, and
        // both the sequence number and the stamp make this file the newer.
        newer.coins = 500;
        newer.writeSequence = 6;
        newer.lastUpdated = "20261221T100000Z";
        byte[] valid = SaveText.writeUtf8(newer);
        string olderName = SaveFiles.fileName(SaveSlot.Slot02, new DateTime(2026, 12, 20, 10, 0, 0, DateTimeKind.Local));
        string newerName = SaveFiles.fileName(SaveSlot.Slot02, new DateTime(2026, 12, 21, 10, 0, 0, DateTimeKind.Local));
        string otherSlot = SaveFiles.fileName(SaveSlot.Slot03, new DateTime(2026, 12, 19, 10, 0, 0, DateTimeKind.Local));
        w.folder.Write(olderName, olderBytes);
        w.folder.Write(otherSlot, olderBytes);
        int fellBack = 0;
        ReaderFuzz.run(ReaderFuzz.mutationsOf(valid), bytes =>
        {
            // Removes copies kept aside by earlier cases, so one found below belongs to this case.
            foreach (string name in w.folder.List("*corrupt*"))
            {
                w.folder.Delete(name);
            }
            // Written as a crash or a disk would leave it, not through the game's careful write.
            File.WriteAllBytes(Path.Combine(w.folder.Root, newerName), bytes);

            SaveState? loaded = DataManager.loadLocal(w.folder, SaveSlot.Slot02);

            Assert.NotNull(loaded);
            SaveReadResult direct = SaveText.read(bytes, "newest");
            // The older file must win in two cases: the newest cannot be read, or it can but its
            // damaged sequence number is now below 5, as when 6 turns into 4. Otherwise the newest
            // may load with whatever coins the damage left, so only a non-null result is required.
            bool olderWins = direct.status != SaveReadStatus.Ok || direct.state!.writeSequence < older.writeSequence;
            fellBack += olderWins ? 1 : 0;
            if (olderWins)
            {
                Assert.Equal(older.coins, loaded.coins);
                Assert.Equal(olderName, DataManager.lastLoadedFile);
            }
            // Whichever file was loaded, reading must not rewrite the older save or touch another
            // slot.
            Assert.Equal(olderBytes, w.folder.TryRead(olderName));
            Assert.Equal(olderBytes, w.folder.TryRead(otherSlot));
            if (!w.folder.Exists(newerName))
            {
                // Kept aside, never deleted: the damaged bytes are still there to look at.
                Assert.Contains(w.folder.List("*corrupt*"), n => n.StartsWith(newerName, StringComparison.Ordinal) && bytes.AsSpan().SequenceEqual(w.folder.TryRead(n)));
            }
        }, count: 1000, seed: 1228, describe: ReaderFuzz.text);
        // Of 1000 cases at least 100 must fall back and at least 50 must not. Outside that range
        // the mutations would be nearly all harmless or nearly all fatal, and one side would go
        // untested.
        Assert.InRange(fellBack, 100, 950);
    }

    /// <summary>Every setting's range as the game uses it.</summary>
    private static readonly (string setting, float max)[] FloatRanges =
    [
        (nameof(Config.musicVolume), 1f), (nameof(Config.sfxVolume), 1f), (nameof(Config.inputAlpha), 1f), (nameof(Config.healthSkillPosition), 1f),
        (nameof(Config.inputLeftWeight), Config.maxWeight), (nameof(Config.inputRightWeight), Config.maxWeight), (nameof(Config.inputForwardWeight), Config.maxWeight),
    ];

    [Fact]
    public void No_preference_file_makes_the_store_or_the_settings_throw_and_every_setting_reads_in_its_range()
    {
        string file = Path.Combine(_folder, PreferenceStore.FileName);
        var made = new PreferenceStore(file);
        var settings = new Config(made)
        {
            musicVolume = 0.8f,
            sfxVolume = 0.6f,
            inputAlpha = 0.9f,
            inputLeftWeight = 0.3f,
            inputRightWeight = 0.7f,
            inputForwardWeight = 1f,
            healthSkillPosition = 0.25f,
            gameLanguage = 4,
            textSpeed = 1,
            firstGame = false,
            invertHealthSkill = true,
        };
        settings.inputButtonOrder = [Kelvaro.Game.Core.Touch.TouchDirections.Right, Kelvaro.Game.Core.Touch.TouchDirections.Left, Kelvaro.Game.Core.Touch.TouchDirections.Foward];
        // Two keys that are not among the settings above, so that the valid file also holds a
        // plain string and another bool for the mutations to damage.
        made.SetString("playerName", "Ada");
        made.SetBool("tutorialSeen", true);
        made.Save();
        byte[] valid = File.ReadAllBytes(file);
        // Collected by reflection, so a public property added to Config later is read in each case
        // without a change here. Indexers are left out because they cannot be read without an
        // argument.
        PropertyInfo[] readable = [.. typeof(Config).GetProperties().Where(p => p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)];
        int cases = 0;
        int keptAside = 0;
        ReaderFuzz.run(ReaderFuzz.inputs(valid, ["version", "ints", "floats", "strings", "bools", .. FloatRanges.Select(r => r.setting)]), bytes =>
        {
            cases++;
            // Clears the preference file and copies kept aside by the previous case, so
            // KeptAsideAs below speaks of this input alone.
            foreach (string stale in Directory.GetFiles(_folder))
            {
                File.Delete(stale);
            }
            File.WriteAllBytes(file, bytes);

            var store = new PreferenceStore(file);
            var config = new Config(store);
            foreach (PropertyInfo p in readable)
            {
                _ = p.GetValue(config);
            }
            foreach ((string setting, float max) in FloatRanges)
            {
                float v = (float)typeof(Config).GetProperty(setting)!.GetValue(config)!;
                // Written as two comparisons that must both hold, so NaN fails as well as values
                // outside the range.
                Assert.True(v >= 0f && v <= max, $"{setting} reads {v}");
            }
            // Whatever order the file gives, even a short or repeated one, the setting must read
            // as a complete order.
            Assert.True(Config.isCompleteOrder(config.inputButtonOrder));
            // KeptAsideAs is null when the store accepted the file. Otherwise it is the path of
            // the copy, which must match the damaged input byte for byte.
            if (store.KeptAsideAs is { } aside)
            {
                keptAside++;
                Assert.Equal(bytes, File.ReadAllBytes(aside));
            }
            if (cases % 8 != 0)
            {
                return;
            }
            // What the store holds now is written and read back whole (every eighth case: a save waits for the disk).
            Assert.True(store.Save());
            var reread = new PreferenceStore(file);
            Assert.Null(reread.KeptAsideAs);
            foreach ((string setting, _) in FloatRanges)
            {
                // The default of -5 lies outside each range, so a value lost in the write would
                // read as -5 and differ from the one in the first store.
                Assert.Equal(store.GetFloat(setting, -5f), reread.GetFloat(setting, -5f));
            }
        }, count: 1500, seed: 8112, describe: ReaderFuzz.text);
        // Between 150 and 1450 of the 1500 inputs must be refused, so that both the refusing and
        // the accepting path are well used.
        Assert.InRange(keptAside, 150, 1450);
    }

    [Fact]
    public void No_games_service_state_file_makes_the_service_throw_and_an_unreadable_one_is_kept_aside_whole()
    {
        const string valid = """
            {
              "version": 1,
              "rememberSignIn": true,
              "boards": { "KV_BOARD_01": [ { "userId": "local", "value": 120, "date": "2026-12-20T10:00:00+00:00" } ] },
              "achievements": { "KVACHIEVEMENT00001": { "percent": 50, "lastReported": "2026-12-20T10:00:00+00:00" } },
              "savedGames": { "kelvaro_slot01": { "description": "Saved game", "playedSeconds": 900, "lastModified": "2026-12-20T10:00:00+00:00", "data": "eyJjb2lucyI6MX0=" } }
            }
            """;
        string file = Path.Combine(_folder, "games-service.json");
        // Callbacks run from the world's frames. Without RethrowCallbackErrors an exception inside
        // one might not reach the test, and the case would pass by mistake.
        var world = new World(new SteppedClock()) { RethrowCallbackErrors = true };
        MainThreadDispatcher dispatcher = world.Module<MainThreadDispatcher>();
        var options = new LocalGamesServiceOptions { StateFolder = _folder };
        File.WriteAllText(file, valid);
        // Shows that the hand-written file is accepted and its saved game found, with nothing kept
        // aside, before damaged forms of it are tried.
        Assert.NotNull(new LocalGamesService(dispatcher, options).PeekSavedGame("kelvaro_slot01"));
        Assert.Empty(Directory.GetFiles(_folder, "*corrupt*"));
        byte[] validBytes = File.ReadAllBytes(file);
        int keptAside = 0;
        ReaderFuzz.run(ReaderFuzz.inputs(validBytes, ["version", "rememberSignIn", "boards", "achievements", "savedGames", "userId", "value", "date", "percent", "lastReported", "description", "playedSeconds", "lastModified", "data"]), bytes =>
        {
            foreach (string stale in Directory.GetFiles(_folder))
            {
                File.Delete(stale);
            }
            File.WriteAllBytes(file, bytes);

            var service = new LocalGamesService(dispatcher, options);
            _ = service.PeekSavedGame("kelvaro_slot01");
            service.Activate();
            bool answered = false;
            // The answer must be a list even when the state file was unreadable, so damage may
            // cost the entries but not the reply.
            service.LoadAchievements((_, list) => answered = list is not null);
            service.LoadScores("KV_BOARD_01", LeaderboardStart.TopScores, 10, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, _ => { });
            // The replies come through the dispatcher, so frames must run before answered can be
            // true.
            world.RunFrames(2);
            Assert.True(answered);
            string[] asides = Directory.GetFiles(_folder, "*corrupt*");
            keptAside += asides.Length;
            if (asides.Length > 0)
            {
                // Single also requires that one damaged file leaves exactly one copy, holding the
                // same bytes as the input.
                Assert.Equal(bytes, File.ReadAllBytes(asides.Single()));
            }
        }, count: 1500, seed: 36, describe: ReaderFuzz.text);
        Assert.InRange(keptAside, 150, 1450);
    }
}
