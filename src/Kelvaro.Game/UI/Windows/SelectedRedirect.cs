using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// Hands this control's select and deselect events on to another object (an entry whose button is a child, say), so
/// the entry answers a selection wherever it lands. The target's handlers are looked up once and kept.
/// </summary>
[ContentType("SelectedRedirect")]
public sealed class SelectedRedirect : Behaviour, ISelectHandler, IDeselectHandler
{
    public SceneObject? target;

    private ISelectHandler? _selectTarget;
    private IDeselectHandler? _deselectTarget;

    public void OnSelect(BaseEventData eventData)
    {
        _selectTarget ??= handler<ISelectHandler>();
        _selectTarget?.OnSelect(eventData);
    }

    public void OnDeselect(BaseEventData eventData)
    {
        _deselectTarget ??= handler<IDeselectHandler>();
        _deselectTarget?.OnDeselect(eventData);
    }

    private T? handler<T>()
        where T : class
    {
        if (target is null)
        {
            return null;
        }
        foreach (Component c in target.Components)
        {
            if (c is T found && !ReferenceEquals(c, this))
            {
                return found;
            }
        }
        return null;
    }
}
