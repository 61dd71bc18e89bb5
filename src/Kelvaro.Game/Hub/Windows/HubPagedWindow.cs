using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub.Shop;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>
/// A hub character's window of pages (the shop, the two challenge boards). Each frame it keeps its page guides in the
/// glyphs of the device in hand (<see cref="updateGuide"/> when the device or keyboard layout changes) and turns a
/// page on the tab actions (<see cref="turnPages"/>); the windows say what a page turn does.
/// </summary>
public abstract class HubPagedWindow : HubCharacterWindow
{
    public UIText? leftGuide;

    public UIText? rightGuide;

    /// <summary>The device the guides were last drawn for.</summary>
    public InputSourceType currentInput = InputSourceType.None;

    /// <summary>The keyboard layout the guides were last drawn for.</summary>
    public KeyboardType currentKeyboard;

    public abstract void changePageLeft();

    public abstract void changePageRight();

    /// <summary>Draws the page guides for <see cref="currentInput"/> and <see cref="currentKeyboard"/>.</summary>
    public virtual void updateGuide() => HubPageGuides.drawPageGuides(leftGuide, rightGuide, currentInput, currentKeyboard);

    public override void managedUpdate()
    {
        base.managedUpdate();
        if (inputData is null)
        {
            return;
        }
        if (HubPageGuides.follow(ref currentInput, ref currentKeyboard, currentInputSource, HubPageGuides.keyboardLayout))
        {
            updateGuide();
        }
        turnPages(inputData);
    }

    /// <summary>The frame's page turn: by the tab actions or their alternates, once the input is up.</summary>
    protected virtual void turnPages(InputData input) => HubPageGuides.turnPage(input, changePageLeft, changePageRight);

    /// <summary>Draws the guides for the device in hand now (an opening window).</summary>
    protected void showGuidesForCurrentInput()
    {
        currentInput = currentInputSource;
        currentKeyboard = HubPageGuides.keyboardLayout;
        updateGuide();
    }
}
