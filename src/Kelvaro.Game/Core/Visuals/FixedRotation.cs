using System.Numerics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>Keeps a flat marker lying on the ground (its up axis along world forward) and turned with the camera's yaw.</summary>
[ContentType("FixedRotation")]
public sealed class FixedRotation : BaseBehavior
{
    /// <summary>The turn that lays a marker's up axis along world forward.</summary>
    private static readonly Quaternion lyingDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    protected override void LateUpdate()
    {
        float yaw = Camera.MainOf(World)?.Transform.LocalEulerAngles.Y ?? 0f;
        transform.Rotation = lyingDown * Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, yaw * (MathF.PI / 180f));
    }
}
