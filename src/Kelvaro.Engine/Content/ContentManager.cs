using System.Runtime.CompilerServices;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Content;

/// <summary>
/// The world's view of the <c>content/</c> folder: where scene files are, and the templates, data assets, materials
/// and resources loaded from it. Everything is loaded on first request and then shared (once per run); paths are
/// relative to the content folder, with '/' and without the file suffix ("Templates/Level/Checkpoint").
/// </summary>
public sealed class ContentManager : IWorldModule<ContentManager>, IContentResolver
{
    public const string SceneSuffix = ".scene.json";
    public const string TemplateSuffix = ".template.json";
    public const string AssetSuffix = ".asset.json";
    public const string ResourcesFolder = "Resources";

    private readonly World _world;
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly List<string> _templateChain = [];
    private readonly ConditionalWeakTable<object, string> _paths = [];
    private Dictionary<string, List<string>>? _scenes;

    public ContentManager(World world, string? root)
    {
        _world = world;
        Root = root is null ? null : Path.GetFullPath(root);
        NameLayers();
    }

    /// <summary>
    /// Names the physics layers from the game's physics settings asset (<see cref="PhysicsSettings.ContentPath"/>),
    /// before any scene is read, so scene files and layer masks can say <c>"Ground"</c> instead of 8, and gives the
    /// world's physics the asset's layer pairs that never meet. A broken asset is reported and leaves the engine's own names.
    /// </summary>
    private void NameLayers()
    {
        if (Root is null || !File.Exists(FullPath(PhysicsSettings.ContentPath, AssetSuffix)))
        {
            return;
        }
        try
        {
            PhysicsSettings settings = LoadAsset<PhysicsSettings>(PhysicsSettings.ContentPath);
            for (int layer = 0; layer < settings.layers.Count && layer < PhysicsLayers.Count; layer++)
            {
                if (!string.IsNullOrEmpty(settings.layers[layer]))
                {
                    LayerNames.Set(layer, settings.layers[layer]);
                }
            }
            if (settings.ignoredPairs.Count > 0)
            {
                // The pairs that never meet are the world's too, not only the names.
                _world.Module<PhysicsWorld>().Apply(settings);
            }
        }
        catch (ContentException e)
        {
            Log.Error("Content", e.Message);
        }
    }

    /// <summary>The content folder, or null when none was found (every load then fails with a clear message).</summary>
    public string? Root { get; }

    public static ContentManager Create(World world)
    {
        string? root = FindContentRoot();
        if (root is null)
        {
            Log.Warning("Content", $"No content folder found above {AppContext.BaseDirectory}; scenes and assets will not load.");
        }
        return new ContentManager(world, root);
    }

    /// <summary>The nearest folder named "content" that holds a "Scenes" folder, from <paramref name="start"/> (the program's folder) upward.</summary>
    public static string? FindContentRoot(string? start = null)
    {
        for (DirectoryInfo? d = new(start ?? AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Scenes")))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The names of every scene file (file names without the suffix), sorted.</summary>
    public IReadOnlyList<string> SceneNames => [.. SceneIndex().Keys.Order(StringComparer.Ordinal)];

    /// <summary>The file of the scene named <paramref name="sceneName"/>; null when there is none; an error when two files share the name.</summary>
    public string? FindSceneFile(string sceneName)
    {
        if (!SceneIndex().TryGetValue(sceneName, out List<string>? files))
        {
            return null;
        }
        if (files.Count > 1)
        {
            throw new ContentException(files[1], 0, 0, "$", $"Two scene files are named \"{sceneName}\": {Relative(files[0])} and {Relative(files[1])}.");
        }
        return files[0];
    }

    /// <summary>Scene names given to more than one file (the checker reports them).</summary>
    public IEnumerable<string> DuplicateSceneNames() => SceneIndex().Where(kv => kv.Value.Count > 1).Select(kv => kv.Key);

    /// <summary>The full file name of a content path with a suffix; a path that leaves the content folder is refused.</summary>
    public string FullPath(string contentPath, string suffix = "")
    {
        if (Root is null)
        {
            throw new ContentException(contentPath, 0, 0, "$", "There is no content folder.");
        }
        if (string.IsNullOrWhiteSpace(contentPath) || Path.IsPathRooted(contentPath) || contentPath.Contains('\\', StringComparison.Ordinal)
            || contentPath.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0
            || contentPath.Split('/').Any(part => part is "" or "." or ".."))
        {
            throw new ContentException(contentPath, 0, 0, "$", $"\"{contentPath}\" is not a content path (folders separated by '/', inside the content folder).");
        }
        return Path.Combine(Root, contentPath.Replace('/', Path.DirectorySeparatorChar) + suffix);
    }

    /// <summary>The file name relative to the content folder, for messages.</summary>
    public string Relative(string fullPath) => Root is null ? fullPath : Path.GetRelativePath(Root, fullPath).Replace(Path.DirectorySeparatorChar, '/');

    /// <summary>The template at <paramref name="path"/>: a hierarchy of template objects, copied by <see cref="World.Instantiate(SceneObject, Transform?)"/>.</summary>
    public SceneObject LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out SceneObject? loaded))
        {
            return loaded;
        }
        string file = FullPath(path, TemplateSuffix);
        if (!File.Exists(file))
        {
            throw new ContentException(Relative(file), 0, 0, "$", $"No template \"{path}\".");
        }
        if (!_loading.Add(file))
        {
            throw new ContentException(Relative(file), 0, 0, "$", TemplateCycle(path));
        }
        _templateChain.Add(path);
        try
        {
            string name = Relative(file);
            ContentNode root = ContentNode.Parse(File.ReadAllBytes(file), name);
            var context = new ContentReadContext(name, ContentMode.Strict, this);
            var builder = new SceneObjectBuilder(_world, this, context);
            SceneObject template = builder.BuildTemplate(root, "$", Path.GetFileName(path));
            context.ResolveLocalReferences();
            context.RunInlineAssetHooks();
            _templates[path] = template;
            _paths.AddOrUpdate(template, path);
            return template;
        }
        finally
        {
            _loading.Remove(file);
            _templateChain.RemoveAt(_templateChain.Count - 1);
        }
    }

