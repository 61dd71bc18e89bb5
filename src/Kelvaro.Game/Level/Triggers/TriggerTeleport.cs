using System.Collections;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>
/// Carries the hero to <see cref="target"/> behind a black fade: play and the interface are locked and time frozen
/// while the screen is black, the hero is moved with his physics held, and play resumes once the fade has cleared.
/// It fires once; a reset re-arms it and cancels a teleport still under way, giving back everything it took (the
/// locks, the freeze, the held bodies and the black screen), as does its destruction.
/// </summary>
[ContentType("TriggerTeleport")]
public sealed class TriggerTeleport : TriggerAction
{
    public const float freezeDuration = 0.3f;

    /// <summary>Unscaled seconds the hero stands at the destination under the black screen.</summary>
    public const float settleTime = 0.5f;

    public Transform? target;

    private bool _locked;
    private bool _faded;
    private Player? _held;

    /// <summary>A teleport is under way (from the entry until play resumes).</summary>
    public bool isTeleporting { get; private set; }

    /// <summary>The hero's body is held (gravity off, kinematic) for the move.</summary>
    public bool holdsHero => _held is not null;

    protected override void OnEnable() => joinResets();

    protected override void OnDestroy()
    {
        leaveResets();
        release();
        base.OnDestroy();
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player) || isTeleporting)
        {
            return;
        }
        if (GetComponent<Collider>() is Collider own)
        {
            own.Enabled = false;
        }
        isTeleporting = true;
        startRoutine(teleport(), RoutineSegment.LateUpdate);
    }

    public override void reset()
    {
        killRoutines();
        release();
        if (GetComponent<Collider>() is Collider own)
        {
            own.Enabled = true;
        }
    }

    private IEnumerator teleport()
    {
        Player.lockGameplay = true;
        holdInterface(this);
        TimeManager.Instance?.disableTimeScale(freezeDuration);
        _locked = true;
        FadeManager? fade = MainManager.Instance?.fadeManager;
        if (fade is not null && !fade.isFade)
        {
            fade.gameFadeIn();
            _faded = true;
        }
        while (fade?.isAnimating ?? false)
        {
            yield return null;
        }

        Player? hero = PlayerSpawner.Instance?.player;
        if (hero is not null && target is not null)
        {
            hold(hero);
            yield return null;
            HeroCarry.place(hero, target.Position);
            yield return null;
            letGo();
        }
        yield return Wait.UnscaledSeconds(settleTime);

        if (_faded && fade is not null)
        {
            fade.gameFadeOut();
            _faded = false;
        }
        // The fade-out has ended once the overlay is down.
        while (fade is not null && (fade.isAnimating || (fade.isFade && fade.ignoreScene)))
        {
            yield return null;
        }
        unlock();
        isTeleporting = false;
    }

    /// <summary>Holds the hero still for the move: no gravity, kinematic bodies, no trail, no blade collider.</summary>
    private void hold(Player hero)
    {
        _held = hero;
        if (hero.movement is MovementBase movement)
        {
            movement.ignoreGravity = true;
            if (movement.body is Rigidbody body)
            {
                body.IsKinematic = true;
                body.Interpolation = RigidbodyInterpolation.None;
            }
        }
        if (hero.sword is Sword sword)
        {
            if (sword.body is Rigidbody blade)
            {
                blade.IsKinematic = true;
            }
            sword.animator?.clearTrail();
            HeroCarry.setBladeCollider(sword, false);
        }
    }

    /// <summary>Gives the held hero his physics back and takes his ground height where he stands.</summary>
    private void letGo()
    {
        if (_held is not Player hero)
        {
            return;
        }
        _held = null;
        if (hero.IsDestroyed)
        {
            return;
        }
        if (hero.movement is MovementBase movement)
        {
            movement.ignoreGravity = false;
            if (movement.body is Rigidbody body)
            {
                body.IsKinematic = false;
                body.Interpolation = RigidbodyInterpolation.None;
            }
            movement.resetHeight();
        }
        if (hero.sword is Sword sword)
        {
            if (sword.body is Rigidbody blade)
            {
                blade.IsKinematic = false;
            }
            HeroCarry.setBladeCollider(sword, true);
        }
    }

    private void unlock()
    {
        if (!_locked)
        {
            return;
        }
        _locked = false;
        Player.lockGameplay = false;
        releaseInterface(this);
        TimeManager.Instance?.enableTimeScale(freezeDuration);
    }

    /// <summary>Everything a teleport cut short still holds is given back: the hero, the black screen, the locks and the freeze.</summary>
    private void release()
    {
        letGo();
        if (_faded)
        {
            _faded = false;
            if (MainManager.Instance?.fadeManager is FadeManager fade && fade.isFade && fade.ignoreScene)
            {
                fade.gameFadeOut();
            }
        }
        unlock();
        isTeleporting = false;
    }
}
