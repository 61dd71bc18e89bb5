namespace Kelvaro.Game.Dialogue.Text;

/// <summary>One entry of the text-effect table: the id used by tags and script commands, and its motion.</summary>
public sealed class TextEffectsDictionaryElement
{
    public string id = string.Empty;

    public BaseEffectConfig? effectConfig;
}
