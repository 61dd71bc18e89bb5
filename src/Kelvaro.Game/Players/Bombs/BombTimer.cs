using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;

namespace Kelvaro.Game.Players.Bombs;

/// <summary>A bomb that goes off <see cref="duration"/> seconds (scaled time) after it is activated, whatever hits it.</summary>
[ContentType("BombTimer")]
public sealed class BombTimer : BombBase, IUpdatable
{
    public float duration = 3f;

    public float waitTimer { get; private set; }

    protected override void OnEnable() => BehaviorManager.Instance?.register(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregister(this);

    public override void activate()
    {
        base.activate();
        waitTimer = duration;
    }

    /// <summary>Timed bombs live in the enemy pool.</summary>
    public override void deactivate() => PoolManager.Instance?.despawn(PoolType.Enemy, transform);

    public void managedUpdate()
    {
        if (waitTimer <= 0f)
        {
            return;
        }
        waitTimer -= World.Time.DeltaTime;
        if (waitTimer <= 0f)
        {
            explode();
        }
    }

}
