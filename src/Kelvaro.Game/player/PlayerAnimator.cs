using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scene;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Player;

/// <summary>
/// What the hero shows: the body faces the blade, flashes when hit, and plays the death, revive and intro
/// sequences. The gameplay object (the visible body) is hidden while the hero is dead, reviving or in the intro,
/// and the hero takes no hits then.
/// </summary>
[ContentType("PlayerAnimator")]
public sealed class PlayerAnimator : BaseBehavior
{
    /// <summary>The visible body; hidden while dead, reviving or in the intro.</summary>
    public SceneObject? gameplayObject;

    /// <summary>The model turned to face along the blade.</summary>
    public Transform? model;

    /// <summary>Shown in place of the body while dead (the fallen hero).</summary>
    public SceneObject? deathObject;

    public Player? player;

    /// <summary>Seconds from the death to the game-over window.</summary>
    public float deathDuration = 1.5f;

    public float reviveDuration = 1.2f;

    public float introDuration = 2f;

    public bool lockRotation { get; set; }

    public bool isReady { get; private set; } = true;

    public bool isPlayingIntro { get; private set; }

    public bool canSkipIntro { get; private set; }

    public bool isDead { get; private set; }

    public float hitFlashTimer { get; private set; }

    public DamageEffect lastDamageEffect { get; private set; } = DamageEffect.None;

    public bool lastDamageContact { get; private set; }

    public int healCount { get; private set; }

    public event Action<bool>? onDidRecoverHealth;

    public void reset()
    {
        killRoutines();
        isDead = false;
        isPlayingIntro = false;
        canSkipIntro = false;
        isReady = true;
        hitFlashTimer = 0f;
        lockRotation = false;
        gameplayObject.SetActiveCustom(true);
        deathObject.SetActiveCustom(false);
    }

    public void applyHitEffect() => hitFlashTimer = 0.3f;

    public void damageFeedback(DamageEffect effect, bool contact)
    {
        lastDamageEffect = effect;
        lastDamageContact = contact;
        GameplayUI.Instance?.showDamageFeedback();
    }

    public void restoreHealth() => healCount++;

    public void eventDidRecoverHealth(bool showFeedbackUI) => onDidRecoverHealth?.Invoke(showFeedbackUI);

    /// <summary>The death sequence: the body falls, the camera lets go, and the game-over window opens.</summary>
    public void kill()
    {
        killRoutines();
        isDead = true;
        isReady = false;
        startRoutine(deathRoutine());
    }

    private IEnumerator deathRoutine()
    {
        gameplayObject.SetActiveCustom(false);
        if (deathObject is not null && model is not null)
        {
            deathObject.Transform.Rotation = model.Rotation;
        }
        deathObject.SetActiveCustom(true);
        if (PlayerSpawner.Instance?.cameraManager is CameraManager cameras)
        {
            cameras.target = null;
            cameras.showCameraDeath();
        }
        yield return Wait.Seconds(deathDuration);
        GameplayUI.Instance?.showGameOverWindow();
    }

    public void revive(int reviveHealth)
    {
        killRoutines();
        isReady = false;
        startRoutine(reviveRoutine(reviveHealth));
    }

    private IEnumerator reviveRoutine(int reviveHealth)
    {
        gameplayObject.SetActiveCustom(false);
        yield return Wait.Seconds(reviveDuration);
        gameplayObject.SetActiveCustom(true);
        isReady = true;
        player?.finishRevive(reviveHealth);
    }

    /// <summary>The level intro: the body is hidden while it plays; it ends by itself or by <see cref="finishIntro"/>.</summary>
    public void playIntro()
    {
        killRoutines();
        isPlayingIntro = true;
        canSkipIntro = true;
        Player.lockGameplay = true;
        startRoutine(introRoutine());
    }

    private IEnumerator introRoutine()
    {
        gameplayObject.SetActiveCustom(false);
        yield return Wait.Seconds(introDuration);
        finishIntro();
    }

    public void finishIntro()
    {
        if (!isPlayingIntro)
        {
            return;
        }
        killRoutines();
        isPlayingIntro = false;
        canSkipIntro = false;
        gameplayObject.SetActiveCustom(true);
        Player.lockGameplay = false;
        if (player is not null && tutorialPending())
        {
            player.playTutorial();
        }
    }

    private static bool tutorialPending()
        => Save.DataManager.data is Save.SaveState s && !s.isTutorialCompleted(Player.tutorialGameplay);

    protected override void LateUpdate()
    {
        if (hitFlashTimer > 0f)
        {
            hitFlashTimer -= World.Time.DeltaTime;
        }
        if (lockRotation || model is null || player?.sword is not Sword sword || isDead)
        {
            return;
        }
        Vector3 d = sword.direction;
        if (d.X * d.X + (d.Z * d.Z) > 1e-6f)
        {
            model.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        }
    }
}
