using System.Collections;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>
/// The goal of a level: when the hero reaches it, play freezes, the level is marked complete in the save and, once
/// the camera and any one-liner are done, the level-complete window opens. It fires once until it is reset or
/// activated again; its closing runs on unscaled time, so it ends while the game is frozen.
/// </summary>
[ContentType("TriggerEndLevel")]
public sealed class TriggerEndLevel : TriggerAction
{
    /// <summary>Seconds to wait when a camera blend runs as the hero arrives.</summary>
    public float gameOverDelay = 5f;

    public bool gameComplete { get; private set; }

    public override void reset() => gameComplete = false;

    /// <summary>Re-arms the goal; whether its object is on does not change.</summary>
    public override void activate() => gameComplete = false;

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player) || gameComplete)
        {
            return;
        }
        lockInterface = true;
        Player.lockGameplay = true;
        Player.invulnerable = true;
        gameComplete = true;
        DataManager.data?.finishLevel();
        startRoutine(closing(), RoutineSegment.LateUpdate);
    }

    private IEnumerator closing()
    {
        yield return null;
        if (gameOverDelay > 0f && (PlayerSpawner.Instance?.cameraManager?.cameraTransition?.cameraBrain?.IsBlending ?? false))
        {
            yield return Wait.UnscaledSeconds(gameOverDelay);
        }
        while (DialogManager.isOneLinerPlaying)
        {
            yield return null;
        }
        yield return Wait.UnscaledSeconds(1);
        GameplayUI.Instance?.showLevelCompleteWindow();
    }
}
