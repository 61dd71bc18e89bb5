using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>Sits on the cannon's animated part and fires the cannon on the shoot animation's event.</summary>
[ContentType("CannonController")]
public class CannonController : BaseBehavior
{
    public Cannon? cannon;

    public void shoot()
    {
        cannon?.shoot();
        AudioManager.Instance?.playCannonShot(transform, transform.Position);
    }
}
