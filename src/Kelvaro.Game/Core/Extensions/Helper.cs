namespace Kelvaro.Game.Core.Extensions;

public static class Helper
{
    /// <summary>Every value of the enumeration in declaration order.</summary>
    public static T[] GetEnumValues<T>()
        where T : struct, Enum => Enum.GetValues<T>();
}
