using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.UI.Windows;

/// <summary>The interface's current selection, as windows test and set it.</summary>
public static class UISelection
{
    /// <summary>Nothing is selected, or the selected object is inactive.</summary>
    public static bool isEmpty()
        => EventSystem.Current?.CurrentSelectedGameObject is not SceneObject o || !o.ActiveInHierarchy;

    /// <summary>Something active is selected, and it is <paramref name="root"/> or lies under it.</summary>
    public static bool isWithin(SceneObject root)
        => EventSystem.Current?.CurrentSelectedGameObject is SceneObject o && o.ActiveInHierarchy && o.Transform.IsChildOf(root.Transform);

    public static void clear() => EventSystem.Current?.SetSelectedGameObject(null);

    /// <summary>Selects a control and sends it the select event, so its selected look shows at once.</summary>
    public static void select(Selectable? selectable)
    {
        if (selectable is not null && selectable.IsAttached && selectable.SceneObject.ActiveInHierarchy)
        {
            selectable.Select();
        }
    }

    public static bool isSelected(Selectable? selectable)
        => selectable is not null && ReferenceEquals(EventSystem.Current?.CurrentSelectedGameObject, selectable.SceneObject);
}
