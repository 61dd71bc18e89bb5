using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Bosses.Caverns;

/// <summary>Beside the caverns boss's model: takes its animation's events (the stomp's dust, the scream).</summary>
[ContentType("BossCavernsController")]
public sealed class BossCavernsController : BaseBehavior
{
    public BossCaverns? boss;
    public ParticleSystem? stomp01Particles;
    public ParticleSystem? stomp02Particles;

    /// <summary>The stomp's dust: the armoured one above 100 health, the stripped one after.</summary>
    public void playStompParticles()
    {
        if (boss is null)
        {
            return;
        }
        (boss.health > BossCaverns.vulnerableHealth ? stomp01Particles : stomp02Particles)?.Play();
    }

    public void playScreamAudio() => AudioManager.Instance?.playCavernBossScream(transform);
}
