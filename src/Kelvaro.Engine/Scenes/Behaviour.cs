using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kelvaro.Engine.Scenes;

/// <summary>
/// A component with a lifecycle. Callbacks come in this order: <see cref="Awake"/> once, when the object is first
/// active in the hierarchy; <see cref="OnEnable"/>; <see cref="Start"/> (and <see cref="StartRoutine"/>) once, before
/// the first per-frame call; then <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/> as the
/// frame runs; <see cref="OnDisable"/> when it stops being active and enabled; <see cref="OnDestroy"/> at the end of the
/// frame it was destroyed in. Only the per-frame callbacks a class overrides are ever called.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>The component's own switch, independent of the object's active flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (!IsAttached || IsDestroyed)
            {
                return;
            }
            if (value)
            {
                World.Lifecycle.TryEnable(this);
            }
            else
            {
                World.Lifecycle.TryDisable(this);
            }
        }
    }

    /// <summary>True while the component is enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAttached && !IsDestroyed && _enabled && SceneObject.ActiveInHierarchy;

    internal bool HasAwoken { get; set; }

    internal bool HasStarted { get; set; }

    /// <summary>True between an OnEnable and the matching OnDisable.</summary>
    internal bool IsLive { get; set; }

    internal bool StartQueued { get; set; }

    internal BehaviourCallbacks Callbacks { get; private set; }

    protected internal override void OnAttached() => Callbacks = BehaviourCallbackTable.For(GetType());

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    /// <summary>A start that runs as a routine on the update segment; its first step runs inside the start call.</summary>
    protected internal virtual IEnumerator? StartRoutine() => null;

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }
}

/// <summary>Which optional callbacks a behaviour class overrides, found once per class.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    ApplicationEvents = 8,
}

internal static class BehaviourCallbackTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    public static BehaviourCallbacks For(Type type) => Cache.GetOrAdd(type, Find);

    private static BehaviourCallbacks Find(Type type)
    {
        BehaviourCallbacks found = BehaviourCallbacks.None;
        if (Overrides(type, "FixedUpdate"))
        {
            found |= BehaviourCallbacks.FixedUpdate;
        }
        if (Overrides(type, "Update"))
        {
            found |= BehaviourCallbacks.Update;
        }
        if (Overrides(type, "LateUpdate"))
        {
            found |= BehaviourCallbacks.LateUpdate;
        }
        if (Overrides(type, "OnApplicationFocus") || Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationQuit"))
        {
            found |= BehaviourCallbacks.ApplicationEvents;
        }
        return found;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null,
            name switch
            {
                "OnApplicationFocus" or "OnApplicationPause" => [typeof(bool)],
                _ => Type.EmptyTypes,
            }, null);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
