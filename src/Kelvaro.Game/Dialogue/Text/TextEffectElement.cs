namespace Kelvaro.Game.Dialogue.Text;

/// <summary>A motion a script asked for on the next conversation line: from a character over a count (0: to the end).</summary>
public sealed record TextEffectElement(BaseEffectConfig effectConfig, int startIndex, int count);
