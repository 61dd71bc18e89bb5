namespace Kelvaro.Engine.Scenes;

/// <summary>
/// A piece of data or behaviour attached to a <see cref="SceneObject"/>. Plain components (colliders, renderers) have
/// no callbacks; <see cref="Behaviour"/> adds the lifecycle.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>True once the component has been attached to an object.</summary>
    public bool IsAttached => _sceneObject is not null;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    /// <summary>True once the component (or its object) has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when a destroy is queued for this component or its object.</summary>
    public bool IsDestroyQueued { get; internal set; }

    public string Name => SceneObject.Name;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called right after the component is added to its object, before any lifecycle callback.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the object's active-in-hierarchy state changes (for plain components such as colliders).</summary>
    protected internal virtual void OnActiveInHierarchyChanged(bool active)
    {
    }

    /// <summary>Called when the component is destroyed, for plain components that hold engine resources.</summary>
    protected internal virtual void OnComponentDestroyed()
    {
    }

    public override string ToString() => IsAttached ? $"{SceneObject.Name} ({GetType().Name})" : GetType().Name;
}

/// <summary>Test for "there and not destroyed", the check gameplay code makes before using a reference it holds.</summary>
public static class ComponentPresence
{
    public static bool IsPresent(this Component? component) => component is not null && !component.IsDestroyed;

    public static bool IsPresent(this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed;
}
