/*
 * Turns the settings of one ObjectFeedback asset into a struck object's reactions: playFeedbacks
 * runs the shake, flash and ricochet sound, while attachableObjectColliderEnter separately decides
 * whether an attachable leaves the sword.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Players;

/// <summary>Placed on level objects the sword strikes: plays the object's feedback (camera shake, the sword-hit flash).</summary>
[ContentType("ObjectFeedbackToSword")]
public sealed class ObjectFeedbackToSword : BaseBehavior, IAttachableObjectReceiver
{
    public ObjectFeedback? _objectFeedback;

    public ObjectFeedback? objectFeedback => _objectFeedback;

    public void playFeedbacks()
    {
        ObjectFeedback? f = _objectFeedback;
        if (f is null)
        {
            return;
        }
        // Each effect has its own flag, and a missing manager or UI instance skips just that
        // effect.
        if (f.hasCameraShake)
        {
            PlayerSpawner.Instance?.cameraManager?.shake();
        }
        // The flag triggers the UI flash; customParticleFeedback is not read here.
        if (f.hasParticleFeedback)
        {
            GameplayUI.Instance?.showSwordHitFeedback();
        }
        if (f.playSwordRicochetAudio) { Audio.AudioManager.Instance?.playSwordRicochet(transform, f.customSwordRicochetAudio); }
    }

    public void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        // With no asset the comparison is null == true, which is false, so the attachable stays
        // on.
        if (_objectFeedback?.shouldBreakSwordAttachable == true)
        {
            attachableObject.detachFromSword(true);
        }
    }
}
