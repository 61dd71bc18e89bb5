using System.Text.Json;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Platform;

/// <summary>
/// The key-value preference store: ints, floats, strings and bools by key, in one JSON file in the user's config
/// folder. Each key holds one type; a read with another type answers the default. Changes stay in memory until
/// <see cref="Save"/>, which writes atomically. A file that cannot be read gives the defaults and is kept aside as
/// <c>preferences.json.corrupt-N</c>, with a log line; single entries of the wrong type are skipped and logged.
/// </summary>
/// <remarks>The file: <c>{ "version": 1, "ints": {..}, "floats": {..}, "strings": {..}, "bools": {..} }</c>.</remarks>
public sealed class PreferenceStore : IWorldModule<PreferenceStore>
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public PreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where the unreadable file was moved at load, or null.</summary>
    public string? KeptAsideAs { get; private set; }

    /// <summary>True when something changed since the last load or save.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public static PreferenceStore Create(World world) => new(Path.Combine(PlatformPaths.ConfigFolder(), FileName));

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) => _values.TryGetValue(key, out object? v) && v is bool b ? b : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void SetBool(string key, bool value) => Set(key, value);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            HasUnsavedChanges = true;
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        HasUnsavedChanges = true;
    }

    /// <summary>Writes every key to the file (atomically). A failure is logged and the values stay in memory.</summary>
    public bool Save()
    {
        try
        {
            AtomicFile.Write(FilePath, Serialize());
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences", $"Cannot save {FilePath}: {e.Message}");
            return false;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _values[key] = value;
        HasUnsavedChanges = true;
    }

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, IndentSize = 2 }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            WriteSection<int>(w, "ints", (writer, v) => writer.WriteNumberValue(v));
            WriteSection<float>(w, "floats", ContentWriter.WriteFloat);
            WriteSection<string>(w, "strings", (writer, v) => writer.WriteStringValue(v));
            WriteSection<bool>(w, "bools", (writer, v) => writer.WriteBooleanValue(v));
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private void WriteSection<T>(Utf8JsonWriter w, string name, Action<Utf8JsonWriter, T> write)
    {
        w.WriteStartObject(name);
        foreach (KeyValuePair<string, object> kv in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (kv.Value is T value)
            {
                w.WritePropertyName(kv.Key);
                write(w, value);
            }
        }
        w.WriteEndObject();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences", $"Cannot read {FilePath}: {e.Message}; using the defaults.");
            return;
        }
        // The store keeps what the game set, infinity included (written as "Infinity"); the game checks its own ranges.
        var context = new ContentReadContext(FilePath, ContentMode.Lenient) { AcceptsNonFinite = true };
        try
        {
            ContentNode root = ContentNode.Parse(bytes, FilePath);
            if (root.Kind != ContentNodeKind.Object)
            {
                throw root.Error("$", $"Expected an object, found {root.KindName}.");
            }
            ReadSection(root, "ints", typeof(int), context);
            ReadSection(root, "floats", typeof(float), context);
            ReadSection(root, "strings", typeof(string), context);
            ReadSection(root, "bools", typeof(bool), context);
        }
        catch (ContentException e)
        {
            KeepAside(e.Message);
            return;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            // Whatever else a damaged file trips, the store must come up: a store that throws is made again every frame.
            KeepAside($"{FilePath}: {e.GetType().Name}: {e.Message}");
            return;
        }
        foreach (ContentIssue issue in context.Issues)
        {
            Log.Warning("Preferences", $"Skipped an entry: {issue}");
        }
    }

    private void ReadSection(ContentNode root, string name, Type type, ContentReadContext context)
    {
        if (!root.TryGet(name, out ContentNode? section))
        {
            return;
        }
        if (section!.Kind != ContentNodeKind.Object)
        {
            context.Report(section, "$." + name, $"Expected an object, found {section.KindName}.");
            return;
        }
        foreach (KeyValuePair<string, ContentNode> kv in section.Members)
        {
            object? value = ContentReader.ReadValue(kv.Value, type, context, ContentPath.Key("$." + name, kv.Key));
            if (value is not null && !ReferenceEquals(value, ContentReader.Skip) && kv.Key.Length > 0)
            {
                _values[kv.Key] = value;
            }
        }
    }

    private void KeepAside(string reason)
    {
        string? aside = null;
        try
        {
            aside = AtomicFile.KeepAside(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences", $"Cannot move the unreadable {FilePath} aside: {e.Message}");
        }
        KeptAsideAs = aside;
        _values.Clear();
        Log.Warning("Preferences", $"The preference file is unreadable ({reason}); using the defaults. The file was kept as {aside ?? "(not moved)"}.");
    }
}
