using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>The depth comparisons a material may ask for.</summary>
public enum DepthComparison
{
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}

/// <summary>
/// Gives its renderer a copy of its material with another depth comparison, so a marker can draw over the walls in
/// front of it. Done once, on the first frame it is asked to. On an interface graphic it only stops asking: graphics
/// have no material of their own.
/// </summary>
[ContentType("CustomRenderQueue")]
public sealed class CustomRenderQueue : Behaviour
{
    /// <summary>The material property holding the depth comparison (a <see cref="DepthComparison"/> as a number).</summary>
    public const string depthTestProperty = "_ZTest";

    public DepthComparison comparison = DepthComparison.Always;

    public bool apply;

    protected override void Update()
    {
        if (!apply)
        {
            return;
        }
        if (GetComponent<Graphic>() is not null)
        {
            // Interface graphics carry no material of their own here; there is nothing to copy.
            apply = false;
        }
        else if (GetComponent<MeshRenderer>() is { SharedMaterial: { } shared } renderer)
        {
            apply = false;
            Material copy = shared.Clone();
            copy.SetFloat(depthTestProperty, (float)comparison);
            renderer.SharedMaterial = copy;
        }
    }
}
