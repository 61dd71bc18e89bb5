using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Pools;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>Animation-event endings for pooled effects: switch the object off, or give it back to its pool.</summary>
[ContentType("AnimationController")]
public sealed class AnimationController : Behaviour
{
    public PoolType poolType;

    public void deactivate() => SceneObject.SetActive(false);

    public void despawn() => PoolManager.Instance?.despawn(poolType, Transform);
}
