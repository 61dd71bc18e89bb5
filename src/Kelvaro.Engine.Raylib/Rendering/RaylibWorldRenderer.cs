using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Raylib_cs;
using EngineCamera = Kelvaro.Engine.Rendering.Camera;
using EngineColor = Kelvaro.Engine.Mathematics.Color;
using Material = Kelvaro.Engine.Rendering.Material;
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
    private readonly GpuDynamicMesh _dynamic = new();
    private readonly List<DynamicSlot> _dynamicSlots = [];
    private int _dynamicSlotsUsed;
    private readonly ShadowMap _shadowMap = new();
    private readonly DrawList _shadowCasters = new();
    private RenderTexture2D _scaled;
    private LitShader? _shader;
    private bool _shaderFailed;
    private readonly GpuTextureCache _textures = new();
    private readonly List<EngineCamera> _textureCameras = [];
    private readonly List<DrawList> _textureLists = [];
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private ParticleInstance[] _particles = new ParticleInstance[256];
    private Vector3 _cameraPosition;
    private Vector3 _cameraUp = Vector3.UnitY;
    private RenderSettings? _settings;
    private RenderQuality? _quality;
    private Material? _lookMaterial;
    private int _lookVersion;
    private ShaderFeatures _lookFeatures;

    public int Order => IRaylibPass.WorldOrder;

    /// <summary>Draw calls made in the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Items drawn in the last frame, over all cameras.</summary>
    public int LastItems { get; private set; }

    /// <summary>Rewritten-mesh batches filled and uploaded in the last frame (the others were drawn as last uploaded).</summary>
    public int LastDynamicUploads { get; private set; }

    /// <summary>When set, the next frames' raylib calls are written into it (for the frame-comparison benchmark).</summary>
    public DrawCallRecording? Recording { get; set; }

    public void Draw(World world)
    {
        RenderRegistry registry = world.Module<RenderRegistry>();
        registry.CamerasInDrawOrder(_cameras);
        LastDrawCalls = 0;
        LastItems = 0;
        LastDynamicUploads = 0;
        _dynamicSlotsUsed = 0;
        Color clear = RaylibSpace.ToRaylib(_cameras.Count > 0 ? registry.FrameClearColor(_cameras) : EngineColor.Black);
        RL.ClearBackground(clear);
        LitShader? shader = Shader();
        if (shader is null)
        {
            return;
        }
        Recording?.Begin(clear, shader);
        Screen screen = world.Module<Screen>();
        float aspect = screen.Aspect;
        RenderSettings settings = world.Module<RenderSettings>();
        Light? light = registry.MainLight;
        RenderQuality quality = world.Module<QualitySettings>().Current;
        shader.SetShadows(null, default);
        DrawTextureCameras(registry, shader, settings, light);
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_lists.Count <= i)
            {
                _lists.Add(new DrawList());
            }
            registry.Collect(_cameras[i], aspect, _lists[i]);
        }
        DrawShadows(registry, quality, light, shader);
        bool scaled = BeginScaled(quality.RenderScale);
        if (scaled)
        {
            RL.ClearBackground(clear);
        }
        for (int i = 0; i < _cameras.Count; i++)
        {
            EngineCamera camera = _cameras[i];
            if (i > 0 && camera.ClearFlags == CameraClearFlags.SolidColor)
            {
                RL.ClearBackground(RaylibSpace.ToRaylib(camera.BackgroundColor));
            }
            else if (i > 0 && camera.ClearFlags == CameraClearFlags.Depth)
            {
                GlDepth.Clear();
            }
            DrawCamera(camera, _lists[i], shader, settings, light);
        }
        if (scaled)
        {
            EndScaled();
        }
        ForgetUnusedDynamicSlots();
        _meshes.EndFrame();
    }

    /// <summary>
    /// The light's shadow map, when the quality level asks for shadows: fitted to the main camera (the first screen
    /// camera when no camera is tagged main) and drawn from the opaque meshes the light's view holds, on that
    /// camera's layers; the lit shader then reads it.
    /// </summary>
    private void DrawShadows(RenderRegistry registry, RenderQuality quality, Light? light, LitShader shader)
    {
        int index = _cameras.IndexOf(registry.MainCamera!);
        if (index < 0)
        {
            index = 0;
        }
        DirectionalShadowView? view = _cameras.Count == 0 ? null : DirectionalShadowView.For(_cameras[index], light, quality);
        if (view is null || !_shadowMap.Begin(view.Value))
        {
            return;
        }
        Recording?.ShadowBegin(_shadowMap, view.Value);
        Rlgl.EnableDepthTest();
        ShadowCasters.Collect(registry, view.Value, _cameras[index], _shadowCasters);
        DrawList list = _shadowCasters;
        IReadOnlyList<DrawItem> items = list.Items;
        IReadOnlyList<DrawBatch> batches = list.Batches;
        // Depth needs no colours or looks: neighbouring batches of one mesh go in one call whatever their materials.
        int b = 0;
        while (b < batches.Count)
        {
            DrawBatch first = batches[b];
            int end = b + 1;
            while (end < batches.Count && batches[end].Kind == first.Kind && !batches[end].Transparent && ReferenceEquals(batches[end].Mesh, first.Mesh))
            {
                end++;
            }
            int start = first.Start;
            int count = batches[end - 1].Start + batches[end - 1].Count - start;
            b = end;
            if (first.Kind != DrawKind.Mesh || first.Transparent || !_meshes.TryGet(first.Mesh, out Raylib_cs.Mesh gpu))
            {
                continue;
            }
            FillInstances(items, start, count);
            _shadowMap.Draw(gpu, _instances.AsSpan(0, count));
            Recording?.ShadowDraw(gpu, _instances.AsSpan(0, count));
            LastDrawCalls++;
        }
        _shadowMap.End(RL.GetRenderWidth(), RL.GetRenderHeight());
        Recording?.ShadowEnd(RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.DisableDepthTest();
        shader.SetShadows(_shadowMap.Depth, _shadowMap.LightViewProjection);
    }

    /// <summary>Below full scale, the world is drawn into a smaller target and stretched over the window after.</summary>
    private bool BeginScaled(float scale)
    {
        if (scale >= 0.999f)
        {
            return false;
        }
        scale = Math.Clamp(scale, 0.25f, 1f);
        int width = Math.Max(1, (int)MathF.Round(RL.GetRenderWidth() * scale));
        int height = Math.Max(1, (int)MathF.Round(RL.GetRenderHeight() * scale));
        if (_scaled.Id == 0 || _scaled.Texture.Width != width || _scaled.Texture.Height != height)
        {
            if (_scaled.Id != 0)
            {
                RL.UnloadRenderTexture(_scaled);
            }
            _scaled = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        }
        RL.BeginTextureMode(_scaled);
        return true;
    }

    private void EndScaled()
    {
        RL.EndTextureMode();
        // Copied as it is: blending it would mix the alpha left by transparent draws with the window's background.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0f, 0f, _scaled.Texture.Width, -_scaled.Texture.Height);
        var target = new Rectangle(0f, 0f, RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.DrawTexturePro(_scaled.Texture, source, target, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Cameras with a render texture draw first, each into its own texture at the texture's aspect.</summary>
    private void DrawTextureCameras(RenderRegistry registry, LitShader shader, RenderSettings settings, Light? light)
    {
        registry.TextureCameras(_textureCameras);
        for (int i = 0; i < _textureCameras.Count; i++)
        {
            EngineCamera camera = _textureCameras[i];
            Engine.Rendering.RenderTexture texture = camera.TargetTexture!;
            RenderTexture2D target = RenderTargets.For(texture);
            if (_textureLists.Count <= i)
            {
                _textureLists.Add(new DrawList());
            }
            DrawList list = _textureLists[i];
            registry.Collect(camera, texture.Aspect, list);
            RL.BeginTextureMode(target);
            RL.ClearBackground(RaylibSpace.ToRaylib(camera.ClearFlags == CameraClearFlags.SolidColor ? camera.BackgroundColor : EngineColor.Clear));
            DrawCamera(camera, list, shader, settings, light);
            RL.EndTextureMode();
        }
    }

    public void Dispose()
    {
        RenderTargets.Clear();
        _meshes.Dispose();
        _dynamic.Dispose();
        foreach (DynamicSlot slot in _dynamicSlots)
        {
            slot.Gpu.Dispose();
        }
        _dynamicSlots.Clear();
        _shadowMap.Dispose();
        if (_scaled.Id != 0)
        {
            RL.UnloadRenderTexture(_scaled);
            _scaled = default;
        }
        _textures.Dispose();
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
        Recording?.Camera(view, camera.NearClipPlane, Math.Max(camera.FarClipPlane, camera.NearClipPlane + 0.01f), lightDirection, lightColor, Rgb(settings.AmbientColor), view.Position, settings.Fog, Rgb(settings.FogColor), new Vector2(settings.FogStart, settings.FogEnd));
        _cameraPosition = position;
        _cameraUp = t.Up;
        _settings = settings;
        _quality = camera.World.Module<QualitySettings>().Current;
        _lookMaterial = null;

        RL.BeginMode3D(view);
        IReadOnlyList<DrawItem> items = list.Items;
        IReadOnlyList<DrawBatch> batches = list.Batches;
        int b = 0;
        while (b < batches.Count)
        {
            DrawBatch first = batches[b];
            // Neighbouring batches of one mesh and shading share one call; colours travel per instance. Materials
            // with a picture or named properties draw on their own, since those are set once per call.
            int end = b + 1;
            while (end < batches.Count && SameCall(first, batches[end]))
            {
                end++;
            }
            int start = first.Start;
            int count = batches[end - 1].Start + batches[end - 1].Count - start;
            switch (first.Kind)
            {
                case DrawKind.Mesh:
                    DrawInstances(first, items, start, count, shader);
                    break;
                case DrawKind.Particles:
                    DrawParticles(first, items, start, count, shader);
                    break;
                case DrawKind.Dynamic:
                    DrawDynamic(first, items, start, count, shader);
                    break;
                case DrawKind.Canvas:
                    DrawCanvases(camera, items, start, count, shader);
                    break;
            }
            b = end;
        }
        RL.EndMode3D();
    }

    private static bool SameCall(DrawBatch a, DrawBatch b)
    {
        if (a.Kind != b.Kind || a.Kind is DrawKind.Dynamic or DrawKind.Canvas)
        {
            return false;
        }
        Material x = a.Material;
        Material y = b.Material;
        if (!ReferenceEquals(x, y) && !(x.IsPlain && y.IsPlain))
        {
            return false;
        }
        return ReferenceEquals(a.Mesh, b.Mesh) && a.Transparent == b.Transparent && x.Unlit == y.Unlit
            && x.Additive == y.Additive && x.DoubleSided == y.DoubleSided;
    }

    private void DrawInstances(DrawBatch batch, IReadOnlyList<DrawItem> items, int start, int count, LitShader shader)
    {
        if (!_meshes.TryGet(batch.Mesh, out Raylib_cs.Mesh gpu))
        {
            return;
        }
        FillInstances(items, start, count);
        DrawWith(batch.Material, gpu, count, shader);
        LastItems += count;
    }

    private void DrawParticles(DrawBatch batch, IReadOnlyList<DrawItem> items, int start, int count, LitShader shader)
    {
        if (!_meshes.TryGet(batch.Mesh, out Raylib_cs.Mesh gpu))
        {
            return;
        }
        int total = 0;
        for (int i = 0; i < count; i++)
        {
            if (items[start + i].Source is IParticleSource source)
            {
                total += source.ParticleCount;
            }
        }
        if (total == 0)
        {
            return;
        }
        if (_instances.Length < total)
        {
            _instances = new Matrix4x4[Math.Max(total, _instances.Length * 2)];
        }
        if (_particles.Length < total)
        {
            _particles = new ParticleInstance[_instances.Length];
        }
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if (items[start + i].Source is IParticleSource source)
            {
                n += source.WriteInstances(_particles.AsSpan(n, total - n), _cameraPosition, _cameraUp);
            }
        }
        for (int i = 0; i < n; i++)
        {
            _instances[i] = Instance(_particles[i].World, _particles[i].Color);
        }
        DrawWith(batch.Material, gpu, n, shader);
        LastItems += n;
    }

    /// <summary>The items' transforms and colours into <see cref="_instances"/>, grown when short.</summary>
    private void FillInstances(IReadOnlyList<DrawItem> items, int start, int count)
    {
        if (_instances.Length < count)
        {
            _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
        }
        for (int i = 0; i < count; i++)
        {
            DrawItem item = items[start + i];
            _instances[i] = Instance(item.World, item.Color);
        }
    }

    /// <summary>One instanced call of <see cref="_instances"/> with the material's look, blending and faces.</summary>
    private void DrawWith(Material material, Raylib_cs.Mesh gpu, int count, LitShader shader)
    {
        if (count == 0)
        {
            return;
        }
        SetLook(material, shader);
        DrawState(material, material.Unlit, gpu, count, shader);
    }

    /// <summary>The call itself, in the material's blending and faces, with the look already set: through the
    /// program that holds what the look, the mesh and the scene ask for.</summary>
    private unsafe void DrawState(Material material, bool unlit, Raylib_cs.Mesh gpu, int count, LitShader shader)
    {
        ShaderFeatures features = shader.For(_lookFeatures, unlit, gpu.Colors != null);
        bool blended = material.Blended;
        if (blended)
        {
            Rlgl.DisableDepthMask();
        }
        if (material.Additive)
        {
            RL.BeginBlendMode(BlendMode.Additive);
        }
        if (material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        RL.DrawMeshInstanced(gpu, shader.Use(features), _instances, count);
        Recording?.Draw(gpu, _instances.AsSpan(0, count), features, blended, material.Additive, material.DoubleSided);
        if (material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
        if (material.Additive)
        {
            RL.EndBlendMode();
        }
        if (blended)
        {
            Rlgl.EnableDepthMask();
        }
        LastDrawCalls++;
    }

    /// <summary>The material's picture, tint, emission and fog, set once per call (and skipped when unchanged).</summary>
    private void SetLook(Material material, LitShader shader)
    {
        if (ReferenceEquals(material, _lookMaterial) && material.Version == _lookVersion)
        {
            return;
        }
        _lookMaterial = material;
        _lookVersion = material.Version;
        Texture2D? texture = null;
        Vector4 rect = new(0f, 0f, 1f, 1f);
        if (material.Texture is { } sprite)
        {
            texture = _textures.Get(sprite.Page);
            (Vector2 min, Vector2 max) = sprite.Uv;
            rect = new Vector4(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
        EngineColor tint = material.HasColor(MaterialProperties.Tint) ? material.GetColor(MaterialProperties.Tint) : EngineColor.White;
        EngineColor emission = material.HasColor(MaterialProperties.Emission) ? material.GetColor(MaterialProperties.Emission) : EngineColor.Black;
        shader.SetLook(texture, rect, tint.ToVector4(), Rgb(emission));
        _lookFeatures = LookFeatures(texture is not null, tint, emission);
        RenderSettings s = _settings!;
        // A level material may carry its own height fog; otherwise the scene's fog holds.
        bool own = material.HasColor(MaterialProperties.FogColorTop);
        EngineColor top = own ? material.GetColor(MaterialProperties.FogColorTop) : s.FogColor;
        EngineColor bottom = material.HasColor(MaterialProperties.FogColorBottom) ? material.GetColor(MaterialProperties.FogColorBottom) : s.FogColorBottom ?? top;
        float far = material.HasFloat(MaterialProperties.FogDistance) ? material.GetFloat(MaterialProperties.FogDistance) : s.FogEnd;
        float near = own ? far * 0.35f : s.FogStart;
        float height = own ? material.GetFloat(MaterialProperties.TargetPosition) + material.GetFloat(MaterialProperties.FogOffset) : s.FogHeight;
        float fade = material.HasFloat(MaterialProperties.FogFadeSize) ? material.GetFloat(MaterialProperties.FogFadeSize) : s.FogFadeSize;
        bool fog = (s.Fog && _quality!.Fog) || own;
        if (material.Additive)
        {
            // Added light fades to nothing in the fog rather than to the fog's colour.
            top = EngineColor.Black;
            bottom = EngineColor.Black;
        }
        shader.SetFog(fog, Rgb(top), Rgb(bottom), new Vector2(near, far), height, bottom == top ? 0f : fade);
        Recording?.Look(texture, rect, tint.ToVector4(), Rgb(emission), fog, Rgb(top), Rgb(bottom), new Vector2(near, far), height, bottom == top ? 0f : fade);
    }

    /// <summary>
    /// Rewritten meshes (trails, ribbons, lines) of one material, gathered into one buffer and drawn in one call
    /// through the lit shader, so they take the light and the fog like the rest of the scene. Each such batch of the
    /// frame keeps its own buffer from frame to frame, filled and uploaded again only when one of its meshes was
    /// written (or another mesh or tint joined it): a trail that did not change is drawn as it was uploaded.
    /// </summary>
    private void DrawDynamic(DrawBatch batch, IReadOnlyList<DrawItem> items, int start, int count, LitShader shader)
    {
        if (_dynamicSlotsUsed == _dynamicSlots.Count)
        {
            _dynamicSlots.Add(new DynamicSlot());
        }
        DynamicSlot slot = _dynamicSlots[_dynamicSlotsUsed++];
        bool changed = slot.Stamp.Update(items, start, count);
        if (changed)
        {
            slot.Items = Fill(slot.Gpu, items, start, count);
            if (slot.Gpu.Count > 0)
            {
                slot.Drawn = slot.Gpu.Upload();
                LastDynamicUploads++;
            }
        }
        if (slot.Gpu.Count == 0)
        {
            return;
        }
        LastItems += slot.Items;
        Recording?.Upload(slot.Gpu, changed);
        _instances[0] = Instance(Matrix4x4.Identity, EngineColor.White);
        DrawWith(batch.Material, slot.Drawn, 1, shader);
    }

    /// <summary>The meshes' triangles into <paramref name="gpu"/>, in raylib space and tinted; returns how many meshes had any.</summary>
    private static int Fill(GpuDynamicMesh gpu, IReadOnlyList<DrawItem> items, int start, int count)
    {
        int vertices = 0;
        for (int i = 0; i < count; i++)
        {
            if (items[start + i].Source is DynamicMesh mesh)
            {
                vertices += mesh.IndexCount;
            }
        }
        int filled = 0;
        gpu.Begin(vertices);
        for (int i = 0; i < count; i++)
        {
            DrawItem item = items[start + i];
            if (item.Source is not DynamicMesh mesh || mesh.IndexCount == 0)
            {
                continue;
            }
            ReadOnlySpan<Vector3> positions = mesh.Positions;
            ReadOnlySpan<EngineColor> colors = mesh.Colors;
            ReadOnlySpan<Vector2> uvs = mesh.Uvs;
            ReadOnlySpan<int> indices = mesh.Indices;
            EngineColor tint = item.Color;
            for (int k = 0; k + 2 < indices.Length; k += 3)
            {
                // Mirroring z turns the winding round: b and c swap.
                int a = indices[k];
                int b = indices[k + 2];
                int c = indices[k + 1];
                gpu.Triangle(
                    RaylibSpace.ToRaylib(positions[a]), uvs[a], RaylibSpace.ToRaylib(colors[a] * tint),
                    RaylibSpace.ToRaylib(positions[b]), uvs[b], RaylibSpace.ToRaylib(colors[b] * tint),
                    RaylibSpace.ToRaylib(positions[c]), uvs[c], RaylibSpace.ToRaylib(colors[c] * tint));
            }
            filled++;
        }
        return filled;
    }

    /// <summary>Slots past the ones this frame used hold batches that are gone: they are filled afresh when used again.</summary>
    private void ForgetUnusedDynamicSlots()
    {
        for (int i = _dynamicSlotsUsed; i < _dynamicSlots.Count; i++)
        {
            _dynamicSlots[i].Stamp.Reset();
        }
    }

    /// <summary>
    /// World-space canvases, each built for this camera and placed by its transform: one call per texture page,
    /// unlit but fogged, tested against the depth already drawn so geometry in front hides them. Clip rectangles lie
    /// in the canvas's plane, so clipped triangles are cut on the way in.
    /// </summary>
    private void DrawCanvases(EngineCamera camera, IReadOnlyList<DrawItem> items, int start, int count, LitShader shader)
    {
        Material material = WorldCanvasDrawing.Material;
        Span<UIVertex> cut = stackalloc UIVertex[UIClip.MaxCorners];
        for (int i = 0; i < count; i++)
        {
            if (items[start + i].Source is not WorldCanvasDrawing drawing)
            {
                continue;
            }
            UIDrawList list = drawing.Build(camera);
            if (list.Batches.Count == 0)
            {
                continue;
            }
            Matrix4x4 place = drawing.LocalToWorld;
            ReadOnlySpan<UIVertex> vertices = list.VertexSpan;
            ReadOnlySpan<int> indices = list.IndexSpan;
            // The material's fog; each page's picture is set below.
            SetLook(material, shader);
            _lookMaterial = null;
            // By index: a foreach over the read-only list would box its enumerator every frame.
            IReadOnlyList<UIDrawBatch> batches = list.Batches;
            for (int bi = 0; bi < batches.Count; bi++)
            {
                UIDrawBatch batch = batches[bi];
                _dynamic.Begin(batch.Clip is null ? batch.IndexCount : batch.IndexCount * 5);
                for (int k = 0; k + 2 < batch.IndexCount; k += 3)
                {
                    int at = batch.IndexStart + k;
                    UIVertex a = vertices[indices[at]];
                    UIVertex b = vertices[indices[at + 1]];
                    UIVertex c = vertices[indices[at + 2]];
                    if (batch.Clip is not Scenes.RectF clip)
                    {
                        CanvasTriangle(place, a, b, c);
                        continue;
                    }
                    int n = UIClip.Triangle(a, b, c, clip, cut);
                    for (int f = 1; f + 1 < n; f++)
                    {
                        CanvasTriangle(place, cut[0], cut[f], cut[f + 1]);
                    }
                }
                if (_dynamic.Count == 0)
                {
                    continue;
                }
                Texture2D? texture = batch.Texture is TexturePage page ? _textures.Get(page) : null;
                // The shader reads pictures from the top of their rectangle; interface uvs already run down the
                // page, except in a camera's render texture, whose rows run up.
                Vector4 rect = batch.Texture is { IsRenderTarget: true } ? new Vector4(0f, 0f, 1f, 1f) : new Vector4(0f, 1f, 1f, -1f);
                shader.SetLook(texture, rect, Vector4.One, Vector3.Zero);
                _lookFeatures = texture is null ? ShaderFeatures.None : ShaderFeatures.Texture;
                Recording?.Picture(texture, rect, Vector4.One, Vector3.Zero);
                _instances[0] = Instance(Matrix4x4.Identity, EngineColor.White);
                Raylib_cs.Mesh uploaded = _dynamic.Upload();
                Recording?.Upload(_dynamic, true);
                DrawState(material, true, uploaded, 1, shader);
            }
            LastItems++;
        }
    }

    private void CanvasTriangle(in Matrix4x4 place, in UIVertex a, in UIVertex b, in UIVertex c)
        => _dynamic.Triangle(
            CanvasPoint(place, a), a.Uv, RaylibSpace.ToRaylib(a.Color),
            CanvasPoint(place, c), c.Uv, RaylibSpace.ToRaylib(c.Color),
            CanvasPoint(place, b), b.Uv, RaylibSpace.ToRaylib(b.Color));

    private static Vector3 CanvasPoint(in Matrix4x4 place, in UIVertex v)
        => RaylibSpace.ToRaylib(Vector3.Transform(new Vector3(v.Position, 0f), place));

    /// <summary>One rewritten-mesh batch's buffer, with what it was last filled from.</summary>
    private sealed class DynamicSlot
    {
        public readonly GpuDynamicMesh Gpu = new();
        public readonly DynamicMeshStamp Stamp = new();
        public Raylib_cs.Mesh Drawn;
        public int Items;
    }

    /// <summary>An instance's transform in raylib's layout with its colour in the spare bottom row.</summary>
    private static Matrix4x4 Instance(Matrix4x4 world, EngineColor color)
    {
        Matrix4x4 m = RaylibSpace.ToRaylibMatrix(world);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        return m;
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>The pieces a material's look needs: a picture when it has one, the tint pass when its tint or
    /// emission would change a pixel (white and black change none).</summary>
    internal static ShaderFeatures LookFeatures(bool texture, EngineColor tint, EngineColor emission)
    {
        ShaderFeatures f = texture ? ShaderFeatures.Texture : ShaderFeatures.None;
        if (tint != EngineColor.White || emission.R != 0f || emission.G != 0f || emission.B != 0f)
        {
            f |= ShaderFeatures.Tint;
        }
        return f;
    }
}
