using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>A pattern: one or more arrows fired together or in a quick sequence.</summary>
[ContentType("ArcherPatternSpawnable")]
public sealed class ArcherPatternSpawnable : SpawnableBase
{
    public ArcherArrowData[] arrowList = [];

    /// <summary>The first arrow's template; none for an empty pattern.</summary>
    public override SceneObject? get() => arrowList.Length > 0 ? arrowList[0].arrow?.SceneObject : null;

    /// <summary>A designer's tool: the arrows after the first leave one after another (0.1 s, then 0.025 s more each).</summary>
    public void setPatternWaitTime()
    {
        for (int i = 1; i < arrowList.Length; i++)
        {
            arrowList[i].extraWaitTime = 0.1f + (0.025f * (i - 1));
        }
    }

    public void clearExtraWaitTime()
    {
        foreach (ArcherArrowData a in arrowList)
        {
            a.extraWaitTime = 0f;
        }
    }
}
