using System.Numerics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.UI.Windows;

/// <summary>Turns its object about the screen axis in unscaled time (busy and saving icons).</summary>
[ContentType("Spin")]
public sealed class Spin : BaseBehavior
{
    public float degreesPerSecond = -240f;

    private float _angle;

    protected override void LateUpdate()
    {
        _angle = (_angle + (degreesPerSecond * World.Time.UnscaledDeltaTime)) % 360f;
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * MathF.PI / 180f);
    }
}
