/*
 * Records one collectable type in the save, with optional feedback on screen.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Level.Items;

/// <summary>A collectable for the save's collection.</summary>
[ContentType("ItemCollectable")]
public sealed class ItemCollectable : Item
{
    public CollectableType type;

    public override void useItem() => useOnce();

    public override void useItemProgrammatically(bool showFeedback)
    {
        // Runs before the unlock, so the feedback call is made while the save does not yet hold
        // this pick-up. Without a save only the feedback happens.
        if (showFeedback)
        {
            GameplayUI.Instance?.showCollectableFeedback(type);
        }
        DataManager.data?.unlockCollectable(type);
    }

    public override void playSpawnSound() => AudioManager.Instance?.playCoinDrop(transform);
}
