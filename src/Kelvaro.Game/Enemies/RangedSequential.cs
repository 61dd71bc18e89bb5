using System.Numerics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies;

/// <summary>A burst: <see cref="quantity"/> shots in a row, <see cref="RangedBehavior.delay"/> apart (and after the last).</summary>
[ContentType("RangedSequential")]
public sealed class RangedSequential : RangedBehavior
{
    public int quantity;

    protected override int volleys => quantity;

    protected override void fireVolley(int index, Vector3 position, Vector3 direction) => shoot(position, direction);
}
