using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>A cuttable that, while it stands, takes any carried object off the sword and destroys it.</summary>
[ContentType("CuttableObstacle")]
public sealed class CuttableObstacle : CuttableObject, IAttachableObjectReceiver
{
    public void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        if (health > 0)
        {
            attachableObject.detachFromSword(true);
        }
    }
}
