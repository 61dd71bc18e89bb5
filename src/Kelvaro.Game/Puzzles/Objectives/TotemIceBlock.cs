using System.Numerics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>
/// A totem piece that carries a pushable ice block: at every totem reset the block comes back to its saved or start
/// place, and when the ground under the piece lies at another height the block is set there, under the piece, and
/// saved. Nothing solves it: with the pieces below it solved it stays the lowest remaining piece.
/// </summary>
[ContentType("TotemIceBlock")]
public sealed class TotemIceBlock : TotemModule
{
    /// <summary>The relative tolerance within which two heights count as one.</summary>
    public const float heightTolerance = 1e-6f;

    public IceBlock? target;

    /// <summary>Two heights equal but for float rounding (relative to the larger, or absolutely near 0).</summary>
    public static bool sameHeight(float a, float b)
        => MathF.Abs(a - b) <= MathF.Max(heightTolerance * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public override void initialize()
    {
        if (target is null)
        {
            return;
        }
        target.reset();
        float height = target.getStartPosition().Y;
        Vector3 ground = target.getGroundedPosition(transform.Position);
        if (!sameHeight(ground.Y, height))
        {
            target.updatePosition(new Vector3(transform.Position.X, ground.Y, transform.Position.Z));
        }
    }
}
