namespace Kelvaro.Game.Core.Extensions;

/// <summary>String comparisons of tags and ids.</summary>
public static class StringExtension
{
    /// <summary>Ordinal, case-sensitive equality; every tag and id comparison of the game uses it.</summary>
    public static bool EqualsCustom(this string? a, string? b) => string.Equals(a, b, StringComparison.Ordinal);
}
