using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;

namespace Kelvaro.Game.Localization;

/// <summary>How one language's texts are drawn: the script whose font family it uses and the spacings.</summary>
[ContentType("FontProperties")]
public sealed class FontProperties
{
    public LanguageKelvaro Language;

    /// <summary>The script of the font family (the system's Noto faces for that script, with their fallbacks).</summary>
    public FontScript script;

    public float fontSizeScale = 1f;

    public float characterSpacing;

    public float lineSpacing;

    public float wordSpacing;

    public float paragraphSpacing;
}
