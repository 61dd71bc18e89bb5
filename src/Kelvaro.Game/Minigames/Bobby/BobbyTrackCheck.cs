using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>
/// The content check of the bobby track: every quadrant must have a block template for every difficulty the race's
/// weight rows can draw, or a block search would find nothing there. It names the scene file and the gaps.
/// </summary>
public sealed class BobbyTrackCheck : IContentCheck
{
    public bool Handles(string relativePath) => false;

    public void CheckFile(string relativePath, ContentNode root, ContentManager content, List<string> errors)
    {
    }

    public void CheckLoaded(string relativePath, object loaded, List<string> errors)
    {
        if (loaded is BobbyManager race)
        {
            errors.AddRange(problems(relativePath, race));
        }
    }

    public static IEnumerable<string> problems(string file, BobbyManager race)
    {
        if (race._bobbyStagesManager is not BobbyStagesManager stages)
        {
            yield return $"{file}: BobbyManager \"{race.SceneObject.Name}\" has no track builder (_bobbyStagesManager).";
            yield break;
        }
        List<BobbyStageBlock> templates = [.. stages.stageBlocksPrefabs.Where(t => t is not null)];
        foreach (BobbyStageBlock t in templates)
        {
            t.Initialize();
        }
        foreach (string gap in gaps(templates, race._difficultyPercentages))
        {
            yield return $"{file}: no block template of {stages.SceneObject.Name} can stand in {gap}, which the race's weight rows can draw.";
        }
    }

    /// <summary>The difficulties some normalised row gives a weight above 0 (Easy alone for no rows).</summary>
    public static IReadOnlyList<DifficultyType> drawable(IEnumerable<Vector3> rows)
    {
        var set = new SortedSet<DifficultyType>();
        foreach (Vector3 row in new BobbyDifficulty(rows).rows)
        {
            if (row.X > 0f)
            {
                set.Add(DifficultyType.Easy);
            }
            if (row.Y > 0f)
            {
                set.Add(DifficultyType.Normal);
            }
            if (row.Z > 0f)
            {
                set.Add(DifficultyType.Hard);
            }
        }
        return [.. set];
    }

    public static IReadOnlyList<string> gaps<T>(IEnumerable<T> templates, IEnumerable<Vector3> rows) where T : class, IBobbyBlockTemplate
        => new BobbyBlockSearch<T>(templates).missing(drawable(rows));
}
