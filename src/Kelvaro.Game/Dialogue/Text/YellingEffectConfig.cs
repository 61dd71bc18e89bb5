using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Dialogue.Text;

/// <summary>Letters that shake in place: shouting.</summary>
[ContentType("YellingEffectConfig")]
public sealed class YellingEffectConfig : BaseEffectConfig
{
    /// <summary>Seconds of one shake.</summary>
    public float duration = 0.5f;

    /// <summary>How far a letter moves, in canvas units.</summary>
    public float strength = 3f;

    /// <summary>Changes of direction per shake.</summary>
    public int vibrato = 10;

    /// <summary>0..180: how far each new direction may turn from the last.</summary>
    public float randomness = 90f;

    /// <summary>Offsets rounded to whole units.</summary>
    public bool snapping;

    /// <summary>The shake dies away over its duration.</summary>
    public bool fadeOut = true;
}
