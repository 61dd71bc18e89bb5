using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Puzzles.Logic;

/// <summary>
/// The content check that every rotator a file makes can turn: a stepped rotator with no speed would take forever over
/// each step, so a speed of 0 (the field's default) or a step count of 0 is an error naming the file and the object.
/// </summary>
public sealed class RotatorContentCheck : IContentCheck
{
    public bool Handles(string relativePath) => false;

    public void CheckFile(string relativePath, ContentNode root, ContentManager content, List<string> errors)
    {
    }

    public void CheckLoaded(string relativePath, object loaded, List<string> errors)
    {
        if (loaded is CustomRotatePuzzle r && CustomRotatePuzzle.fault(r._angularVelocity, r._isSteppedRotation, r._stepsAmount) is string problem)
        {
            errors.Add(new ContentIssue(relativePath, 0, 0, "$", $"{r.SceneObject.Name}: CustomRotatePuzzle {problem}.").ToString());
        }
    }
}
