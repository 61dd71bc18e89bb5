using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>One row of a drop list: <see cref="quantity"/> copies of a pick-up, <see cref="delay"/> seconds apart.</summary>
public sealed class DropItem
{
    public SceneObject? prefab;
    public int quantity;
    public float delay;
}
