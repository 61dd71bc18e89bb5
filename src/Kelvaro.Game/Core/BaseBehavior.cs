using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Core;

/// <summary>
/// The base of every game behaviour: a random <see cref="guid"/> that tags all its timed routines (so they die with
/// it), cached sibling lookups, <see cref="activate"/>/<see cref="deactivate"/>, and the one global interface lock.
/// Subclasses that override <see cref="Awake"/> or <see cref="OnDestroy"/> call the base, since their routines
/// need the tag and must stop with the object.
/// </summary>
public abstract class BaseBehavior : Behaviour
{
    private Transform? _transform;
    private Rigidbody? _rigidbody;
    private Collider? _collider;

    /// <summary>The interface lock of the run (<see cref="RunState"/>).</summary>
    private sealed class InterfaceLock
    {
        public readonly HashSet<object> holders = new(ReferenceEqualityComparer.Instance);
        public bool plain;
    }

    private static HashSet<object> _interfaceHolders => RunState.part<InterfaceLock>().holders;

    private static bool _plainLock
    {
        get => RunState.part<InterfaceLock>().plain;
        set => RunState.part<InterfaceLock>().plain = value;
    }

    /// <summary>
    /// The global interface lock: while set, interface and gameplay input handlers ignore input. Setting it holds the
    /// plain lock that camera transitions and sequences use; windows hold it by name (<see cref="holdInterface"/>), so one
    /// window's release never frees the interface while another still holds it. The end of every scene-change fade
    /// clears every hold (<see cref="clearInterfaceLock"/>).
    /// </summary>
    public static bool lockInterface
    {
        get
        {
            if (_interfaceHolders.Count > 0)
            {
                // A window destroyed while holding (its scene unloaded mid-animation) holds nothing any more.
                _interfaceHolders.RemoveWhere(static h => h is Component { IsDestroyed: true });
            }
            return _plainLock || _interfaceHolders.Count > 0;
        }

        set => _plainLock = value;
    }

    /// <summary>How many holders (the plain lock counting as one) keep the interface locked.</summary>
    public static int interfaceHolderCount => lockInterface ? _interfaceHolders.Count + (_plainLock ? 1 : 0) : 0;

    /// <summary>Locks the interface on behalf of a holder; holding twice is one hold.</summary>
    public static void holdInterface(object holder) => _interfaceHolders.Add(holder);

    /// <summary>Gives up a holder's hold; the interface stays locked while any other holder remains.</summary>
    public static void releaseInterface(object holder) => _interfaceHolders.Remove(holder);

    /// <summary>Whether this holder holds the interface.</summary>
    public static bool holdsInterface(object holder) => _interfaceHolders.Contains(holder);

    /// <summary>Frees the interface of every hold (a completed scene change).</summary>
    public static void clearInterfaceLock()
    {
        _plainLock = false;
        _interfaceHolders.Clear();
    }

    /// <summary>The tag of every timed routine this component starts; set when it is created.</summary>
    public string guid { get; private set; } = string.Empty;

    /// <summary>The object, as the game's contracts (<see cref="IUpdatable"/>, <see cref="IReset"/>) name it.</summary>
    public SceneObject gameObject => SceneObject;

    /// <summary>The object's transform, looked up once.</summary>
    public Transform transform => _transform ??= SceneObject.Transform;

    /// <summary>The transform as an interface rectangle, or null when the object has a plain transform.</summary>
    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The object's body, cached once found; while there is none each read looks again.</summary>
    public Rigidbody? rigidbody => cached(ref _rigidbody);

    /// <summary>The object's first collider, cached once found; while there is none each read looks again.</summary>
    public Collider? collider => cached(ref _collider);

    /// <summary>Spawns a particle template from a pool at a position under a parent, with the template's own rotation.</summary>
    public SceneObject? playParticle(Pool? pool, Transform? particle, Vector3 position, Transform? parent)
        => playParticle(pool, particle, position, particle?.LocalRotation ?? Quaternion.Identity, parent);

    /// <summary>
    /// Spawns a particle template from a pool at a position and rotation under a parent and plays its particle
    /// system, when it has one. Nothing happens without a template or when the pool cannot spawn it.
    /// </summary>
    public SceneObject? playParticle(Pool? pool, Transform? particle, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (particle is null || pool is null)
        {
            return null;
        }
        SceneObject? spawned = pool.Spawn(particle.SceneObject, position, rotation, parent);
        if (spawned is null)
        {
            return null;
        }
        spawned.SetActiveCustom(true);
        // The emitter goes back to its pool by itself once its last particle has died.
        spawned.GetComponent<ParticleSystem>()?.Play();
        return spawned;
    }

    protected override void Awake() => guid = Guid.NewGuid().ToString();

    protected override void OnDestroy() => killRoutines();

    /// <summary>Starts a routine tagged with this component's <see cref="guid"/>; the update segment runs on scaled time.</summary>
    public RoutineHandle startRoutine(IEnumerator routine, RoutineSegment segment = RoutineSegment.Update)
        => World.Routines.Start(routine, segment, guid);

    /// <summary>Kills every routine started under this component's tag.</summary>
    public void killRoutines()
    {
        if (guid.Length > 0 && IsAttached)
        {
            World.Routines.KillByTag(guid);
        }
    }

    public virtual void activate() => SceneObject.SetActiveCustom(true);

    public virtual void deactivate() => SceneObject.SetActiveCustom(false);

    // Animator parameters are set only while this object is active and the animator is there and initialised;
    // otherwise the call does nothing (a trigger is not queued for later).
    public void setInt(Animator? animator, int parameter, int value)
    {
        if (canAnimate(animator))
        {
            animator!.SetInt(parameter, value);
        }
    }

    public void setInt(Animator? animator, string parameter, int value) => setInt(animator, AnimatorHash.Of(parameter), value);

    public void setBool(Animator? animator, int parameter, bool flag)
    {
        if (canAnimate(animator))
        {
            animator!.SetBool(parameter, flag);
        }
    }

    public void setBool(Animator? animator, string parameter, bool flag) => setBool(animator, AnimatorHash.Of(parameter), flag);

    public void setFloat(Animator? animator, int parameter, float value)
    {
        if (canAnimate(animator))
        {
            animator!.SetFloat(parameter, value);
        }
    }

    public void setFloat(Animator? animator, string parameter, float value) => setFloat(animator, AnimatorHash.Of(parameter), value);

    public void setTrigger(Animator? animator, int parameter)
    {
        if (canAnimate(animator))
        {
            animator!.SetTrigger(parameter);
        }
    }

    public void setTrigger(Animator? animator, string parameter) => setTrigger(animator, AnimatorHash.Of(parameter));

    /// <summary>Whether animator parameters may be set now: this object active, the animator there and initialised.</summary>
    protected bool canAnimate(Animator? animator)
        => IsAttached && SceneObject.ActiveInHierarchy && animator is not null && !animator.IsDestroyed && animator.IsInitialized;

    /// <summary>The sibling component of a kind, cached once found; while none is found each read looks again.</summary>
    protected T? cached<T>(ref T? cache)
        where T : class
    {
        if (cache is Component c && c.IsDestroyed)
        {
            cache = null;
        }
        return cache ??= GetComponent<T>();
    }
}
