using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Localization;

/// <summary>One text of a language table: its key, the text (rich text and {n} placeholders allowed) and whether it is drawn bold.</summary>
[ContentType("LanguageItem")]
public sealed class LanguageItem
{
    public string key = string.Empty;

    public string text = string.Empty;

    public bool isBoldText;
}
