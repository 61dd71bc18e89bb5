using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Catalogues;

/// <summary>One skin of the hero: its texts (localization keys), its pictures, and the resource paths of its models.</summary>
[ContentType("SkinData")]
public sealed class SkinData : DataAsset
{
    public SkinType type = SkinType.None;
    public string skinName = string.Empty;
    public string skinDescription = string.Empty;
    public string skinMaterial = string.Empty;
    public string skinMaterialDescription = string.Empty;
    public string bigArt = string.Empty;
    public string handArt = string.Empty;
    public string bigIcon = string.Empty;
    public string midIcon = string.Empty;
    public string materialBigIcon = string.Empty;
    public string materialMidIcon = string.Empty;

    /// <summary>The model worn in play (a template under Resources).</summary>
    public string modelPath = string.Empty;

    /// <summary>The model of the level intro.</summary>
    public string introPath = string.Empty;

    /// <summary>The model of the hub.</summary>
    public string hubPath = string.Empty;

    /// <summary>The loose body left when the hero falls.</summary>
    public string ragdollPath = string.Empty;
}
