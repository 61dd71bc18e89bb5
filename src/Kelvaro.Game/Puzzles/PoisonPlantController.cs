using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>On the poison plant's model: its attack animation's events (wind-up sound, release, cloud).</summary>
[ContentType("PoisonPlantController")]
public sealed class PoisonPlantController : BaseBehavior
{
    public PoisonPlant? target;

    public void attack() => target?.attack();

    public void playParticles() => target?.playParticles();

    public void playAudioAntecipation() => target?.playAudioAntecipation();
}
