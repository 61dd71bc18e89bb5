/*
 * Keeps one number, currentIndex, as a position in the resolution list and mirrors it in a label
 * and two arrows. Direction input in Update goes through previous and next, which move the index
 * one step within bounds, and updateResolution then redraws. The index is 0 until reset loads the
 * stored choice. This class neither stores the choice nor applies it to the screen.
 */
using System.Globalization;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Quality;

namespace Kelvaro.Game.UI.Options;

/// <summary>
/// Steps through the screen's resolutions with left and right while selected (and with its two arrows), stopping
/// at both ends; the arrows hide at the ends. It starts on the stored choice when it is in the list, else on the
/// current screen size.
/// </summary>
[ContentType("ResolutionField")]
public sealed class ResolutionField : Selectable
{
    public InputData? inputData;

    public UIText? resolutionLabel;

    public SceneObject? nextButton;

    public SceneObject? previousButton;

    public int currentIndex { get; set; }

    /// <summary>
    /// Asks the helper again on each access, so the bounds follow what it returns at that moment.
    /// </summary>
    private static List<(int width, int height)> list => ResolutionHelper.getResolutionList();

    protected override void Update()
    {
        if (CurrentSelectionState != SelectionState.Selected || inputData is null)
        {
            return;
        }
        if (inputData.getUIDirectionDown(UIDirections.Left))
        {
            previous();
        }
        else if (inputData.getUIDirectionDown(UIDirections.Right))
        {
            next();
        }
    }

    public void previous()
    {
        // Selecting comes before the bounds test, so a press at an end still focuses the field.
        Select();
        if (currentIndex > 0)
        {
            AudioManager.Instance?.playButtonPress();
            currentIndex--;
            updateResolution();
        }
    }

    public void next()
    {
        Select();
        if (currentIndex < list.Count - 1)
        {
            AudioManager.Instance?.playButtonPress();
            currentIndex++;
            updateResolution();
        }
    }

    public void reset()
    {
        currentIndex = ResolutionHelper.currentResolutionIndex();
        int stored = Config.instance.resolutionIndex;
        // A stored index of -1, or of 12 with 12 entries, fails this test and leaves the current
        // screen's index in place.
        if (stored >= 0 && stored < list.Count)
        {
            currentIndex = stored;
        }
        updateResolution();
    }

    public void updateResolution()
    {
        List<(int width, int height)> all = list;
        // An empty list also ends here; the label and arrows then keep their last state.
        if (currentIndex < 0 || currentIndex >= all.Count)
        {
            Log.Error("VSK", "[VSK] Invalid Resolution Info");
            return;
        }
        resolutionLabel?.setText(string.Format(CultureInfo.InvariantCulture, StringHelper.resolutionMask, all[currentIndex].width, all[currentIndex].height));
        previousButton?.SetActiveCustom(currentIndex > 0);
        nextButton?.SetActiveCustom(currentIndex < all.Count - 1);
    }
}
