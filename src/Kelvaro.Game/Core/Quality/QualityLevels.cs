using Kelvaro.Engine;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Game.Core.Quality;

/// <summary>
/// Joins the player's quality setting to the renderer's quality levels. <see cref="QualityType.Low"/> is the lowest
/// level; every other stored value (<see cref="QualityType.Default"/>, or a number no build wrote) is the highest.
/// The middle level is only reached by a run's own override. The scene selectors ask <see cref="isLow"/>, so they
/// follow the level in use, override included.
/// </summary>
public static class QualityLevels
{
    /// <summary>The renderer level for a setting, among <paramref name="levelCount"/> levels lowest first.</summary>
    public static int levelFor(QualityType type, int levelCount)
        => type == QualityType.Low ? 0 : Math.Max(0, levelCount - 1);

    /// <summary>
    /// Puts the running world's renderer on the level the setting asks for, unless the run pinned one. Called when
    /// the game starts and whenever the setting changes.
    /// </summary>
    public static void applySetting(World? world = null)
    {
        world ??= World.Current;
        if (world is null)
        {
            return;
        }
        QualitySettings levels = world.Module<QualitySettings>();
        if (!levels.IsPinned)
        {
            levels.SetLevel(levelFor(Config.instance.qualityType, levels.Names.Count));
        }
    }

    /// <summary>True when the renderer runs at its lowest level; without a world, when the setting is low.</summary>
    public static bool isLow()
        => World.Current is World world
            ? world.Module<QualitySettings>().Level == 0
            : Config.instance.qualityType == QualityType.Low;
}
