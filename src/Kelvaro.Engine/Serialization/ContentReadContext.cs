using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Serialization;

/// <summary>How the mapper treats a file: our own content strictly, files players' machines wrote leniently.</summary>
public enum ContentMode
{
    /// <summary>An unknown key, a wrong type or a bad reference is an error (<see cref="ContentException"/>).</summary>
    Strict = 0,

    /// <summary>Unknown keys are ignored; wrong types are reported and the field keeps its default.</summary>
    Lenient = 1,
}

/// <summary>Finds content named by path in a file ("Templates/Level/Checkpoint", "Materials/Grass", "Data/Charms/Shield").</summary>
public interface IContentResolver
{
    /// <summary>The loaded content at <paramref name="path"/> as <paramref name="type"/>; throws <see cref="ContentException"/> or returns null when there is none.</summary>
    object? ResolvePath(string path, Type type);
}

/// <summary>The state of one file being read: its name, its mode, the issues found, and the references by id still to fix.</summary>
public sealed class ContentReadContext(string file, ContentMode mode = ContentMode.Strict, IContentResolver? resolver = null)
{
    private readonly List<ContentIssue> _issues = [];
    private readonly List<Fixup> _fixups = [];
    private readonly List<DataAsset> _assets = [];

    public string File { get; } = file;

    public ContentMode Mode { get; } = mode;

    public IContentResolver? Resolver { get; } = resolver;

    public IReadOnlyList<ContentIssue> Issues => _issues;

    /// <summary>Objects of this file by their id, for references inside the file.</summary>
    public Dictionary<string, SceneObject> LocalIds { get; } = new(StringComparer.Ordinal);

    public bool IsStrict => Mode == ContentMode.Strict;

    /// <summary>True while a member that takes infinity and NaN is read; every other float refuses them.</summary>
    public bool AcceptsNonFinite { get; set; }

    /// <summary>References by id waiting for <see cref="ResolveLocalReferences"/>.</summary>
    public int PendingReferences => _fixups.Count;

    /// <summary>Strict: throws. Lenient: records the issue and goes on.</summary>
    public void Report(ContentNode node, string path, string message)
    {
        ContentIssue issue = node.Issue(path, message);
        if (IsStrict)
        {
            throw new ContentException(issue);
        }
        _issues.Add(issue);
    }

    /// <summary>Data assets written inline in this file, innermost first: their on-load hooks run once the file is complete.</summary>
    public IReadOnlyList<DataAsset> InlineAssets => _assets;

    internal void NoteInlineAsset(DataAsset asset) => _assets.Add(asset);

    /// <summary>Runs the on-load hook of every inline data asset except <paramref name="except"/> (the file's own asset, whose hook its loader runs).</summary>
    public void RunInlineAssetHooks(object? except = null)
    {
        foreach (DataAsset asset in _assets)
        {
            if (!ReferenceEquals(asset, except))
            {
                asset.OnLoaded();
            }
        }
        _assets.Clear();
    }

    /// <summary>Asks for a reference by id to be set once every object of the file exists.</summary>
    public void Defer(string id, Type type, ContentNode node, string path, Action<object?> assign) => _fixups.Add(new Fixup(id, type, node, path, assign));

    /// <summary>Sets every deferred reference by id; an id that names no object (or no such component) is reported.</summary>
    public void ResolveLocalReferences()
    {
        foreach (Fixup f in _fixups)
        {
            if (!LocalIds.TryGetValue(f.Id, out SceneObject? target))
            {
                Report(f.Node, f.Path, $"No object with the id \"{f.Id}\" in this file.");
                continue;
            }
            object? value = ComponentOf(target, f.Type);
            if (value is null)
            {
                Report(f.Node, f.Path, $"The object \"{f.Id}\" has no {f.Type.Name}.");
                continue;
            }
            f.Assign(value);
        }
        _fixups.Clear();
    }

    /// <summary>The object itself, its transform, or its first component of the type.</summary>
    public static object? ComponentOf(SceneObject target, Type type)
    {
        if (type == typeof(SceneObject))
        {
            return target;
        }
        if (type.IsInstanceOfType(target.Transform))
        {
            return target.Transform;
        }
        return target.GetComponent(type);
    }

    private sealed record Fixup(string Id, Type Type, ContentNode Node, string Path, Action<object?> Assign);
}
