using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>Who may speak in a conversation: the name scripts use, the face shown for it and the colour of its lines.</summary>
[ContentType("SpeakerList")]
public sealed class SpeakerList : DataAsset
{
    /// <summary>The colour of lines with no speaker.</summary>
    public Color defaultFontColor = new(0.12f, 0.12f, 0.16f);

    public List<SpeakerInfo> speakers = [];

    /// <summary>The first speaker with exactly this name (letter case counts), or null.</summary>
    public SpeakerInfo? getSpeakerInfoByName(string? speakerName)
    {
        foreach (SpeakerInfo speaker in speakers)
        {
            if (string.Equals(speaker.name, speakerName, StringComparison.Ordinal))
            {
                return speaker;
            }
        }
        return null;
    }

    /// <summary>One speaker. The conversation window builds the portrait from <see cref="portrait"/> and keeps it in <see cref="currentPortrait"/>.</summary>
    public sealed class SpeakerInfo
    {
        /// <summary>The name as scripts write it ("Swordie", "Shepherd"); it also picks the speaker's voice.</summary>
        public string name = string.Empty;

        /// <summary>The character whose face it is (some faces change with progress).</summary>
        public CharacterType character = CharacterType.None;

        /// <summary>The picture of the face shown beside the speaker's lines ("Pictures/Portraits/Swordie"); drawn the first time it shows.</summary>
        public string portrait = string.Empty;

        /// <summary>The colour of the speaker's lines.</summary>
        public Color fontColor = new(0.12f, 0.12f, 0.16f);

        /// <summary>The portrait on screen now (set by the conversation window; never saved).</summary>
        [NonSerialized]
        public RectTransform? currentPortrait;

        /// <summary>Tells the portrait on screen to leave (its closing animation).</summary>
        public void despawn()
        {
            if (currentPortrait?.SceneObject.GetComponent<ConversationPortrait>() is { } p)
            {
                p.close();
            }
        }

        /// <summary>The face, drawn from its picture on first use; null without one.</summary>
        public Sprite? face() => CharacterPortraitData.picture(portrait);

        public override string ToString() => $"name {name} portrait {(portrait.Length == 0 ? "none" : portrait)}";
    }
}
