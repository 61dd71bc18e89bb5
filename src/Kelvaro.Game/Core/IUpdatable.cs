using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Core;

/// <summary>
/// Per-frame work called by <see cref="BehaviorManager"/> instead of each component's own engine callback. The calls
/// are made only while <see cref="gameObject"/> is active in the hierarchy; a pass that is not needed stays empty.
/// </summary>
public interface IUpdatable
{
    SceneObject gameObject { get; }

    void managedUpdate();

    void managedFixedUpdate();

    void managedLateUpdate();
}
