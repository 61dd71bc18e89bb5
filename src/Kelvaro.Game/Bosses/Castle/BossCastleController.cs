/*
 * Relays the events of the model's clips to the queen held in `boss`, and keeps no state beyond
 * that reference. Some events raise or lower a flag on her, the others call one of her methods.
 * With no queen assigned, each event does nothing.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>Beside the queen's model: takes the events of her clips (aiming, hits, throws, the end of each attack) and passes them to her.</summary>
[ContentType("BossCastleController")]
public sealed class BossCastleController : BaseBehavior
{
    public BossCastle? boss;

    public void setTargetFeedback()
    {
        if (boss is not null)
        {
            boss.showTargetFeedback = true;
        }
    }

    /// <summary>
    /// The flag stays raised after this event returns, so a clip that raises it relies on a later
    /// stopDirection, or on other code, to lower it.
    /// </summary>
    public void getDirection()
    {
        if (boss is not null)
        {
            boss.isGettingDirection = true;
        }
    }

    public void stopDirection()
    {
        if (boss is not null)
        {
            boss.isGettingDirection = false;
        }
    }

    public void stopMovement()
    {
        if (boss is not null)
        {
            boss.isGettingDirection = true;
            // A queen without a movement component still gets the flag above; only the stop is
            // skipped.
            boss.movement?.stop();
        }
    }

    public void punchAudio() => boss?.playPunchAudio();

    public void punch() => boss?.punch();

    public void punchStrong() => boss?.punchStrong();

    public void processStomp() => boss?.processStomp();

    /// <summary>
    /// Makes the same call as finishAttack, so a jump ends through the same path as the other
    /// attacks.
    /// </summary>
    public void finishJump() => boss?.finishAttack();

    public void finishAttack() => boss?.finishAttack();

    public void processRangedAttack() => boss?.processRanged();

    public void setVulnerable()
    {
        if (boss is not null)
        {
            boss.isVulnerable = true;
        }
    }

    public void stopVulnerable()
    {
        if (boss is not null)
        {
            boss.isVulnerable = false;
        }
    }
}
