using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelvaro.Engine.Serialization;

/// <summary>
/// Reads and writes enums by name for files read with <see cref="JsonSerializer"/> (the sound tables), as the
/// content reader does: a name it does not know is an error that lists the names it takes, never one that names the
/// enum's .NET type. Names read without regard to case, and a defined number is taken too.
/// </summary>
public sealed class NamedEnumConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        => (JsonConverter)Activator.CreateInstance(typeof(Of<>).MakeGenericType(typeToConvert))!;

    /// <summary>The problem with a value <typeparamref name="T"/> does not hold: "\"Forever\" is not an AudioLoopMode value (DoNotLoop, Loop)."</summary>
    public static string NotAValue<T>(string written)
        where T : struct, Enum
        => $"{written} is not {Article(typeof(T).Name)} {typeof(T).Name} value ({string.Join(", ", Enum.GetNames<T>())}).";

    /// <summary>"an" before a name that starts with a vowel, else "a".</summary>
    internal static string Article(string name) => name.Length > 0 && "AEIOU".Contains(name[0], StringComparison.Ordinal) ? "an" : "a";

    private sealed class Of<T> : JsonConverter<T>
        where T : struct, Enum
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    {
                        string text = reader.GetString()!;
                        foreach (string name in Enum.GetNames<T>())
                        {
                            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                            {
                                return Enum.Parse<T>(name);
                            }
                        }
                        throw new JsonException(NotAValue<T>($"\"{text}\""));
                    }
                case JsonTokenType.Number when reader.TryGetInt64(out long number):
                    {
                        var value = (T)Enum.ToObject(typeof(T), number);
                        return Enum.IsDefined(value) ? value : throw new JsonException(NotAValue<T>(number.ToString(CultureInfo.InvariantCulture)));
                    }
                default:
                    throw new JsonException(NotAValue<T>(reader.TokenType == JsonTokenType.Number ? "the number" : "a " + reader.TokenType.ToString().ToLowerInvariant()));
            }
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            if (Enum.IsDefined(value))
            {
                writer.WriteStringValue(value.ToString());
            }
            else
            {
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            }
        }
    }
}
