using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>Marks an object meant only for phones and tablets: anywhere else it removes its object when created.</summary>
[ContentType("MobileOnly")]
public sealed class MobileOnly : Behaviour
{
    protected override void Awake()
    {
        if (!World.Module<PlatformServices>().Device.IsHandheld)
        {
            World.Destroy(SceneObject);
        }
    }
}
