using System.Collections;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// The power-up widget with a shuffle: candidate icons cycle under a looping sound, the name is revealed, and only then
/// does the widget follow the power-up's duration. The shuffle animation's events (through
/// <see cref="HUDMiniGamesPowerUpController"/>) reveal and end it; a timed fallback does both when the events do not
/// come, so a missing or cut animation never holds every later power-up back.
/// </summary>
[ContentType("HUDMiniGamesShufflePowerUp")]
public class HUDMiniGamesShufflePowerUp : HUDMiniGamesPowerUp
{
    /// <summary>Scaled seconds from the start of a shuffle to the reveal of the name, when no animation event does it.</summary>
    public float revealFallbackTime = 0.9f;

    /// <summary>Scaled seconds from the start of a shuffle to its end, when no animation event ends it.</summary>
    public float endFallbackTime = 1.4f;

    /// <summary>Scaled seconds each candidate icon shows while the shuffle cycles them.</summary>
    public float shuffleStep = 0.1f;

    /// <summary>The candidate icons the shuffle cycles through.</summary>
    public Image[] shuffleImages = [];

    /// <summary>The playing shuffle-loop sound.</summary>
    public SoundHandle? powerUpShuffleLoop;

    /// <summary>The name has been revealed in the current shuffle.</summary>
    public bool isRevealed { get; private set; }

    protected override void OnDisable()
    {
        base.OnDisable();
        stopShuffleLoop();
    }

    /// <summary>Starts the shuffle of a drawn power-up; its duration is followed once the shuffle ends.</summary>
    public override void showPowerUpFeedback(BasePowerUpData? data)
    {
        SceneObject.SetActiveCustom(true);
        show();
        stopShuffleLoop();
        powerUpShuffleLoop = AudioManager.Instance?.playPowerUpShuffleLoop();
        if (data is null)
        {
            return;
        }
        powerUpData = data;
        isAnimating = true;
        isRevealed = false;
        powerUpText.setText(string.Empty);
        setIcon(data);
        setFill(0f);
        startRoutine(_shuffleFallback(data), RoutineSegment.Update);
    }

    /// <summary>A shuffle whose candidate icons are given (a power-down's): image j takes sprite j where both exist.</summary>
    public void showPowerDownFeedback(BasePowerUpData? data, string[]? shuffleSprites)
    {
        showPowerUpFeedback(data);
        if (shuffleSprites is null)
        {
            return;
        }
        for (int j = 0; j < shuffleSprites.Length && j < shuffleImages.Length; j++)
        {
            if (shuffleImages[j] is { } image)
            {
                UIKit.setPicture(image, UIPictures.load(shuffleSprites[j]), UIKit.gold);
            }
        }
    }

    /// <summary>The reveal: the loop stops and the name shows (the icon was set when the shuffle began).</summary>
    public override void setIconAndText()
    {
        if (powerUpData is not { } data || isRevealed)
        {
            return;
        }
        isRevealed = true;
        stopShuffleLoop();
        if (!string.IsNullOrEmpty(data.localizedName))
        {
            LocalizationManager.Instance?.setTextAndFont(data.localizedName, powerUpText, true);
        }
    }

    /// <summary>The end of the shuffle: the power-up may start, and the widget follows its duration.</summary>
    public void onShuffleFeedbackEnd()
    {
        if (powerUpData is null || !isAnimating)
        {
            return;
        }
        setIconAndText();
        isAnimating = false;
        setFill(0f);
        startRoutine(_waitForPowerUpToExecute(), RoutineSegment.Update);
    }

    public override void forceHidePowerUpHUD()
    {
        base.forceHidePowerUpHUD();
        isAnimating = false;
        stopShuffleLoop();
    }

    private IEnumerator _shuffleFallback(BasePowerUpData data)
    {
        float elapsed = 0f;
        int shown = 0;
        while (elapsed < endFallbackTime && ReferenceEquals(powerUpData, data) && isAnimating)
        {
            if (!isRevealed && elapsed >= revealFallbackTime)
            {
                setIconAndText();
            }
            if (!isRevealed && shuffleImages.Length > 0 && powerUpIcon is not null && elapsed >= shown * shuffleStep)
            {
                powerUpIcon.Sprite = shuffleImages[shown % shuffleImages.Length]?.Sprite ?? powerUpIcon.Sprite;
                shown++;
            }
            yield return null;
            elapsed += World.Time.DeltaTime;
        }
        if (ReferenceEquals(powerUpData, data) && isAnimating)
        {
            if (!isRevealed)
            {
                setIcon(data);
            }
            onShuffleFeedbackEnd();
        }
    }

    private void stopShuffleLoop()
    {
        if (powerUpShuffleLoop is not null)
        {
            powerUpShuffleLoop.Stop();
            powerUpShuffleLoop = null;
            AudioManager.Instance?.stopPowerUpShuffleLoop();
        }
    }
}
