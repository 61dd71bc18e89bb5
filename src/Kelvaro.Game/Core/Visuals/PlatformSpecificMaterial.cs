using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>A handheld-only material swap that the desktop game never makes: it switches itself off when created.</summary>
[ContentType("PlatformSpecificMaterial")]
public sealed class PlatformSpecificMaterial : Behaviour
{
    public Material? androidMat;

    public List<MeshRenderer> renderList = [];

    protected override void Awake() => Enabled = false;
}
