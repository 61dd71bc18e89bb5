using System.Collections;
using System.Reflection;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Timing;

namespace Kelvaro.ContentCheck;

/// <summary>
/// Checks a whole content folder: every scene, template and asset file loads strictly (so every key is known, every
/// value has the right type, every reference and every <c>"$type"</c> resolves), scene names are unique, cross-scene
/// references name an object of some scene file, no two templates are copies but for a few lines
/// (<see cref="NearDuplicateTemplates"/>), and the extra checks pass: those in <see cref="Checks"/>, which
/// starts with every <see cref="IContentCheck"/> class of the engine and the game. Scenes are built asleep: no game
/// code runs.
/// </summary>
public sealed class ContentChecker(string contentRoot)
{
    private static readonly string[] Ignored = [".md", ".txt", ".yarn", ".ogg", ".wav", ".png", ".jpg", ".ttf", ".otf", ".csv"];

    public string ContentRoot { get; } = Path.GetFullPath(contentRoot);

    /// <summary>The extra checks: found in the engine's and game's assemblies; tests may add their own.</summary>
    public List<IContentCheck> Checks { get; } = FindChecks();

    /// <summary>Whether every JSON file must be in the canonical form of <see cref="ContentFormatter"/>.</summary>
    public bool RequireCanonicalForm { get; set; } = true;

    /// <summary>How many files were read by the last run.</summary>
    public int FilesChecked { get; private set; }

