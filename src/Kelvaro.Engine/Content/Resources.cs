namespace Kelvaro.Engine.Content;

/// <summary>
/// Loading by path from <c>content/Resources</c> for game code, through the running world (<see cref="World.Current"/>).
/// Engine code and tests use <see cref="ContentManager"/> of their own world instead.
/// </summary>
public static class Resources
{
    /// <summary>The resource at <paramref name="path"/> ("Languages/UI/LanguageEnglish"), or null when there is none.</summary>
    public static T? Load<T>(string path)
        where T : class => Manager().LoadResource<T>(path);

    /// <summary>Every resource of the type under a folder, ordered by path.</summary>
    public static List<T> LoadAll<T>(string folder)
        where T : class => Manager().LoadAllResources<T>(folder);

    /// <summary>Releases what nothing uses any more (an operation done on the next frame).</summary>
    public static SceneOperation UnloadUnusedAssets() => Current().Module<SceneManager>().UnloadUnusedAssetsAsync();

    private static ContentManager Manager() => Current().Module<ContentManager>();

    private static World Current() => World.Current ?? throw new InvalidOperationException("No world is running; Resources needs the host to set World.Current.");
}