    /// <summary>What to say when a template is named again while it loads: the ring of templates that name each other.</summary>
    private string TemplateCycle(string path)
    {
        int start = _templateChain.IndexOf(path);
        if (start < 0)
        {
            return $"The template \"{path}\" contains itself.";
        }
        string ring = string.Join(" -> ", _templateChain.Skip(start).Append(path));
        return start == _templateChain.Count - 1
            ? $"The template \"{path}\" contains itself."
            : $"The templates name each other in a ring ({ring}): a template cannot be built on itself.";
    }

    public T LoadAsset<T>(string path)
        where T : class => (T)LoadAsset(path, typeof(T));

    /// <summary>The data asset or material at <paramref name="path"/> (<c>path.asset.json</c>), loaded once and shared.</summary>
    public object LoadAsset(string path, Type type)
    {
        if (_assets.TryGetValue(path, out object? cached))
        {
            return type.IsInstanceOfType(cached)
                ? cached
                : throw new ContentException(path, 0, 0, "$", $"\"{path}\" is a {cached.GetType().Name}, not a {type.Name}.");
        }
        string file = FullPath(path, AssetSuffix);
        if (!File.Exists(file))
        {
            throw new ContentException(Relative(file), 0, 0, "$", $"No asset \"{path}\".");
        }
        if (!_loading.Add(file))
        {
            throw new ContentException(Relative(file), 0, 0, "$", $"The asset \"{path}\" refers to itself while loading.");
        }
        try
        {
            string name = Relative(file);
            ContentNode root = ContentNode.Parse(File.ReadAllBytes(file), name);
            var context = new ContentReadContext(name, ContentMode.Strict, this);
            if (root.Kind != ContentNodeKind.Object)
            {
                throw root.Error("$", $"An asset file holds an object, not {root.KindName}.");
            }
            Type declared = type;
            if (type == typeof(object))
            {
                // Any asset: the file's "$type" says which (a data asset class, or "Material").
                declared = root.TryGet(ContentReader.TypeKey, out ContentNode? typeNode) && typeNode!.Kind == ContentNodeKind.String
                    && ContentTypes.TryGetType(typeNode.Text!, out Type named) ? named : typeof(DataAsset);
            }
            object? value;
            if (ContentConverters.Has(declared))
            {
                value = ContentReader.ReadValue(root, declared, context, "$");
            }
            else
            {
                // Made and cached before its fields are read, so assets that name each other (A to B to A) load.
                value = ContentReader.CreateInstance(root, declared, context, "$");
                if (value is DataAsset early)
                {
                    early.AssetPath = path;
                }
                if (value is not null && !ReferenceEquals(value, ContentReader.Skip))
                {
                    _assets[path] = value;
                    ContentReader.ReadMembers(root, value, context, "$", static key => key == ContentReader.TypeKey);
                }
            }
            context.ResolveLocalReferences();
            if (value is null || !type.IsInstanceOfType(value))
            {
                throw root.Error("$", $"Expected a {type.Name}.");
            }
            if (value is DataAsset asset)
            {
                asset.AssetPath = path;
            }
            _assets[path] = value;
            _paths.AddOrUpdate(value, path);
            context.RunInlineAssetHooks(except: value);
            if (value is DataAsset hooked)
            {
                hooked.OnLoaded();
            }
            return value;
        }
        catch
        {
            // A file that did not load leaves nothing half-made behind in the cache.
            _assets.Remove(path);
            throw;
        }
        finally
        {
            _loading.Remove(file);
        }
    }

