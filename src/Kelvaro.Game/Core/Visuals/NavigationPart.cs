using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>A level-building aid: a walkable or wall piece of the navigation layout whose mesh can be shown or hidden.</summary>
[ContentType("NavigationPart")]
public sealed class NavigationPart : Behaviour
{
    public bool isWall;

    private MeshRenderer? _mesh;

    public void enableMeshRender() => setMesh(true);

    public void disableMeshRender() => setMesh(false);

    private void setMesh(bool on)
    {
        _mesh ??= GetComponent<MeshRenderer>();
        if (_mesh is not null)
        {
            _mesh.Enabled = on;
        }
    }
}
