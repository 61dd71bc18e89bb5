/*
 * Checks the speaker data at three depths. The portrait choice is tested as a plain function of
 * character, save, end-of-game flag and scene; the shipped speaker and portrait lists are read
 * through a running level; and the closing conversations use data built by hand, so that a
 * duplicate can be provoked.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering.Pictures;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Dialogue;

/// <summary>The speakers, their faces and the extra levels' closing lines, as the content gives them.</summary>
public sealed class SpeakerDataTests
{
    /// <summary>
    /// Pairs of rows differ in one input, which shows what moves the face: the finished quest takes
    /// Taskmaster from 3 to 2, the end of the game takes Queen from 10 to 11, and the A4_L4_Boss
    /// scene takes Swordie from 12 to 13. -1 means there is no portrait.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.Swordsmith, false, false, SceneName.A1_L1, 0)]
    [InlineData(CharacterType.Taskmaster, false, false, SceneName.A1_L1, 3)]
    [InlineData(CharacterType.Taskmaster, true, false, SceneName.A1_L1, 2)]
    [InlineData(CharacterType.Queen, false, false, SceneName.A1_L1, 10)]
    [InlineData(CharacterType.Queen, false, true, SceneName.A1_L1, 11)]
    [InlineData(CharacterType.Swordie, false, false, SceneName.A1_L1, 12)]
    [InlineData(CharacterType.Swordie, false, false, SceneName.A4_L4_Boss, 13)]
    [InlineData(CharacterType.DeliveryMan, false, false, SceneName.A1_L1, 14)]
    [InlineData(CharacterType.ForgeMaster, false, false, SceneName.A1_L1, -1)]
    [InlineData(CharacterType.None, false, false, SceneName.A1_L1, -1)]
    public void A_characters_face_follows_progress(CharacterType type, bool questDone, bool endGame, SceneName scene, int index)
    {
        // Rows without the quest pass a null save, so portraitIndex has to treat a missing save as
        // no progress.
        SaveState? save = null;
        if (questDone)
        {
            save = new SaveState();
            save.completedQuests.Add(CharacterPortraitData.taskmasterQuest);
        }
        Assert.Equal(index, CharacterPortraitData.portraitIndex(type, save, endGame, scene));
    }

    [Fact]
    public void Every_speaker_and_every_character_has_a_face_drawn_from_its_picture()
    {
        using var talk = new Talk();
        ContentManager content = talk.level.world.Module<ContentManager>();
        PictureLibrary pictures = PictureLibrary.For(content);
        SpeakerList speakers = talk.manager.speakerList!;
        CharacterPortraitData faces = talk.manager.portraitData!;
        // Fifteen paths give indices 0 to 14, and 14 is the highest index expected in the table
        // above. Adding or removing a portrait means checking both.
        Assert.Equal(15, faces.characterPortraits.Length);
        Assert.All(faces.characterPortraits, path => Assert.True(pictures.Exists(path), path));
        Assert.All(speakers.speakers, s => Assert.NotNull(s.face()));
        // Name lookup is case-sensitive and gives null for a miss, so scripts must spell a speaker
        // exactly.
        Assert.Null(speakers.getSpeakerInfoByName("swordie"));
        Assert.Equal("Swordie", speakers.getSpeakerInfoByName("Swordie")?.name);
    }

    [Fact]
    public void A_second_closing_conversation_for_one_extra_level_is_reported_and_the_first_kept()
    {
        // The data below does not come from this level, but the duplicate is reported in the
        // level's log, so a Talk has to be running.
        using var talk = new Talk();
        var data = new DLCLevelConversationData
        {
            conversations =
            [
                new DLCLevelConversationData.SceneConversation { sceneName = SceneName.A1_L1, character = CharacterType.Shepherd, messages = ["FIRST"] },
                new DLCLevelConversationData.SceneConversation { sceneName = SceneName.A1_L1, character = CharacterType.Queen, messages = ["SECOND"] },
            ],
        };
        Assert.True(data.getLevelConversationData(SceneName.A1_L1, out DLCLevelConversationData.SceneConversation found));
        Assert.Equal(["FIRST"], found.messages);
        Assert.Contains(talk.level.log.Entries, static e => e.Message.Contains("second closing conversation for A1_L1", StringComparison.Ordinal));
        // A scene without an entry returns false, yet the out value still carries an empty message
        // list that can be read without a null check.
        Assert.False(data.getLevelConversationData(SceneName.HUB, out DLCLevelConversationData.SceneConversation none));
        Assert.Empty(none.messages);
    }
}
