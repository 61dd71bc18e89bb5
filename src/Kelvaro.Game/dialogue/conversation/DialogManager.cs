using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>Conversations and one-liners. So far only what level objects wait on: whether a one-liner plays.</summary>
[ContentType("DialogManager")]
public sealed class DialogManager : Singleton<DialogManager>
{
    /// <summary>A one-liner sequence is running.</summary>
    public static bool isOneLinerPlaying { get; set; }
}
