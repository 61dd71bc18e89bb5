using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scene;

namespace Kelvaro.Game.Core;

/// <summary>
/// A game scene as a set of scene files loaded next to the main scene, with the camera look it wants and a load
/// <see cref="progress"/> that the fade overlay's bar mirrors. A scene with <see cref="manualLoad"/> raises the
/// progress itself as it prepares; the others are complete as soon as their parts are loaded.
/// </summary>
public sealed class SceneData
{
    public SceneName sceneName;

    public bool manualLoad;

    public bool isOrthographic;

    public Color clearColor = new(0.19f, 0.3f, 0.47f);

    public SceneDataPart[] scenes = [];

    /// <summary>Load progress, 0 to 1 (run-time state, never written back to the asset file).</summary>
    public float progress;

    /// <summary>Starts loading every counted part that is not already there, and sets up the cameras.</summary>
    public void load()
    {
        progress = manualLoad ? 0f : 1f;
        MainManager? main = MainManager.Instance;
        applyCamera(main?.mainCamera);
        applyCamera(main?.uiCamera);
        foreach (SceneDataPart part in scenes)
        {
            if (part.isCounted && part.root is null)
            {
                SceneFiles.loadAdditive(part.sceneName);
            }
        }
    }

    /// <summary>Starts unloading the engine scene of every part whose root object is present.</summary>
    public void unload()
    {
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

    public override string ToString() => sceneName.ToString();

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
