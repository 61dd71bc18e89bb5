/*
 * Runs the preference store against a real file: values are set in memory, written by Save and
 * read back by a second store opened on the same path. xUnit makes a new instance of the class for
 * each test case, so each case works in a folder of its own, which the constructor creates and
 * Dispose deletes. Tests of damaged input write the file first and then open the store, since
 * loading happens in the store's constructor. Those that expect a warning open it through
 * OpenLogged, then set, save and reopen to show that the store still works after the damage.
 */
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;

namespace Kelvaro.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The GUID gives each case a different folder, so cases that run side by side cannot see each
    /// other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() => Directory.CreateDirectory(_folder);

    private string FilePath => Path.Combine(_folder, PreferenceStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Typed_values_survive_a_save_and_a_reload()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("QUALITY", 2);
        store.SetFloat("MUSIC_VOLUME", 0.35f);
        store.SetFloat("COOLDOWN", float.PositiveInfinity);
        store.SetString("LANGUAGE", "Français");
        store.SetBool("ANALYTICS", true);
        // Setters change memory only; nothing may reach the disk until Save is called.
        Assert.False(File.Exists(FilePath));
        Assert.True(store.Save());

        // The second store can know these values only from the file. Infinity is the hard case,
        // because a JSON number cannot express it.
        var again = new PreferenceStore(FilePath);
        Assert.Equal(2, again.GetInt("QUALITY"));
        Assert.Equal(0.35f, again.GetFloat("MUSIC_VOLUME"));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("COOLDOWN"));
        Assert.Equal("Français", again.GetString("LANGUAGE"));
        Assert.True(again.GetBool("ANALYTICS"));
        Assert.False(again.HasUnsavedChanges);
        // A leftover ".tmp-" file here would mean that Save had not cleared up after its write.
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.Contains(".tmp-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_holds_one_type_and_other_reads_give_the_default()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("VIBRATION", 1);
        // The stored 1 is not converted to 1f or "1": a read of another type gets the default
        // passed in.
        Assert.Equal(-1f, store.GetFloat("VIBRATION", -1f));
        Assert.Equal("none", store.GetString("VIBRATION", "none"));
        // Setting a string replaces the int under the same key, so the next GetInt gives 7 and not
        // the old 1.
        store.SetString("VIBRATION", "on");
        Assert.Equal(7, store.GetInt("VIBRATION", 7));
        Assert.Equal(-1, store.GetInt("MISSING", -1));
        store.DeleteKey("VIBRATION");
        Assert.False(store.HasKey("VIBRATION"));
    }

    private (PreferenceStore Store, RecordingLogSink Log) OpenLogged()
    {
        var log = new RecordingLogSink();
        // The sink has to be in place before the store is constructed, or the load warning is
        // missed. The log is shared by the whole process, so the finally block takes the sink out
        // even if the constructor throws.
        Log.AddSink(log);
        try
        {
            return (new PreferenceStore(FilePath), log);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    public static TheoryData<string> CorruptFiles => new()
    {
        "{ \"ints\": { \"QUALITY\": 2 ",
        "not json at all",
        "[1, 2, 3]",
        "\"just a string\"",
        "",
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_gives_the_defaults_is_kept_aside_and_logged(string text)
    {
        File.WriteAllText(FilePath, text);
        // With ".corrupt-1" already taken, the store has to move on to ".corrupt-2" and leave the
        // older copy as it was.
        File.WriteAllText(FilePath + ".corrupt-1", "an older broken file");
        (PreferenceStore store, RecordingLogSink log) = OpenLogged();

        Assert.Equal(3, store.GetInt("QUALITY", 3));
        Assert.False(File.Exists(FilePath));
        Assert.Equal(FilePath + ".corrupt-2", store.KeptAsideAs);
        Assert.Equal(text, File.ReadAllText(FilePath + ".corrupt-2"));
        Assert.Equal("an older broken file", File.ReadAllText(FilePath + ".corrupt-1"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Tag == "Preferences" && e.Message.Contains(".corrupt-2", StringComparison.Ordinal));

        store.SetInt("QUALITY", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("QUALITY"));
    }

    /// <summary>
    /// Places are line and column counted from 1, pointing at the start of the token and not at the
    /// bad byte. In the first case the opening quote of the value is the 28th character. In the
    /// second the key itself is unreadable, so the path stops at its parent, $.ints. In the third,
    /// 0xC3 opens a two-byte letter but a quote follows it.
    /// </summary>
    public static TheoryData<string, byte[], string> FilesWithStrayBytes => new()
    {
        // case, file, the place the log line names
        { "a text", [.. "{ \"strings\": { \"LANGUAGE\": \"Fran"u8, 0xE7, .. "ais\" } }"u8], "(1,28): $.strings.LANGUAGE" },
        { "a key", [.. "{\n  \"ints\": {\n    \"QUAL"u8, 0xFF, .. "\": 2 } }"u8], "(3,5): $.ints" },
        { "a cut multi-byte letter", [.. "{ \"strings\": { \"NAME\": \"\u00e9"u8, 0xC3, .. "\" } }"u8], "(1,24): $.strings.NAME" },
    };

    [Theory]
    [MemberData(nameof(FilesWithStrayBytes))]
    public void A_file_with_bytes_that_are_not_UTF8_is_kept_aside_and_the_store_comes_up_with_the_defaults(string name, byte[] file, string place)
    {
        File.WriteAllBytes(FilePath, file);
        (PreferenceStore store, RecordingLogSink log) = OpenLogged();

        Assert.Equal(3, store.GetInt("QUALITY", 3));
        Assert.Equal(FilePath + ".corrupt-1", store.KeptAsideAs);
        // Compared as bytes, because decoding to text would replace the bad ones and hide a
        // difference.
        Assert.Equal(file, File.ReadAllBytes(FilePath + ".corrupt-1"));
        LogEntry line = Assert.Single(log.Entries, e => e.Tag == "Preferences" && e.Message.Contains(FilePath, StringComparison.Ordinal));
        Assert.True(line.Message.Contains(FilePath + place + ": The text holds bytes that are not UTF-8.", StringComparison.Ordinal), $"{name}: {line.Message}");
        store.SetInt("QUALITY", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("QUALITY"));
    }

    [Fact]
    public void Entries_of_the_wrong_type_are_skipped_and_the_rest_is_kept()
    {
        // This is valid JSON with wrong types inside, so the file is not treated as corrupt:
        // single bad entries, the "bools" section that is a string and the unknown "future"
        // section are passed over, and the file stays in place.
        File.WriteAllText(FilePath, """
            { "version": 1, "ints": { "QUALITY": 2, "BROKEN": "x" }, "floats": { "SFX": 0.5, "BAD": true },
              "strings": { "LANGUAGE": "German" }, "bools": "oops", "future": { "a": 1 } }
            """);
        var store = new PreferenceStore(FilePath);
        Assert.Equal(2, store.GetInt("QUALITY"));
        Assert.Equal(0.5f, store.GetFloat("SFX"));
        Assert.Equal("German", store.GetString("LANGUAGE"));
        Assert.False(store.HasKey("BROKEN"));
        Assert.False(store.HasKey("BAD"));
        Assert.Null(store.KeptAsideAs);
        Assert.True(File.Exists(FilePath));
    }
}
