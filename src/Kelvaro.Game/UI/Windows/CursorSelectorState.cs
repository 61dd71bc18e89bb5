using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// Shows a cursor (a pointing hand, an arrow) while its animator plays a state tagged "ShowCursor", except for touch
/// players, who point for themselves. Checked at the end of every frame, after the animator has moved on.
/// </summary>
[ContentType("CursorSelectorState")]
public sealed class CursorSelectorState : BaseBehavior
{
    public Animator? animator;

    public SceneObject? cursor;

    /// <summary>The tag of the animator's state at the last check.</summary>
    public string stateTag { get; private set; } = string.Empty;

    /// <summary>Whether a cursor shows for a state's tag on a device.</summary>
    public static bool shows(string tag, InputSourceType source)
        => tag == StringHelper.tagShowCursor && source != InputSourceType.Touch;

    protected override void LateUpdate()
    {
        if (animator is null || cursor is null)
        {
            return;
        }
        stateTag = animator.CurrentStateTag;
        cursor.SetActiveCustom(shows(stateTag, BaseWindow.currentInputType));
    }
}
