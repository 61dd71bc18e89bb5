using System.Globalization;

namespace Kelvaro.Game.UI.Windows;

/// <summary>Numbers as the HUD writes them, made once each, so a counter that shows the same value again allocates nothing.</summary>
public static class NumberText
{
    private const int cached = 1000;
    private static readonly string?[] _plain = new string?[cached];
    private static readonly string?[] _threeDigits = new string?[cached];

    /// <summary>The number as "{0}".</summary>
    public static string of(int value)
        => value is >= 0 and < cached ? _plain[value] ??= value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number as "{0:000}" (coin counters).</summary>
    public static string threeDigits(int value)
        => value is >= 0 and < cached ? _threeDigits[value] ??= value.ToString("000", CultureInfo.InvariantCulture) : value.ToString("000", CultureInfo.InvariantCulture);
}
