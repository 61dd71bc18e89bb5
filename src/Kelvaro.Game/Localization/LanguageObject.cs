using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Localization;

/// <summary>
/// A language table (interface or dialogue) as it lies under <c>Resources/Languages</c>: the language's member name
/// and the texts in order. Lookups take the first item with the exact key.
/// </summary>
[ContentType("LanguageObject")]
public sealed class LanguageObject : DataAsset
{
    public LanguageKelvaro _langEnum;

    public string langCode = string.Empty;

    public List<LanguageItem> items = [];

    /// <summary>The language named by <see cref="langCode"/>; a code that is no member name reads as English.</summary>
    public LanguageKelvaro langEnum
    {
        get
        {
            _langEnum = Enum.TryParse(langCode, ignoreCase: false, out LanguageKelvaro parsed) && Enum.IsDefined(parsed) ? parsed : LanguageKelvaro.English;
            return _langEnum;
        }
    }

    /// <summary>The first item with exactly this key, or null.</summary>
    public LanguageItem? find(string key)
    {
        List<LanguageItem> list = items;
        for (int i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].key, key, StringComparison.Ordinal))
            {
                return list[i];
            }
        }
        return null;
    }
}
