using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Puzzles;

/// <summary>The content check that every ball spawner that saves its balls has an id mask it can number and find them by.</summary>
public sealed class RollingBallSpawnerCheck : IContentCheck
{
    public bool Handles(string relativePath) => false;

    public void CheckFile(string relativePath, ContentNode root, ContentManager content, List<string> errors)
    {
    }

    public void CheckLoaded(string relativePath, object loaded, List<string> errors)
    {
        if (loaded is RollingBallSpawner { useSaveData: true } spawner && !RollingBallSpawner.IdMask.tryParse(spawner.idMask, out _, out string? problem))
        {
            errors.Add(new ContentIssue(relativePath, 0, 0, "$", $"{spawner.SceneObject.Name}: {problem}.").ToString());
        }
    }
}
