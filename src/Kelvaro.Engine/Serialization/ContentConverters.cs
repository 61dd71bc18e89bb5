using System.Collections.Concurrent;
using System.Text.Json;

namespace Kelvaro.Engine.Serialization;

/// <summary>Reads and writes one type in its own JSON shape (materials, cross-scene references).</summary>
public interface IContentConverter
{
    /// <summary>Reads the value, or reports a problem through <paramref name="context"/> and returns <see cref="ContentReader.Skip"/>.</summary>
    object? Read(ContentNode node, Type type, ContentReadContext context, string path);

    void Write(Utf8JsonWriter writer, object value, ContentWriteContext context);
}

/// <summary>The converters by exact type.</summary>
public static class ContentConverters
{
    private static readonly ConcurrentDictionary<Type, IContentConverter> ByType = new();

    public static void Register(Type type, IContentConverter converter) => ByType[type] = converter;

    public static bool Has(Type type)
    {
        ContentTypes.EnsureInitialized();
        return ByType.ContainsKey(type);
    }

    public static IContentConverter? For(Type type)
    {
        ContentTypes.EnsureInitialized();
        return ByType.GetValueOrDefault(type);
    }
}
