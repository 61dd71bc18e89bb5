using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Core;

/// <summary>Restores an object's respawn state when the hero is spawned at a checkpoint (called also while inactive).</summary>
public interface IReset
{
    SceneObject gameObject { get; }

    void reset();
}
