using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Boot;

/// <summary>
/// A game scene as a set of scene files loaded next to the main scene, with the camera look it wants and a load
/// <see cref="progress"/> that the fade overlay's bar mirrors. A scene with <see cref="manualLoad"/> raises the
/// progress itself as it prepares; the others are complete as soon as their parts are loaded.
/// </summary>
[ContentType("SceneData")]
public sealed class SceneData : DataAsset
{
    private readonly List<ISceneOperation> _loads = [];

    public SceneName sceneName;

    /// <summary>
    /// Set on a developer scene (an arena, a test room): its name, in place of a <see cref="SceneName"/>. Such a
    /// scene is no member of the game's scene list; it is opened from its own scene file and runs as
    /// <see cref="noGameScene"/>, which no level, hub or menu rule takes for its own.
    /// </summary>
    public string developerScene = string.Empty;

    /// <summary>What <see cref="MainManager.currentSceneName"/> holds while a developer scene is shown: no game scene.</summary>
    public const SceneName noGameScene = (SceneName)(-1);

    public bool isDeveloperScene => developerScene.Length > 0;

    /// <summary>The scene name the game runs this scene as: its own, or <see cref="noGameScene"/> for a developer scene.</summary>
    public SceneName runsAs => isDeveloperScene ? noGameScene : sceneName;

    /// <summary>The scene's name for people: the developer scene's name, or the game scene's.</summary>
    public string displayName => isDeveloperScene ? developerScene : sceneName.ToString();

    public bool manualLoad;

    public bool isOrthographic;

    public Color clearColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>
    /// The height below which the scene counts a thing as fallen out of the level: a rolling ball breaks up under it
    /// and a particle effect lying at or under it falls silent. One value per scene, read by everything that asks.
    /// </summary>
    public float fallHeight = defaultFallHeight;

    /// <summary>The fall height of a scene whose data sets none.</summary>
    public const float defaultFallHeight = -10f;

    /// <summary>The current scene's fall height, or <see cref="defaultFallHeight"/> before a scene is shown.</summary>
    public static float currentFallHeight => MainManager.Instance?.currentScene?.fallHeight ?? defaultFallHeight;

    public SceneDataPart[] scenes = [];

    /// <summary>Load progress, 0 to 1 (run-time state, never read from or written to the asset file).</summary>
    [NonSerialized]
    public float progress;

    /// <summary>True when a part's file failed to load in the last <see cref="load"/> (missing or broken).</summary>
    public bool hasFailedLoad
    {
        get
        {
            foreach (ISceneOperation op in _loads)
            {
                if (op.failed)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>True when at least one part has a file and a root: a scene that can be shown.</summary>
    public bool hasParts
    {
        get
        {
            foreach (SceneDataPart part in scenes)
            {
                if (part.isCounted)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Starts loading every counted part that is not already there, and sets up the cameras.</summary>
    public void load()
    {
        progress = manualLoad ? 0f : 1f;
        MainManager? main = MainManager.Instance;
        applyCamera(main?.mainCamera);
        applyCamera(main?.uiCamera);
        _loads.Clear();
        foreach (SceneDataPart part in scenes)
        {
            if (part.isCounted && part.root is null)
            {
                _loads.Add(SceneFiles.loadAdditive(part.sceneName));
            }
        }
    }

    /// <summary>Starts unloading the engine scene of every part whose root object is present.</summary>
    public void unload()
    {
        _loads.Clear();
        if (manualLoad)
        {
            progress = 0f;
        }
        foreach (SceneDataPart part in scenes)
        {
            SceneObject? root = part.root;
            if (root is not null)
            {
                SceneFiles.unload(root.Scene);
            }
        }
    }

    /// <summary>True when every counted part's root is present and its engine scene has finished loading.</summary>
    public bool checkIntegrity()
    {
        foreach (SceneDataPart part in scenes)
        {
            if (!part.isCounted)
            {
                continue;
            }
            SceneObject? root = part.root;
            if (root is null || !root.Scene.IsLoaded)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when no counted part has its root object present any more.</summary>
    public bool checkUnload()
    {
        foreach (SceneDataPart part in scenes)
        {
            if (part.isCounted && part.root is not null)
            {
                return false;
            }
        }
        return true;
    }

    public override string ToString() => AssetPath ?? sceneName.ToString();

    private void applyCamera(Camera? camera)
    {
        if (camera is null || camera.IsDestroyed)
        {
            return;
        }
        camera.Orthographic = isOrthographic;
        camera.BackgroundColor = clearColor;
    }
}
