using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Dialogue.Text;

/// <summary>Letters that circle around their place, each a little behind its neighbour: a sing-song voice.</summary>
[ContentType("WavingEffectConfig")]
public sealed class WavingEffectConfig : BaseEffectConfig
{
    /// <summary>The circle's radius, in canvas units.</summary>
    public float radius = 4f;

    /// <summary>Seconds of one turn.</summary>
    public float duration = 1f;
}
