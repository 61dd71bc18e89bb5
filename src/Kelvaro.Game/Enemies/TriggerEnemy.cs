using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies;

/// <summary>Fires once per arming when the hero enters: runs the first wave whose threshold the quest's progress has reached.</summary>
[ContentType("TriggerEnemy")]
public class TriggerEnemy : EnemyWaveTrigger
{
    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!isHero(target))
        {
            return;
        }
        setColliderEnabled(false);
        if (spawnDataList.Length == 0 || !TriggerEnemyProgression.tryGetQuestProgress(out int progress))
        {
            return;
        }
        foreach (SpawnData data in spawnDataList)
        {
            if (data is not null && data.value <= progress)
            {
                startRoutine(_processWaves(data.wave));
                return;
            }
        }
    }
}
