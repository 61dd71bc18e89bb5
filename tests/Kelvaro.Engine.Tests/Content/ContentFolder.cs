/*
 * Gives each content test a temporary folder on disk and a world whose content manager reads from
 * it. A test writes its JSON with Add, loads it through Scenes or Content, and Dispose deletes the
 * folder. The other types are what that JSON names in "$type": a behaviour that records what it
 * sees when it wakes, and data assets, two of which count calls of their load hook.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Content;

/// <summary>A content folder in a temporary directory, filled by the test, with a world that reads it.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "kelvaro-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
        // Root has to be set and created before this, because NewWorld hands it to the content
        // manager.
        World = NewWorld();
    }

    public string Root { get; }

    public World World { get; }

    public SceneManager Scenes => World.Module<SceneManager>();

    public ContentManager Content => World.Module<ContentManager>();

    public World NewWorld()
    {
        var world = new World(new SteppedClock(1.0 / 60.0)) { RethrowCallbackErrors = true };
        world.SetModule(new ContentManager(world, Root));
        return world;
    }

    public ContentFolder Add(string relativePath, string json)
    {
        // Parent folders are made on demand, so "Templates/Props/Post.template.json" works in an
        // empty folder. Adding the same path again overwrites the file.
        string file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    public void Dispose()
    {
        try
        {
            // A folder that is already gone or still in use raises an IOException, which is
            // ignored so that cleanup does not fail a test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Records its callbacks and holds the kinds of fields content sets.</summary>
[ContentType("TestProbe")]
public sealed class Probe : Behaviour
{
    public static readonly List<string> Woken = [];

    public string label = "";
    public int count;
    public Probe? partner;
    public SceneObject? target;
    public Transform? anchor;
    public List<SceneObject> group = [];
    public SceneObject? spawnTemplate;
    public TestCatalogue? catalogue;
    public SceneReference remote;
    public Settings settings = new();

    [NonSerialized]
    public int runtimeOnly;

    /// <summary>
    /// Taken from the partner during Awake and not updated later, so it tells whether references
    /// and fields were already set when this probe woke. It stays null without a partner.
    /// </summary>
    public string? sawPartnerLabel;

    /// <summary>When set, Awake makes an object in code with this name (it lands in the active scene).</summary>
    public string makeOnAwake = "";

    protected internal override void Awake()
    {
        // The list is static, so probes of different worlds share it, and test classes may run in
        // parallel.
        lock (Woken)
        {
            Woken.Add(label);
        }
        sawPartnerLabel = partner?.label;
        if (makeOnAwake.Length > 0)
        {
            World.CreateObject(makeOnAwake);
        }
    }

    public sealed class Settings
    {
        public float speed = 1f;
        public List<int> steps = [];
    }
}

[ContentType("TestCatalogue")]
public sealed class TestCatalogue : DataAsset
{
    public List<string> items = [];
    public int loadedCalls;

    protected internal override void OnLoaded() => loadedCalls++;
}

[ContentType("TestShelf")]
public sealed class TestShelf : DataAsset
{
    public List<TestCatalogue> catalogues = [];
    public int loadedCalls;

    protected internal override void OnLoaded() => loadedCalls++;
}

[ContentType("TestQuest")]
public sealed class TestQuest : DataAsset
{
    public string title = "";
    public TestQuest? next;
}
