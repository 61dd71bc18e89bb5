using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Quality;

/// <summary>Gives its object's renderer the low or the default material by the quality setting, once, when created.</summary>
[ContentType("MaterialQualitySelector")]
public sealed class MaterialQualitySelector : Behaviour
{
    public Material? defaultMaterial;
    public Material? lowMaterial;

    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() is MeshRenderer renderer)
        {
            renderer.Material = QualityLevels.isLow() ? lowMaterial : defaultMaterial;
        }
    }
}