    /// <summary>Loads what a content path in a file names: a template for objects and components, an asset otherwise.</summary>
    public object? ResolvePath(string path, Type type)
    {
        if (typeof(SceneObject).IsAssignableFrom(type))
        {
            return LoadTemplate(path);
        }
        return LoadAsset(path, type);
    }

    /// <summary>The content path something was loaded from, or null.</summary>
    public string? PathOf(object loaded) => _paths.TryGetValue(loaded, out string? path) ? path : null;

    /// <summary>
    /// A resource under <c>content/Resources</c>: a template (<c>.template.json</c>) for objects, a data asset
    /// (<c>.asset.json</c>) for asset classes, any file for <see cref="TextAsset"/>. Null when there is none.
    /// </summary>
    public T? LoadResource<T>(string path)
        where T : class
    {
        string contentPath = ResourcesFolder + "/" + path.Trim('/');
        if (typeof(T) == typeof(TextAsset))
        {
            return LoadText(contentPath, path) as T;
        }
        string suffix = typeof(SceneObject).IsAssignableFrom(typeof(T)) ? TemplateSuffix : AssetSuffix;
        if (!File.Exists(FullPath(contentPath, suffix)))
        {
            return null;
        }
        return (T?)ResolvePath(contentPath, typeof(T));
    }

    /// <summary>Every resource of the type in a folder under <c>content/Resources</c> and its subfolders, ordered by path.</summary>
    public List<T> LoadAllResources<T>(string folder)
        where T : class
    {
        var results = new List<T>();
        string directory = FullPath(ResourcesFolder + (folder.Trim('/').Length > 0 ? "/" + folder.Trim('/') : ""));
        if (!Directory.Exists(directory))
        {
            return results;
        }
        string resourcesRoot = FullPath(ResourcesFolder);
        foreach (string file in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(resourcesRoot, file).Replace(Path.DirectorySeparatorChar, '/');
            string resourcePath = StripSuffix(relative);
            if (typeof(T) != typeof(TextAsset) && !relative.EndsWith(typeof(SceneObject).IsAssignableFrom(typeof(T)) ? TemplateSuffix : AssetSuffix, StringComparison.Ordinal))
            {
                continue;
            }
            if (typeof(T) != typeof(TextAsset) && !typeof(SceneObject).IsAssignableFrom(typeof(T)))
            {
                object asset = LoadAsset(ResourcesFolder + "/" + resourcePath, typeof(object));
                if (asset is T typed)
                {
                    results.Add(typed);
                }
                continue;
            }
            T? loaded = LoadResource<T>(resourcePath);
            if (loaded is not null)
            {
                results.Add(loaded);
            }
        }
        return results;
    }

    /// <summary>Drops nothing that is in use; assets are few and small, so this only forgets cached text files.</summary>
    public void UnloadUnused()
    {
        foreach (string key in _assets.Where(kv => kv.Value is TextAsset).Select(kv => kv.Key).ToList())
        {
            _assets.Remove(key);
        }
    }

    /// <summary>The content path of a file: relative to the content folder, without its suffix.</summary>
    public static string StripSuffix(string relativePath)
    {
        foreach (string suffix in (string[])[SceneSuffix, TemplateSuffix, AssetSuffix])
        {
            if (relativePath.EndsWith(suffix, StringComparison.Ordinal))
            {
                return relativePath[..^suffix.Length];
            }
        }
        string extension = Path.GetExtension(relativePath);
        return extension.Length > 0 ? relativePath[..^extension.Length] : relativePath;
    }

    private TextAsset? LoadText(string contentPath, string resourcePath)
    {
        if (_assets.TryGetValue(contentPath, out object? cached))
        {
            return cached as TextAsset;
        }
        string baseName = FullPath(contentPath);
        string? directory = Path.GetDirectoryName(baseName);
        if (directory is null || !Directory.Exists(directory))
        {
            return null;
        }
        string stem = Path.GetFileName(baseName);
        string? file = Directory.EnumerateFiles(directory, stem + ".*")
            .Where(f => StripSuffix(Path.GetFileName(f)) == stem)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
        if (file is null)
        {
            return null;
        }
        var text = new TextAsset(resourcePath, File.ReadAllBytes(file));
        _assets[contentPath] = text;
        return text;
    }

    private Dictionary<string, List<string>> SceneIndex()
    {
        if (_scenes is not null)
        {
            return _scenes;
        }
        var index = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        string? scenesFolder = Root is null ? null : Path.Combine(Root, "Scenes");
        if (scenesFolder is not null && Directory.Exists(scenesFolder))
        {
            foreach (string file in Directory.EnumerateFiles(scenesFolder, "*" + SceneSuffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string name = Path.GetFileName(file)[..^SceneSuffix.Length];
                if (!index.TryGetValue(name, out List<string>? list))
                {
                    index[name] = list = [];
                }
                list.Add(file);
            }
        }
        _scenes = index;
        return index;
    }

}
