/*
 * Compares an action map file with the list of action names in StringHelper. CheckFile parses the
 * map and reports a read or parse failure as the only error; after a good parse, missingActions
 * supplies the rest.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Input;

namespace Kelvaro.Game.Core.Checks;

/// <summary>The content check of the input action map: it parses, and it defines every action the game reads.</summary>
public sealed class InputActionsCheck : IContentCheck
{
    public bool Handles(string relativePath) => relativePath.EndsWith(InputData.actionMapSuffix, StringComparison.Ordinal);

    public void CheckFile(string relativePath, ContentNode root, ContentManager content, List<string> errors)
    {
        InputActionMap map;
        try
        {
            map = InputActionMap.Parse(File.ReadAllBytes(Path.Combine(content.Root ?? string.Empty, relativePath)), relativePath);
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            errors.Add(e.Message);
            return;
        }
        // missingActions is a lazy iterator, so its checks run only as AddRange walks through it.
        errors.AddRange(missingActions(relativePath, map));
    }

    public void CheckLoaded(string relativePath, object loaded, List<string> errors)
    {
    }

    /// <summary>
    /// Looks one way only: actions in the map that the game's list lacks are not reported. Each
    /// listed name gives at most one message, so with one name undefined and another defined
    /// without bindings, the result is two lines.
    /// </summary>
    public static IEnumerable<string> missingActions(string file, InputActionMap map)
    {
        foreach (string name in StringHelper.inputActionNames)
        {
            if (map.Find(name) is not { } action)
            {
                yield return $"{file}: the game reads the input action \"{name}\", which the map does not define.";
            }
            else if (action.Bindings.Count == 0)
            {
                yield return $"{file}: the input action \"{name}\" has no binding.";
            }
        }
    }
}
