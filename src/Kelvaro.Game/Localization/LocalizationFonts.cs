using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Localization;

/// <summary>The fonts of every language, with the entry used for a language that has none.</summary>
[ContentType("LocalizationFonts")]
public sealed class LocalizationFonts : DataAsset
{
    public int defaultFontPropertyIndex;

    public FontProperties[] fontProperties = [];

    /// <summary>The index of the first entry for the language, else <see cref="defaultFontPropertyIndex"/>.</summary>
    public int getFontPropertiesIndex(LanguageKelvaro language)
    {
        for (int i = 0; i < fontProperties.Length; i++)
        {
            if (fontProperties[i].Language == language)
            {
                return i;
            }
        }
        return defaultFontPropertyIndex;
    }

    /// <summary>The first entry for the language, else the default entry; null when even that index is outside the list.</summary>
    public FontProperties? getFontProperties(LanguageKelvaro language)
    {
        int i = getFontPropertiesIndex(language);
        return i >= 0 && i < fontProperties.Length ? fontProperties[i] : null;
    }
}
