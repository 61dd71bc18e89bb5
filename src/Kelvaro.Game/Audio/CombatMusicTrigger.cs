using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Enemies;

namespace Kelvaro.Game.Audio;

/// <summary>Combat music while the hero is inside and a spawner of its fight is not done yet.</summary>
[ContentType("CombatMusicTrigger")]
public sealed class CombatMusicTrigger : MusicStateTrigger
{
    public EnemySpawner?[] spawnerList = [];

    public CombatMusicTrigger() => minStopDuration = 1.6f;

    public bool hasEnemies { get; private set; }

    protected override MusicState heldState => MusicState.Combat;

    protected override bool isActive()
    {
        hasEnemies = false;
        foreach (EnemySpawner? spawner in spawnerList)
        {
            if (spawner is not null && !spawner.isDone)
            {
                hasEnemies = true;
                break;
            }
        }
        return isInside && hasEnemies;
    }
}
