using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Core;

/// <summary>
/// Per-frame work called by <see cref="BehaviorManager"/> instead of each component's own engine callback. The calls
/// are made only while <see cref="gameObject"/> is active in the hierarchy. A component implements only the passes it
/// needs: the others keep these empty defaults, and the manager never calls a default (it learns once per type which
/// passes the type implements), so an unused pass costs nothing in the frame.
/// </summary>
public interface IUpdatable
{
    SceneObject gameObject { get; }

    void managedUpdate()
    {
    }

    void managedFixedUpdate()
    {
    }

    void managedLateUpdate()
    {
    }
}
