namespace Kelvaro.Engine.Scenes;

/// <summary>
/// Told when a watched object's world pose or layer changes, so a module can keep a list of what changed instead of
/// scanning every object each frame (the physics world watches its colliders and bodies).
/// </summary>
internal interface ITransformWatcher
{
    /// <summary>The transform's world pose may have changed (itself or a parent moved, turned, scaled or was reparented).</summary>
    void TransformChanged(Transform transform);

    /// <summary>The transform's object moved to another layer.</summary>
    void LayerChanged(Transform transform);
}
