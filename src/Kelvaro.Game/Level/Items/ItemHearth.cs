/*
 * Spends a heart pick-up once while it is active, leaving the healing to the player object and the
 * sounds to the audio manager.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Items;

/// <summary>A dropped heart: 100 health back, up to the maximum.</summary>
[ContentType("ItemHearth")]
public sealed class ItemHearth : Item
{
    public override void useItem()
    {
        if (!isActive)
        {
            return;
        }
        // Cleared before the calls below, so a repeated use returns early instead of healing
        // twice.
        isActive = false;
        AudioManager.Instance?.playPickupHealth(transform);
        PlayerSpawner.Instance?.player?.pickupHealthItem();
    }

    public override void playSpawnSound() => AudioManager.Instance?.playHearthDrop(transform);
}
