using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Core.Quality;

/// <summary>
/// A bank of fog with two looks: flat cards (<see cref="FogSprite"/>) and meshes. Low quality shows only the cards;
/// default quality shows the meshes, and the cards only when there are no meshes. Chosen once, when created.
/// </summary>
[ContentType("StaticFog")]
public sealed class StaticFog : Behaviour
{
    protected override void Awake()
    {
        List<FogSprite> sprites = SceneObject.GetComponentsInChildren<FogSprite>(includeInactive: true);
        List<MeshRenderer> meshes = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        meshes.RemoveAll(m => m.SceneObject == SceneObject);
        bool low = QualityLevels.isLow();
        foreach (MeshRenderer mesh in meshes)
        {
            mesh.SceneObject.SetActiveCustom(!low);
        }
        foreach (FogSprite sprite in sprites)
        {
            sprite.SceneObject.SetActiveCustom(low || meshes.Count == 0);
        }
    }
}
