namespace Kelvaro.Game.Core;

public static class Helper
{
    /// <summary>Every value of the enumeration in declaration order.</summary>
    public static T[] GetEnumValues<T>()
        where T : struct, Enum => Enum.GetValues<T>();
}
