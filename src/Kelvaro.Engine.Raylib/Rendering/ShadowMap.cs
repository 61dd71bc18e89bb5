using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib.Rendering;

/// <summary>
/// The directional light's shadow map: a depth texture drawn from the light with the opaque meshes of the frame,
/// read by the lit shader to darken what the light cannot reach. Made on first use at the quality level's size.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        // One fixed slot in every shader that draws the shared meshes: a mesh's vertex array keeps which slots
        // step per instance, so two shaders placing the transform apart would garble each other's attributes.
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            mat4 model = instanceTransform;
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private uint _framebuffer;
    private bool _failed;
    private Shader _shader;
    private Raylib_cs.Material _material;
    private Matrix4x4 _savedProjection;
    private Matrix4x4 _savedModelView;

    /// <summary>Texels along a side; 0 before the first use.</summary>
    public int Size { get; private set; }

    public Texture2D Depth { get; private set; }

    /// <summary>World to the light's clip space (raylib's layout), for the lit shader.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Starts drawing depth from the light; false when the map cannot be made here (logged once).</summary>
    public bool Begin(in DirectionalShadowView view)
    {
        if (_failed || !Ensure(view.MapSize))
        {
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        float half = view.Size * 0.5f;
        Matrix4x4 lightView = Raymath.MatrixLookAt(RaylibSpace.ToRaylib(view.Eye), RaylibSpace.ToRaylib(view.Centre), RaylibSpace.ToRaylib(view.Up));
        Matrix4x4 lightProjection = Raymath.MatrixOrtho(-half, half, -half, half, 0.05, view.Depth);
        // Kept aside and put back after: rlgl's matrix stack would also swap in its per-vertex transform.
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(lightProjection);
        Rlgl.SetMatrixModelView(lightView);
        LightViewProjection = Raymath.MatrixMultiply(lightView, lightProjection);
        return true;
    }

    /// <summary>One instanced call of casters into the map.</summary>
    public void Draw(Raylib_cs.Mesh mesh, ReadOnlySpan<Matrix4x4> instances)
    {
        fixed (Matrix4x4* first = instances)
        {
            RL.DrawMeshInstanced(mesh, _material, first, instances.Length);
        }
    }

    /// <summary>Back to the screen (or the frame's own target), at <paramref name="width"/> by <paramref name="height"/>.</summary>
    public void End(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    public void Dispose()
    {
        Release();
        if (_shader.Id > 0)
        {
            RL.UnloadShader(_shader);
            RL.MemFree(_material.Maps);
            _shader = default;
        }
    }

    private bool Ensure(int size)
    {
        if (_shader.Id == 0)
        {
            _shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
            if (_shader.Id == 0 || !RL.IsShaderValid(_shader))
            {
                return Fail("the shadow shader did not compile");
            }
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_shader, "instanceTransform");
            _material = RL.LoadMaterialDefault();
            _material.Shader = _shader;
        }
        if (size == Size && _framebuffer != 0)
        {
            return true;
        }
        Release();
        _framebuffer = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        if (_framebuffer == 0 || depth == 0)
        {
            return Fail("no framebuffer with a depth texture");
        }
        Rlgl.FramebufferAttach(_framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_framebuffer))
        {
            Rlgl.UnloadTexture(depth);
            return Fail("the depth framebuffer is incomplete");
        }
        Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Size = size;
        return true;
    }

    private bool Fail(string reason)
    {
        Log.Warning("Renderer", $"The light casts no shadows: {reason}.");
        _failed = true;
        Release();
        return false;
    }

    private void Release()
    {
        if (_framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(_framebuffer);
            _framebuffer = 0;
        }
        if (Depth.Id != 0)
        {
            Rlgl.UnloadTexture(Depth.Id);
            Depth = default;
        }
        Size = 0;
    }
}
