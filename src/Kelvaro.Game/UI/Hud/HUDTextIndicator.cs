/*
 * Puts the new text in place before running the inherited parameterless activate, so activation
 * starts with the current value; recolouring is a separate step that is skipped without a text
 * element.
 */
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.UI.Hud;

/// <summary>An indicator with a text.</summary>
[ContentType("HUDTextIndicator")]
public class HUDTextIndicator : HUDIndicatorItem
{
    public UIText? text;

    public virtual void activate(string value)
    {
        text.setText(value);
        activate();
    }

    public virtual void setTextColor(Color color)
    {
        if (text is not null)
        {
            text.Color = color;
        }
    }
}
