/*
 * Draws a fixed field of shapes in two instanced passes, shadow depth then colour, straight
 * through raylib and rlgl. The constructor does all the reading: it groups the renderers by mesh,
 * uploads each mesh, builds both shaders and the shadow framebuffer, and sets the uniforms. Draw
 * then replays the stored calls, so later changes in the world don't show. A raylib window must be
 * open from construction to Dispose, since meshes, shaders and textures live in its graphics
 * context. Colour travels in the bottom row of each instance matrix, which both vertex shaders
 * must undo.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Raylib;
using Kelvaro.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Bench;

/// <summary>
/// The least program that draws a field of shapes as our renderer does: raw raylib calls, its own copy of each mesh,
/// one instanced call per mesh, a depth-only pass for the sun's shadow map and one shader with only what the field
/// needs (the sun, the soft ambient, the shadow map and the distance fog), its values set once. It reads the scene
/// once when made (each shape's mesh, place and colour, the camera, the sun and the fog) and then touches nothing of
/// ours. The frame-comparison benchmark times it against our frame and checks that both leave the same pixels.
/// </summary>
internal sealed unsafe class BareShapes : IDisposable
{
    /// <summary>
    /// Takes the tint from the bottom row, then puts back 0, 0, 0, 1 so that the matrix is a plain
    /// transform again. Normals are divided by the squared column lengths before the basis is
    /// applied, which stands in for the inverse transpose of a rotated and scaled shape: a scale of
    /// 2 gives 2 / 4 = 1/2 along that axis. The floor of 1e-10 avoids a division by zero on
    /// flattened shapes.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 basis = mat3(model);
            vec3 scale2 = max(vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2])), vec3(1e-10));
            fragNormal = basis * (vertexNormal / scale2);
            fragPosition = world.xyz;
            fragColor = tint;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Points outside the shadow map count as lit; inside, nine neighbouring texels are compared
    /// and averaged, so 3 in shadow give 6/9. The depth bias grows as the face turns from the sun,
    /// to stop a surface shading itself: 0.00125 at a facing of 0.5, never below 0.0006. Fog is
    /// linear: with a range of 20 to 100, a point 60 away keeps half its own colour.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform sampler2D texture1;
        uniform mat4 lightViewProjection;
        uniform float shadowTexel;
        out vec4 finalColor;
        float lightReaching(vec3 n, float facing)
        {
            vec4 p = lightViewProjection * vec4(fragPosition, 1.0);
            vec3 q = p.xyz / p.w * 0.5 + 0.5;
            if (q.x <= 0.0 || q.x >= 1.0 || q.y <= 0.0 || q.y >= 1.0 || q.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - facing), 0.0006);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    float nearest = texture(texture1, q.xy + vec2(x, y) * shadowTexel).r;
                    lit += q.z - bias > nearest ? 0.0 : 1.0;
                }
            }
            return lit / 9.0;
        }
        void main()
        {
            vec4 base = fragColor;
            if (base.a <= 0.002) discard;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            if (diffuse > 0.0) diffuse *= lightReaching(n, diffuse);
            vec3 ambient = ambientColor * mix(0.7, 1.0, 0.5 + 0.5 * n.y);
            vec3 rgb = base.rgb * (ambient + lightColor * diffuse);
            float d = distance(fragPosition, viewPosition);
            float clear = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, rgb, clear), base.a);
        }
        """;

    /// <summary>
    /// The colours sit in these matrices too, so the bottom row has to be reset here as well; left
    /// in, they would end up in w and distort the shadow.
    /// </summary>
    private const string DepthVertexSource = """
        #version 330
        in vec3 vertexPosition;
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

    private const string DepthFragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4[] Instances)> _calls = [];
    private readonly Shader _shader;
    private readonly Raylib_cs.Material _material;
    private readonly Shader _depthShader;
    private readonly Raylib_cs.Material _depthMaterial;
    private readonly Camera3D _view;
    private readonly float _near;
    private readonly float _far;
    private readonly Raylib_cs.Color _clear;
    private readonly uint _framebuffer;
    private readonly uint _depth;
    private readonly int _mapSize;
    private readonly Matrix4x4 _lightView;
    private readonly Matrix4x4 _lightProjection;

    /// <summary>Reads the field from <paramref name="world"/>, drawn at <paramref name="quality"/>.</summary>
    public BareShapes(World world, RenderQuality quality)
    {
        // The world must already have a main camera and a main light, and the two must yield a
        // shadow view further down; a missing one ends in an exception.
        RenderRegistry registry = world.Module<RenderRegistry>();
        RenderSettings settings = world.Module<RenderSettings>();
        Engine.Rendering.Camera camera = registry.MainCamera!;
        Light light = registry.MainLight!;
        Engine.Scenes.Transform t = camera.Transform;
        _view = new Camera3D
        {
            Position = RaylibSpace.ToRaylib(t.Position),
            Target = RaylibSpace.ToRaylib(t.Position + t.Forward),
            Up = RaylibSpace.ToRaylib(t.Up),
            FovY = Math.Clamp(camera.FieldOfView, 0.1f, 179f),
            Projection = CameraProjection.Perspective,
        };
        _near = camera.NearClipPlane;
        // Keeps far beyond near so that the projection has depth: near 0.3 with far 0.1 gives
        // 0.31.
        _far = Math.Max(camera.FarClipPlane, camera.NearClipPlane + 0.01f);
        _clear = RaylibSpace.ToRaylib(camera.BackgroundColor);

        // Each mesh once, its shapes' places with their colours in the spare bottom row.
        var byMesh = new Dictionary<Engine.Rendering.Mesh, List<Matrix4x4>>(ReferenceEqualityComparer.Instance);
        // Meshes are compared by reference, so two equal but separate meshes make two calls.
        // Renderers with no mesh to draw are left out.
        foreach (MeshRenderer r in world.FindObjectsOfType<MeshRenderer>())
        {
            if (r.DrawnMesh is not { } mesh)
            {
                continue;
            }
            Matrix4x4 m = RaylibSpace.ToRaylibMatrix(r.WorldMatrix);
            // M41 to M44 are the bottom row, which the vertex shader reads as model[0][3] to
            // model[3][3]. An affine transform holds nothing there but 0, 0, 0, 1, so the colour
            // rides along without a second buffer. A shape with no material takes the default
            // one's colour.
            Engine.Mathematics.Color c = (r.SharedMaterial ?? Engine.Rendering.Material.Default).Color;
            (m.M41, m.M42, m.M43, m.M44) = (c.R, c.G, c.B, c.A);
            if (!byMesh.TryGetValue(mesh, out List<Matrix4x4>? list))
            {
                byMesh[mesh] = list = [];
            }
            list.Add(m);
        }
        foreach ((Engine.Rendering.Mesh mesh, List<Matrix4x4> list) in byMesh)
        {
            _calls.Add((Upload(mesh), [.. list]));
        }

        _shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib feeds the instance matrices to the attribute stored under MatrixModel, so that
        // slot must hold the location of instanceTransform.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_shader, "instanceTransform");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        _depthShader = RL.LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
        _depthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_depthShader, "instanceTransform");
        _depthMaterial = RL.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;

        // The sun's square, fitted to the camera as ours is.
        DirectionalShadowView shadow = DirectionalShadowView.For(camera, light, quality)!.Value;
        _mapSize = shadow.MapSize;
        _framebuffer = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(_mapSize, _mapSize, false);
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        float half = shadow.Size * 0.5f;
        _lightView = Raymath.MatrixLookAt(RaylibSpace.ToRaylib(shadow.Eye), RaylibSpace.ToRaylib(shadow.Centre), RaylibSpace.ToRaylib(shadow.Up));
        _lightProjection = Raymath.MatrixOrtho(-half, half, -half, half, 0.05, shadow.Depth);
        // raylib binds the Metalness map to the sampler called texture1, which is how the fragment
        // shader gets the depth.
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D { Id = _depth, Width = _mapSize, Height = _mapSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

        // The values, once: nothing in the field changes.
        Set("lightDirection", RaylibSpace.ToRaylib(Vector3.Normalize(light.Direction)));
        Set("lightColor", new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity);
        Set("ambientColor", new Vector3(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B));
        Set("viewPosition", _view.Position);
        Set("fogColor", new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B));
        RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "fogRange"), new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
        // View first, then projection, in raymath's order; the product must match the two matrices
        // Draw sets for the depth pass, or shadows land in the wrong place.
        RL.SetShaderValueMatrix(_shader, RL.GetShaderLocation(_shader, "lightViewProjection"), Raymath.MatrixMultiply(_lightView, _lightProjection));
        RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "shadowTexel"), 1f / _mapSize, ShaderUniformDataType.Float);
    }

    /// <summary>Instanced calls of a frame, and the shapes in them.</summary>
    public int Calls => _calls.Count;

    public int Instances => _calls.Sum(c => c.Instances.Length);

    /// <summary>One frame (between BeginDrawing and EndDrawing): the shadow map, then the field.</summary>
    public void Draw()
    {
        RL.ClearBackground(_clear);
        // Anything still batched is flushed to the window before the target changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, _mapSize, _mapSize);
        Rlgl.ClearScreenBuffers();
        // DrawMeshInstanced builds mvp from rlgl's current matrices, so swapping these makes the
        // depth pass look from the sun. The old pair is kept and put back after the pass.
        Matrix4x4 projection = Rlgl.GetMatrixProjection();
        Matrix4x4 modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(_lightProjection);
        Rlgl.SetMatrixModelView(_lightView);
        // BeginMode3D would turn this on, but this pass runs outside it; with the test off, OpenGL
        // writes no depth and the map would stay empty.
        Rlgl.EnableDepthTest();
        foreach ((Raylib_cs.Mesh mesh, Matrix4x4[] instances) in _calls)
        {
            RL.DrawMeshInstanced(mesh, _depthMaterial, instances, instances.Length);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.DisableDepthTest();

        // Has to precede BeginMode3D, which reads the clip planes when it builds the projection.
        Rlgl.SetClipPlanes(_near, _far);
        RL.BeginMode3D(_view);
        foreach ((Raylib_cs.Mesh mesh, Matrix4x4[] instances) in _calls)
        {
            RL.DrawMeshInstanced(mesh, _material, instances, instances.Length);
        }
        RL.EndMode3D();
    }

    public void Dispose()
    {
        foreach ((Raylib_cs.Mesh mesh, _) in _calls)
        {
            RL.UnloadMesh(mesh);
        }
        _calls.Clear();
        Rlgl.UnloadFramebuffer(_framebuffer);
        Rlgl.UnloadTexture(_depth);
        RL.UnloadShader(_shader);
        RL.UnloadShader(_depthShader);
        // The map arrays are freed by hand. UnloadMaterial would also delete the shader and the
        // map textures, and those are already released above.
        RL.MemFree(_material.Maps);
        RL.MemFree(_depthMaterial.Maps);
    }

    private void Set(string name, Vector3 value) => RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);

    /// <summary>Positions and normals in raylib's space, and the triangles wound for it: all the field's shader reads.</summary>
    private static Raylib_cs.Mesh Upload(Engine.Rendering.Mesh source)
    {
        var mesh = new Raylib_cs.Mesh(source.Vertices.Length, source.Triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        Span<Vector3> v = mesh.VerticesAs<Vector3>();
        Span<Vector3> n = mesh.NormalsAs<Vector3>();
        // The source mesh must have normals, at least one per vertex.
        for (int i = 0; i < source.Vertices.Length; i++)
        {
            v[i] = RaylibSpace.ToRaylib(source.Vertices[i]);
            n[i] = RaylibSpace.ToRaylib(source.Normals![i]);
        }
        // Indices are 16 bits wide, so a mesh can address at most 65,536 vertices.
        RaylibSpace.ToRaylibTriangles(source.Triangles, mesh.IndicesAs<ushort>());
        // Comes after the arrays are filled; false asks for static buffers, and ref lets raylib
        // store the buffer ids in the mesh that is returned.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
