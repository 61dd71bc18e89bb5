using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Color = Kelvaro.Engine.Mathematics.Color;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>
/// A single line that shows either the prompt to choose, greyed, or the option under the cursor in the main colour.
/// The conversation window shows its answers as two balloons (<see cref="ConversationOptions2"/>) instead.
/// </summary>
[ContentType("ConversationOptions")]
public sealed class ConversationOptions : BaseBehavior
{
    public UIText? line;

    public string optionPrompt = string.Empty;

    public Color mainColor = new(1f, 0.97f, 0.9f);

    public Color grayedOutColor = new(0.55f, 0.57f, 0.62f);

    public void setToPrompt() => show(optionPrompt, grayedOutColor);

    public void setToOption(string text) => show(text, mainColor);

    private void show(string text, Color color)
    {
        if (line is null)
        {
            return;
        }
        line.Text = text;
        line.Color = color;
    }
}