    /// <summary>Runs every check; the list of problems is empty when the content is clean.</summary>
    public List<string> Run()
    {
        var errors = new List<string>();
        errors.AddRange(ContentTypes.NameConflicts);
        CheckRegisteredTypes(errors);
        if (!Directory.Exists(ContentRoot))
        {
            errors.Add($"{ContentRoot}: no such folder.");
            return errors;
        }
        var world = new World(new SteppedClock()) { RethrowCallbackErrors = true };
        var content = new ContentManager(world, ContentRoot);
        world.SetModule(content);
        SceneManager scenes = world.Module<SceneManager>();
        foreach (string name in content.DuplicateSceneNames())
        {
            errors.Add($"Scenes: two scene files are named \"{name}\"; scene names are unique across all folders.");
        }

        var references = new List<(string File, SceneReference Reference)>();
        var idsByScene = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        bool unreadableScene = false;
        FilesChecked = 0;
        foreach (string file in Directory.EnumerateFiles(ContentRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = content.Relative(file);
            string path = ContentManager.StripSuffix(relative);
            if (RequireCanonicalForm && ContentFormatter.Handles(relative))
            {
                CheckCanonical(file, relative, errors);
            }
            try
            {
                // A check that reads a file itself comes first: it may take a scene, template or asset file whole.
                if (Checks.FirstOrDefault(c => c.Handles(relative)) is { } check)
                {
                    FilesChecked++;
                    check.CheckFile(relative, ContentNode.Parse(File.ReadAllBytes(file), relative), content, errors);
                }
                else if (relative.EndsWith(ContentManager.SceneSuffix, StringComparison.Ordinal))
                {
                    FilesChecked++;
                    string sceneName = Path.GetFileName(path);
                    if (content.DuplicateSceneNames().Contains(sceneName))
                    {
                        continue;
                    }
                    Scene scene;
                    try
                    {
                        scene = scenes.LoadScene(sceneName, wake: false);
                    }
                    catch (ContentException)
                    {
                        // Its ids still count for references from other files, as far as the file can be read:
                        // the one error about this file is enough.
                        HashSet<string>? written = IdsWrittenIn(file);
                        if (written is null)
                        {
                            unreadableScene = true;
                        }
                        else
                        {
                            idsByScene[sceneName] = written;
                        }
                        throw;
                    }
                    var ids = new HashSet<string>(StringComparer.Ordinal);
                    foreach (SceneObject o in Walk(scene.RootObjects))
                    {
                        if (o.Id is not null)
                        {
                            ids.Add(o.Id);
                        }
                        foreach (Component c in o.Components)
                        {
                            CollectReferences(c, relative, references, 0);
                            ShowLoaded(relative, c, errors);
                        }
                    }
                    idsByScene[sceneName] = ids;
                }
                else if (relative.EndsWith(ContentManager.TemplateSuffix, StringComparison.Ordinal))
                {
                    FilesChecked++;
                    SceneObject template = content.LoadTemplate(path);
                    foreach (SceneObject o in Walk([template]))
                    {
                        foreach (Component c in o.Components)
                        {
                            CollectReferences(c, relative, references, 0);
                            ShowLoaded(relative, c, errors);
                        }
                    }
                }
                else if (relative.EndsWith(ContentManager.AssetSuffix, StringComparison.Ordinal))
                {
                    FilesChecked++;
                    object asset = content.LoadAsset(path, typeof(object));
                    CollectReferences(asset, relative, references, 0);
                    ShowLoaded(relative, asset, errors);
                }
                else if (ConversationScriptCheck.Handles(relative))
                {
                    FilesChecked++;
                    ConversationScriptCheck.Check(relative, File.ReadAllText(file), errors);
                }
                else if (relative.EndsWith(".json", StringComparison.Ordinal) && relative.StartsWith(ContentManager.ResourcesFolder + "/", StringComparison.Ordinal))
                {
                    // A table read as text by path: it must at least be JSON.
                    FilesChecked++;
                    _ = ContentNode.Parse(File.ReadAllBytes(file), relative);
                }
                else if (relative.EndsWith(".json", StringComparison.Ordinal))
                {
                    errors.Add(new ContentIssue(relative, 0, 0, "$", "Not a known kind of content file (*.scene.json, *.template.json, *.asset.json).").ToString());
                }
                else if (Kelvaro.Engine.Rendering.Pictures.PictureLibrary.Extensions.Contains(Path.GetExtension(relative).ToLowerInvariant()))
                {
                    // A picture must decode (a broken one would show as a placeholder in the game).
                    FilesChecked++;
                    var pictures = Kelvaro.Engine.Rendering.Pictures.PictureLibrary.For(content);
                    int before = pictures.Problems.Count;
                    pictures.Load(path);
                    errors.AddRange(pictures.Problems.Skip(before));
                }
                else if (!Ignored.Contains(Path.GetExtension(relative).ToLowerInvariant()) && !relative.StartsWith(ContentManager.ResourcesFolder + "/", StringComparison.Ordinal))
                {
                    errors.Add(new ContentIssue(relative, 0, 0, "$", "Not a known kind of content file.").ToString());
                }
            }
            catch (ContentException e)
            {
                errors.Add(e.Message);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                errors.Add(new ContentIssue(relative, 0, 0, "$", $"{e.GetType().Name}: {e.Message}").ToString());
            }
        }

        foreach ((string file, SceneReference reference) in references)
        {
            string[] holders = [.. idsByScene.Where(kv => kv.Value.Contains(reference.Id!)).Select(kv => kv.Key)];
            if (holders.Length == 0 && !unreadableScene)
            {
                errors.Add(new ContentIssue(file, 0, 0, "$", $"The cross-scene reference \"{reference.Id}\" names no object of any scene file.").ToString());
            }
            else if (holders.Length > 1)
            {
                errors.Add(new ContentIssue(file, 0, 0, "$", $"The cross-scene reference \"{reference.Id}\" is an id in several scenes ({string.Join(", ", holders)}).").ToString());
            }
        }
        NearDuplicateTemplates.Check(ContentRoot, Directory.EnumerateFiles(ContentRoot, "*" + ContentManager.TemplateSuffix, SearchOption.AllDirectories).Select(content.Relative), errors);
        return errors;
    }

    private static void CheckCanonical(string file, string relative, List<string> errors)
    {
        string text = File.ReadAllText(file);
        string? canonical = ContentFormatter.Format(text, relative, out string? problem);
        if (canonical is null)
        {
            // Bad JSON (a syntax error, a key given twice, a lone surrogate) is reported by the file's own load; a
            // comment is reported here.
            if (problem is not null && ContentFormatter.HasComment(text))
            {
                errors.Add(problem);
            }
        }
        else if (canonical != text)
        {
            (int line, string differs) = ContentFormatter.FirstDifference(text, canonical);
            errors.Add($"{relative}({line},1): $: not in the canonical form (run ./kelvaro fmt); the first line that differs: {differs.Trim()}");
        }
    }

    /// <summary>The object ids a scene file names (objects and their children), read from the bare JSON; null when it is not JSON.</summary>
    private static HashSet<string>? IdsWrittenIn(string file)
    {
        ContentNode root;
        try
        {
            root = ContentNode.Parse(File.ReadAllBytes(file), file);
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            return null;
        }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<ContentNode>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            ContentNode node = pending.Pop();
            if (node.Kind == ContentNodeKind.Object && node["id"] is { Kind: ContentNodeKind.String } id)
            {
                ids.Add(id.Text!);
            }
            foreach (ContentNode child in node.Kind == ContentNodeKind.Object ? node.Members.Select(m => m.Value) : node.Items)
            {
                pending.Push(child);
            }
        }
        return ids;
    }

