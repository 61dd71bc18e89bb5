using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;

namespace Kelvaro.Game.Dialogue.Text;

/// <summary>Letters that rise in one after another, fading and growing in, then settle: a whisper.</summary>
[ContentType("WhisperEffectConfig")]
public sealed class WhisperEffectConfig : BaseEffectConfig
{
    /// <summary>Seconds over which the letters' starts are spread.</summary>
    public float textDelay = 1f;

    public float heightGoingUp = 30f;

    public float durationGoingUp = 0.5f;

    public float startingAlpha;

    public float durationFade = 0.5f;

    public float startingScale;

    public float durationScale = 0.5f;

    /// <summary>How far the growing letter overshoots its size (the back ease's strength).</summary>
    public float overshoot = 5f;

    public float finalHeight;

    public float durationGoingDown = 0.5f;

    /// <summary>The ease of the settling move (the tweens' default unless set).</summary>
    public Ease curveGoingDown = Ease.OutQuad;
}
