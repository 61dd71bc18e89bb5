using System.Collections;
using Kelvaro.Engine;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>The frozen clock: the race's clock stands still, shown in the freeze colour, for the effect's length.</summary>
[ContentType("BobbyPowerUp_FreezeTimerData")]
public sealed class BobbyPowerUp_FreezeTimerData : BaseShufllePowerUpData
{
    public float effectDuration = 12f;

    public override float duration => effectDuration;

    public BobbyManager? mBobbyManager { get; private set; }

    public TimedMiniGameUI? mTimedMiniGameUI { get; private set; }

    public override void reset()
    {
        base.reset();
        elapsedDuration = 0f;
        mBobbyManager = MiniGameUI.Instance?.miniGame as BobbyManager;
        mTimedMiniGameUI = MiniGameUI.Instance as TimedMiniGameUI;
    }

    public override IEnumerator executeShuffledPowerUp()
    {
        mBobbyManager?.pauseProcessMiniGame();
        mTimedMiniGameUI?.SetColorBlue();
        elapsedDuration = duration;
        try
        {
            while (elapsedDuration > 0f)
            {
                elapsedDuration -= World.Current?.Time.DeltaTime ?? elapsedDuration;
                mBobbyManager?.refreshTimeText();
                yield return null;
            }
        }
        finally
        {
            // Killed by a reset or the scene's end as well: the clock never stays stopped.
            mTimedMiniGameUI?.SetColorDefault();
            mBobbyManager?.resumeProcessMiniGame();
        }
    }
}
