using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Game.Enemies;

/// <summary>One tintable renderer and the colour it was made with; a tint multiplies that colour.</summary>
public readonly record struct MeshData(MeshRenderer renderer, Color colors)
{
    /// <summary>Tints every renderer of <paramref name="list"/>, first filling the list from <paramref name="renderers"/> when it is empty.</summary>
    public static void tint(List<MeshData> list, IEnumerable<MeshRenderer> renderers, Color color)
    {
        if (list.Count == 0)
        {
            foreach (MeshRenderer r in renderers)
            {
                if (r.Material is Material m)
                {
                    list.Add(new MeshData(r, m.Color));
                }
            }
        }
        foreach (MeshData d in list)
        {
            if (d.renderer.Material is Material m)
            {
                m.Color = d.colors * color;
            }
        }
    }
}
