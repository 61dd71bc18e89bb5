using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Players;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Level.Gadgets;

/// <summary>
/// Sits on the switch's animated lever and receives its animation events. At the end of the strike animation it lets
/// the hero go: time back, a camera shake, the knock-back and the spin of the sword with the lever's sparks, then the
/// switch's sword cut.
/// When the release cannot happen now (the quest panel holds the hero, or nothing holds him), whatever the show
/// holds is still let go: a paused game is resumed and the hero released once the quest panel is done with him.
/// </summary>
[ContentType("SwitchObjectController")]
public class SwitchObjectController : BaseBehavior
{
    public const float knockbackForce = 15f;

    public SwitchObject? switchObject;

    /// <summary>Animation event: the reveal has ended.</summary>
    public void finishShowing() => switchObject?.finishShowing();

    /// <summary>Animation event: the strike animation has ended.</summary>
    public virtual void finishAnimation()
    {
        if (switchObject is not SwitchObject sw)
        {
            return;
        }
        bool questHolds = GameplayUI.Instance?.isQuestStartLocked ?? false;
        if (!Player.lockGameplay || PlayerSpawner.Instance is null || questHolds)
        {
            startRoutine(releaseWithoutShow(sw, questHolds), RoutineSegment.LateUpdate);
            return;
        }
        Player.lockGameplay = false;
        Player.invulnerable = false;
        startRoutine(release(sw), RoutineSegment.LateUpdate);
    }

    private IEnumerator release(SwitchObject sw)
    {
        if (sw.lockTimeScale)
        {
            TimeManager.Instance?.enableTimeScale(0.2f);
        }
        while (World.Time.TimeScale < 1f)
        {
            yield return null;
        }
        PlayerSpawner.Instance?.cameraManager?.shake();
        AudioManager.Instance?.playSwitchDeactivate(transform, transform.Position);
        if (PlayerSpawner.Instance?.player is Player hero && hero.sword is Sword sword)
        {
            if (sw.releasePushesHero)
            {
                hero.knockback(-sword.direction, knockbackForce, false);
                if (sword.stats is SwordStats stats && stats.sizeRange > 0f)
                {
                    float spin = (((sword.size - stats.minSize) * 200f / stats.sizeRange) + 15f) * sw.torqueSign;
                    sword.body?.AddTorque(Vector3.UnitY * spin, ForceMode.Impulse);
                }
            }
            // The lever spits the blade out: sparks fly back the way the sword came.
            hero.animator?.playSwordSpitParticles(transform.Position + (Vector3.UnitY * 0.6f), -sword.direction);
        }
        yield return Wait.UnscaledSeconds(0.15);
        sw.swordDecrease();
    }

    private static IEnumerator releaseWithoutShow(SwitchObject sw, bool questHolds)
    {
        if (sw.lockTimeScale && (TimeManager.Instance?.count ?? 0) > 0)
        {
            TimeManager.Instance?.enableTimeScale(0.2f);
        }
        while (questHolds && (GameplayUI.Instance?.isQuestStartLocked ?? false))
        {
            yield return null;
        }
        if (questHolds)
        {
            Player.lockGameplay = false;
            Player.invulnerable = false;
        }
        sw.isPlayingFeedback = false;
    }
}
