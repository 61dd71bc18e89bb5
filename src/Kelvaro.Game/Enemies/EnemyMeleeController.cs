using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// On a melee enemy's animated model: forwards the attack clip's events to the enemy, so the clip paces the attack
/// (aim, walk back, lunge, end). Every event does nothing while <see cref="enemy"/> is unset.
/// </summary>
[ContentType("EnemyMeleeController")]
public sealed class EnemyMeleeController : Behaviour
{
    public EnemyMelee? enemy;

    public void startWalkBack()
    {
        if (enemy is not null)
        {
            enemy.isGettingDirection = true;
            enemy.isWalkingBack = true;
            setLock(false);
        }
    }

    public void endWalkBack()
    {
        if (enemy is not null)
        {
            enemy.isGettingDirection = false;
            enemy.isWalkingBack = false;
            setLock(true);
        }
    }

    public void getDirection()
    {
        if (enemy is not null)
        {
            enemy.isGettingDirection = true;
        }
    }

    public void stopDirection()
    {
        if (enemy is not null)
        {
            enemy.isGettingDirection = false;
        }
    }

    public void startDash() => enemy?.startDash(false);

    public void startRush() => enemy?.startDash(true);

    public void endDash() => enemy?.endDash();

    public void endInvul() => enemy?.endInvul();

    public void processAttack() => enemy?.processAttack();

    public void finishAttack() => enemy?.finishAttack();

    public void endAttack() => enemy?.finishAttack();

    private void setLock(bool locked)
    {
        if (enemy?.movement is Players.MovementBase movement)
        {
            movement.lockMovement = locked;
        }
    }
}
