using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Enemies;

namespace Kelvaro.Game.Audio;

/// <summary>
/// Combat music while the hero is inside and its fight goes on: a spawner of the fight is not done yet, or an egg of
/// the fight has hatched an enemy that is still out and alive.
/// </summary>
[ContentType("CombatMusicTrigger")]
public sealed class CombatMusicTrigger : MusicStateTrigger
{
    public EnemySpawner?[] spawnerList = [];

    public ProximityEgg?[] eggList = [];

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
        if (!hasEnemies)
        {
            foreach (ProximityEgg? egg in eggList)
            {
                if (egg is not null && hatchlingFights(egg.spawnedEnemy))
                {
                    hasEnemies = true;
                    break;
                }
            }
        }
        return isInside && hasEnemies;
    }

    // A hatchling counts while it is out (active) and alive; one gone back to its pool or dead does not.
    private static bool hatchlingFights(BaseBehavior? hatchling)
        => hatchling is EnemyBase enemy && enemy.SceneObject.ActiveInHierarchy && enemy.isAlive;
}
