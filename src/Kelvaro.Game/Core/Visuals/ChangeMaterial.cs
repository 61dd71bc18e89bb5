using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>
/// Swaps its renderer between the materials of a list (a locked and an open look), and paints every mesh below it
/// one vertex colour. The renderer is found when created and looked up again if it went missing.
/// </summary>
[ContentType("ChangeMaterial")]
public sealed class ChangeMaterial : Behaviour
{
    public List<Material> materialList = [];

    private MeshRenderer? _renderer;
    private List<MeshRenderer>? _meshList;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    public void set(int i)
    {
        if (i < 0 || i >= materialList.Count)
        {
            return;
        }
        _renderer ??= GetComponent<MeshRenderer>();
        if (_renderer is not null)
        {
            _renderer.SharedMaterial = materialList[i];
        }
    }

    public void reset()
    {
        if (materialList.Count > 0)
        {
            set(0);
        }
    }

    /// <summary>Every mesh below the object (inactive ones too, collected on first use) gets one vertex colour.</summary>
    public void setColor(Color color)
    {
        _meshList ??= [.. SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        foreach (MeshRenderer r in _meshList)
        {
            r.SetVertexColors(color);
        }
    }
}
