using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;

namespace Kelvaro.Game.Players;

/// <summary>
/// A pool of acid left on the ground for a while, bubbling with its own loop sound. The spot itself hurts nobody
/// (what hurts is a damage area on it); when its time is up its clip hides it and calls <see cref="deactivate"/>. On
/// a damage owner or one of its parents it names the hero's death "LavaBallAcidSpot".
/// </summary>
[ContentType("AcidSpot")]
public sealed class AcidSpot : BaseBehavior
{
    public Animator? animator;

    /// <summary>Seconds the spot stays before it hides.</summary>
    public float duration;

    public float despawnTimer { get; private set; }

    public SoundHandle? liquidLoop { get; private set; }

    /// <summary>Starts the spot's time and its loop; the spot is already on, and a loop still playing is kept.</summary>
    public override void activate()
    {
        despawnTimer = duration;
        if (liquidLoop is not { IsPlaying: true })
        {
            liquidLoop = AudioManager.Instance?.playLavaLiquidLoop(transform);
        }
    }

    protected override void Update()
    {
        if (despawnTimer <= 0f)
        {
            return;
        }
        despawnTimer -= World.Time.DeltaTime;
        if (despawnTimer <= 0f)
        {
            despawnTimer = 0f;
            setTrigger(animator, StringHelper.hide);
        }
    }

    /// <summary>Stops the loop and goes back to the enemy pool (or only switches off when there is none).</summary>
    public override void deactivate()
    {
        liquidLoop?.Stop();
        liquidLoop = null;
        PoolManager.despawnOrHide(SceneObject);
    }
}
