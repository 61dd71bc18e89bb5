using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Input;

namespace Kelvaro.Game.UI.Windows;

/// <summary>A footer with a second text at its left, chosen per device the same way (a device given no key leaves it as it is).</summary>
[ContentType("FooterGuideAlternate")]
public sealed class FooterGuideAlternate : FooterGuide
{
    public UIText? footerTextLeft;

    public string? touchTextLeft;

    public string? keyboardTextLeft;

    public string? gamepadTextLeft;

    public string? ps4TextLeft;

    protected override void show(InputSourceType source)
    {
        base.show(source);
        if (keyFor(source, touchTextLeft, keyboardTextLeft, gamepadTextLeft, ps4TextLeft) is { } key)
        {
            writeKey(key, footerTextLeft);
        }
        shape(footerTextLeft);
    }
}
