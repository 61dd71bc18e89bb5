using System.Numerics;

namespace Kelvaro.Game.Save;

/// <summary>The drop rules of kills. The pick-ups join with the items; until then a kill only counts towards the heart rule.</summary>
public sealed partial class DataManager
{
    public void spawnCoin(Vector3 position, Vector3 direction)
    {
        _ = position;
        _ = direction;
    }

    public void spawnHeart(Vector3 position, Vector3 direction)
    {
        _ = position;
        _ = direction;
        heartDidntDropCount++;
    }
}
