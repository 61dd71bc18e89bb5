/*
 * Turns the player's entry into the trigger into one completed lap and a coin reward. Enabling the
 * object arms the collider and the first valid entry disarms it, so a further lap needs the object
 * to be enabled again. The race manager is found by a routine that waits for the minigame
 * interface.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Level;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>The lap flag on the first quadrant's block: crossing it counts a lap, once, and showers coins.</summary>
[ContentType("FlagLapCollider")]
public sealed class FlagLapCollider : TriggerAction
{
    public const int coinsMin = 10;
    public const int coinsMax = 15;

    /// <summary>Event coins are the reward less this many.</summary>
    public const int eventCoinsLess = 3;

    public BobbyManager? mBobbyManager { get; private set; }

    protected override void OnEnable()
    {
        if (collider is Collider own)
        {
            own.Enabled = true;
        }
    }

    protected override IEnumerator? StartRoutine() => findManager();

    private IEnumerator findManager()
    {
        // Checks once a frame until a minigame is set. If it is not a BobbyManager the field stays
        // null, and a crossing then gives coins without counting a lap.
        while (MiniGameUI.Instance?.miniGame is null)
        {
            yield return null;
        }
        mBobbyManager = MiniGameUI.Instance.miniGame as BobbyManager;
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (target.Tag != StringHelper.player || collider is not { Enabled: true } own)
        {
            return;
        }
        // Disarmed before the lap is counted, so a second entry fails the test above.
        own.Enabled = false;
        mBobbyManager?.HandleOnCompleteLap();
        int amount = BetterRandom.between(coinsMin, coinsMax) ?? coinsMin;
        startRoutine(reward(amount), RoutineSegment.Update);
    }

    private IEnumerator reward(int amount)
    {
        Vector3 at = new(transform.Position.X, 0.5f, transform.Position.Z);
        // An amount of 10 gives 7 event coins.
        DataManager.Instance?.spawnCoinReward(at, Vector3.Zero, amount, amount - eventCoinsLess, false);
        yield break;
    }
}
