using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>The pooled copy of a cut top: thrown along the cut, then shrinking and sinking, then back to the enemy pool.</summary>
[ContentType("CuttableTopDisabler")]
public sealed class CuttableTopDisabler : BaseBehavior
{
    public CuttableObjectPhysics? objectPhysics;

    // The flight is one kept run per copy, with its waits and vanishing tweens: a cut makes nothing once warm.
    private KeptRoutine? _fly;
    private Vector3 _flyDirection;
    private Rigidbody? _body;
    private WaitSeconds? _flightWait;
    private WaitSeconds? _vanishWait;
    private readonly ThrownTop _vanish = new();
    private static readonly CuttableObjectPhysics defaultPhysics = new();

    private CuttableObjectPhysics physics => objectPhysics ?? defaultPhysics;

    protected override void Awake()
    {
        base.Awake();
        _fly = new KeptRoutine(this, flyStep, RoutineSegment.FixedUpdate);
        _vanish.prepare(transform, physics);
    }

    public void activate(Vector3 direction)
    {
        killRoutines();
        World.Tweens().Kill(transform);
        LooseObjectLayer.restrict(World, SceneObject.Layer, LooseObjectLayer.groundMask);
        _flyDirection = direction;
        (_fly ??= new KeptRoutine(this, flyStep, RoutineSegment.FixedUpdate)).start();
    }

    /// <summary>Freed and still for a physics step, pushed along the cut, and after its flight shrunk, sunk and given back.</summary>
    private object? flyStep(int step)
    {
        switch (step)
        {
            case 0:
                _body = GetComponent<Rigidbody>();
                if (_body is not null)
                {
                    _body.IsKinematic = false;
                    _body.UseGravity = true;
                    _body.Velocity = Vector3.Zero;
                    _body.AngularVelocity = Vector3.Zero;
                }
                return Wait.PhysicsStep;
            case 1:
                if (_body is not null)
                {
                    ThrownTop.push(_body, _flyDirection, physics);
                }
                return KeptRoutine.wait(ref _flightWait, physics.timeToStartDisappear);
            case 2:
                if (_body is not null)
                {
                    _body.IsKinematic = true;
                }
                _vanish.vanish(transform, physics);
                return KeptRoutine.wait(ref _vanishWait, physics.timeDeactivateTop);
            default:
                PoolManager.Instance?.despawn(PoolType.Enemy, transform);
                return KeptRoutine.end;
        }
    }
}
