using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>The short closing lines of each extra level, with the character who says them and when they may show.</summary>
[ContentType("DLCLevelConversationData")]
public sealed class DLCLevelConversationData : DataAsset
{
    public SceneConversation[] conversations = [];

    private readonly Dictionary<SceneName, SceneConversation> _conversationData = [];

    /// <summary>The record of a scene; false (and an empty record) when it has none.</summary>
    public bool getLevelConversationData(SceneName name, out SceneConversation conversation)
    {
        if (_conversationData.Count == 0 && conversations.Length > 0)
        {
            build();
        }
        if (_conversationData.TryGetValue(name, out SceneConversation? found))
        {
            conversation = found;
            return true;
        }
        conversation = new SceneConversation();
        return false;
    }

    protected override void OnLoaded() => build();

    /// <summary>Indexes the records by scene; a second record for one scene is reported and skipped.</summary>
    private void build()
    {
        _conversationData.Clear();
        foreach (SceneConversation c in conversations)
        {
            if (!_conversationData.TryAdd(c.sceneName, c))
            {
                Log.Warning("Dialogue", $"{AssetPath}: a second closing conversation for {c.sceneName} is ignored.");
            }
        }
    }

    /// <summary>One extra level's closing lines.</summary>
    public sealed class SceneConversation
    {
        public SceneName sceneName;

        public CharacterType character = CharacterType.None;

        /// <summary>Dialogue-table keys of the candidate lines.</summary>
        public string[] messages = [];

        public ProgressionCondition? condition;
    }
}
