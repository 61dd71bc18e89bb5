using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Rendering.Pictures;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>
/// The faces of the game's characters, with the variants that follow progress: the taskmaster after his first quest,
/// the queen during the end game, and the sword in the castle boss level. Conversations, reward popups and the
/// result windows take their portraits from here.
/// </summary>
[ContentType("CharacterPortraitData")]
public sealed class CharacterPortraitData : DataAsset
{
    /// <summary>The quest after which the taskmaster looks relieved.</summary>
    public const string taskmasterQuest = "Quest-Taskmaster-01";

    /// <summary>
    /// By index: 0 swordsmith, 1 shopkeeper, 2 taskmaster after his quest, 3 taskmaster before, 4 butcher, 5 Bobby,
    /// 6 archer, 7 gardener, 8 shepherd, 9 the nameless, 10 queen, 11 queen in the end game, 12 sword,
    /// 13 sword in the castle boss level, 14 delivery man.
    /// </summary>
    public string[] characterPortraits = [];

    /// <summary>The portrait of a character now, or null (the forge master has none).</summary>
    public Sprite? getPortrait(CharacterType type)
    {
        // The end-game sequence is not in the game yet, so the queen shows her everyday face.
        int index = portraitIndex(type, DataManager.data, playingEndGame: false, MainManager.Instance?.currentSceneName);
        return index >= 0 && index < characterPortraits.Length ? picture(characterPortraits[index]) : null;
    }

    /// <summary>
    /// A portrait picture by its content path, drawn the first time it is asked for (so a level that never shows a
    /// face never draws one); null for an empty path or a picture that is not there.
    /// </summary>
    public static Sprite? picture(string? path)
    {
        if (string.IsNullOrEmpty(path) || World.Current?.ExistingModule<ContentManager>() is not ContentManager content)
        {
            return null;
        }
        PictureLibrary pictures = PictureLibrary.For(content);
        if (!pictures.Exists(path))
        {
            Log.Warning("Dialogue", $"No portrait picture at {path}.");
            return null;
        }
        return pictures.Load(path);
    }

    /// <summary>The table index of a character's portrait in the given state of play; -1 for none.</summary>
    public static int portraitIndex(CharacterType type, SaveState? save, bool playingEndGame, SceneName? scene) => type switch
    {
        CharacterType.Swordsmith => 0,
        CharacterType.Shopkeeper => 1,
        CharacterType.Taskmaster => save is not null && save.isQuestCompleted(taskmasterQuest) ? 2 : 3,
        CharacterType.Butcher => 4,
        CharacterType.Bobby => 5,
        CharacterType.Archer => 6,
        CharacterType.Gardener => 7,
        CharacterType.Shepherd => 8,
        CharacterType.Nameless => 9,
        CharacterType.Queen => playingEndGame ? 11 : 10,
        CharacterType.Swordie => scene == SceneName.A4_L4_Boss ? 13 : 12,
        CharacterType.DeliveryMan => 14,
        _ => -1,
    };
}
