using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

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
    public LayerMask CullingMask = LayerMask.Everything;

    /// <summary>Where the camera draws to; null draws to the screen.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>The camera tagged "MainCamera" that is active and enabled, in any loaded scene of the world.</summary>
    public static Camera? MainOf(World world) => world.Module<RenderRegistry>().MainCamera;

    /// <summary>World to view space (engine space: the camera looks along +Z, Y up).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Vector3 position = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(position, position + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>View to clip space for a screen of this aspect (width / height); depth runs 0 (near) to 1 (far).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        float near = NearClipPlane;
        float far = MathF.Max(FarClipPlane, near + 0.01f);
        if (Orthographic)
        {
            return Matrix4x4.CreateOrthographicLeftHanded(2f * OrthographicSize * aspect, 2f * OrthographicSize, near, far);
        }
        float fov = Math.Clamp(FieldOfView, 0.1f, 179f) * MathX.Deg2Rad;
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, aspect, near, far);
    }

    /// <summary>
    /// Where a world point lands on this camera's view: x and y 0 to 1 from the bottom-left corner, z the distance in
    /// front of the camera in world units (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint, float aspect)
    {
        Vector4 clip = Vector4.Transform(new Vector4(worldPoint, 1f), ViewMatrix * GetProjectionMatrix(aspect));
        float depth = Vector3.Dot(worldPoint - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-12f)
        {
            return new Vector3(0.5f, 0.5f, depth);
        }
        return new Vector3((clip.X / clip.W * 0.5f) + 0.5f, (clip.Y / clip.W * 0.5f) + 0.5f, depth);
    }

    /// <summary>The world point in pixels from the bottom-left of the screen, z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        Screen screen = World.Module<Screen>();
        Vector3 v = WorldToViewportPoint(worldPoint, screen.Aspect);
        return new Vector3(v.X * screen.Width, v.Y * screen.Height, v.Z);
    }

    /// <summary>The ray from the camera through a viewport point (0 to 1 from the bottom-left): origin on the near plane, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewportPoint, float aspect)
    {
        Matrix4x4.Invert(ViewMatrix * GetProjectionMatrix(aspect), out Matrix4x4 inverse);
        float x = (viewportPoint.X * 2f) - 1f;
        float y = (viewportPoint.Y * 2f) - 1f;
        Vector4 near = Vector4.Transform(new Vector4(x, y, 0f, 1f), inverse);
        Vector4 far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
        Vector3 a = new Vector3(near.X, near.Y, near.Z) / near.W;
        Vector3 b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (a, Vector3.Normalize(b - a));
    }

    /// <summary>The ray through a screen point in pixels from the bottom-left.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        Screen screen = World.Module<Screen>();
        return ViewportPointToRay(new Vector2(screenPoint.X / screen.Width, screenPoint.Y / screen.Height), screen.Aspect);
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        World.Module<RenderRegistry>().AddCamera(this);
    }

    // A camera that never woke (on an inactive object) gets no OnDestroy; the registry drops destroyed cameras itself.
    protected internal override void OnDestroy() => World.Module<RenderRegistry>().RemoveCamera(this);
}
