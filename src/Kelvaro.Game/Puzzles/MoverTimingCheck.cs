using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Puzzles;

/// <summary>The content check that every path mover has a speed above 0, so each leg takes a finite time.</summary>
public sealed class MoverTimingCheck : IContentCheck
{
    public bool Handles(string relativePath) => false;

    public void CheckFile(string relativePath, ContentNode root, ContentManager content, List<string> errors)
    {
    }

    public void CheckLoaded(string relativePath, object loaded, List<string> errors)
    {
        if (loaded is MoveVerticalPuzzle { hasPath: true } mover && !(mover.movementVelocity > 0f))
        {
            errors.Add(new ContentIssue(relativePath, 0, 0, "$", $"{mover.SceneObject.Name}: a path mover needs a movementVelocity above 0 (it has {mover.movementVelocity}), "
                + "or its legs never end.").ToString());
        }
    }
}
