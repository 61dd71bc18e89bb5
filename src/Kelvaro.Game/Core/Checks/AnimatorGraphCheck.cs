/*
 * Checks one animator graph file by reading its bytes once and parsing them twice: into a content
 * tree, which serves to place an error in the file, and into the graph itself. A file that can't
 * be read or parsed yields a single error and nothing more; otherwise unknown parameter names and
 * the graph's own validation problems are all collected.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Checks;

/// <summary>
/// The content checker's rule for animator graphs: every file parses, and every parameter it declares or tests is one
/// of the game's animator parameter names (<see cref="StringHelper.animatorParameterNames"/>).
/// </summary>
public sealed class AnimatorGraphCheck : IContentCheck
{
    /// <summary>
    /// Ordinal comparison makes case count: a parameter that differs from a known name only in case
    /// is reported.
    /// </summary>
    private static readonly HashSet<string> Known = new(StringHelper.animatorParameterNames, StringComparer.Ordinal);

    public bool Handles(string relativePath) => relativePath.EndsWith(AnimatorGraphContent.Suffix, StringComparison.Ordinal);

    public void CheckFile(string relativePath, ContentNode root, ContentManager content, List<string> errors)
    {
        AnimatorGraph graph;
        ContentNode tree;
        try
        {
            string file = content.Root is null ? relativePath : Path.Combine(content.Root, relativePath);
            byte[] bytes = File.ReadAllBytes(file);
            tree = ContentNode.Parse(bytes, relativePath);
            graph = AnimatorGraphLoader.Parse(bytes, relativePath);
        }
        catch (Exception e) when (e is IOException or ContentException)
        {
            errors.Add(e.Message);
            return;
        }
        for (int i = 0; i < graph.Parameters.Count; i++)
        {
            AnimatorParameter p = graph.Parameters[i];
            if (!Known.Contains(p.Name))
            {
                // Relies on the graph keeping its parameters in file order: i = 2 must lead to the
                // third entry of the file's array, or the error points at the wrong name.
                string path = ContentPath.Key(ContentPath.Index("$.parameters", i), "name");
                errors.Add(tree.At(path).Issue(path, $"The parameter \"{p.Name}\" is not one of the game's animator parameter names.").ToString());
            }
        }
        foreach (string problem in graph.Validate())
        {
            errors.Add($"{relativePath}: {problem}");
        }
    }

    public void CheckLoaded(string relativePath, object loaded, List<string> errors)
    {
    }
}
