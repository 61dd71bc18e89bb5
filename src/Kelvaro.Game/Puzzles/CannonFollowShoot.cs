using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Attachables;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A camera that follows one object from cannon to cannon with the game frozen and the hero's controls locked. The
/// first shot of a chain starts it; each further shot counts down, and after <see cref="maxShoot"/> shots the next
/// cannon refuses the object. The chain also ends when the object is destroyed or lands where no cannon takes it.
/// </summary>
[ContentType("CannonFollowShoot")]
public class CannonFollowShoot : BaseBehavior, IUpdatable, IReset
{
    public bool useFixedHeight;

    public float fixedHeight;

    public Vector3 offset;

    public int maxShoot = 3;

    public VirtualCameraParameters? cameraParameters;

    /// <summary>Seconds the camera stays on the last landing before it blends out and the game runs again.</summary>
    public float waitDuration = 0.5f;

    private bool _frozen;

    public bool isShootingBetweenCannons { get; set; }

    public AbstractSwordObject? target { get; private set; }

    public int currentShoot { get; private set; }

    /// <summary>Whether the follow camera's object is on (the chain is being watched).</summary>
    public bool isFollowing => cameraParameters?.camera?.ActiveSelf ?? target is not null;

    protected override void OnEnable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerLateUpdate(this);
            manager.registerReset(this);
        }
    }

    protected override void OnDisable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterLateUpdate(this);
            manager.unregisterReset(this);
        }
    }

    /// <summary>Whether the shot of <paramref name="shot"/> may go: a new chain starts here, a running one counts down.</summary>
    public bool shoot(AbstractSwordObject shot)
    {
        if (!isFollowing)
        {
            target = shot;
            Player.lockGameplay = true;
            isShootingBetweenCannons = true;
            if (!_frozen)
            {
                _frozen = true;
                TimeManager.Instance?.disableTimeScale(0f);
            }
            place();
            currentShoot = maxShoot;
            if (cameraParameters is not null)
            {
                cameraParameters.camera?.SetActive(true);
                PlayerSpawner.Instance?.cameraManager?.cameraTransition?.blendIn(cameraParameters);
            }
            return true;
        }
        currentShoot--;
        if (currentShoot > 0)
        {
            return true;
        }
        endChain();
        return false;
    }

    /// <summary>The chain ends: controls back, and after the wait the camera blends out and the game runs again.</summary>
    public void endChain()
    {
        if (target is null && !isShootingBetweenCannons)
        {
            return;
        }
        target = null;
        Player.lockGameplay = false;
        isShootingBetweenCannons = false;
        killRoutines();
        startRoutine(blendOutAfterWait(), RoutineSegment.LateUpdate);
    }

    public void managedLateUpdate()
    {
        if (target is null)
        {
            return;
        }
        bool alive = target.isActive;
        if (alive && isShootingBetweenCannons)
        {
            if (target.SceneObject.ActiveInHierarchy)
            {
                place();
            }
            return;
        }
        endChain();
    }

    /// <summary>A respawn: no wait pending, the camera off, the game running and the controls free.</summary>
    public void reset()
    {
        killRoutines();
        cameraParameters?.camera?.SetActive(false);
        if (target is not null || isShootingBetweenCannons)
        {
            Player.lockGameplay = false;
        }
        target = null;
        isShootingBetweenCannons = false;
        unfreeze();
    }

    private IEnumerator blendOutAfterWait()
    {
        float wait = waitDuration + (cameraParameters is { useCustomBlendOut: true } p ? p.customBlendOut.Time : 0f);
        if (cameraParameters is not null)
        {
            PlayerSpawner.Instance?.cameraManager?.cameraTransition?.blendOut(cameraParameters, waitDuration);
        }
        yield return Wait.UnscaledSeconds(wait);
        cameraParameters?.camera?.SetActive(false);
        unfreeze();
    }

    private void unfreeze()
    {
        if (_frozen)
        {
            _frozen = false;
            TimeManager.Instance?.enableTimeScale(0f);
        }
    }

    private void place()
    {
        if (target is null || cameraParameters?.camera is not { } camera)
        {
            return;
        }
        Vector3 p = target.transform.Position + offset;
        if (useFixedHeight)
        {
            p.Y = fixedHeight;
        }
        camera.Transform.Position = p;
    }
}
