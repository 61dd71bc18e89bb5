/*
 * Runs the whole scene check when the checker reaches the scene list file, since the list is the
 * one path it handles. After the list loads, problems makes three passes: over the list's entries,
 * over the SceneName members, and over the asset files in the data folder. The first pass gathers
 * the listed paths that the second looks up, so their order matters.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;

namespace Kelvaro.Game.Core.Checks;

/// <summary>
/// The content check of the scene road. A scene the game can open takes four edits: the <see cref="SceneName"/>
/// member, its <see cref="SceneData"/> asset, its line in the scene list, and the scene files its parts name. This
/// check says which of them is missing. A developer scene's data (<see cref="SceneData.developerScene"/>) needs only
/// its parts' files, and stays out of the list.
/// </summary>
public sealed class SceneListCheck : IContentCheck
{
    public const string sceneDataFolder = "Scenes/SceneData";

    public const string sceneListPath = sceneDataFolder + "/SceneList";

    public bool Handles(string relativePath) => relativePath == sceneListPath + ContentManager.AssetSuffix;

    public void CheckFile(string relativePath, ContentNode root, ContentManager content, List<string> errors)
    {
        SceneList list;
        try
        {
            // Loads through the content manager by asset path rather than from the given root,
            // because the later PathOf calls need the loaded SceneData objects.
            list = content.LoadAsset<SceneList>(sceneListPath);
        }
        catch (ContentException e)
        {
            errors.Add(e.Message);
            return;
        }
        // The iterator runs here, outside the try, so a scene asset that fails to load has to be
        // handled inside problems.
        errors.AddRange(problems(content, list));
    }

    public void CheckLoaded(string relativePath, object loaded, List<string> errors)
    {
    }

    /// <summary>Every missing or mismatched piece of the four, each naming the file to add or mend.</summary>
    public static IEnumerable<string> problems(ContentManager content, SceneList list)
    {
        string listFile = sceneListPath + ContentManager.AssetSuffix;
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (SceneData? data in list.scenes)
        {
            // Null entries and data without a content path are skipped silently; a scene listed
            // only that way shows up in the next pass as not listed.
            if (data is not null && content.PathOf(data) is string path)
            {
                listed.Add(path);
                if (data.isDeveloperScene)
                {
                    yield return $"{listFile}: \"{path}\" is the developer scene {data.developerScene}; remove it from the list (developer scenes open from their own scene file).";
                }
            }
        }

        foreach (SceneName name in Enum.GetValues<SceneName>())
        {
            // The asset file must bear the member's exact name. A missing file is reported alone,
            // without the second message that the list does not name it.
            string assetPath = sceneDataFolder + "/" + name;
            if (!File.Exists(content.FullPath(assetPath, ContentManager.AssetSuffix)))
            {
                yield return $"{assetPath}{ContentManager.AssetSuffix}: SceneName.{name} has no SceneData asset; add this file (\"$type\": \"SceneData\", \"sceneName\": \"{name}\").";
            }
            else if (!listed.Contains(assetPath))
            {
                yield return $"{listFile}: the scene list does not name \"{assetPath}\"; add it so SceneName.{name} can be opened.";
            }
        }

        string folder = content.FullPath(sceneDataFolder);
        if (!Directory.Exists(folder))
        {
            yield break;
        }
        // Sorting by ordinal keeps the messages in the same order whatever order the file system
        // returns. Subfolders are not searched.
        foreach (string file in Directory.EnumerateFiles(folder, "*" + ContentManager.AssetSuffix).Order(StringComparer.Ordinal))
        {
            string relative = content.Relative(file);
            string assetPath = ContentManager.StripSuffix(relative);
            // The scene list lies in this same folder but is not a SceneData asset, so it must not
            // be loaded as one below.
            if (assetPath == sceneListPath)
            {
                continue;
            }
            string fileName = Path.GetFileName(assetPath);
            // TryParse also accepts numeric text, so a file named 9999 would parse; IsDefined then
            // turns it down unless a member has that value.
            bool gameScene = Enum.TryParse(fileName, ignoreCase: false, out SceneName member) && Enum.IsDefined(member);
            SceneData data;
            // C# does not allow yield return inside a try block that has a catch, nor in the catch
            // itself, so the message is kept here and yielded afterwards. The null put in data is
            // never read, because the loop moves on first.
            string? loadError = null;
            try
            {
                data = content.LoadAsset<SceneData>(assetPath);
            }
            catch (ContentException e)
            {
                data = null!;
                loadError = e.Message;
            }
            if (loadError is not null)
            {
                yield return loadError;
                continue;
            }
            // Tested before the enum so that a developer scene needs no SceneName member. A name
            // mismatch here does not stop the check of its parts.
            if (data.isDeveloperScene)
            {
                if (data.developerScene != fileName)
                {
                    yield return $"{relative}: its developerScene is \"{data.developerScene}\", but the file is named {fileName}.";
                }
            }
            else if (!gameScene)
            {
                yield return $"{relative}: there is no SceneName.{fileName}; add the member to the SceneName enum, or mark a developer scene with \"developerScene\": \"{fileName}\" (or remove this asset).";
                // Leaves out the parts of an asset that belongs to no scene; a wrong sceneName in
                // the next branch is reported and the parts are still checked.
                continue;
            }
            else if (data.sceneName != member)
            {
                yield return $"{relative}: its sceneName is {data.sceneName}, but the file is named for SceneName.{member}.";
            }
            // Applies to game and developer scenes alike, with one message for each part that has
            // an empty name or no scene file.
            foreach (SceneDataPart part in data.scenes)
            {
                if (string.IsNullOrEmpty(part.sceneName))
                {
                    yield return $"{relative}: a part names no scene file (sceneName is empty).";
                }
                else if (content.FindSceneFile(part.sceneName) is null)
                {
                    yield return $"{relative}: the part \"{part.sceneName}\" names a scene file that does not exist; add Scenes/{part.sceneName}/{part.sceneName}{ContentManager.SceneSuffix}.";
                }
            }
        }
    }
}
