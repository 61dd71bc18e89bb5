/*
 * Pays a coin's value into one of three save counters, chosen by level type and coin kind, whether
 * it was picked up or granted directly.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Level.Items;

/// <summary>A coin: into the wallet (and the level's count), or into a minigame run's coins in a minigame.</summary>
[ContentType("Coin")]
public sealed class Coin : Item
{
    public int coinValue = 1;
    public bool isEventCoin;

    public override void useItem() => useOnce();

    /// <summary>
    /// A pick-up arrives here through useOnce, which clears isActive first and so pays once per
    /// arming. A direct call skips that check and pays every time.
    /// </summary>
    public override void useItemProgrammatically(bool showFeedback)
    {
        SaveState? save = DataManager.data;
        if (MainManager.Instance?.isMiniGameLevel ?? false)
        {
            // isEventCoin picks the counter only in a minigame level; elsewhere it affects just
            // the feedback.
            if (isEventCoin)
            {
                save?.addCoinsEventMiniGameRun(coinValue);
            }
            else
            {
                save?.addCoinsMiniGameRun(coinValue);
            }
        }
        else
        {
            save?.addCoins(coinValue);
        }
        if (showFeedback)
        {
            GameplayUI.Instance?.showCoinsFeedbacks(isEventCoin);
            AudioManager.Instance?.playPickupCoin(transform);
        }
    }

    public override void playSpawnSound() => AudioManager.Instance?.playCoinDrop(transform);
}
