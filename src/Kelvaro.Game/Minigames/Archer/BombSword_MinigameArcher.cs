/*
 * Blocks pick-up and put-back through canBeAttached, which one routine closes and then opens again
 * when its time runs out. A successful tryCombineWithSwordEffect starts that wait, and so does
 * activateWithTimeToBeAttached, which the bomb spawner hands over as a callback for the flight
 * back to the flower. The spawner reads the flag before it takes a bomb back.
 */
using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>The bomb of the archer's flower: for 0.2 s after it is picked up or put back it can be neither put back nor picked up again.</summary>
[ContentType("BombSword_MinigameArcher")]
public class BombSword_MinigameArcher : BombSword
{
    public const float TIME_TO_WAIT_TO_BE_ATTACHED = 0.2f;

    public bool canBeAttached { get; private set; } = true;

    private RoutineHandle _wait;

    public void activateWithTimeToBeAttached()
    {
        startTimeCountAttached();
        activate();
    }

    public void startTimeCountAttached()
    {
        // An older wait still running would set canBeAttached to true before the new 0.2 s are
        // over.
        World.Routines.Kill(_wait);
        _wait = startRoutine(waitToBeAttached(), RoutineSegment.Update);
    }

    private IEnumerator waitToBeAttached()
    {
        canBeAttached = false;
        for (float t = TIME_TO_WAIT_TO_BE_ATTACHED; t > 0f; t -= World.Time.DeltaTime)
        {
            yield return null;
        }
        canBeAttached = true;
    }

    public override bool tryCombineWithSwordEffect(DamageEffect swordEffect)
    {
        if (!canBeAttached)
        {
            return false;
        }
        bool yes = base.tryCombineWithSwordEffect(swordEffect);
        if (yes)
        {
            startTimeCountAttached();
        }
        return yes;
    }
}
