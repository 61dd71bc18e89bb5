using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Visibility;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A wall of fire: it lights a sword that passes through it, destroys whatever the sword carries into it, and a
/// carried ice block puts it out. While it burns its particles and fire loop run; its solid block, once the hero has
/// gone through the opening, comes back only after the hero has left its box. On a damage owner or one of its parents
/// it names the hero's death "FireBarrier".
/// </summary>
[ContentType("FireBarrier")]
public sealed class FireBarrier : PuzzleBarrier, IUpdatable, IPausable, ISwordEffect, IAttachableObjectReceiver
{
    /// <summary>Most hero colliders the block box looks for.</summary>
    public const int blockBufferSize = 2;

    public LayerMask playerMask;
    public Collider? blockCollider;
    public ParticleSystem? fireParticles;

    private readonly Collider?[] _result = new Collider?[blockBufferSize];
    private SoundHandle? _fireLoop;

    public event Action? eventDidApplyEffect;

    public DamageEffect effect => DamageEffect.Fire;

    /// <summary>The fire loop plays.</summary>
    public bool loopSoundPlaying => _fireLoop is { IsReleased: false };

    protected override void OnEnable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerUpdate(this);
            manager.registerFixedUpdate(this);
        }
    }

    protected override void OnDisable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterUpdate(this);
            manager.unregisterFixedUpdate(this);
        }
        stopLoop();
    }

    protected override void OnDestroy()
    {
        stopLoop();
        base.OnDestroy();
    }

    public void callEffectApplied() => eventDidApplyEffect?.Invoke();

    public override void setState(bool state)
    {
        base.setState(state);
        blockCollider?.SceneObject.SetActiveCustom(false);
    }

    public override void managedUpdate()
    {
        base.managedUpdate();
        if (!isActive)
        {
            return;
        }
        if (colliders is { ActiveInHierarchy: true })
        {
            if (fireParticles is { IsPlaying: false })
            {
                fireParticles.Play();
            }
            if (_fireLoop is { IsPlaying: false })
            {
                stopLoop();
            }
            if (_fireLoop is null)
            {
                _fireLoop = AudioManager.Instance?.playFireBarrierLoop(transform);
            }
        }
        else
        {
            fireParticles?.Stop();
            stopLoop();
        }
    }

    public void managedFixedUpdate()
    {
        if (!isActive || blockCollider is null || isDone || blockCollider.SceneObject.ActiveSelf)
        {
            return;
        }
        Transform box = blockCollider.Transform;
        Array.Clear(_result);
        int found = World.Module<PhysicsWorld>().OverlapBox(box.Position, box.LocalScale * 0.5f, box.Rotation, _result, playerMask.Value, QueryTriggerInteraction.Collide);
        if (found == 0)
        {
            blockCollider.SceneObject.SetActiveCustom(true);
        }
    }

    /// <summary>A carried ice block puts the fire out; whatever the sword carries into it is destroyed.</summary>
    public void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        if (attachableObject.attachableType == AttachableObjectType.IceBlock)
        {
            setState(true);
        }
        attachableObject.detachFromSword(true);
    }

    public void pause()
    {
        if (fireParticles is { IsPlaying: true })
        {
            fireParticles.Stop();
        }
    }

    public void resume()
    {
        if (fireParticles is { IsPlaying: false } && !isDone)
        {
            fireParticles.Play();
        }
    }

    private void stopLoop()
    {
        _fireLoop?.Stop();
        _fireLoop = null;
    }
}
