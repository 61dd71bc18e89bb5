/*
 * Hands out one fixed template on every draw; it keeps no run-time state, so the inherited empty
 * reset suffices.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Choices;

/// <summary>Always the same template.</summary>
[ContentType("SpawnableItem")]
public sealed class SpawnableItem : SpawnableBase
{
    public SceneObject? template;

    public override SceneObject? get() => template;
}
