using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>Beside the head's model: takes its animation's events (the release of a volley, the end of the rising show, the growl) to the boss.</summary>
[ContentType("BossMountainsController")]
public sealed class BossMountainsController : BaseBehavior
{
    public BossMountains? boss;

    /// <summary>Where the shots leave the head, and their direction.</summary>
    public Transform? attackPivot;

    public void shoot()
    {
        if (boss?.currentProjectilAttack is BossProjectilAttack volley)
        {
            volley.processAttack(attackPivot ?? transform);
        }
    }

    public void finishActivating() => boss?.finishActivating();

    /// <summary>The roar of the rising show: the fight's music starts.</summary>
    public void growl()
    {
        BossFrame.music?.startBattle();
        if (boss is not null)
        {
            AudioManager.Instance?.playMounBossGrowl(boss.transform);
        }
    }
}
