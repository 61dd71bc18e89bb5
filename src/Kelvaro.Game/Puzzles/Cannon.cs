using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Attachables;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// A cannon loaded with sword-carried objects: an empty cannon takes the object that touches it, off the sword, and
/// flies it to its loading point. So far only the loading; the shot joins with the cannon puzzles.
/// </summary>
[ContentType("Cannon")]
public class Cannon : BaseBehavior, IAttachableObjectReceiver
{
    /// <summary>Where a taken object is held.</summary>
    public Transform? rechargePoint;

    /// <summary>The flight to the loading point runs on unscaled time.</summary>
    public bool unscaledTime;

    public bool isEmpty { get; private set; } = true;

    public AbstractSwordObject? loadedObject { get; private set; }

    public void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        if (!isEmpty || attachableObject is not AbstractSwordObject item)
        {
            return;
        }
        isEmpty = false;
        loadedObject = item;
        item.detachFromSword(false);
        Transform point = rechargePoint ?? transform;
        item.startRoutine(item._attachAnimation(point.Position, 0.15f, 1.5f, false, unscaledTime, null, null, unload, null), RoutineSegment.LateUpdate);
    }

    /// <summary>The held object went away (destroyed or pooled on the way): the cannon is empty again.</summary>
    public void unload()
    {
        isEmpty = true;
        loadedObject = null;
    }
}
