using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// Makes the mouse's hover and the keys' and pad's selection one: a pointer that comes over the control selects it
/// (while the cursor shows), and leaving the selection clears a hover highlight left behind, so two controls never
/// look selected at once and the next arrow moves on from where the mouse was.
/// </summary>
[ContentType("HighlightFix")]
public sealed class HighlightFix : Behaviour, IPointerEnterHandler, IDeselectHandler
{
    public Selectable? selectable;

    private Selectable? target => selectable ??= GetComponent<Selectable>();

    public void OnPointerEnter(PointerEventData eventData)
    {
        EventSystem? events = EventSystem.Current;
        if (events is null || events.AlreadySelecting || !World.Module<InputSystem>().CursorVisible)
        {
            return;
        }
        if (target is { } s && s.IsActiveAndEnabled && s.IsInteractable() && s.Navigation.Mode != NavigationMode.None
            && !ReferenceEquals(events.CurrentSelectedGameObject, s.SceneObject))
        {
            events.SetSelectedGameObject(s.SceneObject, eventData);
        }
    }

    public void OnDeselect(BaseEventData eventData)
    {
        if (target is { } s && EventSystem.Current is { } events)
        {
            s.OnPointerExit(new PointerEventData(events));
        }
    }
}
