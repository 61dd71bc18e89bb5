/*
 * Keeps the touch settings in Config and the controls that show them in step, in two directions. A
 * slider's handler writes its value to Config and then refreshes the text and the preview. The
 * update methods go the other way and read Config back into the controls without raising those
 * handlers; opening, restoring and switching sides end in them. Closing hides the window and then
 * raises onComplete.
 */
using System.Globalization;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI.Hud;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Options;

/// <summary>
/// The touch layout editor's first half: how opaque the touch buttons are, and on which side and at what height the
/// flask and skill buttons sit. Every change is written to the settings at once and shown on the preview.
/// </summary>
[ContentType("Input2ButtonsConfig")]
public class Input2ButtonsConfig : BaseWindow
{
    public Slider? alphaSlider;

    public UIText? alphaSliderValueText;

    public List<Image> alphaButtonList = [];

    public InputSkillHealth? inputSkillHealth;

    public Slider? healthSkillSlider;

    public UIText? healthSkillValueText;

    public UIText? healthSkillButtonText;

    /// <summary>Raised when the editor closes (the options take the selection back).</summary>
    public event Action? onComplete;

    /// <summary>
    /// The opacity refreshAlpha paints with, a copy of Config's inputAlpha; set it before calling
    /// refreshAlpha.
    /// </summary>
    public float buttonAlpha = 1f;

    /// <summary>A slider value as the percent the player reads (nearest whole number, halves to even).</summary>
    public static string percent(float value) => string.Format(CultureInfo.InvariantCulture, StringHelper.simple, MathExtension.RoundToInt(value * 100f));

    public override void openWindow()
    {
        SceneObject.SetActiveCustom(true);
        UISelection.select(alphaSlider);
        updateAlphaControls();
        updateHealthSkillControls();
    }

    public override void closeWindow()
    {
        releaseInterface(this);
        SceneObject.SetActiveCustom(false);
        // Raised last, so a listener finds the window already hidden.
        raiseComplete();
    }

    /// <summary>
    /// C# lets just the declaring class invoke an event, so derived editors raise onComplete
    /// through this.
    /// </summary>
    protected void raiseComplete() => onComplete?.Invoke();

    public virtual void OnSelect() => AudioManager.Instance?.playButtonSelect();

    public virtual void alpha_onValueChanged(float value)
    {
        AudioManager.Instance?.playSliderChange();
        Config.instance.inputAlpha = value;
        buttonAlpha = value;
        alphaSliderValueText?.setText(percent(value));
        refreshAlpha();
    }

    public virtual void healthSkill_onValueChanged(float value)
    {
        AudioManager.Instance?.playSliderChange();
        Config.instance.healthSkillPosition = value;
        healthSkillValueText?.setText(percent(value));
        inputSkillHealth?.updatePosition();
    }

    public virtual void restoreDefault()
    {
        // While the interface is locked a press does nothing, not even its sound.
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        Config.instance.inputAlpha = 1f;
        Config.instance.invertHealthSkill = false;
        Config.instance.healthSkillPosition = 0f;
        // Config must hold the defaults by now, because both methods read their values from it.
        updateAlphaControls();
        updateHealthSkillControls();
    }

    public virtual void toggleHealthSkill()
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        Config.instance.invertHealthSkill = !Config.instance.invertHealthSkill;
        updateHealthSkillControls();
    }

    public virtual void refreshAlpha()
    {
        foreach (Image image in alphaButtonList)
        {
            image.SetAlpha(buttonAlpha);
        }
    }

    public virtual void updateAlphaControls()
    {
        Log.Debug("UI", "updateAlphaControls");
        buttonAlpha = Config.instance.inputAlpha;
        // Set without notice, or alpha_onValueChanged would play the slider sound and store the
        // value again.
        alphaSlider?.SetValueWithoutNotify(buttonAlpha);
        alphaSliderValueText?.setText(percent(buttonAlpha));
        refreshAlpha();
    }

    public virtual void updateHealthSkillControls()
    {
        LocalizationManager.Instance?.setTextAndFont(Config.instance.invertHealthSkill ? OptionsText.skillInverted : OptionsText.skillDefault, healthSkillButtonText, false);
        float position = Config.instance.healthSkillPosition;
        healthSkillSlider?.SetValueWithoutNotify(position);
        healthSkillValueText?.setText(percent(position));
        // The side may have changed as well as the height, so the layout is refreshed before the
        // position; a move of the height slider needs the position alone.
        inputSkillHealth?.updateLayout();
        inputSkillHealth?.updatePosition();
    }
}
