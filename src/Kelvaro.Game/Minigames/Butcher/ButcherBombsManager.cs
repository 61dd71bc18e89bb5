using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>Switches on as many of the field's bomb spawners as the tuning asks, chosen afresh each run when it shuffles.</summary>
[ContentType("ButcherBombsManager")]
public sealed class ButcherBombsManager : BaseBehavior
{
    public ButcherManager? butcherManager;

    public List<SceneObject> bombSpawnerPositions = [];

    public void reset()
    {
        ButcherManagerData? data = butcherManager?.configurationData;
        if (data is null)
        {
            return;
        }
        if (data.shuffleBombSpawnerPositions)
        {
            bombSpawnerPositions.Shuffle();
        }
        for (int i = 0; i < bombSpawnerPositions.Count; i++)
        {
            bombSpawnerPositions[i].SetActiveCustom(i < data.bombSpawnerAmount);
        }
    }
}
