using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib.Rendering;

/// <summary>
/// The raylib calls of one frame of the world renderer, written down while it draws (set
/// <see cref="RaylibWorldRenderer.Recording"/>) and issued again by <see cref="Replay"/> with nothing of ours in
/// between: no collection, culling, sorting or batching. The frame-comparison benchmark times the two against each
/// other. Rewritten meshes (trails, lines) are counted, not recorded.
/// </summary>
public sealed class DrawCallRecording
{
    private readonly List<Command> _commands = [];
    private Color _clear;
    private LitShader? _shader;

    /// <summary>Instanced calls recorded.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances over all recorded calls.</summary>
    public int Instances { get; private set; }

    /// <summary>Rewritten-mesh batches the renderer drew that a replay leaves out.</summary>
    public int SkippedDynamicBatches { get; private set; }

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
        bool inCamera = false;
        foreach (Command c in _commands)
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
                case CommandKind.Draw:
                    Draw(c, shader);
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
        DrawCalls = 0;
        Instances = 0;
        SkippedDynamicBatches = 0;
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

    internal void Draw(Mesh mesh, ReadOnlySpan<Matrix4x4> instances, bool unlit, bool blended, bool additive, bool doubleSided)
    {
        _commands.Add(new Command
        {
            Kind = CommandKind.Draw,
            Mesh = mesh,
            Instances = instances.ToArray(),
            Flag = unlit,
            Blended = blended,
            Additive = additive,
            DoubleSided = doubleSided,
        });
        DrawCalls++;
        Instances += instances.Length;
    }

    internal void SkipDynamic() => SkippedDynamicBatches++;

    private static void Draw(in Command c, LitShader shader)
    {
        shader.SetUnlit(c.Flag);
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
        RL.DrawMeshInstanced(c.Mesh, shader.Material, c.Instances!, c.Instances!.Length);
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
        Draw,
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
        public Texture2D? Texture;
        public Vector4 Rect;
        public Vector4 Tint;
        public Mesh Mesh;
        public Matrix4x4[]? Instances;
        public bool Blended;
        public bool Additive;
        public bool DoubleSided;
    }
}
