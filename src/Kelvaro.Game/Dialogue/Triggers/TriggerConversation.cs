using Kelvaro.Engine.Content;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Level;
using Kelvaro.Game.Localization;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Dialogue.Triggers;

/// <summary>Starts a conversation when the hero walks in, then switches itself off; a window in the way means the next entry tries again.</summary>
[ContentType("TriggerConversation")]
public sealed class TriggerConversation : TriggerAction
{
    public DialogManager.ConversationOcurrences ocurrenceType;

    /// <summary>The conversation's key in the language's conversation folder.</summary>
    public string conversationPath = string.Empty;

    public TextAsset? conversationScript { get; private set; }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player))
        {
            return;
        }
        conversationScript = LocalizationManager.Instance?.getDravelTextAsset(conversationPath);
        if (conversationScript is null || (GameplayUI.Instance?.isWindowOpen ?? false) || DialogManager.Instance is not DialogManager manager)
        {
            return;
        }
        manager.beginConversation(conversationScript, ocurrenceType);
        SceneObject.SetActive(false);
    }
}
