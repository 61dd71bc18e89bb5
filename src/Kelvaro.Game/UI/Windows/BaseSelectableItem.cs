using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// An entry of a list or grid that the player selects (a shop tile, a charm, a level). While enabled it follows the
/// input device: its selection frame shows for keyboard and pads (touch players see what they touch), and its button
/// plays the touch variant of the selected look for touch. Derived entries answer the selection in <see cref="OnSelect"/>.
/// </summary>
[ContentType("BaseSelectableItem")]
public class BaseSelectableItem : BaseBehavior, ISelectHandler
{
    public const string selectedTrigger = "Selected";
    public const string selectedTouchTrigger = "SelectedTouch";

    public InputData? inputData;

    public Button? button;

    public SceneObject? selectableParent;

    /// <summary>The device the player uses now: the main manager's, else the input data's.</summary>
    protected InputSourceType currentInputSource
        => MainManager.Instance?.inputSourceType is { } t && t != InputSourceType.None ? t : inputData?.currentInputSource ?? InputSourceType.None;

    /// <summary>
    /// True when the press on this item came from keys or a pad: the source says so, or the submit key went down this
    /// frame. The source follows a key press only at the end of the frame, so the first Enter after a mouse click
    /// still finds the source at "Touch"; the source alone would treat it as a tap.
    /// </summary>
    protected bool pressedByKeysOrPad
        => currentInputSource != InputSourceType.Touch || (inputData?.getSubmitDown() ?? false);

    protected override void OnEnable()
    {
        if (MainManager.Instance is { } main)
        {
            main.onCurrentInputTypeChanged -= followInput;
            main.onCurrentInputTypeChanged += followInput;
        }
        followInput(currentInputSource);
    }

    protected override void OnDisable()
    {
        if (MainManager.Instance is { } main)
        {
            main.onCurrentInputTypeChanged -= followInput;
        }
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
    }

    protected virtual void followInput(InputSourceType type)
    {
        selectableParent?.SetActiveCustom(type is InputSourceType.Keyboard or InputSourceType.Gamepad or InputSourceType.PS4);
        if (button is not null)
        {
            button.AnimationTriggers = button.AnimationTriggers with { SelectedTrigger = type == InputSourceType.Touch ? selectedTouchTrigger : selectedTrigger };
        }
    }

    /// <summary>Whether the button may take the selection: there, enabled and shown.</summary>
    protected bool isButtonUsable => button is not null && button.IsAttached && button.Enabled && button.SceneObject.ActiveInHierarchy;
}
