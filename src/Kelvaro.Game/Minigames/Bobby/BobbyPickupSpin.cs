using System.Numerics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>Turns a pick-up's model about the vertical and bobs it, on scaled time, so it reads as something to take.</summary>
[ContentType("BobbyPickupSpin")]
public sealed class BobbyPickupSpin : BaseBehavior
{
    public float degreesPerSecond = 120f;

    public float bobHeight = 0.15f;

    public float bobPeriod = 1.2f;

    private float _time;
    private Vector3 _start;

    protected override void Awake()
    {
        base.Awake();
        _start = transform.LocalPosition;
    }

    protected override void Update()
    {
        _time += World.Time.DeltaTime;
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _time * degreesPerSecond * MathF.PI / 180f);
        float bob = bobPeriod > 0f ? MathF.Sin(_time * MathF.Tau / bobPeriod) * bobHeight : 0f;
        transform.LocalPosition = _start + new Vector3(0f, bob, 0f);
    }
}
