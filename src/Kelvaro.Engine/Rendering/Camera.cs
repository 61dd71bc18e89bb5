using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scene;

namespace Kelvaro.Engine.Rendering;

/// <summary>How the camera's background is cleared.</summary>
public enum CameraClearFlags
{
    SolidColor = 0,
    Depth = 1,
    Nothing = 2,
}

/// <summary>
/// A camera: the object's transform is its pose (looking along +Z). Cameras draw in ascending <see cref="Depth"/>;
/// the one tagged "MainCamera" is the main camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    public bool Orthographic;

    /// <summary>Half the vertical view height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Draw order among cameras; higher draws later (on top).</summary>
    public float Depth;

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask = -1;

    /// <summary>Where the camera draws to; null draws to the screen.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>The camera tagged "MainCamera" that is active and enabled, in any loaded scene of the world.</summary>
    public static Camera? MainOf(World world)
    {
        foreach (Camera c in world.FindObjectsOfType<Camera>())
        {
            if (c.IsActiveAndEnabled && c.SceneObject.CompareTag(MainCameraTag))
            {
                return c;
            }
        }
        return null;
    }
}

/// <summary>An offscreen image a camera can draw into.</summary>
public sealed class RenderTexture(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;
}
