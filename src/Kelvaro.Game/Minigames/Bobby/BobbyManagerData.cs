using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>The bobby race's tuning: the clock, what laps and pick-ups give, and how many cones bring a box or a combo.</summary>
[ContentType("BobbyManagerData")]
public sealed class BobbyManagerData : DataAsset
{
    public float _timeAddedPerLap;
    public float _startTimeAddedPerTimer;
    public float _minimumTimeAddedPerTimer;
    public float _timeDecreaseByLapInTimer;

    /// <summary>The time text's colours over the laps, first lap first.</summary>
    public List<Color> _textTimeGradient = [];

    public float _minigameDuration;
    public float _pointsPerTrafficConeCutted;
    public int _numberTrafficConesToShowBoost;
    public int _numberTrafficConesToStartCombo;
    public int _pointsPerTrafficConeInCombo;

    public float TimeAddedPerLap => _timeAddedPerLap;

    public float StartTimeAddedPerTimer => _startTimeAddedPerTimer;

    public float MinimumTimeAddedPerTimer => _minimumTimeAddedPerTimer;

    public float TimeDecreaseByLapInTimer => _timeDecreaseByLapInTimer;

    public IReadOnlyList<Color> TextTimeGradient => _textTimeGradient;

    public float MiniGameDuration => _minigameDuration;

    public float PointsPerTrafficConeCutted => _pointsPerTrafficConeCutted;

    /// <summary>At least one: a zero would place a box on every cone and divide by nothing.</summary>
    public int NumberTrafficConesToShowBoost => Math.Max(1, _numberTrafficConesToShowBoost);

    public int NumberTrafficConesToStartCombo => Math.Max(1, _numberTrafficConesToStartCombo);

    public int PointsPerTrafficConeInCombo => _pointsPerTrafficConeInCombo;

    /// <summary>The ramp's colour at <paramref name="t"/> (0 the first colour, 1 the last), white when it has none.</summary>
    public Color evaluateGradient(float t)
    {
        if (_textTimeGradient.Count == 0)
        {
            return Color.White;
        }
        if (_textTimeGradient.Count == 1 || !float.IsFinite(t) || t <= 0f)
        {
            return _textTimeGradient[0];
        }
        float scaled = MathF.Min(1f, t) * (_textTimeGradient.Count - 1);
        int i = Math.Min(_textTimeGradient.Count - 2, (int)scaled);
        return Color.Lerp(_textTimeGradient[i], _textTimeGradient[i + 1], scaled - i);
    }
}