    private static List<IContentCheck> FindChecks()
    {
        var assemblies = new List<Assembly> { typeof(IContentCheck).Assembly };
        // The game's assembly is referenced but may have no type the tool touches; load it so its types and checks register.
        try
        {
            Assembly game = Assembly.Load("Kelvaro.Game");
            ContentTypes.RegisterAssembly(game);
            assemblies.Add(game);
        }
        catch (FileNotFoundException)
        {
        }
        var checks = new List<IContentCheck>();
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type t in assembly.GetExportedTypes())
            {
                if (typeof(IContentCheck).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) is not null)
                {
                    checks.Add((IContentCheck)Activator.CreateInstance(t)!);
                }
            }
        }
        return checks;
    }

    /// <summary>Every class content can name must be makeable and have a clean field mapping.</summary>
    private static void CheckRegisteredTypes(List<string> errors)
    {
        foreach ((string name, Type type) in ContentTypes.All().OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (!type.IsAbstract && !type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null
                && !ContentConverters.Has(type))
            {
                errors.Add($"Content type \"{name}\" ({type.FullName}) has no constructor without parameters, so files cannot make one.");
            }
            try
            {
                _ = TypeModel.MembersOf(type);
            }
            catch (InvalidOperationException e)
            {
                errors.Add($"Content type \"{name}\": {e.Message}");
            }
        }
    }

    private void ShowLoaded(string relative, object loaded, List<string> errors)
    {
        foreach (IContentCheck check in Checks)
        {
            check.CheckLoaded(relative, loaded, errors);
        }
    }

    private static IEnumerable<SceneObject> Walk(IEnumerable<SceneObject> roots)
    {
        foreach (SceneObject root in roots)
        {
            yield return root;
            foreach (SceneObject below in Walk(root.Transform.Children.Select(t => t.SceneObject)))
            {
                yield return below;
            }
        }
    }

    private static void CollectReferences(object? value, string file, List<(string, SceneReference)> found, int depth)
    {
        if (value is null || depth > 16)
        {
            return;
        }
        switch (value)
        {
            case SceneReference r:
                if (r.IsSet)
                {
                    found.Add((file, r));
                }
                return;
            case string or SceneObject or DataAsset when depth > 0:
                return;
            case Component when depth > 0:
                return;
            case IDictionary dictionary:
                foreach (object? v in dictionary.Values)
                {
                    CollectReferences(v, file, found, depth + 1);
                }
                return;
            case IEnumerable sequence and not string:
                foreach (object? v in sequence)
                {
                    CollectReferences(v, file, found, depth + 1);
                }
                return;
        }
        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || (type.IsValueType && type.Namespace == "System.Numerics"))
        {
            return;
        }
        foreach (ContentMember m in TypeModel.MembersOf(type))
        {
            CollectReferences(m.Get(value), file, found, depth + 1);
        }
    }
}
