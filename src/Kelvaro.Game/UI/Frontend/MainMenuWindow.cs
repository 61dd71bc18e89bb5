/*
 * Opens the title menu under the interface lock: the window is activated, the routine waits until
 * MainManager exists, and only then are the play label and the logo and button scales reset and
 * the lock released.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Frontend;

/// <summary>The title menu: play, options and quit.</summary>
[ContentType("MainMenuWindow")]
public sealed class MainMenuWindow : BaseWindow
{
    public SceneObject? logo;

    public RectTransform? buttonLayout;

    public UIText? playText;

    public void resetLayout()
    {
        LocalizationManager.Instance?.setTextAndFont("PLAY", playText, true);
        if (logo is not null)
        {
            logo.Transform.LocalScale = Vector3.One;
        }
        if (buttonLayout is not null)
        {
            buttonLayout.LocalScale = Vector3.One;
        }
    }

    protected override IEnumerator _openWindow()
    {
        holdInterface(this);
        SceneObject.SetActiveCustom(true);
        if (animator is { IsInitialized: true } a)
        {
            // A zero step moves no animation time forward; it runs before the first yield, in the
            // same pass that activates the window.
            a.Update(0f);
        }
        yield return null;
        // This wait has no time limit: until the manager exists, the interface stays held and
        // resetLayout does not run from here.
        while (MainManager.Instance is null)
        {
            yield return null;
        }
        resetLayout();
        releaseInterface(this);
    }
}
