using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Dialogue.Oneliners;

namespace Kelvaro.Game.Hub;

/// <summary>
/// The village's one-liners: each stall keeper's closing line (once per save), the centre's lock lines (every
/// time) and the archer's lock line.
/// </summary>
[ContentType("OneLinerManagerHUB")]
public sealed class OneLinerManagerHUB : OneLinerManager
{
    /// <summary>Who the centre sends the player to while its travel board is locked.</summary>
    public enum LockMessages
    {
        Shopkeeper = 0,
        Swordsmith = 1,
        Taskmaster = 2,
        Butcher = 3,
        Archer = 4,
        Intruder = 5,
    }

    public OneLinerSequenceData? shopkeeperClosing;

    public OneLinerSequenceData? swordsmithClosing;

    public OneLinerSequenceData? taskmasterClosing;

    /// <summary>The lock lines in the order of <see cref="LockMessages"/>.</summary>
    public OneLinerSequenceData?[] lockMessages = [];

    public OneLinerSequenceData? archerLock;

    public override void playDialog(object component, object[] args)
    {
        switch (component)
        {
            case HubSwordsmith:
                playOncePerSave(swordsmithClosing);
                break;
            case HubDeliveryman:
                break;
            case HubTaskmaster:
                playOncePerSave(taskmasterClosing);
                break;
            case HubShopkeeper:
                playOncePerSave(shopkeeperClosing);
                break;
            case HubCentral when args is [LockMessages message, ..]:
                int i = (int)message;
                play(i >= 0 && i < lockMessages.Length ? lockMessages[i] : null);
                break;
            case HubMiniGame host when host.type == Save.CharacterType.Archer:
                play(archerLock);
                break;
        }
    }
}
