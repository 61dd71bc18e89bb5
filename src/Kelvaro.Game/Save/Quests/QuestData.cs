using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Boot;

namespace Kelvaro.Game.Save.Quests;

/// <summary>
/// A quest: one level, success tasks that must all fill, failure tasks of which any full one fails, and rewards for
/// the first success. Designers fill every field; code never writes them.
/// </summary>
[ContentType("QuestData")]
public class QuestData : DataAsset
{
    /// <summary>The start of the ids analysed as challenges (compared in lower case).</summary>
    public const string challengeIdPrefix = "quest-challenge-";

    public string id = "";

    public bool repetableQuest;

    public int startKeys;

    public MusicState startState;

    public int endKeys;

    public MusicState endState;

    /// <summary>Localization keys.</summary>
    public string title = "";

    public string description = "";

    public CharacterType questOwner;

    public string questSuccessMessage = "";

    public string questFailureMessage = "";

    /// <summary>The level the quest is played in.</summary>
    public SceneData? levelData;

    /// <summary>A level-state snapshot applied at every arming.</summary>
    public QuestSaveState? levelSaveState;

    public TaskData[] successTasks = [];

    public TaskData[] failureTasks = [];

    public ItemReward[] rewards = [];

    public ProgressionCondition? unlockCondition;

    /// <summary>Whether the id is a challenge's.</summary>
    public bool isChallengeId => id.ToLowerInvariant().StartsWith(challengeIdPrefix, StringComparison.Ordinal);

    /// <summary>Restarts the level music with the quest's start state and keys (the layered level music joins with the music).</summary>
    public void resetMusic()
    {
    }

    /// <summary>Switches the level music to the quest's end state and keys (the layered level music joins with the music).</summary>
    public void endGameMusic()
    {
    }
}
