using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// Turns its object about the screen axis in unscaled time (busy and saving icons), about the middle of its rectangle:
/// an icon placed by a corner or an edge turns in place, rather than swinging round that corner over its neighbours.
/// </summary>
[ContentType("Spin")]
public sealed class Spin : BaseBehavior
{
    public float degreesPerSecond = -240f;

    private float _angle;

    protected override void Start()
    {
        if (SceneObject.Transform is RectTransform rt && rt.Pivot != new Vector2(0.5f))
        {
            Vector2 size = new(rt.Rect.Width, rt.Rect.Height);
            rt.AnchoredPosition += (new Vector2(0.5f) - rt.Pivot) * size;
            rt.Pivot = new Vector2(0.5f);
        }
    }

    protected override void LateUpdate()
    {
        _angle = (_angle + (degreesPerSecond * World.Time.UnscaledDeltaTime)) % 360f;
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * MathF.PI / 180f);
    }
}
