namespace Kelvaro.Game.UI.Windows;

/// <summary>The interface actions a footer prompt can show the button of.</summary>
public enum PromptAction
{
    Submit = 0,
    Cancel = 1,
    Delete = 2,
}
