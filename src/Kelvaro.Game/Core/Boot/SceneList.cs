using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Boot;

/// <summary>
/// Every game scene's data, in any order: each entry names its own <see cref="SceneData.sceneName"/>, and
/// <see cref="toIndexed"/> lays them out by that number, so the list cannot slip out of step with the enumeration.
/// </summary>
[ContentType("SceneList")]
public sealed class SceneList : DataAsset
{
    public List<SceneData> scenes = [];

    /// <summary>An array indexed by <see cref="SceneName"/> value; a name without data holds null. A repeated name keeps its first entry.</summary>
    public SceneData?[] toIndexed(out List<string> problems)
    {
        problems = [];
        var indexed = new SceneData?[(int)Enum.GetValues<SceneName>().Max() + 1];
        foreach (SceneData? data in scenes)
        {
            if (data is null)
            {
                continue;
            }
            int i = (int)data.sceneName;
            if (data.isDeveloperScene)
            {
                problems.Add($"{data} is the developer scene {data.developerScene}: developer scenes open from their own scene file and are no members of the scene list.");
            }
            else if (i < 0 || i >= indexed.Length || !Enum.IsDefined(data.sceneName))
            {
                problems.Add($"{data} names no known scene ({i}).");
            }
            else if (indexed[i] is not null)
            {
                problems.Add($"{data} repeats {data.sceneName}, already given by {indexed[i]}.");
            }
            else
            {
                indexed[i] = data;
            }
        }
        return indexed;
    }
}
