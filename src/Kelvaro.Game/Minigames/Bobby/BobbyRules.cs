using System.Globalization;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>The race's sums: what a cone, a combo, a clock pick-up and a lap are worth, and what the clock shows.</summary>
public static class BobbyRules
{
    /// <summary>The score doubles while a boost runs.</summary>
    public static int multiplier(bool boostActive) => boostActive ? 2 : 1;

    /// <summary>A cut cone: its base points plus one a completed lap, doubled by a boost, rounded half to even.</summary>
    public static int conePoints(float pointsPerCone, int laps, bool boostActive)
        => (int)MathF.Round(multiplier(boostActive) * (pointsPerCone + laps), MidpointRounding.ToEven);

    /// <summary>A completed combo: each of its cones is worth the combo points plus the laps; a boost does not double it.</summary>
    public static int comboPoints(int conesInCombo, int laps, int pointsPerConeInCombo) => conesInCombo * (laps + pointsPerConeInCombo);

    /// <summary>A clock pick-up gives less each lap, never below the least.</summary>
    public static float timerSeconds(float start, float minimum, float decreasePerLap, int laps) => MathF.Max(minimum, start - decreasePerLap * laps);

    /// <summary>The whole seconds the clock shows: the time left rounded up.</summary>
    public static float shownTime(float timeLeft) => MathF.Ceiling(timeLeft);

    /// <summary>The clock bar's full length: the run's start, or the time left once pick-ups have taken it higher.</summary>
    public static float barLength(float duration, float timeLeft) => MathF.Max(duration, timeLeft);

    /// <summary>"+" and the number in its shortest form: 5 as +5, 4.5 as +4.5.</summary>
    public static string plus(float value) => "+" + value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>"+" and whole points.</summary>
    public static string plus(int value) => "+" + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The step of the time text's colour ramp per lap; 0 when the tuning gives no steps.</summary>
    public static float gradientColorStep(float start, float minimum, float decreasePerLap)
    {
        float steps = (start - minimum) / decreasePerLap;
        return float.IsFinite(steps) && steps > 0f ? 1f / steps : 0f;
    }
}
