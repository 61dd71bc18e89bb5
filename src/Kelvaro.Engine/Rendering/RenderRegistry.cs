using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// Something that can put items on a camera's draw list: mesh renderers now, particle systems, trails and sprites
/// later. Sources register with the world's <see cref="RenderRegistry"/> when they are attached and leave when they
/// are destroyed.
/// </summary>
public interface IDrawSource
{
    SceneObject SceneObject { get; }

    /// <summary>True when the source would draw now (enabled, active, with something to draw).</summary>
    bool IsVisible { get; }

    /// <summary>A sphere around everything the source draws, in world space, for culling; radius below 0 means never culled.</summary>
    (Vector3 Centre, float Radius) WorldBounds { get; }

    void AddDraws(DrawList list);
}

/// <summary>
/// The world's cameras and draw sources, kept as they are attached and destroyed so a frame's collection walks two
/// short lists instead of every object. <see cref="Collect"/> fills a camera's <see cref="DrawList"/>: the visible
/// sources on the layers of the camera's culling mask that lie inside its view.
/// </summary>
public sealed class RenderRegistry : IWorldModule<RenderRegistry>
{
    private readonly List<IDrawSource> _sources = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly World _world;

    private RenderRegistry(World world)
    {
        _world = world;
    }

    public IReadOnlyList<IDrawSource> Sources => _sources;

    /// <summary>Every camera attached in the world, enabled or not, in the order attached.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public static RenderRegistry Create(World world) => new(world);

    public void Add(IDrawSource source) => _sources.Add(source);

    public void Remove(IDrawSource source) => _sources.Remove(source);

    internal void AddCamera(Camera camera) => _cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void AddLight(Light light) => _lights.Add(light);

    internal void RemoveLight(Light light) => _lights.Remove(light);

    /// <summary>The light the world is lit by: the first active, enabled light outside the templates; null for none.</summary>
    public Light? MainLight
    {
        get
        {
            _lights.RemoveAll(static l => l.IsDestroyed);
            foreach (Light l in _lights)
            {
                if (l.IsActiveAndEnabled && !_world.IsTemplateScene(l.SceneObject.Scene))
                {
                    return l;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// The cameras that draw to the screen this frame (active, enabled, outside the templates, without a target
    /// texture), by ascending depth; ties keep attach order.
    /// </summary>
    public void CamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        _cameras.RemoveAll(static c => c.IsDestroyed);
        foreach (Camera c in _cameras)
        {
            if (c.IsActiveAndEnabled && c.TargetTexture is null && !_world.IsTemplateScene(c.SceneObject.Scene))
            {
                into.Add(c);
            }
        }
        SortByDepth(into);
    }

    /// <summary>The cameras that draw into a render texture this frame, by ascending depth.</summary>
    public void TextureCameras(List<Camera> into)
    {
        into.Clear();
        foreach (Camera c in _cameras)
        {
            if (c.IsActiveAndEnabled && !c.IsDestroyed && c.TargetTexture is not null && !_world.IsTemplateScene(c.SceneObject.Scene))
            {
                into.Add(c);
            }
        }
        SortByDepth(into);
    }

    /// <summary>Insertion sort by ascending depth: stable, allocation-free, and camera lists are tiny.</summary>
    private static void SortByDepth(List<Camera> into)
    {
        for (int i = 1; i < into.Count; i++)
        {
            Camera c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    /// <summary>The main camera: active, enabled and tagged "MainCamera"; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (Camera c in _cameras)
            {
                if (c.IsActiveAndEnabled && c.SceneObject.CompareTag(Camera.MainCameraTag) && !_world.IsTemplateScene(c.SceneObject.Scene))
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// The colour a frame starts from: the main camera's background when it clears to a colour, else the background
    /// of the first camera that does, else black.
    /// </summary>
    public Color FrameClearColor(IReadOnlyList<Camera> camerasInDrawOrder)
    {
        Camera? main = MainCamera;
        if (main is not null && main.ClearFlags == CameraClearFlags.SolidColor)
        {
            return main.BackgroundColor;
        }
        for (int i = 0; i < camerasInDrawOrder.Count; i++)
        {
            if (camerasInDrawOrder[i].ClearFlags == CameraClearFlags.SolidColor)
            {
                return camerasInDrawOrder[i].BackgroundColor;
            }
        }
        return Color.Black;
    }

    /// <summary>Fills <paramref name="list"/> with what <paramref name="camera"/> sees, for a screen of this aspect (width / height).</summary>
    public void Collect(Camera camera, float aspect, DrawList list)
    {
        list.Begin(camera, camera.Transform.Position);
        Frustum frustum = Frustum.From(camera.ViewMatrix * camera.GetProjectionMatrix(aspect));
        int mask = camera.CullingMask;
        for (int i = 0; i < _sources.Count; i++)
        {
            IDrawSource source = _sources[i];
            // Mesh renderers, most of any level, answer from what they keep, without reading their objects.
            if (source is MeshRenderer renderer)
            {
                if (!renderer.IsVisible || (mask & (1 << renderer.Layer)) == 0)
                {
                    continue;
                }
            }
            else if (!source.IsVisible || (mask & (1 << source.SceneObject.Layer)) == 0)
            {
                continue;
            }
            (Vector3 centre, float radius) = source.WorldBounds;
            if (radius >= 0f && !frustum.Touches(centre, radius))
            {
                continue;
            }
            source.AddDraws(list);
        }
        list.End();
    }

    /// <summary>True when the source would be drawn by at least one camera drawing this frame.</summary>
    public bool IsSeenByAnyCamera(IDrawSource source, float aspect)
    {
        if (!source.IsVisible)
        {
            return false;
        }
        (Vector3 centre, float radius) = source.WorldBounds;
        foreach (Camera c in _cameras)
        {
            if (!c.IsActiveAndEnabled || c.IsDestroyed || (c.CullingMask & (1 << source.SceneObject.Layer)) == 0)
            {
                continue;
            }
            if (radius < 0f || Frustum.From(c.ViewMatrix * c.GetProjectionMatrix(aspect)).Touches(centre, radius))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>The six planes of a camera's view volume, for culling bounding spheres.</summary>
public readonly struct Frustum
{
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _bottom;
    private readonly Plane _top;
    private readonly Plane _near;
    private readonly Plane _far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    /// <summary>The planes of a view-projection matrix (row vectors, depth 0 to 1, as System.Numerics makes them).</summary>
    public static Frustum From(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(P(c4 + c1), P(c4 - c1), P(c4 + c2), P(c4 - c2), P(c3), P(c4 - c3));
    }

    /// <summary>True unless the sphere lies wholly outside one of the planes.</summary>
    public bool Touches(Vector3 centre, float radius)
        => Inside(_left, centre, radius) && Inside(_right, centre, radius) && Inside(_bottom, centre, radius)
            && Inside(_top, centre, radius) && Inside(_near, centre, radius) && Inside(_far, centre, radius);

    private static bool Inside(Plane p, Vector3 c, float r) => Plane.DotCoordinate(p, c) >= -r;

    private static Plane P(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
}
