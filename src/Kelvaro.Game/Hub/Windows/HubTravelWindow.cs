using System.Collections;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>
/// The level map on its own, without the board's tabs: it works as the board's map page, and also hides the hub's
/// footer while open, shows only the banner of the area in view, moves without a sound and closes with its own
/// animation and camera.
/// </summary>
[ContentType("HubTravelWindow")]
public sealed class HubTravelWindow : HubTravelSubWindow
{
    public SceneObject? virtualCamera;

    public SceneObject? footer;

    protected override IEnumerator _openWindow()
    {
        footer?.SetActiveCustom(false);
        IEnumerator opening = base._openWindow();
        // The first step shows the map; the animator then starts from its first pose at once.
        bool more = opening.MoveNext();
        if (animator is { } a && a.IsInitialized)
        {
            a.Update(0f);
        }
        showBanner(selectedArea);
        if (!more)
        {
            yield break;
        }
        yield return opening.Current;
        while (opening.MoveNext())
        {
            yield return opening.Current;
        }
    }

    protected override double moveWait => 0.5;

    protected override void beforeMoveWait(int area)
    {
        if (area >= 0 && area < bannersAreas.Length)
        {
            bannersAreas[area]?.SetActiveCustom(true);
        }
    }

    protected override void afterMove() => showBanner(selectedArea);

    protected override void playMoveSound()
    {
    }

    public override void close()
    {
        if (!isAnimating)
        {
            HubCharacterWindow.playClosing(this, animator, virtualCamera);
        }
    }

    /// <summary>Only the base's closing: the stand-alone map keeps its flag until its own sequences end.</summary>
    public override void closeWindow() => closeBaseWindow();

    /// <summary>Shows the banner of one area alone.</summary>
    private void showBanner(int area)
    {
        for (int i = 0; i < bannersAreas.Length; i++)
        {
            bannersAreas[i]?.SetActiveCustom(i == area);
        }
    }
}
