using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Puzzles;

/// <summary>How a consumer finds its source: the first component on that very object that is a puzzle.</summary>
public static class PuzzleLookup
{
    /// <summary>The puzzle on <paramref name="source"/> itself (not its parents or children), or null.</summary>
    public static IPuzzle? resolve(SceneObject? source)
        => source is null || source.IsDestroyed ? null : source.GetComponent<IPuzzle>();

    /// <summary>One resolved entry per reference, in order; entries without a puzzle stay null.</summary>
    public static IPuzzle?[] resolveAll(SceneObject?[]? sources)
    {
        if (sources is null)
        {
            return [];
        }
        var list = new IPuzzle?[sources.Length];
        for (int i = 0; i < sources.Length; i++)
        {
            list[i] = resolve(sources[i]);
        }
        return list;
    }
}
