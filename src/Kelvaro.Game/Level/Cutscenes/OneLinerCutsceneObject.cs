using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Dialogue.Oneliners;

namespace Kelvaro.Game.Level.Cutscenes;

/// <summary>One balloon line of a cutscene: who says it, the text key, and for how long it shows.</summary>
[ContentType("OneLinerCutsceneObject")]
public sealed class OneLinerCutsceneObject
{
    /// <summary>A label for the designer.</summary>
    public string id = string.Empty;

    public OneLinerBehavior? oneLinerBehavior;

    public string line = string.Empty;

    public float showTime;

    public bool isEmoji;
}
