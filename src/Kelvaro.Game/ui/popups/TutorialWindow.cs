using System.Globalization;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Localization;

namespace Kelvaro.Game.UI.Popups;

/// <summary>
/// The shared tutorial pop-up: a localized title, a localized text (with the input key's text or a date as its
/// argument) and its pictures. Opening freezes the game over 0.3 s and holds the gameplay sounds; closing releases
/// that one freeze and that one pause.
/// </summary>
[ContentType("TutorialWindow")]
public sealed class TutorialWindow : BaseBehavior
{
    public const float FADE = 0.3f;

    public bool isOpen { get; private set; }

    public string title { get; private set; } = "";

    public string content { get; private set; } = "";

    public IReadOnlyList<string> imagePaths { get; private set; } = [];

    /// <summary>Shown even without pictures (one tutorial shows its empty frame).</summary>
    public bool showPictureFrame { get; set; }

    public void open(string titleKey, string contentKey, string inputKey, params string[] images)
    {
        LocalizationManager? loc = LocalizationManager.Instance;
        string text = loc?.getTextUI(contentKey) ?? contentKey;
        content = inputKey.Length == 0 ? text : LocalizationManager.format(text, [loc?.getTextUI(inputKey) ?? inputKey], contentKey);
        show(titleKey, images);
    }

    public void open(string titleKey, string contentKey, DateTime date, params string[] images)
    {
        string text = LocalizationManager.Instance?.getTextUI(contentKey) ?? contentKey;
        content = LocalizationManager.format(text, [date.ToString("d", CultureInfo.CurrentCulture)], contentKey);
        show(titleKey, images);
    }

    public void close()
    {
        if (!isOpen)
        {
            return;
        }
        isOpen = false;
        showPictureFrame = false;
        AudioManager.Instance?.playButtonPress();
        AudioManager.Instance?.unpauseAudio(this);
        TimeManager.Instance?.enableTimeScale(FADE);
        AudioManager.Instance?.playWindowClose();
    }

    private void show(string titleKey, string[] images)
    {
        title = LocalizationManager.Instance?.getTextUI(titleKey) ?? titleKey;
        imagePaths = images;
        showPictureFrame = images.Length > 0;
        if (!isOpen)
        {
            isOpen = true;
            AudioManager.Instance?.pauseAudio(this);
            TimeManager.Instance?.disableTimeScale(FADE);
            AudioManager.Instance?.playWindowOpen();
        }
    }
}
