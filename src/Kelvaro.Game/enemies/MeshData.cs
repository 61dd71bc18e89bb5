using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Game.Enemies;

/// <summary>One tintable renderer and the colour it was made with; a tint multiplies that colour.</summary>
public readonly record struct MeshData(MeshRenderer renderer, Color colors);
