/*
 * Holds lookup keys, not display text: OptionsWindow picks a key from the current setting and
 * passes it to LocalizationManager, which fills the label.
 */
namespace Kelvaro.Game.UI.Options;

/// <summary>The language keys of the options window, its sub-windows and the leave warning.</summary>
public static class OptionsText
{
    public const string on = "OPTIONS_ON";
    public const string off = "OPTIONS_OFF";
    /// <summary>
    /// Shown for any stored speed other than 1, so a stored 2 reads the same as 0.
    /// </summary>
    public const string textSpeed0 = "OPTIONS_TEXTSPEED_0";
    public const string textSpeed1 = "OPTIONS_TEXTSPEED_1";
    /// <summary>
    /// Stored levels other than Default and Low pick no key, leaving the label unchanged.
    /// </summary>
    public const string qualityDefault = "OPTIONS_QUALITY_DEFAULT";
    public const string qualityLow = "OPTIONS_QUALITY_LOW";
    public const string qwerty = "OPTIONS_QWERTY";
    public const string azerty = "OPTIONS_AZERTY";
    public const string analyticsTitle = "ANALYTICS_OPTIONS";
    /// <summary>
    /// Chosen by the consent held when the window opens, not by the answer then given.
    /// </summary>
    public const string analyticsOn = "ANALYTICS_OPTIONS_ON";
    public const string analyticsOff = "ANALYTICS_OPTIONS_OFF";
    public const string skillInverted = "OPTIONS_SKILL_INVERTED";
    public const string skillDefault = "OPTIONS_SKILL_DEFAULT";
}
