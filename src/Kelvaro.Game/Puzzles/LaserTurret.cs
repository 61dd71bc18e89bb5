using System.Numerics;
using Kelvaro.Engine.Animation;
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
/// A turret that casts a continuous beam forward while its puzzle is not done. The beam's model reaches the first
/// obstacle, particles mark where it strikes a wall and where it crosses the hero, and its hum sits at the point of
/// the beam nearest the hero. A sword touching it loses what it carries. On a damage owner or one of its parents it
/// names the hero's death "LaserTurret".
/// </summary>
[ContentType("LaserTurret")]
public sealed class LaserTurret : BaseBehavior, IReset, IUpdatable, IPausable, ISwordEffect
{
    /// <summary>The beam leaves this far above the turret's base.</summary>
    public const float beamHeight = 1f;

    /// <summary>The hero rays run this far to either side of the beam.</summary>
    public const float heroRaySide = 0.5f;

    /// <summary>Volume of the beam's hum.</summary>
    public const float loopVolume = 0.5f;

    /// <summary>A beam shorter than this across the ground has no direction to project the hero on.</summary>
    public const float minBeamLength = 1e-4f;

    public Animator? animator;
    public Transform? laserModel;
    public Transform? audioTransform;
    public ParticleSystem? playerHitParticles;
    public ParticleSystem? laserHitParticles;
    public SceneObject? puzzleObject;
    public LayerMask playerLayer;
    public LayerMask collisionLayer;
    public float maxDistance = 20f;

    private IPuzzle? _puzzle;
    private SoundHandle? _laserAudio;

    public bool isActive { get; private set; }

    /// <summary>The beam's length at the last physics step.</summary>
    public float beamLength { get; private set; }

    /// <summary>The beam crossed the hero at the last physics step.</summary>
    public bool crossesHero { get; private set; }

    /// <summary>The beam's hum plays.</summary>
    public bool loopSoundPlaying => _laserAudio is { IsReleased: false };

    public event Action? eventDidApplyEffect;

    public DamageEffect effect => DamageEffect.DestroyAttachable;

    public void callEffectApplied() => eventDidApplyEffect?.Invoke();

    protected override void OnEnable()
    {
        reset();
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

    public void reset()
    {
        killRoutines();
        isActive = true;
        setBool(animator, StringHelper.isActive, true);
        laserModel?.SceneObject.SetActiveCustom(false);
        playerHitParticles?.Stop();
        laserHitParticles?.Stop();
    }

    public void managedUpdate()
    {
        if (puzzleObject is not null)
        {
            _puzzle ??= PuzzleLookup.resolve(puzzleObject);
        }
        if (_puzzle is not null && _puzzle.isDone == isActive)
        {
            isActive = !isActive;
            setBool(animator, StringHelper.isActive, isActive);
        }
    }

    public void managedFixedUpdate()
    {
        if (!isActive)
        {
            if (laserModel is not null && laserModel.SceneObject.ActiveSelf)
            {
                laserModel.SceneObject.SetActiveCustom(false);
                playerHitParticles?.Stop();
                laserHitParticles?.Stop();
                stopLoop();
            }
            crossesHero = false;
            return;
        }
        laserModel?.SceneObject.SetActiveCustom(true);
        PhysicsWorld physics = World.Module<PhysicsWorld>();
        Vector3 forward = transform.Forward;
        Vector3 a = transform.Position + (Vector3.UnitY * beamHeight);
        float length = maxDistance;
        if (physics.Raycast(a, forward, out RaycastHit wall, maxDistance, collisionLayer.Value, QueryTriggerInteraction.Ignore))
        {
            length = Vector3.Distance(a, wall.Point);
            if (laserHitParticles is not null)
            {
                laserHitParticles.Transform.Position = wall.Point;
                if (!laserHitParticles.IsPlaying)
                {
                    laserHitParticles.Play();
                }
            }
        }
        else
        {
            laserHitParticles?.Stop();
        }
        beamLength = length;
        Vector3 cross = Vector3.Cross(forward, Vector3.UnitY);
        Vector3 side = cross.LengthSquared() > 1e-12f ? Vector3.Normalize(cross) * heroRaySide : Vector3.Zero;
        crossesHero = physics.Raycast(a + side, forward, out RaycastHit hero, length, playerLayer.Value, QueryTriggerInteraction.Collide)
            || physics.Raycast(a - side, forward, out hero, length, playerLayer.Value, QueryTriggerInteraction.Collide);
        if (crossesHero && playerHitParticles is not null)
        {
            playerHitParticles.Transform.Position = hero.Point;
            if (!playerHitParticles.IsPlaying)
            {
                playerHitParticles.Play();
            }
        }
        else
        {
            playerHitParticles?.Stop();
        }
        if (laserModel is not null)
        {
            laserModel.LocalScale = new Vector3(1f, 1f, Math.Clamp(length - laserModel.LocalPosition.Z, 0f, length));
        }
        if (audioTransform is not null)
        {
            audioTransform.Position = getAudioPosition(a, a + (forward * length));
            if (_laserAudio is null)
            {
                _laserAudio = AudioManager.Instance?.playLaserLoop(audioTransform);
                if (_laserAudio is not null)
                {
                    _laserAudio.Volume = loopVolume;
                }
            }
        }
    }

    /// <summary>
    /// Where on the beam from <paramref name="a"/> to <paramref name="b"/> the hum sits: the point nearest the living
    /// hero across the ground, else the turret. A beam with no length across the ground sits at the turret too.
    /// </summary>
    public Vector3 getAudioPosition(Vector3 a, Vector3 b)
    {
        if (PlayerSpawner.Instance?.player is not Player hero || !hero.isAlive)
        {
            return transform.Position;
        }
        return audioPoint(a, b, hero.transform.Position) ?? transform.Position;
    }

    /// <summary>The beam's point nearest <paramref name="p"/> in the ground plane, or null for a beam under <see cref="minBeamLength"/> there.</summary>
    public static Vector3? audioPoint(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < minBeamLength * minBeamLength)
        {
            return null;
        }
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = Math.Clamp(Vector2.Dot(ab, ap) / lengthSquared, 0f, 1f);
        return a + ((b - a) * t);
    }

    public void pause() => SceneObject.SetActiveCustom(false);

    public void resume() => SceneObject.SetActiveCustom(true);

    private void stopLoop()
    {
        _laserAudio?.Stop();
        _laserAudio = null;
    }
}
