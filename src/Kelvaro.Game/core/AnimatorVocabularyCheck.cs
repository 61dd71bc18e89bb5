using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core;

/// <summary>
/// The content check of animator graphs: each graph must parse, and every parameter it declares or a transition
/// tests must be one of the names the game sets (<see cref="StringHelper.animatorParameterNames"/>), so a renamed or
/// misspelt parameter is found before a trigger silently does nothing.
/// </summary>
public sealed class AnimatorVocabularyCheck : IContentCheck
{
    private static readonly HashSet<string> vocabulary = new(StringHelper.animatorParameterNames, StringComparer.Ordinal);

    public bool Handles(string relativePath) => relativePath.EndsWith(AnimatorGraphContent.Suffix, StringComparison.Ordinal);

    public void CheckFile(string relativePath, ContentNode root, ContentManager content, List<string> errors)
    {
        AnimatorGraph graph;
        try
        {
            graph = AnimatorGraphLoader.Parse(File.ReadAllText(Path.Combine(content.Root ?? string.Empty, relativePath)), relativePath);
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            errors.Add(e.Message);
            return;
        }
        errors.AddRange(unknownNames(relativePath, graph));
    }

    public void CheckLoaded(string relativePath, object loaded, List<string> errors)
    {
    }

    /// <summary>A problem for every parameter or condition of the graph outside the vocabulary.</summary>
    public static IEnumerable<string> unknownNames(string file, AnimatorGraph graph)
    {
        foreach (AnimatorParameter p in graph.Parameters)
        {
            if (!vocabulary.Contains(p.Name))
            {
                yield return $"{file}: the animator parameter \"{p.Name}\" is not one the game sets (see StringHelper.animatorParameterNames).";
            }
        }
        IEnumerable<AnimatorTransition> transitions = graph.States.SelectMany(s => s.Transitions).Concat(graph.AnyStateTransitions);
        foreach (string name in transitions.SelectMany(t => t.Conditions).Select(c => c.Parameter).Distinct(StringComparer.Ordinal))
        {
            if (!vocabulary.Contains(name))
            {
                yield return $"{file}: a transition tests \"{name}\", which is not a parameter the game sets.";
            }
        }
    }
}
