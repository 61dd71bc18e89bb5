using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>At the end of every frame takes the position and rotation of <see cref="target"/> (a model following a body).</summary>
[ContentType("RigidbodyFollow")]
public sealed class RigidbodyFollow : BaseBehavior
{
    public Transform? target;

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }
        transform.Position = target.Position;
        transform.Rotation = target.Rotation;
    }
}
