/*
 * Checks the JSON text form of a save: what SaveText writes, what it reads back, and which status
 * it gives to damaged, blank, newer or older texts. The Values rows fill fresh documents for two
 * tests, one comparing the reused SaveWriter with SaveText.writeUtf8, the other sending a document
 * through write and read. The remaining tests use literal texts to pin key names, key order and
 * the handling of unknown enum values.
 */
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Save;

public sealed class SaveTextFormTests
{
    /// <summary>
    /// A row holds a name for failure messages and an action that fills a new SaveState. A new kind
    /// of list or record belongs in the last row, so that both the round trip and the reused writer
    /// cover it.
    /// </summary>
    public static TheoryData<string, Action<SaveState>> Values => new()
    {
        { "empty document", _ => { } },
        { "extremes", s =>
            {
                // The edges of what a read keeps (beyond them a read clamps; see the damaged-save tests).
                s.coins = SaveNormalizer.MAX_COUNT;
                s.kills = 0;
                // Stays just under the limit with a fraction, so the decimals have to survive the
                // text as well.
                s.totalPlayTime = SaveNormalizer.MAX_PLAY_TIME - 0.125;
                // The smallest positive double; a writer that rounds to a fixed number of digits
                // would turn it into 0.
                s.levelPlayTime = double.Epsilon;
                s.miniGameTimeTrialBestScore = SaveNormalizer.MAX_COUNT;
                s.writeSequence = SaveNormalizer.MAX_WRITE_SEQUENCE;
                s.version = 2f;
            }
        },
        { "texts with quotes, unicode and control characters", s =>
            {
                // Mixes characters JSON must escape (quote, backslash, newline) with ones taking
                // two, three and four bytes in UTF-8, the last being a surrogate pair in the
                // string.
                s.checkpointID = "A1-L1-\"CP\"\\01\n\u00e9\u4e2d\ud83d\ude00";
                s.dialogOptions = ["", "save", "\t"];
                s.lastUpdated = "20240131T142530Z";
            }
        },
        { "every list and record kind", s =>
            {
                s.completedLevels = [SceneName.A1_L1, SceneName.A4_L4_Boss, SceneName.MG04_Archer];
                s.trailList = [CharmTrailType.Unicorn, CharmTrailType.Colors];
                s.equippedTrail = CharmTrailType.Colors;
                s.charmActiveList = [new Kelvaro.Game.Save.CharmActive(CharmActiveType.Tornado) { _charmLevel = 3 }];
                s.charmPassiveList = [new Kelvaro.Game.Save.CharmPassive(CharmPassiveType.WielderOfVitality)];
                s.equippedCharmPassiveList = [CharmPassiveType.None, CharmPassiveType.WielderOfVitality];
                s.equippedSkin = SkinType.BirdFloat;
                s.skinList = [SkinType.None, SkinType.BirdFloat];
                s.collectableList = [CollectableType.Scarecrow];
                s.unlockedCharacters = [CharacterType.DeliveryMan];
                s.bridgeStateList = [new BridgeState("b", true)];
                s.switchStateList = [new SwitchState("s", false)];
                // Covers a large negative float, 0.1, which has no exact binary form, and a number
                // small enough to invite exponent notation.
                s.iceBlockStateList = [new IceBlockState("i", new Vector3(-1e6f, 0.1f, 3e-7f))];
                s.objectStateList = [new ObjectState("o", true, new Vector3(1, 2, 3))];
                s.levelCollectedCharmList = [new CharmCollected(CharmType.Passive, 6)];
                s.scenesAlreadySawByPlayer = [SceneName.HUB];
                s.challengesAlreadySawByPlayer = ["c1"];
            }
        },
    };

