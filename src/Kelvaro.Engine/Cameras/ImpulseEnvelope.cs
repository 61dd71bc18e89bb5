using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Mathematics;

namespace Kelvaro.Engine.Cameras;

/// <summary>
/// The strength of an impulse over time: it rises over <see cref="AttackTime"/>, holds at 1 for
/// <see cref="SustainTime"/>, then falls over <see cref="DecayTime"/>. Rise and fall follow an ease in and out unless
/// shaped by <see cref="AttackShape"/> / <see cref="DecayShape"/> (curves over 0 to 1).
/// </summary>
public sealed class ImpulseEnvelope
{
    public float AttackTime;

    public float SustainTime = DefaultSustainTime;

    public float DecayTime = DefaultDecayTime;

    private const float DefaultSustainTime = 0.2f;

    private const float DefaultDecayTime = 0.7f;

    /// <summary>Never decays on its own (until the event is cancelled).</summary>
    public bool HoldForever;

    public AnimationCurve? AttackShape;

    public AnimationCurve? DecayShape;

    /// <summary>Seconds from start to silence (infinite when held forever).</summary>
    public float Duration => HoldForever ? float.PositiveInfinity : AttackTime + SustainTime + DecayTime;

    public ImpulseEnvelope Clone() => (ImpulseEnvelope)MemberwiseClone();

    /// <summary>Every setting as a new envelope has it; returns this envelope.</summary>
    public ImpulseEnvelope Reset()
    {
        AttackTime = 0f;
        SustainTime = DefaultSustainTime;
        DecayTime = DefaultDecayTime;
        HoldForever = false;
        AttackShape = null;
        DecayShape = null;
        return this;
    }

    /// <summary>Takes every setting of <paramref name="source"/>; returns this envelope.</summary>
    public ImpulseEnvelope CopyFrom(ImpulseEnvelope source)
    {
        AttackTime = source.AttackTime;
        SustainTime = source.SustainTime;
        DecayTime = source.DecayTime;
        HoldForever = source.HoldForever;
        AttackShape = source.AttackShape;
        DecayShape = source.DecayShape;
        return this;
    }

    public float GetValueAt(float time)
    {
        if (time < 0f)
        {
            return 0f;
        }
        if (time < AttackTime)
        {
            float t = time / AttackTime;
            return MathX.Clamp01(AttackShape?.Evaluate(t) ?? Smooth(t));
        }
        time -= AttackTime;
        if (HoldForever || time <= SustainTime)
        {
            return 1f;
        }
        time -= SustainTime;
        if (time < DecayTime)
        {
            float t = time / DecayTime;
            return MathX.Clamp01(DecayShape is null ? 1f - Smooth(t) : 1f - DecayShape.Evaluate(t));
        }
        return 0f;
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));
}
