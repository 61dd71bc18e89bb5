using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Localization;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// A window's hint line whose text is chosen per device: each device's text key (an empty key shows nothing and
/// dims the footer's background to <see cref="hiddenColor"/>), or, for a device given no key, the glyph line of the
/// prompts. Arabic footers are shaped right to left after every change of device or language.
/// </summary>
[ContentType("FooterGuide")]
public class FooterGuide : ButtonPrompts
{
    public Color normalColor = UIKit.panel;

    public Color hiddenColor = new(0f, 0f, 0f, 0f);

    public string? touchText;

    public string? keyboardText;

    public string? gamepadText;

    public string? ps4Text;

    public Animator? animator;

    public Image? footerBackground;

    protected override void OnEnable()
    {
        text.setText(string.Empty);
        base.OnEnable();
        animator?.Update(0f);
    }

    /// <summary>The key a device shows; null for a device given none (and for no device), which keeps the glyph line.</summary>
    public static string? keyFor(InputSourceType source, string? touch, string? keyboard, string? gamepad, string? ps4) => source switch
    {
        InputSourceType.Keyboard => keyboard,
        InputSourceType.Gamepad => gamepad,
        InputSourceType.PS4 => ps4,
        InputSourceType.Touch => touch,
        _ => null,
    };

    protected override void show(InputSourceType source)
    {
        string? key = keyFor(source, touchText, keyboardText, gamepadText, ps4Text);
        if (key is null)
        {
            showGlyphLine(source);
        }
        else
        {
            shownFor = source;
            writeKey(key, text);
        }
        shape(text);
        if (footerBackground is not null)
        {
            footerBackground.Color = string.IsNullOrEmpty(text?.Text) ? hiddenColor : normalColor;
        }
    }

    /// <summary>Writes a key's text in the language's font; an empty key empties the text.</summary>
    protected static void writeKey(string key, UIText? target)
    {
        if (LocalizationManager.Instance is { } language)
        {
            language.setTextAndFont(key, target, false);
        }
        else
        {
            target.setText(key);
        }
    }

    /// <summary>Right to left exactly in Arabic, shaped again now.</summary>
    protected static void shape(UIText? target)
    {
        if (target is not null)
        {
            target.RightToLeft = (LocalizationManager.Instance?.isArabic ?? false) ? true : null;
        }
    }
}
