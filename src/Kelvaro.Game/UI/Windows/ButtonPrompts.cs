using System.Text;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Localization;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// A footer of button prompts ("[A] Continue  [B] Back") whose glyphs follow the device the player used last:
/// keyboard keys, pad buttons or the PlayStation shapes (keys for the mouse and touch too: the buttons can be pressed
/// directly, and a desktop player's keyboard is at hand). <see cref="FooterGuide"/> gives a device a text of its own.
/// </summary>
[ContentType("ButtonPrompts")]
public class ButtonPrompts : BaseBehavior
{
    public UIText? text;

    public List<PromptAction> actions = [];

    public List<string> labelKeys = [];

    private MainManager? _main;
    private LocalizationManager? _language;

    public InputSourceType shownFor { get; protected set; } = (InputSourceType)(-2);

    /// <summary>The glyph tag of an action on a device; keyboard glyphs stand in before any device was used.</summary>
    public static string glyph(PromptAction action, InputSourceType source) => (source, action) switch
    {
        (InputSourceType.Gamepad, PromptAction.Submit) => StringHelper.gamepad_btn_A,
        (InputSourceType.Gamepad, PromptAction.Cancel) => StringHelper.gamepad_btn_B,
        (InputSourceType.Gamepad, _) => StringHelper.gamepad_btn_Y,
        (InputSourceType.PS4, PromptAction.Submit) => StringHelper.ps4_btn_X,
        (InputSourceType.PS4, PromptAction.Cancel) => StringHelper.ps4_btn_O,
        (InputSourceType.PS4, _) => StringHelper.ps4_btn_tri,
        (_, PromptAction.Submit) => StringHelper.keyboard_Enter,
        (_, PromptAction.Cancel) => StringHelper.keyboard_Esc,
        _ => StringHelper.keyboard_Del,
    };

    protected override void OnEnable()
    {
        _main = MainManager.Instance;
        if (_main is not null)
        {
            _main.onCurrentInputTypeChanged += onCurrentInputTypeChanged;
        }
        _language = LocalizationManager.Instance;
        if (_language is not null)
        {
            _language.onLanguageChanged += refresh;
        }
        refresh();
    }

    protected override void OnDisable()
    {
        if (_main is not null)
        {
            _main.onCurrentInputTypeChanged -= onCurrentInputTypeChanged;
        }
        if (_language is not null)
        {
            _language.onLanguageChanged -= refresh;
        }
        _main = null;
        _language = null;
    }

    public void refresh() => show(MainManager.Instance?.inputSourceType ?? InputSourceType.None);

    private void onCurrentInputTypeChanged(InputSourceType type) => show(type);

    /// <summary>Writes the footer for a device.</summary>
    protected virtual void show(InputSourceType source) => showGlyphLine(source);

    /// <summary>The glyph of each action and its label, side by side.</summary>
    protected void showGlyphLine(InputSourceType source)
    {
        shownFor = source;
        if (text is null)
        {
            return;
        }
        LocalizationManager? language = LocalizationManager.Instance;
        var line = new StringBuilder();
        for (int i = 0; i < actions.Count; i++)
        {
            if (line.Length > 0)
            {
                line.Append("    ");
            }
            line.Append(glyph(actions[i], source)).Append(' ');
            line.Append(i < labelKeys.Count ? language?.getTextUI(labelKeys[i]) ?? labelKeys[i] : string.Empty);
        }
        language?.setFont(text, false, true);
        text.Text = line.ToString();
    }
}
