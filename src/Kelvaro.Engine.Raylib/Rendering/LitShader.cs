using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib.Rendering;

/// <summary>
/// The world's one shader: a directional light with a soft sky-to-ground ambient, a picture from the material's
/// atlas, vertex colours, tint and emission, the light's shadow map when there is one, and fog by distance in two colours split by height, drawn with
/// instancing. Each instance's colour rides in the bottom row of its transform (always 0 0 0 1 for the affine
/// transforms we draw), so every object of one mesh draws in one call whatever its material's colour.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        // One fixed slot in every shader that draws the shared meshes: a mesh's vertex array keeps which slots
        // step per instance, so two shaders placing the transform apart would garble each other's attributes.
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            // Rotation times scale: dividing by the squared axis lengths gives the normal matrix without an inverse.
            mat3 basis = mat3(model);
            vec3 scale2 = max(vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2])), vec3(1e-10));
            fragNormal = basis * (vertexNormal / scale2);
            fragPosition = world.xyz;
            fragColor = vertexColor * tint;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 uvRect;
        uniform int useTexture;
        uniform vec4 tintColor;
        uniform vec3 emissionColor;
        uniform vec3 fogColorBottom;
        uniform vec2 fogHeight;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int fogEnabled;
        uniform int unlit;
        uniform sampler2D texture1;
        uniform mat4 lightViewProjection;
        uniform int shadows;
        uniform float shadowTexel;
        out vec4 finalColor;

        // How much of the light reaches this point: 1 in the open, 0 deep in a shadow, soft at the edges.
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
            vec4 base = fragColor * colDiffuse * tintColor;
            if (useTexture != 0)
            {
                // Picture uvs run up the mesh; the atlas runs down from the top of the page.
                vec2 uv = clamp(fragTexCoord, 0.0, 1.0);
                base *= texture(texture0, uvRect.xy + vec2(uv.x, 1.0 - uv.y) * uvRect.zw);
            }
            if (base.a <= 0.002) discard;
            vec3 rgb = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDirection), 0.0);
                if (shadows != 0 && diffuse > 0.0) diffuse *= lightReaching(n, diffuse);
                vec3 ambient = ambientColor * mix(0.7, 1.0, 0.5 + 0.5 * n.y);
                rgb = base.rgb * (ambient + lightColor * diffuse);
            }
            rgb += emissionColor;
            if (fogEnabled != 0)
            {
                float d = distance(fragPosition, viewPosition);
                float clear = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
                // Two colours: the bottom one below the fog's height, the top one above, blended over its fade.
                float up = fogHeight.y > 0.0 ? smoothstep(fogHeight.x - 0.5 * fogHeight.y, fogHeight.x + 0.5 * fogHeight.y, fragPosition.y) : 1.0;
                rgb = mix(mix(fogColorBottom, fogColor, up), rgb, clear);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _fogEnabled;
    private readonly int _unlit;
    private readonly int _uvRect;
    private readonly int _useTexture;
    private readonly int _tint;
    private readonly int _emission;
    private readonly int _fogColorBottom;
    private readonly int _fogHeight;
    private readonly int _shadows;
    private readonly int _lightViewProjection;
    private readonly int _shadowTexel;
    private int _unlitValue = -1;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Shader.Id > 0 && RL.IsShaderValid(Shader);
        // Instanced draws feed the per-instance transform through the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
        _lightDirection = RL.GetShaderLocation(Shader, "lightDirection");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
        _ambientColor = RL.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = RL.GetShaderLocation(Shader, "viewPosition");
        _fogColor = RL.GetShaderLocation(Shader, "fogColor");
        _fogRange = RL.GetShaderLocation(Shader, "fogRange");
        _fogEnabled = RL.GetShaderLocation(Shader, "fogEnabled");
        _unlit = RL.GetShaderLocation(Shader, "unlit");
        _uvRect = RL.GetShaderLocation(Shader, "uvRect");
        _useTexture = RL.GetShaderLocation(Shader, "useTexture");
        _tint = RL.GetShaderLocation(Shader, "tintColor");
        _emission = RL.GetShaderLocation(Shader, "emissionColor");
        _fogColorBottom = RL.GetShaderLocation(Shader, "fogColorBottom");
        _fogHeight = RL.GetShaderLocation(Shader, "fogHeight");
        _shadows = RL.GetShaderLocation(Shader, "shadows");
        _lightViewProjection = RL.GetShaderLocation(Shader, "lightViewProjection");
        _shadowTexel = RL.GetShaderLocation(Shader, "shadowTexel");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
    }

    public Shader Shader { get; }

    public Material Material;

    public bool IsValid { get; }

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, bool fog, Vector3 fogColor, Vector2 fogRange)
    {
        RL.SetShaderValue(Shader, _lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _fogEnabled, fog ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>The look of one batch: the picture (null for none) and its rectangle in the page, tint and emission.</summary>
    public void SetLook(Texture2D? texture, Vector4 uvRect, Vector4 tint, Vector3 emission)
    {
        RL.SetShaderValue(Shader, _useTexture, texture is null ? 0 : 1, ShaderUniformDataType.Int);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetShaderValue(Shader, _uvRect, uvRect, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, _tint, tint, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
    }

    /// <summary>The fog's two colours and where they meet: the top colour is the scene's fog colour.</summary>
    public void SetFog(bool fog, Vector3 top, Vector3 bottom, Vector2 range, float height, float fade)
    {
        RL.SetShaderValue(Shader, _fogEnabled, fog ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(Shader, _fogColor, top, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _fogColorBottom, bottom, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _fogRange, range, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, _fogHeight, new Vector2(height, fade), ShaderUniformDataType.Vec2);
    }

    /// <summary>The light's shadow map for the next draws (its second texture slot), or none.</summary>
    public void SetShadows(Texture2D? depth, Matrix4x4 lightViewProjection)
    {
        RL.SetShaderValue(Shader, _shadows, depth is null ? 0 : 1, ShaderUniformDataType.Int);
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = depth ?? default;
        if (depth is Texture2D d)
        {
            RL.SetShaderValueMatrix(Shader, _lightViewProjection, lightViewProjection);
            RL.SetShaderValue(Shader, _shadowTexel, 1f / Math.Max(d.Width, 1), ShaderUniformDataType.Float);
        }
    }

    public void SetUnlit(bool unlit)
    {
        int value = unlit ? 1 : 0;
        if (value != _unlitValue)
        {
            RL.SetShaderValue(Shader, _unlit, value, ShaderUniformDataType.Int);
            _unlitValue = value;
        }
    }

    public void Dispose()
    {
        // The material's shader is ours; unloading the material would free the shader a second time.
        RL.UnloadShader(Shader);
        RL.MemFree(Material.Maps);
    }
}
