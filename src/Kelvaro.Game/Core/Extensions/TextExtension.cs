using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Core.Extensions;

/// <summary>Helpers on interface texts.</summary>
public static class TextExtension
{
    /// <summary>Sets the text when the component exists; the text component shapes right-to-left scripts itself.</summary>
    public static void setText(this UIText? text, string? value)
    {
        if (text is not null)
        {
            text.Text = value ?? string.Empty;
        }
    }
}
