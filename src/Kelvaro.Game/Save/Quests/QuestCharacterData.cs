using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save.Quests;

/// <summary>A side quest given by a hub character.</summary>
[ContentType("QuestCharacterData")]
public sealed class QuestCharacterData : QuestData
{
    public string startQuestConversationPath = "";

    public string endQuestConversationSuccess = "";

    /// <summary>Content paths of one-liner sequences.</summary>
    public string startOneLiners = "";

    public string endOneLiners = "";
}
