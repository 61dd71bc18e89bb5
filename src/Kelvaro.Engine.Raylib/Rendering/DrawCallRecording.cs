using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib.Rendering;

/// <summary>
/// The raylib calls of one frame of the world renderer, written down while it draws (set
/// <see cref="RaylibWorldRenderer.Recording"/>) and issued again by <see cref="Replay"/> with nothing of ours in
/// between: no collection, culling, sorting or batching. The frame-comparison benchmark times the two against each
/// other. Rewritten meshes (trails, lines) are recorded with the vertices they were drawn with, and uploaded again
/// by every replay when the renderer uploaded them in the recorded frame (once otherwise); the light's shadow pass is
/// recorded as well, drawn into the renderer's own shadow map. A recording keeps its buffers from frame to frame,
/// so recording a frame again into it copies the calls' instances and allocates nothing once it has grown.
/// </summary>
public sealed unsafe class DrawCallRecording : IDisposable
{
    private readonly List<Command> _commands = [];
    private Matrix4x4[] _matrices = new Matrix4x4[256];
    private int _matrixCount;
    private readonly List<RecordedUpload> _uploads = [];
    private int _uploadsUsed;
    private int _pendingUpload = -1;
    private ShadowMap? _shadowMap;
    private Color _clear;
    private LitShader? _shader;

    /// <summary>Instanced calls recorded.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances over all recorded calls.</summary>
    public int Instances { get; private set; }

    /// <summary>Rewritten-mesh batches in the frame, and how many of them the renderer filled and uploaded in it
    /// (a replay uploads those every time).</summary>
    public int DynamicBatches { get; private set; }

    public int DynamicUploads { get; private set; }

    /// <summary>Calls into the light's shadow map.</summary>
    public int ShadowCalls { get; private set; }

    /// <summary>True once a frame has been recorded.</summary>
    public bool HasFrame => _shader is not null;

    /// <summary>Issues the recorded calls (between BeginDrawing and EndDrawing).</summary>
    public void Replay()
    {
        RL.ClearBackground(_clear);
        LitShader? shader = _shader;
        if (shader is null)
        {
            return;
        }
        shader.SetShadows(null, default);
        bool inCamera = false;
        foreach (ref readonly Command c in CollectionsMarshal.AsSpan(_commands))
        {
            switch (c.Kind)
            {
                case CommandKind.Camera:
                    if (inCamera)
                    {
                        RL.EndMode3D();
                    }
                    Rlgl.SetClipPlanes(c.Near, c.Far);
                    shader.SetScene(c.A, c.B, c.C, c.D, c.Flag, c.E, c.Range);
                    RL.BeginMode3D(c.View);
                    inCamera = true;
                    break;
                case CommandKind.Look:
                    shader.SetLook(c.Texture, c.Rect, c.Tint, c.A);
                    shader.SetFog(c.Flag, c.B, c.C, c.Range, c.Near, c.Far);
                    break;
                case CommandKind.Picture:
                    shader.SetLook(c.Texture, c.Rect, c.Tint, c.A);
                    break;
                case CommandKind.Draw:
                    Draw(c, c.Upload >= 0 ? _uploads[c.Upload].Drawn : c.Mesh, shader);
                    break;
                case CommandKind.Upload:
                    _uploads[c.Upload].Replay();
                    break;
                case CommandKind.ShadowBegin:
                    if (_shadowMap!.Begin(c.Shadow))
                    {
                        Rlgl.EnableDepthTest();
                    }
                    break;
                case CommandKind.ShadowDraw:
                    _shadowMap!.Draw(c.Mesh, _matrices.AsSpan(c.First, c.Count));
                    break;
                case CommandKind.ShadowEnd:
                    _shadowMap!.End(c.Width, c.Height);
                    Rlgl.DisableDepthTest();
                    shader.SetShadows(_shadowMap.Depth, _shadowMap.LightViewProjection);
                    break;
            }
        }
        if (inCamera)
        {
            RL.EndMode3D();
        }
    }

    internal void Begin(Color clear, LitShader shader)
    {
        _commands.Clear();
        _matrixCount = 0;
        DrawCalls = 0;
        Instances = 0;
        DynamicBatches = 0;
        DynamicUploads = 0;
        ShadowCalls = 0;
        _uploadsUsed = 0;
        _pendingUpload = -1;
        _clear = clear;
        _shader = shader;
    }

    internal void Camera(Camera3D view, float near, float far, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, bool fog, Vector3 fogColor, Vector2 fogRange)
        => _commands.Add(new Command
        {
            Kind = CommandKind.Camera,
            View = view,
            Near = near,
            Far = far,
            A = lightDirection,
            B = lightColor,
            C = ambient,
            D = viewPosition,
            Flag = fog,
            E = fogColor,
            Range = fogRange,
        });

    internal void Look(Texture2D? texture, Vector4 rect, Vector4 tint, Vector3 emission, bool fog, Vector3 top, Vector3 bottom, Vector2 range, float height, float fade)
        => _commands.Add(new Command
        {
            Kind = CommandKind.Look,
            Texture = texture,
            Rect = rect,
            Tint = tint,
            A = emission,
            Flag = fog,
            B = top,
            C = bottom,
            Range = range,
            Near = height,
            Far = fade,
        });

    /// <summary>A picture set on its own, without touching the fog.</summary>
    internal void Picture(Texture2D? texture, Vector4 rect, Vector4 tint, Vector3 emission)
        => _commands.Add(new Command { Kind = CommandKind.Picture, Texture = texture, Rect = rect, Tint = tint, A = emission });

