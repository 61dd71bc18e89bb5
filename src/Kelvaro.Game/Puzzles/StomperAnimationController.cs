using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>On a stomper's model: the stamp animation's sound events (the wind-up and the hit).</summary>
[ContentType("StomperAnimationController")]
public sealed class StomperAnimationController : BaseBehavior
{
    public void playAudioStomperAntecipation() => AudioManager.Instance?.playStomperAntecipation(transform, transform.Position);

    public void playAudioStomperHit() => AudioManager.Instance?.playStomperHit(transform, transform.Position);
}
