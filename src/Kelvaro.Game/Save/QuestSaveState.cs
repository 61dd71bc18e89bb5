using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
namespace Kelvaro.Game.Save;

/// <summary>The level state a quest or challenge starts from: checkpoint, bridges, switches, solved puzzles. A data asset.</summary>
[ContentType("QuestSaveState")]
public sealed class QuestSaveState : DataAsset
{
    public string checkpointID = string.Empty;
    public List<BridgeState> bridgeStateList = [];
    public List<SwitchState> switchStateList = [];
    public List<string> switchBridgeActivated = [];
    public List<string> discoveredSecretArea = [];
    public List<string> puzzlesDone = [];
    public int usedKeys;

    public QuestSaveState()
    {
    }

    /// <summary>A level state taken from a document (copies, so the two share nothing).</summary>
    public QuestSaveState(SaveState data)
    {
        checkpointID = data.checkpointID;
        bridgeStateList = data.bridgeStateList.ConvertAll(static b => b.copy());
        switchStateList = data.switchStateList.ConvertAll(static s => s.copy());
        switchBridgeActivated = [.. data.switchBridgeActivated];
        discoveredSecretArea = [.. data.discoveredSecretArea];
        puzzlesDone = [.. data.puzzlesDone];
        usedKeys = data.usedKeys;
    }
}