    internal void Draw(Mesh mesh, ReadOnlySpan<Matrix4x4> instances, ShaderFeatures features, bool blended, bool additive, bool doubleSided)
    {
        _commands.Add(new Command
        {
            Kind = CommandKind.Draw,
            Mesh = mesh,
            First = Keep(instances),
            Count = instances.Length,
            Features = features,
            Blended = blended,
            Additive = additive,
            DoubleSided = doubleSided,
            Upload = _pendingUpload,
        });
        _pendingUpload = -1;
        DrawCalls++;
        Instances += instances.Length;
    }

    /// <summary>A rewritten mesh's vertices, as the next draw call draws them; <paramref name="uploaded"/> says whether
    /// the renderer filled and uploaded them in this frame or drew them as uploaded before.</summary>
    internal void Upload(GpuDynamicMesh mesh, bool uploaded)
    {
        if (_uploadsUsed == _uploads.Count)
        {
            _uploads.Add(new RecordedUpload());
        }
        _uploads[_uploadsUsed].Take(mesh, uploaded);
        _commands.Add(new Command { Kind = CommandKind.Upload, Upload = _uploadsUsed });
        _pendingUpload = _uploadsUsed++;
        DynamicBatches++;
        DynamicUploads += uploaded ? 1 : 0;
    }

    internal void ShadowBegin(ShadowMap map, in Engine.Rendering.DirectionalShadowView view)
    {
        _shadowMap = map;
        _commands.Add(new Command { Kind = CommandKind.ShadowBegin, Shadow = view });
    }

    internal void ShadowDraw(Mesh mesh, ReadOnlySpan<Matrix4x4> instances)
    {
        _commands.Add(new Command { Kind = CommandKind.ShadowDraw, Mesh = mesh, First = Keep(instances), Count = instances.Length });
        ShadowCalls++;
    }

    internal void ShadowEnd(int width, int height) => _commands.Add(new Command { Kind = CommandKind.ShadowEnd, Width = width, Height = height });

    /// <summary>Copies a call's instances into the recording's one array; returns where they start.</summary>
    private int Keep(ReadOnlySpan<Matrix4x4> instances)
    {
        int first = _matrixCount;
        if (first + instances.Length > _matrices.Length)
        {
            Array.Resize(ref _matrices, Math.Max(first + instances.Length, _matrices.Length * 2));
        }
        instances.CopyTo(_matrices.AsSpan(first));
        _matrixCount += instances.Length;
        return first;
    }

    public void Dispose()
    {
        foreach (RecordedUpload upload in _uploads)
        {
            upload.Dispose();
        }
        _uploads.Clear();
        _commands.Clear();
        _shader = null;
    }

    private void Draw(in Command c, Mesh mesh, LitShader shader)
    {
        if (c.Blended)
        {
            Rlgl.DisableDepthMask();
        }
        if (c.Additive)
        {
            RL.BeginBlendMode(BlendMode.Additive);
        }
        if (c.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        fixed (Matrix4x4* instances = &_matrices[c.First])
        {
            RL.DrawMeshInstanced(mesh, shader.Use(c.Features), instances, c.Count);
        }
        if (c.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
        if (c.Additive)
        {
            RL.EndBlendMode();
        }
        if (c.Blended)
        {
            Rlgl.EnableDepthMask();
        }
    }

    private enum CommandKind
    {
        Camera,
        Look,
        Picture,
        Draw,
        Upload,
        ShadowBegin,
        ShadowDraw,
        ShadowEnd,
    }

    /// <summary>A rewritten mesh's vertices, in a buffer of the recording's own.</summary>
    private sealed class RecordedUpload : IDisposable
    {
        private readonly GpuDynamicMesh _gpu = new();
        private Vector3[] _positions = [];
        private Vector3[] _normals = [];
        private Vector2[] _uvs = [];
        private Color[] _colors = [];
        private int _count;
        private bool _everyTime;
        private bool _loaded;

        public Mesh Drawn { get; private set; }

        public void Take(GpuDynamicMesh mesh, bool everyTime)
        {
            _count = mesh.Count;
            if (_positions.Length < _count)
            {
                _positions = new Vector3[_count];
                _normals = new Vector3[_count];
                _uvs = new Vector2[_count];
                _colors = new Color[_count];
            }
            mesh.Positions.CopyTo(_positions);
            mesh.Normals.CopyTo(_normals);
            mesh.Uvs.CopyTo(_uvs);
            mesh.Colors.CopyTo(_colors);
            _everyTime = everyTime;
            _loaded = false;
        }

        /// <summary>Writes and uploads the vertices as the renderer did: every time when it did in the recorded frame.</summary>
        public void Replay()
        {
            if (_loaded && !_everyTime)
            {
                return;
            }
            _gpu.Write(_positions.AsSpan(0, _count), _normals.AsSpan(0, _count), _uvs.AsSpan(0, _count), _colors.AsSpan(0, _count));
            Drawn = _gpu.Upload();
            _loaded = true;
        }

        public void Dispose() => _gpu.Dispose();
    }

    private struct Command
    {
        public CommandKind Kind;
        public Camera3D View;
        public float Near;
        public float Far;
        public Vector3 A;
        public Vector3 B;
        public Vector3 C;
        public Vector3 D;
        public Vector3 E;
        public Vector2 Range;
        public bool Flag;
        public ShaderFeatures Features;
        public Texture2D? Texture;
        public Vector4 Rect;
        public Vector4 Tint;
        public Mesh Mesh;
        public int First;
        public int Count;
        public bool Blended;
        public bool Additive;
        public bool DoubleSided;
        public int Upload;
        public Engine.Rendering.DirectionalShadowView Shadow;
        public int Width;
        public int Height;
    }
}
