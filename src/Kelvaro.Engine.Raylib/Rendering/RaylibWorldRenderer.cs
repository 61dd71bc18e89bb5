using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Kelvaro.Engine.Rendering.Camera;
using EngineColor = Kelvaro.Engine.Mathematics.Color;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib.Rendering;

/// <summary>
/// Draws the world's rendering model: for each camera in depth order, its draw list, with the lit shader. Items of one
/// mesh with the same shading (lit or unlit, opaque or blended) go out in one instanced call, whatever their colours:
/// on a software GL each call costs far more than its vertices.
/// </summary>
public sealed class RaylibWorldRenderer : IRaylibPass, IDisposable
{
    private readonly List<EngineCamera> _cameras = [];
    private readonly List<DrawList> _lists = [];
    private readonly GpuMeshCache _meshes = new();
    private LitShader? _shader;
    private bool _shaderFailed;
    private Matrix4x4[] _instances = new Matrix4x4[256];

    public int Order => IRaylibPass.WorldOrder;

    /// <summary>Draw calls made in the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Items drawn in the last frame, over all cameras.</summary>
    public int LastItems { get; private set; }

    public void Draw(World world)
    {
        RenderRegistry registry = world.Module<RenderRegistry>();
        registry.CamerasInDrawOrder(_cameras);
        LastDrawCalls = 0;
        LastItems = 0;
        RL.ClearBackground(RaylibSpace.ToRaylib(_cameras.Count > 0 ? registry.FrameClearColor(_cameras) : EngineColor.Black));
        LitShader? shader = Shader();
        if (shader is null)
        {
            return;
        }
        Screen screen = world.Module<Screen>();
        float aspect = screen.Aspect;
        RenderSettings settings = world.Module<RenderSettings>();
        Light? light = registry.MainLight;
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_lists.Count <= i)
            {
                _lists.Add(new DrawList());
            }
            EngineCamera camera = _cameras[i];
            if (i > 0 && camera.ClearFlags == CameraClearFlags.SolidColor)
            {
                RL.ClearBackground(RaylibSpace.ToRaylib(camera.BackgroundColor));
            }
            else if (i > 0 && camera.ClearFlags == CameraClearFlags.Depth)
            {
                GlDepth.Clear();
            }
            DrawList list = _lists[i];
            registry.Collect(camera, aspect, list);
            DrawCamera(camera, list, shader, settings, light);
        }
        _meshes.EndFrame();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader?.Dispose();
        _shader = null;
    }

    private LitShader? Shader()
    {
        if (_shader is null && !_shaderFailed)
        {
            _shader = new LitShader();
            if (!_shader.IsValid)
            {
                Log.Error("Renderer", "The lit shader did not compile; the world is not drawn (the GL driver must offer GLSL 330).");
                _shader.Dispose();
                _shader = null;
                _shaderFailed = true;
            }
        }
        return _shader;
    }

    private void DrawCamera(EngineCamera camera, DrawList list, LitShader shader, RenderSettings settings, Light? light)
    {
        Scenes.Transform t = camera.Transform;
        Vector3 position = t.Position;
        var view = new Camera3D
        {
            Position = RaylibSpace.ToRaylib(position),
            Target = RaylibSpace.ToRaylib(position + t.Forward),
            Up = RaylibSpace.ToRaylib(t.Up),
            FovY = camera.Orthographic ? 2f * camera.OrthographicSize : Math.Clamp(camera.FieldOfView, 0.1f, 179f),
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.NearClipPlane, Math.Max(camera.FarClipPlane, camera.NearClipPlane + 0.01f));

        Vector3 lightDirection = light is null ? -Vector3.UnitY : RaylibSpace.ToRaylib(Vector3.Normalize(light.Direction));
        Vector3 lightColor = light is null ? Vector3.Zero : Rgb(light.Color) * light.Intensity;
        shader.SetScene(lightDirection, lightColor, Rgb(settings.AmbientColor), view.Position, settings.Fog, Rgb(settings.FogColor), new Vector2(settings.FogStart, settings.FogEnd));

        RL.BeginMode3D(view);
        IReadOnlyList<DrawItem> items = list.Items;
        IReadOnlyList<DrawBatch> batches = list.Batches;
        int b = 0;
        while (b < batches.Count)
        {
            DrawBatch first = batches[b];
            if (first.Kind != DrawKind.Mesh)
            {
                b++;
                continue;
            }
            // Neighbouring batches of the same mesh and shading share one call; colours travel per instance.
            int end = b + 1;
            while (end < batches.Count && batches[end].Kind == DrawKind.Mesh && ReferenceEquals(batches[end].Mesh, first.Mesh)
                && batches[end].Transparent == first.Transparent && batches[end].Material.Unlit == first.Material.Unlit)
            {
                end++;
            }
            int start = first.Start;
            int count = batches[end - 1].Start + batches[end - 1].Count - start;
            DrawInstances(first, items, start, count, shader);
            b = end;
        }
        RL.EndMode3D();
    }

    private void DrawInstances(DrawBatch batch, IReadOnlyList<DrawItem> items, int start, int count, LitShader shader)
    {
        if (!_meshes.TryGet(batch.Mesh, out Raylib_cs.Mesh gpu))
        {
            return;
        }
        if (_instances.Length < count)
        {
            _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
        }
        for (int i = 0; i < count; i++)
        {
            DrawItem item = items[start + i];
            Matrix4x4 m = RaylibSpace.ToRaylibMatrix(item.World);
            m.M41 = item.Color.R;
            m.M42 = item.Color.G;
            m.M43 = item.Color.B;
            m.M44 = item.Color.A;
            _instances[i] = m;
        }
        shader.SetUnlit(batch.Material.Unlit);
        if (batch.Transparent)
        {
            Rlgl.DisableDepthMask();
        }
        RL.DrawMeshInstanced(gpu, shader.Material, _instances, count);
        if (batch.Transparent)
        {
            Rlgl.EnableDepthMask();
        }
        LastDrawCalls++;
        LastItems += count;
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
}
