using System.Text.RegularExpressions;
using Kelvaro.Engine.Raylib.Rendering;
using EngineColor = Kelvaro.Engine.Mathematics.Color;
using F = Kelvaro.Engine.Raylib.Rendering.ShaderFeatures;

namespace Kelvaro.Game.Tests.Desktop;

/// <summary>
/// The world's shader programs: which pieces a draw asks for, from its look, its mesh and the scene, and that each
/// program's text holds those pieces and no switch a pixel would test.
/// </summary>
public sealed partial class ShaderFeatureTests
{
    public static TheoryData<F, bool, bool, bool, bool, float, bool, F> Draws => new()
    {
        // look, unlit, vertex colours, shadow map, fog, fog fade, two fog colours: what the draw holds
        { F.None, true, false, false, false, 0f, false, F.None },
        { F.None, false, false, false, false, 0f, false, F.Lit },
        { F.None, false, false, true, false, 0f, false, F.Lit | F.Shadow },
        // Unlit draws never read the shadow map, even while one is set.
        { F.None, true, false, true, false, 0f, false, F.None },
        { F.Texture | F.Tint, true, true, false, false, 0f, false, F.Texture | F.Tint | F.VertexColor },
        { F.None, false, false, false, true, 0f, false, F.Lit | F.Fog },
        { F.None, false, false, false, true, 2f, true, F.Lit | F.Fog | F.HeightFog },
        // One colour, or no fade between two: the top colour holds, no height test.
        { F.None, false, false, false, true, 2f, false, F.Lit | F.Fog },
        { F.None, false, false, false, true, 0f, true, F.Lit | F.Fog },
        { F.None, false, false, false, true, -1f, true, F.Lit | F.Fog },
        // Height fog without fog is no fog.
        { F.None, false, false, false, false, 2f, true, F.Lit },
        // The look gives only its own pieces: a stray light or fog flag in it does not carry over.
        { F.Lit | F.Fog | F.Shadow | F.Texture, true, false, false, false, 0f, false, F.Texture },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_draw_holds_the_pieces_its_look_mesh_and_scene_ask_for(F look, bool unlit, bool vertexColors, bool shadows, bool fog, float fade, bool twoColours, F expected)
        => Assert.Equal(expected, LitShader.Choose(look, unlit, vertexColors, shadows, fog, fade, twoColours));

    public static TheoryData<bool, float, float, float, float, F> Looks => new()
    {
        // picture, tint (grey), emission (red): the look's pieces
        { false, 1f, 1f, 0f, 0f, F.None },
        { true, 1f, 1f, 0f, 0f, F.Texture },
        { false, 0.5f, 1f, 0f, 0f, F.Tint },
        { false, 1f, 0.5f, 0f, 0f, F.Tint },
        { false, 1f, 1f, 0.2f, 0f, F.Tint },
        { true, 1f, 1f, 0f, 0.1f, F.Texture | F.Tint },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_tint_of_white_and_an_emission_of_black_change_no_pixel_and_take_no_pass(bool picture, float grey, float alpha, float red, float green, F expected)
        => Assert.Equal(expected, RaylibWorldRenderer.LookFeatures(picture, new EngineColor(grey, grey, grey, alpha), new EngineColor(red, green, 0f)));

    public static TheoryData<F, string[], string[]> Programs => new()
    {
        // the program's pieces: uniforms it must declare, uniforms it must not
        { F.None, [], ["lightDirection", "tintColor", "uvRect", "fogColor", "fogColorBottom", "lightViewProjection", "texture0", "texture1"] },
        { F.Lit, ["lightDirection", "lightColor", "ambientColor"], ["fogColor", "lightViewProjection", "tintColor"] },
        { F.Lit | F.Shadow, ["lightViewProjection", "shadowTexel", "texture1"], ["fogColor"] },
        { F.Texture | F.Tint, ["texture0", "uvRect", "tintColor", "emissionColor"], ["lightDirection", "fogColor"] },
        { F.Fog, ["fogColor", "fogRange", "viewPosition"], ["fogColorBottom", "fogHeight", "lightDirection"] },
        { F.Fog | F.HeightFog, ["fogColorBottom", "fogHeight"], [] },
        // Pieces that need another are left out without it.
        { F.Shadow | F.HeightFog, [], ["lightViewProjection", "fogColorBottom"] },
    };

    [Theory]
    [MemberData(nameof(Programs))]
    public void A_program_declares_the_values_of_its_pieces_only(F features, string[] present, string[] absent)
    {
        string fragment = Active(LitShader.Sources(LitShader.Normal(features)).Fragment, features);
        foreach (string name in present)
        {
            Assert.Matches(@"uniform \w+ " + name + ";", fragment);
        }
        foreach (string name in absent)
        {
            Assert.DoesNotMatch(@"uniform \w+ " + name + ";", fragment);
        }
    }

    [Fact]
    public void No_program_of_any_combination_has_a_switch_uniform_or_the_unused_material_colour()
    {
        for (int i = 0; i <= (int)F.All; i++)
        {
            (string vertex, string fragment) = LitShader.Sources((F)i);
            Assert.StartsWith("#version 330\n", vertex, StringComparison.Ordinal);
            Assert.StartsWith("#version 330\n", fragment, StringComparison.Ordinal);
            Assert.DoesNotMatch(@"uniform (int|bool) ", fragment);
            Assert.DoesNotContain("colDiffuse", fragment, StringComparison.Ordinal);
        }
    }

    /// <summary>The lines of <paramref name="source"/> a GLSL compiler keeps, given its own defines: the nested
    /// #ifdef blocks of the text resolved against the defines at its head.</summary>
    private static string Active(string source, F features)
    {
        var defined = new HashSet<string>(DefineLine().Matches(source).Select(m => m.Groups[1].Value), StringComparer.Ordinal);
        Assert.Equal((features & F.Lit) != 0, defined.Contains("LIT"));
        var kept = new List<string>();
        var stack = new Stack<bool>();
        foreach (string raw in source.Split('\n'))
        {
            string line = raw.Trim();
            if (line.StartsWith("#ifdef ", StringComparison.Ordinal))
            {
                stack.Push(defined.Contains(line[7..].Trim()));
            }
            else if (line == "#else")
            {
                stack.Push(!stack.Pop());
            }
            else if (line == "#endif")
            {
                stack.Pop();
            }
            else if (stack.All(b => b))
            {
                kept.Add(line);
            }
        }
        return string.Join('\n', kept);
    }

    [GeneratedRegex(@"#define (\w+)")]
    private static partial Regex DefineLine();
}
