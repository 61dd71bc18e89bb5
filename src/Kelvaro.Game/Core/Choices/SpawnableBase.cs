using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Core.Choices;

/// <summary>
/// What to spawn next, as data: a fixed template, a deck or a weighted choice. The run-time state (deck, chances)
/// lives in the shared asset, so every user of one asset draws from the same deck. <see cref="get"/> answers null
/// when there is nothing to give (an empty deck, all weights 0): the caller then spawns nothing.
/// </summary>
public abstract class SpawnableBase : DataAsset
{
    private static readonly Random _fallback = new(0);

    public abstract SceneObject? get();

    public virtual void reset()
    {
    }

    /// <summary>The world's seeded random (so replays repeat), or a fixed-seed one outside a world.</summary>
    protected static Random random => World.Current?.Random ?? _fallback;
}
