using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Text;

namespace Kelvaro.Game.Dialogue.Debug;

/// <summary>A test panel: plays a fixed conversation (its buttons hide meanwhile) and previews the letter motions on a sample text.</summary>
[ContentType("DialogTestWindow")]
public sealed class DialogTestWindow : Behaviour
{
    /// <summary>The conversation's key in the language's conversation folder.</summary>
    public string testConversation = string.Empty;

    public SceneObject? buttonPanel;

    public UIText? textMesh;

    private DialogueRunner? _runner;

    public void beginConversation()
    {
        if (Localization.LocalizationManager.Instance?.getDravelTextAsset(testConversation) is not TextAsset script || DialogManager.Instance is not DialogManager manager)
        {
            return;
        }
        manager.beginConversation(script, DialogManager.ConversationOcurrences.AlwaysPlay);
        _runner = manager.conversationRunner;
        if (_runner is not null)
        {
            _runner.dialogueRunnerDidEnd += onConversationEnded;
        }
        buttonPanel?.SetActive(false);
    }

    public void cancelEffects() => TextEffects.cancel(textMesh);

    /// <summary>Runs a motion of the effect table over the whole sample text; an unknown name does nothing.</summary>
    public void textFx(string effectName)
    {
        if (textMesh is null || DialogManager.Instance?.textEffectsDictionary is not { } table || !table.TryGetValue(effectName, out BaseEffectConfig? config))
        {
            return;
        }
        TextEffects.apply(textMesh, config, 0, textMesh.CharacterCount - 1);
    }

    private void onConversationEnded()
    {
        if (_runner is not null)
        {
            _runner.dialogueRunnerDidEnd -= onConversationEnded;
        }
        buttonPanel?.SetActive(true);
    }
}
