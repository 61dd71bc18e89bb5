using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Checks;

namespace Kelvaro.Desktop.Scenes;

/// <summary>
/// The scenes <c>--scene</c> offers, in two lists: the game's (the main scene, then the first file of every scene in
/// the game's scene list) and the developer scenes (the first file of every developer scene's data, the scene files
/// no scene data names, and the scenes built in code). A file that is a later part of a scene (a level's rooms, an
/// arena's wings) is no scene of its own: it is not offered, and naming it opens the scene it belongs to.
/// </summary>
internal sealed class SceneCatalog
{
    private readonly Dictionary<string, string> _parentOf = new(StringComparer.Ordinal);

    public List<string> GameScenes { get; } = [];

    public List<string> DeveloperScenes { get; } = [];

    /// <summary>Every scene offered, the game's first.</summary>
    public IEnumerable<string> All => GameScenes.Concat(DeveloperScenes);

    /// <summary>The scene a part file belongs to (its first file), or null for a file that is no later part.</summary>
    public string? ParentOf(string sceneFile) => _parentOf.GetValueOrDefault(sceneFile);

    /// <summary>The scene to open for a name given to <c>--scene</c>: a part's scene, else the name itself.</summary>
    public string Resolve(string name) => ParentOf(name) ?? name;

    public static SceneCatalog Read(ContentManager content)
    {
        var catalog = new SceneCatalog();
        var named = new HashSet<string>(StringComparer.Ordinal);
        var developerData = new List<SceneData>();
        var gameData = new List<SceneData>();
        if (content.Root is not null)
        {
            foreach (SceneData data in allSceneData(content))
            {
                (data.isDeveloperScene ? developerData : gameData).Add(data);
            }
        }
        if (content.Root is not null && content.FindSceneFile(StringHelper.mainScene) is not null)
        {
            catalog.GameScenes.Add(StringHelper.mainScene);
            named.Add(StringHelper.mainScene);
        }
        foreach (SceneData data in gameData.OrderBy(d => (int)d.sceneName))
        {
            catalog.add(content, data, catalog.GameScenes, named);
        }
        var developer = new List<string>();
        foreach (SceneData data in developerData)
        {
            catalog.add(content, data, developer, named);
        }
        if (content.Root is not null)
        {
            developer.AddRange(content.SceneNames.Where(n => !named.Contains(n)));
        }
        developer.Sort(StringComparer.Ordinal);
        catalog.DeveloperScenes.AddRange(developer);
        catalog.DeveloperScenes.AddRange(BuiltInScenes.Names.Where(n => !named.Contains(n) && !developer.Contains(n)));
        return catalog;
    }

    /// <summary>A scene data's first file joins <paramref name="list"/>; its later files become its parts.</summary>
    private void add(ContentManager content, SceneData data, List<string> list, HashSet<string> named)
    {
        string? first = null;
        foreach (SceneDataPart part in data.scenes)
        {
            if (string.IsNullOrEmpty(part.sceneName) || content.FindSceneFile(part.sceneName) is null || !named.Add(part.sceneName))
            {
                continue;
            }
            if (first is null)
            {
                first = part.sceneName;
                list.Add(first);
            }
            else
            {
                _parentOf[part.sceneName] = first;
            }
        }
    }

    /// <summary>Every scene data asset of the scene data folder but the list itself; one that does not load is skipped (the checker names it).</summary>
    private static IEnumerable<SceneData> allSceneData(ContentManager content)
    {
        string folder = content.FullPath(SceneListCheck.sceneDataFolder);
        if (!Directory.Exists(folder))
        {
            yield break;
        }
        foreach (string file in Directory.EnumerateFiles(folder, "*" + ContentManager.AssetSuffix).Order(StringComparer.Ordinal))
        {
            string path = ContentManager.StripSuffix(content.Relative(file));
            if (path == SceneListCheck.sceneListPath)
            {
                continue;
            }
            SceneData? data = null;
            try
            {
                data = content.LoadAsset<SceneData>(path);
            }
            catch (ContentException e)
            {
                Log.Warning("Scenes", $"{path} is left out of the scene list shown: {e.Message}");
            }
            if (data is not null)
            {
                yield return data;
            }
        }
    }
}
