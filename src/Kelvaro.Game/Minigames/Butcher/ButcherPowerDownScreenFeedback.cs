/*
 * Shows the text for a power-down's key: SetCurseText stores the key and writes the text, and
 * while enabled a language change writes it again from the stored key.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>The banner naming the power-down a dead sheep brought; it follows a change of language while it shows.</summary>
[ContentType("ButcherPowerDownScreenFeedback")]
public sealed class ButcherPowerDownScreenFeedback : BaseBehavior
{
    public string localizationKey = string.Empty;

    public UIText? curseText;

    /// <summary>
    /// The manager subscribed to, kept so that OnDisable unsubscribes from that same one even if
    /// Instance has changed since.
    /// </summary>
    private LocalizationManager? _listening;

    public void SetCurseText(string key)
    {
        localizationKey = key;
        apply();
    }

    private void apply()
    {
        // With no key, text or manager the old text stays.
        if (!string.IsNullOrEmpty(localizationKey) && curseText is not null && LocalizationManager.Instance is LocalizationManager l)
        {
            curseText.setText(l.getTextUI(localizationKey));
        }
    }

    protected override void OnEnable()
    {
        if (LocalizationManager.Instance is LocalizationManager l)
        {
            _listening = l;
            l.onLanguageChanged += apply;
        }
    }

    protected override void OnDisable()
    {
        if (_listening is not null)
        {
            _listening.onLanguageChanged -= apply;
            _listening = null;
        }
    }
}
