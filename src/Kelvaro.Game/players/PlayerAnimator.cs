using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Players;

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

    /// <summary>The skin's intro model, shown in place of the body while the level intro plays (optional).</summary>
    public SceneObject? introModel;

    /// <summary>The key of the conversation that ends the first intro of a save; empty for none.</summary>
    public string conversationPath = "";

    /// <summary>The sound the intro plays under itself; it stops when the intro ends.</summary>
    public const string introSoundId = "IntroPlaceholder";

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

    private Animator? _graphAnimator;
    private int _reviveHealth;

    /// <summary>The hero's animator graph, when the object has one; its clip events end the death, revive and intro.</summary>
    public Animator? graphAnimator => cached(ref _graphAnimator);

    private bool hasGraph => graphAnimator is Animator a && a.Graph is not null && a.IsActiveAndEnabled;

    protected override void Awake()
    {
        base.Awake();
        if (introModel?.GetComponent<PlayerIntroController>() is PlayerIntroController controller)
        {
            controller.playerAnimator = this;
        }
        introModel.SetActiveCustom(false);
    }

    public void reset()
    {
        killRoutines();
        isDead = false;
        isPlayingIntro = false;
        canSkipIntro = false;
        introModel.SetActiveCustom(false);
        isReady = true;
        hitFlashTimer = 0f;
        lockRotation = false;
        gameplayObject.SetActiveCustom(true);
        deathObject.SetActiveCustom(false);
        if (hasGraph)
        {
            graphAnimator!.SetTrigger(StringHelper.reset);
        }
    }

    public void applyHitEffect()
    {
        hitFlashTimer = 0.3f;
        if (hasGraph)
        {
            graphAnimator!.SetTrigger(StringHelper.hit);
        }
    }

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
        if (hasGraph)
        {
            // The death clip's event ends the sequence (finishDeath).
            graphAnimator!.SetTrigger(StringHelper.kill);
            yield break;
        }
        yield return Wait.Seconds(deathDuration);
        finishDeath();
    }

    /// <summary>The end of the death clip: the game-over window.</summary>
    public void finishDeath()
    {
        if (!isDead)
        {
            return;
        }
        // A death while a quest runs fails the quest instead of offering another go.
        if (Save.Quests.QuestManager.Instance is { hasQuestActive: true } quests)
        {
            quests.questCompleted(false);
            return;
        }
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
        _reviveHealth = reviveHealth;
        gameplayObject.SetActiveCustom(false);
        if (hasGraph)
        {
            graphAnimator!.SetTrigger(StringHelper.restore);
            yield break;
        }
        yield return Wait.Seconds(reviveDuration);
        reviveDone();
    }

    /// <summary>The end of the revive clip: the hero is back with the revive health and a moment of safety.</summary>
    public void reviveDone()
    {
        if (isReady)
        {
            return;
        }
        gameplayObject.SetActiveCustom(true);
        isReady = true;
        player?.finishRevive(_reviveHealth);
    }

    /// <summary>
    /// The level intro, the first time in a save: the body is hidden and the interface locked while it plays; it ends
    /// with the intro clip's event or the skip button (<see cref="finishIntro"/>). Once played, only the gameplay
    /// tutorial starts, if it was never completed.
    /// </summary>
    public void playIntro()
    {
        if (Save.DataManager.data is Save.SaveState s && s.introPlayed)
        {
            if (tutorialPending())
            {
                player?.playTutorial();
            }
            return;
        }
        reset();
        isPlayingIntro = true;
        canSkipIntro = true;
        gameplayObject.SetActiveCustom(false);
        introModel.SetActiveCustom(true);
        lockInterface = true;
        startRoutine(introRoutine(), RoutineSegment.LateUpdate);
    }

    private IEnumerator introRoutine()
    {
        while (MainManager.Instance?.fadeManager?.isFade ?? false)
        {
            yield return null;
        }
        if (hasGraph)
        {
            graphAnimator!.SetTrigger(StringHelper.next);
            yield break;
        }
        yield return Wait.UnscaledSeconds(introDuration);
        finishIntro();
    }

    /// <summary>Ends the intro (clip event or skip button); a second call does nothing.</summary>
    public void finishIntro()
    {
        if (!canSkipIntro)
        {
            return;
        }
        canSkipIntro = false;
        killRoutines();
        startRoutine(finishIntroRoutine(), RoutineSegment.Update);
    }

    /// <summary>The body comes back, a frame later the intro model goes; the intro is saved and the tutorial may start.</summary>
    private IEnumerator finishIntroRoutine()
    {
        resetGameplay();
        yield return null;
        Audio.AudioManager.Instance?.stopSoundFromID(introSoundId);
        introModel.SetActiveCustom(false);
        if (Save.DataManager.data is Save.SaveState s && !s.introPlayed)
        {
            // Without the conversation (no script for this language, or a window in the way) the intro still counts as played.
            if (Localization.LocalizationManager.Instance?.getDravelTextAsset(conversationPath) is TextAsset conversation
                && !(GameplayUI.Instance?.isWindowOpen ?? false) && DialogManager.Instance is DialogManager dialog)
            {
                dialog.beginConversation(conversation, DialogManager.ConversationOcurrences.PlayOncePerSave);
                while (DialogManager.Instance?.isConversationOpen ?? false)
                {
                    yield return null;
                }
            }
            s.setIntro();
        }
        isPlayingIntro = false;
        if (player is not null && tutorialPending())
        {
            player.playTutorial();
        }
    }

    /// <summary>Back to play after an intro: the interface lock off and the body shown.</summary>
    public void resetGameplay()
    {
        lockInterface = false;
        gameplayObject.SetActiveCustom(true);
    }

    private static bool tutorialPending()
        => Save.DataManager.data is Save.SaveState s && !s.isTutorialCompleted(StringHelper.tutorialGameplay);

    protected override void Update()
    {
        if (hasGraph && player?.movement is MovementBase m)
        {
            graphAnimator!.SetBool(StringHelper.isMoving, m.velocity.LengthSquared() > 0.04f);
        }
    }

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
