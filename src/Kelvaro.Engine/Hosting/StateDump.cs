using System.Numerics;
using System.Text.Json;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Hosting;

/// <summary>
/// A JSON summary of a world, for the host's state dump and for tests that compare runs: frame and time, the loaded
/// scenes, every object by path with its active flag and world position, and sections that game systems add (the
/// hero, the sword, the save) through <see cref="AddSection"/>.
/// </summary>
public sealed class StateDump : IWorldModule<StateDump>
{
    private readonly World _world;
    private readonly List<(string Name, Action<Utf8JsonWriter> Write)> _sections = [];

    private StateDump(World world)
    {
        _world = world;
    }

    public static StateDump Create(World world) => new(world);

    /// <summary>Adds a section: <paramref name="write"/> writes one JSON value (usually an object) under <paramref name="name"/>.</summary>
    public void AddSection(string name, Action<Utf8JsonWriter> write)
    {
        _sections.RemoveAll(s => string.Equals(s.Name, name, StringComparison.Ordinal));
        _sections.Add((name, write));
    }

    public IReadOnlyList<string> SectionNames => _sections.ConvertAll(s => s.Name);

    public string ToJson()
    {
        using var stream = new MemoryStream();
        Write(stream);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    public void Write(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frame", _world.Time.FrameCount);
        w.WriteNumber("time", _world.Time.TimeSinceStart);
        w.WriteNumber("unscaledTime", _world.Time.UnscaledTime);
        w.WriteNumber("timeScale", _world.Time.TimeScale);
        w.WriteNumber("seed", _world.Seed);
        w.WriteString("activeScene", _world.Scenes.Count > 0 ? _world.ActiveScene.Name : null);
        w.WriteStartArray("scenes");
        foreach (Scene scene in _world.Scenes)
        {
            w.WriteStartObject();
            w.WriteString("name", scene.Name);
            w.WriteBoolean("loaded", scene.IsLoaded);
            w.WriteStartArray("objects");
            foreach (SceneObject root in scene.RootObjects)
            {
                WriteObject(w, root, root.Name);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartObject("sections");
        foreach ((string name, Action<Utf8JsonWriter> write) in _sections)
        {
            w.WritePropertyName(name);
            w.WriteRawValue(SectionJson(name, write), skipInputValidation: false);
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>A section on its own, so one that throws costs only itself: it then reads {"error": "..."}.</summary>
    private static byte[] SectionJson(string name, Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        try
        {
            using (var sw = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                write(sw);
            }
            if (buffer.Length > 0)
            {
                // Checks the section wrote exactly one complete value.
                using JsonDocument doc = JsonDocument.Parse(buffer.ToArray());
                return buffer.ToArray();
            }
            throw new InvalidOperationException("the section wrote nothing");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Diagnostics.Log.Error("StateDump", $"Section '{name}' failed: {e.GetType().Name}: {e.Message}");
            using var error = new MemoryStream();
            using (var ew = new Utf8JsonWriter(error))
            {
                ew.WriteStartObject();
                ew.WriteString("error", $"{e.GetType().Name}: {e.Message}");
                ew.WriteEndObject();
            }
            return error.ToArray();
        }
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject o, string path)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("path", path);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        w.WriteBoolean("activeSelf", o.ActiveSelf);
        Vector3 p = o.Transform.Position;
        w.WriteStartObject("position");
        // A body the physics broke (NaN) still dumps, as "NaN": that is what the dump is for.
        Serialization.ContentWriter.WriteFloat(w, "x", p.X);
        Serialization.ContentWriter.WriteFloat(w, "y", p.Y);
        Serialization.ContentWriter.WriteFloat(w, "z", p.Z);
        w.WriteEndObject();
        w.WriteEndObject();
        foreach (Transform child in o.Transform.Children)
        {
            WriteObject(w, child.SceneObject, path + "/" + child.SceneObject.Name);
        }
    }
}
