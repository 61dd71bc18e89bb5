using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib.Rendering;

/// <summary>
/// The world's shaders: a directional light with a soft sky-to-ground ambient, a picture from the material's atlas,
/// vertex colours, tint and emission, the light's shadow map when there is one, and fog by distance in two colours
/// split by height, drawn with instancing. Each combination of those pieces (<see cref="ShaderFeatures"/>) is its own
/// compiled program, made the first time a draw asks for it, so a pixel runs only the pieces its material uses and
/// tests no switches. Each instance's colour rides in the bottom row of its transform (always 0 0 0 1 for the affine
/// transforms we draw), so every object of one mesh draws in one call whatever its material's colour.
/// <para>
/// The values (scene, look, fog, shadows) are set here once and reach a program when it draws next: each program
/// keeps which of them it was last given.
/// </para>
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        in vec3 vertexPosition;
        #ifdef LIT
        in vec3 vertexNormal;
        out vec3 fragNormal;
        #endif
        #ifdef TEXTURE
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        #ifdef VERTEX_COLOR
        in vec4 vertexColor;
        #endif
        #ifdef WORLD_POSITION
        out vec3 fragPosition;
        #endif
        // One fixed slot in every shader that draws the shared meshes: a mesh's vertex array keeps which slots
        // step per instance, so two shaders placing the transform apart would garble each other's attributes.
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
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
        #ifdef LIT
            // Rotation times scale: dividing by the squared axis lengths gives the normal matrix without an inverse.
            mat3 basis = mat3(model);
            vec3 scale2 = max(vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2])), vec3(1e-10));
            fragNormal = basis * (vertexNormal / scale2);
        #endif
        #ifdef WORLD_POSITION
            fragPosition = world.xyz;
        #endif
        #ifdef VERTEX_COLOR
            fragColor = vertexColor * tint;
        #else
            fragColor = tint;
        #endif
        #ifdef TEXTURE
            fragTexCoord = vertexTexCoord;
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #ifdef LIT
        in vec3 fragNormal;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        #endif
        #ifdef TEXTURE
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 uvRect;
        #endif
        #ifdef WORLD_POSITION
        in vec3 fragPosition;
        #endif
        #ifdef TINT
        uniform vec4 tintColor;
        uniform vec3 emissionColor;
        #endif
        #ifdef FOG
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #endif
        #ifdef HEIGHT_FOG
        uniform vec3 fogColorBottom;
        uniform vec2 fogHeight;
        #endif
        #ifdef SHADOW
        uniform sampler2D texture1;
        uniform mat4 lightViewProjection;
        uniform float shadowTexel;
        #endif
        in vec4 fragColor;
        out vec4 finalColor;

        #ifdef SHADOW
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
        #endif

        void main()
        {
            vec4 base = fragColor;
        #ifdef TINT
            base *= tintColor;
        #endif
        #ifdef TEXTURE
            // Picture uvs run up the mesh; the atlas runs down from the top of the page.
            vec2 uv = clamp(fragTexCoord, 0.0, 1.0);
            base *= texture(texture0, uvRect.xy + vec2(uv.x, 1.0 - uv.y) * uvRect.zw);
        #endif
            if (base.a <= 0.002) discard;
            vec3 rgb = base.rgb;
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDirection), 0.0);
        #ifdef SHADOW
            if (diffuse > 0.0) diffuse *= lightReaching(n, diffuse);
        #endif
            vec3 ambient = ambientColor * mix(0.7, 1.0, 0.5 + 0.5 * n.y);
            rgb = base.rgb * (ambient + lightColor * diffuse);
        #endif
        #ifdef TINT
            rgb += emissionColor;
        #endif
        #ifdef FOG
            float d = distance(fragPosition, viewPosition);
            float clear = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
        #ifdef HEIGHT_FOG
            // Two colours: the bottom one below the fog's height, the top one above, blended over its fade.
            float up = smoothstep(fogHeight.x - 0.5 * fogHeight.y, fogHeight.x + 0.5 * fogHeight.y, fragPosition.y);
            rgb = mix(mix(fogColorBottom, fogColor, up), rgb, clear);
        #else
            rgb = mix(fogColor, rgb, clear);
        #endif
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly Variant?[] _variants = new Variant?[(int)ShaderFeatures.All + 1];

    // The values to draw with, each group stamped when set; a program catches up on the groups it uses.
    private int _sceneStamp = 1;
    private int _lookStamp = 1;
    private int _fogStamp = 1;
    private int _shadowStamp = 1;
    private Vector3 _lightDirection = -Vector3.UnitY;
    private Vector3 _lightColor;
    private Vector3 _ambient;
    private Vector3 _viewPosition;
    private Texture2D? _texture;
    private Vector4 _uvRect = new(0f, 0f, 1f, 1f);
    private Vector4 _tint = Vector4.One;
    private Vector3 _emission;
    private bool _fog;
    private Vector3 _fogTop;
    private Vector3 _fogBottom;
    private Vector2 _fogRange;
    private Vector2 _fogHeight;
    private Texture2D? _depth;
    private Matrix4x4 _lightViewProjection;

    public LitShader()
    {
        // The fullest program is made at once: a driver that cannot compile it cannot draw the world.
        IsValid = Get(ShaderFeatures.All) is not null;
    }

    public bool IsValid { get; }

    /// <summary>Programs compiled so far.</summary>
    public int Compiled { get; private set; }

    /// <summary>True when the scene's fog is on for the draws that follow (set with the scene or the fog).</summary>
    public bool FogOn => _fog;

    /// <summary>True while the light's shadow map is set for the draws that follow.</summary>
    public bool ShadowsOn => _depth is not null;

    /// <summary>The flags a draw needs: its material's (<paramref name="look"/>: picture, tint), the mesh's colours,
    /// the light unless unlit, the shadow map when lit and one is set, and the fog set last.</summary>
    public ShaderFeatures For(ShaderFeatures look, bool unlit, bool vertexColors)
        => Choose(look, unlit, vertexColors, _depth is not null, _fog, _fogHeight.Y, _fogBottom != _fogTop);

    /// <summary>
    /// The pieces of one draw: the look's picture and tint, the mesh's colours, the light unless unlit and its
    /// shadow map when lit and drawn, the fog when on, in two colours only where they differ and meet over a fade
    /// wider than nothing (otherwise the top colour holds everywhere).
    /// </summary>
    internal static ShaderFeatures Choose(ShaderFeatures look, bool unlit, bool vertexColors, bool shadows, bool fog, float fogFade, bool twoFogColours)
    {
        ShaderFeatures f = look & (ShaderFeatures.Texture | ShaderFeatures.Tint);
        if (vertexColors)
        {
            f |= ShaderFeatures.VertexColor;
        }
        if (!unlit)
        {
            f |= ShaderFeatures.Lit;
            if (shadows)
            {
                f |= ShaderFeatures.Shadow;
            }
        }
        if (fog)
        {
            f |= ShaderFeatures.Fog;
            if (fogFade > 0f && twoFogColours)
            {
                f |= ShaderFeatures.HeightFog;
            }
        }
        return f;
    }

    /// <summary>The program for <paramref name="features"/>, given the values set since it last drew; its raylib
    /// material goes to the draw call.</summary>
    public Raylib_cs.Material Use(ShaderFeatures features)
    {
        Variant v = Get(features) ?? Get(ShaderFeatures.All)!;
        v.Catch(this);
        return v.Material;
    }

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, bool fog, Vector3 fogColor, Vector2 fogRange)
    {
        _lightDirection = lightDirection;
        _lightColor = lightColor;
        _ambient = ambient;
        _viewPosition = viewPosition;
        _sceneStamp++;
        _fog = fog;
        _fogTop = fogColor;
        _fogRange = fogRange;
        _fogStamp++;
    }

    /// <summary>The look of one batch: the picture (null for none) and its rectangle in the page, tint and emission.</summary>
    public void SetLook(Texture2D? texture, Vector4 uvRect, Vector4 tint, Vector3 emission)
    {
        _texture = texture;
        _uvRect = uvRect;
        _tint = tint;
        _emission = emission;
        _lookStamp++;
    }

    /// <summary>The fog's two colours and where they meet: the top colour is the scene's fog colour.</summary>
    public void SetFog(bool fog, Vector3 top, Vector3 bottom, Vector2 range, float height, float fade)
    {
        _fog = fog;
        _fogTop = top;
        _fogBottom = bottom;
        _fogRange = range;
        _fogHeight = new Vector2(height, fade);
        _fogStamp++;
    }

    /// <summary>The light's shadow map for the next draws (its second texture slot), or none.</summary>
    public void SetShadows(Texture2D? depth, Matrix4x4 lightViewProjection)
    {
        _depth = depth;
        _lightViewProjection = lightViewProjection;
        _shadowStamp++;
    }

    /// <summary>The source of one program: the pieces it holds named before the shared text.</summary>
    internal static (string Vertex, string Fragment) Sources(ShaderFeatures features)
    {
        var defines = new StringBuilder("#version 330\n");
        void Define(ShaderFeatures flag, string name)
        {
            if ((features & flag) != 0)
            {
                defines.Append("#define ").Append(name).Append('\n');
            }
        }
        Define(ShaderFeatures.Texture, "TEXTURE");
        Define(ShaderFeatures.Tint, "TINT");
        Define(ShaderFeatures.VertexColor, "VERTEX_COLOR");
        Define(ShaderFeatures.Lit, "LIT");
        if ((features & ShaderFeatures.Fog) != 0)
        {
            defines.Append("#define FOG\n");
            Define(ShaderFeatures.HeightFog, "HEIGHT_FOG");
        }
        if ((features & ShaderFeatures.Lit) != 0)
        {
            Define(ShaderFeatures.Shadow, "SHADOW");
        }
        if ((features & (ShaderFeatures.Fog | ShaderFeatures.Shadow)) != 0)
        {
            defines.Append("#define WORLD_POSITION\n");
        }
        string head = defines.ToString();
        return (head + VertexSource, head + FragmentSource);
    }

    /// <summary>The flags a program really holds: height fog only with fog, shadows only when lit.</summary>
    internal static ShaderFeatures Normal(ShaderFeatures features)
    {
        if ((features & ShaderFeatures.Fog) == 0)
        {
            features &= ~ShaderFeatures.HeightFog;
        }
        if ((features & ShaderFeatures.Lit) == 0)
        {
            features &= ~ShaderFeatures.Shadow;
        }
        return features & ShaderFeatures.All;
    }

    private Variant? Get(ShaderFeatures features)
    {
        features = Normal(features);
        Variant? v = _variants[(int)features];
        if (v is null)
        {
            (string vertex, string fragment) = Sources(features);
            v = new Variant(features, vertex, fragment);
            if (!v.IsValid)
            {
                v.Dispose();
                return null;
            }
            _variants[(int)features] = v;
            Compiled++;
        }
        return v;
    }

    public void Dispose()
    {
        for (int i = 0; i < _variants.Length; i++)
        {
            _variants[i]?.Dispose();
            _variants[i] = null;
        }
    }

    /// <summary>One compiled program, its uniforms' places and the stamps of the values it was last given.</summary>
    private sealed class Variant : IDisposable
    {
        public Raylib_cs.Material Material;
        private readonly Shader _shader;
        private readonly ShaderFeatures _features;
        private readonly int _lightDirection;
        private readonly int _lightColor;
        private readonly int _ambientColor;
        private readonly int _viewPosition;
        private readonly int _fogColor;
        private readonly int _fogRange;
        private readonly int _uvRect;
        private readonly int _tint;
        private readonly int _emission;
        private readonly int _fogColorBottom;
        private readonly int _fogHeight;
        private readonly int _lightViewProjection;
        private readonly int _shadowTexel;
        private int _scene;
        private int _look;
        private int _fog;
        private int _shadow;

        public Variant(ShaderFeatures features, string vertex, string fragment)
        {
            _features = features;
            _shader = RL.LoadShaderFromMemory(vertex, fragment);
            IsValid = _shader.Id > 0 && RL.IsShaderValid(_shader);
            // Instanced draws feed the per-instance transform through the model-matrix slot.
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_shader, "instanceTransform");
            _lightDirection = RL.GetShaderLocation(_shader, "lightDirection");
            _lightColor = RL.GetShaderLocation(_shader, "lightColor");
            _ambientColor = RL.GetShaderLocation(_shader, "ambientColor");
            _viewPosition = RL.GetShaderLocation(_shader, "viewPosition");
            _fogColor = RL.GetShaderLocation(_shader, "fogColor");
            _fogRange = RL.GetShaderLocation(_shader, "fogRange");
            _uvRect = RL.GetShaderLocation(_shader, "uvRect");
            _tint = RL.GetShaderLocation(_shader, "tintColor");
            _emission = RL.GetShaderLocation(_shader, "emissionColor");
            _fogColorBottom = RL.GetShaderLocation(_shader, "fogColorBottom");
            _fogHeight = RL.GetShaderLocation(_shader, "fogHeight");
            _lightViewProjection = RL.GetShaderLocation(_shader, "lightViewProjection");
            _shadowTexel = RL.GetShaderLocation(_shader, "shadowTexel");
            Material = RL.LoadMaterialDefault();
            Material.Shader = _shader;
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        }

        public bool IsValid { get; }

        /// <summary>Sends the values set since this program last drew, of the pieces it holds.</summary>
        public void Catch(LitShader s)
        {
            if ((_features & ShaderFeatures.Lit) != 0 && _scene != s._sceneStamp)
            {
                RL.SetShaderValue(_shader, _lightDirection, s._lightDirection, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(_shader, _lightColor, s._lightColor, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(_shader, _ambientColor, s._ambient, ShaderUniformDataType.Vec3);
            }
            if ((_features & ShaderFeatures.Fog) != 0 && (_scene != s._sceneStamp || _fog != s._fogStamp))
            {
                RL.SetShaderValue(_shader, _viewPosition, s._viewPosition, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(_shader, _fogColor, s._fogTop, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(_shader, _fogRange, s._fogRange, ShaderUniformDataType.Vec2);
                if ((_features & ShaderFeatures.HeightFog) != 0)
                {
                    RL.SetShaderValue(_shader, _fogColorBottom, s._fogBottom, ShaderUniformDataType.Vec3);
                    RL.SetShaderValue(_shader, _fogHeight, s._fogHeight, ShaderUniformDataType.Vec2);
                }
            }
            _scene = s._sceneStamp;
            _fog = s._fogStamp;
            if (_look != s._lookStamp)
            {
                _look = s._lookStamp;
                if ((_features & ShaderFeatures.Texture) != 0)
                {
                    Material.Maps[(int)MaterialMapIndex.Albedo].Texture = s._texture ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    RL.SetShaderValue(_shader, _uvRect, s._uvRect, ShaderUniformDataType.Vec4);
                }
                if ((_features & ShaderFeatures.Tint) != 0)
                {
                    RL.SetShaderValue(_shader, _tint, s._tint, ShaderUniformDataType.Vec4);
                    RL.SetShaderValue(_shader, _emission, s._emission, ShaderUniformDataType.Vec3);
                }
            }
            if ((_features & ShaderFeatures.Shadow) != 0 && _shadow != s._shadowStamp && s._depth is Texture2D d)
            {
                Material.Maps[(int)MaterialMapIndex.Metalness].Texture = d;
                RL.SetShaderValueMatrix(_shader, _lightViewProjection, s._lightViewProjection);
                RL.SetShaderValue(_shader, _shadowTexel, 1f / Math.Max(d.Width, 1), ShaderUniformDataType.Float);
            }
            _shadow = s._shadowStamp;
        }

        public void Dispose()
        {
            // The material's shader is ours; unloading the material would free the shader a second time.
            RL.UnloadShader(_shader);
            RL.MemFree(Material.Maps);
        }
    }
}
