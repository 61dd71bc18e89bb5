using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Localization;

namespace Kelvaro.Game.Level.Cutscenes;

/// <summary>
/// One conversation of a cutscene. The script is named by its path under the conversation folder and read in the
/// player's language (English when that language has none) the first time it plays.
/// </summary>
[ContentType("ConversationCutsceneObject")]
public sealed class ConversationCutsceneObject
{
    /// <summary>A label for the designer.</summary>
    public string id = string.Empty;

    public string conversationPath = string.Empty;

    private TextAsset? _conversation;

    /// <summary>The script, loaded on first use; none when the path names no script.</summary>
    public TextAsset? conversation
    {
        get => _conversation ??= LocalizationManager.Instance?.getDravelTextAsset(conversationPath);
        set => _conversation = value;
    }
}
