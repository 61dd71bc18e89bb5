using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>A model piece that can be tinted: its renderer and its own colour, which a tint multiplies (white keeps it).</summary>
public sealed class MeshData
{
    public MeshRenderer? renderer;
    public Color color = Color.White;
}
