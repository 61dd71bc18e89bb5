using System.Numerics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>Holds its object at the world rotation it had when created, whatever its parent does.</summary>
[ContentType("FixedStartRotation")]
public sealed class FixedStartRotation : BaseBehavior
{
    public Quaternion startWorldRotation { get; private set; } = Quaternion.Identity;

    protected override void Awake()
    {
        base.Awake();
        startWorldRotation = transform.Rotation;
    }

    protected override void LateUpdate() => transform.Rotation = startWorldRotation;
}
