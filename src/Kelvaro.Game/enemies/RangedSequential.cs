using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Enemies;

/// <summary>A burst: <see cref="quantity"/> shots in a row, <see cref="RangedBehavior.delay"/> apart (and after the last).</summary>
[ContentType("RangedSequential")]
public sealed class RangedSequential : RangedBehavior
{
    public int quantity;

    public override void attack(BaseBehavior sender, string guid, Vector3 position, Vector3 direction)
        => run(sender, guid, steps(position, direction));

    private IEnumerator steps(Vector3 position, Vector3 direction)
    {
        for (int i = 0; i < quantity; i++)
        {
            shoot(position, direction);
            yield return Wait.Seconds(delay);
        }
    }
}
