using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>The arena camera's pivot: it swings round the arena's centre to stand behind the hero's sector.</summary>
[ContentType("BossMountainsCamera")]
public sealed class BossMountainsCamera : Behaviour
{
    /// <summary>Seconds a swing to the next sector takes.</summary>
    public const float turnTime = 1.2f;

    public BossMountains? boss;

    /// <summary>The turn wanted this frame.</summary>
    public Quaternion targetRotation { get; private set; }

    /// <summary>The turn last swung to (all zeros before the first, so the first frame always swings).</summary>
    public Quaternion _targetRotation { get; private set; } = new(0f, 0f, 0f, 0f);

    /// <summary>Swings started since the scene began.</summary>
    public int turns { get; private set; }

    protected override void LateUpdate()
    {
        if (PlayerSpawner.Instance?.player is not Player hero || !hero.isAlive || boss is not { health: > 0 })
        {
            return;
        }
        int sector = BossMountains.sectorIndex(hero.transform.Position, Transform.Position);
        targetRotation = BossMountains.sectorRotation(sector);
        if (MathF.Abs(Quaternion.Dot(targetRotation, _targetRotation)) > 0.999999f)
        {
            return;
        }
        _targetRotation = targetRotation;
        turns++;
        World.Tweens().Kill(Transform);
        Transform.TweenLocalRotation(new Vector3(0f, BossMountains.sectorYaw(sector), 0f), turnTime).SetEase(Ease.InOutQuad);
    }
}
