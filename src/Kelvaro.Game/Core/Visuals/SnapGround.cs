using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>
/// Keeps a flat decal (a shadow, a ring) lying on the ground under a moving object: every end of frame it goes back
/// to its own local place, then takes the height of <see cref="parent"/> plus <see cref="offset"/> (just
/// <see cref="offset"/> without a parent), keeping x and z, and faces straight up.
/// </summary>
[ContentType("SnapGround")]
public sealed class SnapGround : BaseBehavior, IUpdatable
{
    /// <summary>Turns the forward axis to world up.</summary>
    private static readonly Quaternion facingUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    public Transform? parent;

    public float offset;

    public Vector3 localPosition { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        localPosition = transform.LocalPosition;
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    public void managedLateUpdate()
    {
        transform.LocalPosition = localPosition;
        Vector3 p = transform.Position;
        transform.Position = p with { Y = (parent?.Position.Y ?? 0f) + offset };
        transform.Rotation = facingUp;
    }
}
