namespace Kelvaro.Engine.Serialization;

/// <summary>
/// The problems of files read with <see cref="System.Text.Json.JsonSerializer"/> (the sound tables) in the content
/// reader's words: a value of the wrong kind says what was expected and what was found, never the .NET type.
/// </summary>
public static class JsonProblems
{
    private const string NotConverted = "The JSON value could not be converted to ";

    /// <summary>The problem of <paramref name="message"/> (its first sentence) for a value found at <paramref name="found"/>.</summary>
    public static string Plain(string message, ContentNode? found)
    {
        if (!message.StartsWith(NotConverted, StringComparison.Ordinal))
        {
            return message;
        }
        string type = message[NotConverted.Length..].TrimEnd('.');
        string expected = type switch
        {
            "System.Single" or "System.Double" or "System.Decimal" => "a number",
            "System.Byte" or "System.SByte" or "System.Int16" or "System.UInt16" or "System.Int32" or "System.UInt32" or "System.Int64" or "System.UInt64" => "a whole number",
            "System.String" => "a string",
            "System.Boolean" => "true or false",
            _ when type.StartsWith("System.Collections.Generic.List`1", StringComparison.Ordinal) || type.EndsWith("[]", StringComparison.Ordinal) => "an array",
            _ => "an object",
        };
        return found is null ? $"Expected {expected}." : $"Expected {expected}, found {found.KindName}.";
    }
}
