using System.Collections;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Level.Activators;

/// <summary>
/// Shows or hides its own object by how far the save has come (<see cref="condition"/>, all of it required), once,
/// when a save is there. During a quest or challenge the object keeps the state the scene gave it.
/// </summary>
[ContentType("ProgressionState")]
public sealed class ProgressionState : BaseBehavior
{
    public ProgressionCondition? condition;

    protected override IEnumerator? StartRoutine() => apply();

    private IEnumerator apply()
    {
        while (DataManager.data is null)
        {
            yield return null;
        }
        if (QuestManager.Instance is QuestManager quests && !quests.hasQuestActive)
        {
            SceneObject.SetActive(holds());
        }
    }

    /// <summary>Whether the save meets the condition; a missing condition is an empty one (all of nothing holds).</summary>
    public bool holds() => condition?.validate() ?? true;
}