    /// <summary>
    /// One writer serves the whole loop, and its bytes are copied out with ToArray before the next
    /// write. State left over from an earlier document would show as a difference from writeUtf8.
    /// </summary>
    [Fact]
    public void The_autosave_s_reused_writer_writes_every_document_byte_for_byte_as_a_fresh_one_does()
    {
        var writer = new SaveWriter();
        // Largest first, so a later, shorter text shows any tail the buffer kept from before.
        foreach (object?[] row in Values.Reverse())
        {
            var s = new SaveState();
            ((Action<SaveState>)row[1]!)(s);
            Assert.Equal(SaveText.writeUtf8(s), writer.write(s).ToArray());
        }
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void A_document_written_and_read_back_is_equal_field_by_field(string what, Action<SaveState> fill)
    {
        var s = new SaveState();
        fill(s);
        string text = SaveText.write(s);
        SaveReadResult back = SaveText.read(text, what);
        Assert.Equal(SaveReadStatus.Ok, back.status);
        // Comparing the two texts also catches differences that Equals lets pass.
        Assert.Equal(text, SaveText.write(back.state!));
        Assert.True(s.Equals(back.state), what);
        // Equals ignores play time and the write stamp, so these two are compared on their own.
        Assert.Equal(s.totalPlayTime, back.state!.totalPlayTime);
        Assert.Equal(s.lastUpdated, back.state.lastUpdated);
    }

    /// <summary>
    /// Pins the form that existing files depend on. A float 2 is written without decimals, empty
    /// lists are still written, and a charm record holds _charmLevel before _charmType, with the
    /// enum as a number (GhostSword is 1). Renaming or reordering fields breaks this.
    /// </summary>
    [Fact]
    public void The_text_form_is_one_line_with_keys_in_field_order_and_charm_records_under_their_stored_names()
    {
        var s = new SaveState { version = 2f };
        s.charmActiveList.Add(new Kelvaro.Game.Save.CharmActive(CharmActiveType.GhostSword) { _charmLevel = 2 });
        string text = SaveText.write(s);
        Assert.DoesNotContain('\n', text);
        Assert.StartsWith("{\"version\":2,\"totalPlayTime\":0,\"lastUpdated\":\"\",\"completedLevels\":[]", text);
        Assert.Contains("\"_charmActiveList\":[{\"_charmLevel\":2,\"_charmType\":1}]", text);
        Assert.DoesNotContain("passiveEffects", text);
        Assert.DoesNotContain("saveVersion", text);
    }

    /// <summary>
    /// Text that is valid JSON can still be corrupt: an array, a string where a number belongs, or
    /// an object made up of foreign keys.
    /// </summary>
    [Theory]
    [InlineData("truncated", "{\"version\":2,\"coins\":12,\"completedLev")]
    [InlineData("not json", "Kelvaro save, honest")]
    [InlineData("wrong type", "{\"version\":2,\"coins\":\"lots\"}")]
    [InlineData("foreign document", "{\"name\":\"kelvaro\",\"dependencies\":{}}")]
    [InlineData("an array", "[1,2,3]")]
    public void Broken_and_foreign_texts_are_corrupt(string what, string text)
        => Assert.True(SaveText.read(text, what).status == SaveReadStatus.Corrupt, what);

    /// <summary>
    /// Blank text has its own status, apart from Corrupt. Version 3 is refused as too new, while a
    /// text without a version reads as version 0. An unknown key beside a known one is passed over,
    /// and coins still arrives as 5.
    /// </summary>
    [Fact]
    public void Empty_newer_and_older_texts()
    {
        Assert.Equal(SaveReadStatus.Empty, SaveText.read("  ", "blank").status);
        Assert.Equal(SaveReadStatus.TooNew, SaveText.read("{\"version\":3,\"coins\":5}", "future").status);
        SaveReadResult old = SaveText.read("{\"coins\":5,\"someFieldOfTomorrow\":1}", "old");
        Assert.Equal(SaveReadStatus.Ok, old.status);
        Assert.Equal(0f, old.state!.version);
        Assert.Equal(5, old.state.coins);
    }

    [Fact]
    public void Unknown_enum_values_become_defaults_with_a_log_line()
    {
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        try
        {
            // Five values are unknown: skin 99, trail 77, scene 5, list entry 404 and charm type
            // 42. Single fields fall back to a default, the bad list entry is dropped while 1
            // (Wizard) stays, and the charm record is dropped whole. That makes the five warnings
            // counted below, which start with the name passed to read.
            SaveReadResult r = SaveText.read("{\"version\":2,\"equippedSkin\":99,\"equippedTrail\":77,\"currentScene\":5,\"skinList\":[1,404],\"_charmActiveList\":[{\"_charmLevel\":1,\"_charmType\":42}]}", "odd");
            Assert.True(r.status == SaveReadStatus.Ok, r.detail);
            Assert.Equal(SkinType.Default_Commoner, r.state!.equippedSkin);
            Assert.Equal(CharmTrailType.None, r.state.equippedTrail);
            Assert.Equal(SceneName.HUB, r.state.currentScene);
            Assert.Equal([SkinType.Wizard], r.state.skinList);
            Assert.Empty(r.state.charmActiveList);
            Assert.Equal(5, sink.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("odd:", StringComparison.Ordinal)));
        }
        finally
        {
            // The log's sinks are shared, so the sink is removed even when an assertion fails;
            // otherwise it would go on collecting lines from later tests.
            Log.RemoveSink(sink);
        }
    }
}
