using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Content;

/// <summary>
/// A content check that reads no file of its own and only looks at what files loaded to: each problem it names for a
/// loaded object is reported against the file, one line each.
/// </summary>
public abstract class LoadedObjectCheck : IContentCheck
{
    public bool Handles(string relativePath) => false;

    public void CheckFile(string relativePath, ContentNode root, ContentManager content, List<string> errors)
    {
    }

    public void CheckLoaded(string relativePath, object loaded, List<string> errors)
    {
        foreach (string problem in ProblemsOf(loaded))
        {
            errors.Add(new ContentIssue(relativePath, 0, 0, "$", problem).ToString());
        }
    }

    /// <summary>What is wrong with one loaded object (a component or an asset); nothing when it is sound or not this check's.</summary>
    protected abstract IEnumerable<string> ProblemsOf(object loaded);
}
