namespace Kelvaro.Engine.Raylib.Rendering;

/// <summary>
/// What one draw of the world shader needs: each flag compiles a piece into the shader (see
/// <see cref="LitShader"/>), so a plain unlit shape pays for no picture, no light and no fog. A draw's flags come from
/// its material, its mesh and the scene, once per batch; the pixels never test them.
/// </summary>
[Flags]
public enum ShaderFeatures
{
    None = 0,

    /// <summary>A picture from the material's page, multiplied in.</summary>
    Texture = 1,

    /// <summary>The material's own tint and emission colours.</summary>
    Tint = 2,

    /// <summary>The mesh's own vertex colours, multiplied in (meshes without them draw white).</summary>
    VertexColor = 4,

    /// <summary>Fog by distance from the eye.</summary>
    Fog = 8,

    /// <summary>Two fog colours split by height; only with <see cref="Fog"/>.</summary>
    HeightFog = 16,

    /// <summary>The sun and the sky-to-ground ambient; without it the colour is drawn as it is.</summary>
    Lit = 32,

    /// <summary>The light's shadow map; only with <see cref="Lit"/>.</summary>
    Shadow = 64,

    /// <summary>One past every combination.</summary>
    All = 127,
}
