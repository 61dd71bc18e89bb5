using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Attachables;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>The key a totem's head waits for, carried on the sword tip from its spawner.</summary>
[ContentType("TotemKey")]
public sealed class TotemKey : AbstractSwordObject
{
    /// <summary>The carried key's tilt on the sword tip, in degrees.</summary>
    public static readonly Vector3 carriedTilt = new(45f, 0f, 45f);

    public Transform? _model;

    /// <summary>The spawner that brought it (set when spawned).</summary>
    public TotemKeySpawner? parent { get; set; }

    public override AttachableObjectType attachableType => AttachableObjectType.TotemKey;

    public override void activate()
    {
        base.activate();
        if (rigidbody is Rigidbody rb && !rb.IsKinematic)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        AudioManager.Instance?.playTotemKeySpawn(transform, transform.Position);
    }

    public override void attachSwordReached()
    {
        base.attachSwordReached();
        if (_model is not null)
        {
            _model.LocalRotation = MathX.FromEuler(carriedTilt);
        }
    }

    protected override void internalDestroy()
    {
        AudioManager.Instance?.playTotemKeyBreak(transform, (particlePivot ?? transform).Position);
        base.internalDestroy();
    }
}
