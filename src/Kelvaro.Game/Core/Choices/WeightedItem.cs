using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Choices;

/// <summary>One weighted option and its current chance.</summary>
[ContentType("WeightedItem")]
public sealed class WeightedItem
{
    public SceneObject? template;
    public float weight = 1f;

    /// <summary>The current chance: the weight after a pick, growing while passed over.</summary>
    public float dueness { get; private set; }

    public void reset() => dueness = weight;

    public void updateDueness(bool selected, float duenessPerc) => dueness = selected ? weight : dueness + (weight * duenessPerc);
}
