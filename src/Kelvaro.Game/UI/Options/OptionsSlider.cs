using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Options;

/// <summary>
/// Gives an options slider the selected look of the input in use: the touch look for fingers and for a visible mouse
/// cursor (the pointer shows where it is), the frame look for keys and pads.
/// </summary>
[ContentType("OptionsSlider")]
public sealed class OptionsSlider : BaseSelectableItem
{
    public Slider? slider;

    protected override void followInput(InputSourceType type) => updateState(type);

    public void updateState(InputSourceType source)
    {
        if (slider is null)
        {
            return;
        }
        bool touchLook = source == InputSourceType.Touch || (CursorManager.Instance?.isVisible ?? false);
        slider.AnimationTriggers = slider.AnimationTriggers with { SelectedTrigger = touchLook ? selectedTouchTrigger : selectedTrigger };
    }
}
