using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>
/// The castle's queen, the last boss. She is an enemy, moved and animated by the enemy machinery, and her attacks are
/// states of her AI graph: she works through a fixed sequence chosen by her health band (charges, jumps, punches,
/// orbs, ice walls). Only a sword charged by one of her energy orbs makes her react: the hit starts her super charge,
/// and when that runs into a pillar she loses 100 health, is stunned and speaks. The pillar hit that empties her health
/// ends the game. Her moves live in <c>BossCastle.Moves.cs</c>, her ranged patterns in <c>BossCastle.Ranged.cs</c>.
/// </summary>
[ContentType("BossCastle")]
public sealed partial class BossCastle : EnemyMelee, IReset, IPuzzle
{
    public enum AttackType
    {
        None = -1,
        Charge = 0,
        SuperCharge = 1,
        Punching = 2,
        Jump = 3,
        RangedSurround = 4,
        RangedThree = 5,
        RangedFive = 6,
        RangedLine = 7,
        RangedCross = 8,
        RangedFireBall = 9,
        IceWall = 10,
        PlayOneLiner = 11,
    }

    /// <summary>The name of the AI graph's idle state, where the chooser may start the next item.</summary>
    public const string idleBehavior = "MoveAround";

    /// <summary>Routine tags: the attack states' sequencing and the ranged patterns (both killed by the reset).</summary>
    public const string attacksTag = "QUEEN_ATTACKS";

    public const string rangedTag = "QUEEN_RANGED";

    /// <summary>Health lost at each pillar hit; the bands and the sequences step by it.</summary>
    public const int pillarDamage = 100;

    public bool debugAttack;
    public bool debugDisableIntro;
    public ShakeController? shakeController;
    public SceneObject? startCamera;
    public SceneObject? superChargeCamera;
    public OneLinerSequenceData? oneLinerPreJump;
    public OneLinerSequenceData? oneLinerPostJump;
    public OneLinerSequenceData? oneLinerStun1;
    public OneLinerSequenceData? oneLinerStun2;
    public OneLinerSequenceData? oneLinerStun3;
    public string conversationStun1 = string.Empty;
    public string conversationStun2 = string.Empty;
    public string conversationStun3 = string.Empty;
    public VirtualCameraParameters? endGameCamera;
    public VirtualCameraParameters? endGameAnimationCamera;

    /// <summary>The save key of the coins the queen's defeat grants, once a save.</summary>
    public string rewardId = string.Empty;

    public int rewardCoins;

    private bool _skipFirstRun = true;

    public static readonly AttackType[] attackSequence01 =
    [
        AttackType.Charge, AttackType.RangedThree, AttackType.Charge, AttackType.IceWall, AttackType.PlayOneLiner,
        AttackType.Charge, AttackType.IceWall, AttackType.RangedThree, AttackType.Charge, AttackType.RangedFireBall,
    ];

    public static readonly AttackType[] attackSequence02 =
    [
        AttackType.Charge, AttackType.Punching, AttackType.IceWall, AttackType.RangedFive, AttackType.Punching,
        AttackType.PlayOneLiner, AttackType.Charge, AttackType.IceWall, AttackType.RangedFive, AttackType.Punching,
        AttackType.RangedFireBall,
    ];

    public static readonly AttackType[] attackSequence03 =
    [
        AttackType.Jump, AttackType.Punching, AttackType.Charge, AttackType.IceWall, AttackType.RangedSurround,
        AttackType.Jump, AttackType.Punching, AttackType.Charge, AttackType.PlayOneLiner, AttackType.RangedLine,
        AttackType.Jump, AttackType.Punching, AttackType.Charge, AttackType.IceWall, AttackType.RangedFive,
        AttackType.Jump, AttackType.RangedFireBall,
    ];

    public static readonly AttackType[] attackSequence04 =
    [
        AttackType.IceWall, AttackType.Jump, AttackType.Punching, AttackType.Charge, AttackType.IceWall,
        AttackType.RangedCross, AttackType.Jump, AttackType.Punching, AttackType.Charge, AttackType.PlayOneLiner,
        AttackType.RangedLine, AttackType.Jump, AttackType.Punching, AttackType.Charge, AttackType.IceWall,
        AttackType.RangedFive, AttackType.Jump, AttackType.RangedFireBall,
    ];

    public bool isDone { get; private set; }

    /// <summary>The aiming line is shown (raised by the model's event).</summary>
    public bool showTargetFeedback { get; set; }

    /// <summary>Raised and lowered by the model's events; the damage rule does not read it.</summary>
    public bool isVulnerable { get; set; }

    public BossCastleAnimator? bossAnimator { get; private set; }

    public AttackType currentAttack { get; private set; } = AttackType.None;

    public AttackType overrideAttack { get; private set; } = AttackType.None;

    public bool hasIntroPlayed { get; private set; }

    public Player? player { get; private set; }

    public AttackType[]? currentAttackSequence { get; private set; }

    public int currentAttackIndex { get; private set; }

    public float waitTimer { get; private set; }

    public bool hasPlayedOneLiner { get; private set; }

    public bool isPhaseTransition { get; private set; }

    /// <summary>The intro routine runs (gameplay is locked until its post-jump line).</summary>
    public bool isIntroPlaying { get; private set; }

    /// <summary>The stun after a pillar hit runs.</summary>
    public bool isStunnedByPillar { get; private set; }

    /// <summary>The end of the fight has begun (only a reset leaves it).</summary>
    public bool isDefeated { get; private set; }

    /// <summary>How many graph triggers the chooser has fired since the reset, and the last one (read by tests).</summary>
    public int firedTriggerCount { get; private set; }

    public int lastFiredTrigger { get; private set; }

    private SoundHandle? _ultraChargeLoop;

    /// <summary>
    /// The tag of the stun and of the end sequence: their own, so that an attack finished meanwhile (which kills the
    /// queen's moves by her guid) cannot cut them short and leave the hero locked. The reset kills them.
    /// </summary>
    private string storyTag => guid + "/story";

    protected override void Awake()
    {
        base.Awake();
        bossAnimator = GetComponent<BossCastleAnimator>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerReset(this);
            manager.registerLateUpdate(this);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterReset(this);
            manager.unregisterLateUpdate(this);
        }
    }

    /// <summary>The sequence of a health band: 400 and above, 300 and above, 200 and above, the rest.</summary>
    public static AttackType[] sequenceFor(int health)
        => health >= 400 ? attackSequence01 : health >= 300 ? attackSequence02 : health >= 200 ? attackSequence03 : attackSequence04;

    /// <summary>The graph trigger, the pattern named to the simple-attack state and the wait of one sequence item.</summary>
    public static (string? Trigger, AttackType Override, float? Wait) itemRule(AttackType item) => item switch
    {
        AttackType.Charge => ("attack", AttackType.None, 0.8f),
        AttackType.Jump => ("attack02", AttackType.None, 0.8f),
        AttackType.Punching => ("attack03", AttackType.None, 1.2f),
        AttackType.RangedSurround or AttackType.RangedThree or AttackType.RangedFive or AttackType.RangedCross => ("attack04", item, 1.6f),
        AttackType.RangedLine or AttackType.RangedFireBall => ("attack04", item, 0.8f),
        AttackType.IceWall => ("attack04", AttackType.IceWall, 1.2f),
        AttackType.PlayOneLiner => (null, AttackType.None, 0.2f),
        _ => (null, AttackType.None, null),
    };

    /// <summary>The one-liner a <see cref="AttackType.PlayOneLiner"/> item plays at a health: one per band from 300 down to 100.</summary>
    public OneLinerSequenceData? oneLinerFor(int health)
        => health >= 400 ? null : health >= 300 ? oneLinerStun1 : health >= 200 ? oneLinerStun2 : health >= 100 ? oneLinerStun3 : null;

    /// <summary>The conversation key of the stun at the health after a pillar hit; none below 100.</summary>
    public string? conversationFor(int health)
        => health >= 300 ? conversationStun1 : health >= 200 ? conversationStun2 : health >= 100 ? conversationStun3 : null;

    // ---- Frame passes ----

    public override void managedUpdate()
    {
        base.managedUpdate();
        if (collisionTimer > 0f)
        {
            collisionTimer -= World.Time.DeltaTime;
        }
        if (debugAttack)
        {
            readDebugKeys();
        }
    }

    public override void managedFixedUpdate()
    {
        base.managedFixedUpdate();
        probeCollisions();
    }

    public override void managedLateUpdate()
    {
        updateChooser();
        updateAiming();
    }

    /// <summary>
    /// The chooser's wait counts down by the frame time while the queen can act (idle in her graph's idle state with
    /// her movement free); once it has run out the next item starts.
    /// </summary>
    private void updateChooser()
    {
        if (!canAct)
        {
            return;
        }
        if (waitTimer > 0f)
        {
            waitTimer -= World.Time.DeltaTime;
            return;
        }
        chooseNextAction();
    }

    public bool canAct
        => isAlive && currentAttack == AttackType.None && (movement?.canMove ?? false)
            && stateMachine is { IsInitialized: true } graph && graph.CurrentStateName == idleBehavior && !graph.IsInTransition(0);

    public void chooseNextAction()
    {
        if (debugAttack)
        {
            return;
        }
        if (isPhaseTransition)
        {
            executeSuperCharge();
            return;
        }
        if (currentAttackSequence is null || currentAttackIndex >= currentAttackSequence.Length)
        {
            chooseAttackSequence();
        }
        overrideAttack = AttackType.None;
        AttackType item = currentAttackSequence![currentAttackIndex];
        (string? trigger, AttackType over, float? wait) = itemRule(item);
        if (trigger is not null)
        {
            fireGraph(trigger);
        }
        else if (item == AttackType.PlayOneLiner)
        {
            playOneLiner();
        }
        overrideAttack = over;
        if (wait is float w)
        {
            waitTimer = w;
        }
        currentAttackIndex++;
    }

    public void chooseAttackSequence()
    {
        currentAttackIndex = 0;
        currentAttackSequence = sequenceFor(health);
    }

    public void playOneLiner()
    {
        if (hasPlayedOneLiner)
        {
            return;
        }
        hasPlayedOneLiner = true;
        if (oneLinerFor(health) is OneLinerSequenceData line)
        {
            DialogManager.Instance?.beginOneLinerDialog(line);
        }
    }

    private void executeSuperCharge()
    {
        chooseAttackSequence();
        isPhaseTransition = false;
        fireGraph("attack10");
        waitTimer = 1f;
    }

    private void fireGraph(string trigger)
    {
        int hash = Engine.Animation.Animator.StringToHash(trigger);
        firedTriggerCount++;
        lastFiredTrigger = hash;
        setTrigger(stateMachine, hash);
    }

    private void readDebugKeys()
    {
        if (World.ExistingModule<Engine.Input.InputSystem>() is not Engine.Input.InputSystem input)
        {
            return;
        }
        Engine.Input.Key[] digits =
        [
            Engine.Input.Key.Digit0, Engine.Input.Key.Digit1, Engine.Input.Key.Digit2, Engine.Input.Key.Digit3, Engine.Input.Key.Digit4,
            Engine.Input.Key.Digit5, Engine.Input.Key.Digit6, Engine.Input.Key.Digit7, Engine.Input.Key.Digit8, Engine.Input.Key.Digit9,
        ];
        for (int k = 0; k < digits.Length; k++)
        {
            if (!input.GetKeyDown(digits[k]))
            {
                continue;
            }
            switch (k)
            {
                case 0: fireGraph("attack10"); break;
                case 1: fireGraph("attack"); break;
                case 2: fireGraph("attack02"); break;
                case 3: fireGraph("attack03"); break;
                default:
                    overrideAttack = k switch
                    {
                        4 => AttackType.RangedFireBall,
                        5 => AttackType.RangedThree,
                        6 => AttackType.RangedFive,
                        7 => AttackType.RangedLine,
                        8 => AttackType.RangedCross,
                        _ => AttackType.RangedSurround,
                    };
                    fireGraph("attack04");
                    break;
            }
        }
    }

    // ---- Damage ----

    /// <summary>
    /// Only a sword charged with energy makes the queen react, and not again within her hit delay: the charge leaves
    /// the sword, her fire orbs go out, a heart is thrown, and the next chooser run starts her super charge. She never
    /// loses health to a hit (the whole damage is handed back); the answer says whether the hit was taken.
    /// </summary>
    public override bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (effect != DamageEffect.SwordEnergy || hitTimer > 0f || !isAlive || isDefeated)
        {
            return false;
        }
        hitTimer = stats?.hitDelay ?? 0f;
        clearJumpAntecipation();
        player?.sword?.clearSwordEffects();
        AudioManager.Instance?.playCastleBossDamage(transform);
        if (fireOrbPrefab is not null)
        {
            PoolManager.Instance?.despawnAll(PoolType.Enemy, fireOrbPrefab.Transform);
        }
        float yaw = (BetterRandom.between(0, 360) ?? 0) * MathF.PI / 180f;
        DataManager.Instance?.forceSpawnHeart(transform.Position + (Vector3.UnitY * 0.8f), Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)));
        bossAnimator?.hit();
        finishAttack();
        if (canAnimate(stateMachine))
        {
            stateMachine!.ResetTrigger(StringHelper.next);
        }
        setTrigger(stateMachine, StringHelper.hit);
        waitTimer = 0f;
        isPhaseTransition = true;
        return true;
    }

    public override void stun(float duration)
    {
    }

    public override void knockback(float force, Vector3 direction)
    {
    }

    /// <summary>The queen never walks home: her attacks run wherever the hero stands.</summary>
    public override void moveBack()
    {
    }

    public override void pause()
    {
    }

    public override bool enableSwordGrowth() => false;

    /// <summary>
    /// The super charge has struck a pillar: while she is alive and out of her hit delay, she loses 100 health, the
    /// sequence of the new band starts, and she is stunned (the conversation of the band plays in the stun).
    /// </summary>
    public void bossTakeDamage()
    {
        if (!isAlive || hitTimer > 0f)
        {
            return;
        }
        foreach (BossPillar? pillar in pilarList)
        {
            pillar?.stopAntecipation();
        }
        hasPlayedOneLiner = false;
        currentAttack = AttackType.None;
        bossAnimator?.resetTriggers();
        waitTimer = 1f;
        hitTimer = stats?.hitDelay ?? 0f;
        health -= pillarDamage;
        chooseAttackSequence();
        superChargeCamera.SetActiveCustom(false);
        setTrigger(stateMachine, StringHelper.hit);
        World.Routines.Start(stunRoutine(), RoutineSegment.LateUpdate, storyTag);
    }

    private IEnumerator stunRoutine()
    {
        isStunnedByPillar = true;
        Player.lockGameplay = true;
        shakeController?.shake();
        stopAndLock();
        bossAnimator?.setStun(true);
        yield return Wait.Seconds(1.0);
        while (DialogManager.isOneLinerPlaying)
        {
            yield return null;
        }
        if (health is >= 100 and < 200)
        {
            BossFrame.music?.startLastPhase();
        }
        string? key = conversationFor(health);
        if (!string.IsNullOrEmpty(key) && LocalizationManager.Instance is LocalizationManager l
            && l.getDravelTextAsset(key) is Engine.Content.TextAsset script)
        {
            DialogManager.Instance?.beginConversation(script);
        }
        while (DialogManager.Instance?.isConversationOpen ?? false)
        {
            yield return null;
        }
        isStunnedByPillar = false;
        if (health > 0)
        {
            Player.lockGameplay = false;
            bossAnimator?.setStun(false);
            if (movement is not null)
            {
                movement.lockMovement = false;
            }
        }
        else
        {
            kill(Vector3.Zero, DamageEffect.None);
        }
    }

    private void stopAndLock()
    {
        if (movement is not null)
        {
            movement.stop();
            movement.lockMovement = true;
        }
    }

    /// <summary>
    /// The end of the fight: no enemy death (no count, no drops); the hero and the interface are held, the music
    /// stops, the once-a-save reward is granted, and after the two end cameras the end of the story opens.
    /// </summary>
    public override void kill(Vector3 direction, DamageEffect effect)
    {
        if (isDefeated)
        {
            return;
        }
        isDefeated = true;
        isDone = true;
        health = 0;
        Player.lockGameplay = true;
        lockInterface = true;
        AudioManager.Instance?.currentMusic?.stop();
        // She sinks to her knees and stays in view for the end.
        bossAnimator?.setStun(false);
        setTrigger(bossAnimator?.animator, StringHelper.kill);
        grantReward();
        World.Routines.Start(endRoutine(), RoutineSegment.LateUpdate, storyTag);
    }

    /// <summary>The defeat's coins, added to the save the first time only.</summary>
    public void grantReward()
    {
        if (DataManager.data is not SaveState save || string.IsNullOrEmpty(rewardId) || save.hasReceivedReward(rewardId))
        {
            return;
        }
        save.addCoins(rewardCoins);
        save.setRewardReceived(rewardId);
    }

    private IEnumerator endRoutine()
    {
        yield return Wait.Seconds(2.0);
        switchCamera(endGameCamera);
        yield return Wait.Seconds(2.0);
        // The story window takes the interface from here.
        lockInterface = false;
        GameplayUI.Instance?.showEndGame();
        yield return Wait.Seconds(1.0);
        switchCamera(endGameAnimationCamera);
    }

    private static void switchCamera(VirtualCameraParameters? camera)
    {
        if (camera?.camera is not SceneObject cam || PlayerSpawner.Instance?.cameraManager is not CameraManager manager)
        {
            return;
        }
        manager.enableCamera(cam, camera.useCustomBlendIn ? camera.customBlendIn : CameraBlendDefinition.Default);
    }

    // ---- Intro ----

    /// <summary>Starts the intro: the queen jumps at the hero and the fight begins (run under the object's tag, which her own kills leave alone).</summary>
    public override void activate()
    {
        if (isIntroPlaying || isDefeated)
        {
            return;
        }
        World.Routines.Start(introRoutine(1f), RoutineSegment.LateUpdate, SceneObject.Tag);
    }

    private IEnumerator introRoutine(float duration)
    {
        isIntroPlaying = true;
        Player.lockGameplay = true;
        if (movement?.body is Rigidbody body)
        {
            body.IsKinematic = true;
        }
        colliders.SetActiveCustom(false);
        if (debugDisableIntro || hasIntroPlayed)
        {
            yield return Wait.Seconds(0.2);
        }
        else
        {
            hasIntroPlayed = true;
            if (bossAnimator?.animator is { IsInitialized: true } model)
            {
                model.SetTrigger(StringHelper.next);
            }
            startCamera.SetActiveCustom(true);
            yield return Wait.Seconds(0.3);
            // The line may be refused (another plays, lines are blocked) or shorter than two lines: the intro goes
            // on as soon as it is not playing, so the hero is never left locked.
            if (DialogManager.Instance?.beginOneLinerDialog(oneLinerPreJump) ?? false)
            {
                while (DialogManager.isOneLinerPlaying && (DialogManager.Instance?.oneLinerIndex ?? 2) < 2)
                {
                    yield return null;
                }
            }
            if (bossAnimator?.animator is { IsInitialized: true } model2)
            {
                model2.SetTrigger(StringHelper.next);
            }
            while (DialogManager.isOneLinerPlaying)
            {
                yield return null;
            }
        }
        BossFrame.music?.startBattle();
        AudioManager.Instance?.playCastleBossJumpAttack(transform);
        bossAnimator?.startJump();
        if (player?.transform.Position is Vector3 heroAt)
        {
            World.Tweens().Kill(transform);
            transform.TweenPosition(heroAt with { Y = 0f }, duration);
        }
        yield return Wait.Seconds(duration);
        if (!debugDisableIntro)
        {
            DialogManager.Instance?.beginOneLinerDialog(oneLinerPostJump);
        }
        Player.lockGameplay = false;
        startCamera.SetActiveCustom(false);
        yield return null;
        shakeController?.shake();
        player?.knockback(-Vector3.UnitZ, 60f, true);
        yield return Wait.Seconds(0.3);
        colliders.SetActiveCustom(true);
        if (movement is not null)
        {
            movement.ignoreGravity = false;
            movement.lockMovement = false;
        }
        waitTimer = 2f;
        base.activate();
        if (movement?.body is Rigidbody b)
        {
            b.IsKinematic = true;
        }
        chooseAttackSequence();
        isIntroPlaying = false;
    }

    // ---- Reset ----

    /// <summary>Every level start and respawn: back at the start, full health, waiting for the intro.</summary>
    public void reset()
    {
        BossIceWall.clear();
        World.Tweens().Kill(transform);
        killRoutines();
        World.Routines.KillByTag(storyTag);
        World.Routines.KillByTag(rangedTag);
        World.Routines.KillByTag(attacksTag);
        endGameCamera?.camera.SetActiveCustom(false);
        endGameAnimationCamera?.camera.SetActiveCustom(false);
        stopUltraChargeLoop();
        World.Routines.Start(resetRoutine(), RoutineSegment.LateUpdate, guid);
    }

    private IEnumerator resetRoutine()
    {
        bossAnimator?.resetTriggers();
        setTrigger(stateMachine, StringHelper.reset);
        setTrigger(bossAnimator?.animator, StringHelper.reset);
        if (player is null)
        {
            player = PlayerSpawner.Instance?.player;
            startPosition = transform.Position;
        }
        BossFrame.resetMusic(ref _skipFirstRun);
        clearJumpAntecipation();
        startCamera.SetActiveCustom(false);
        isAttacking = false;
        canAttack = true;
        isGettingDirection = false;
        showTargetFeedback = false;
        chargeFeedback?.SceneObject.SetActiveCustom(false);
        superChargeFeedback?.SceneObject.SetActiveCustom(false);
        superChargeDamage.SetActiveCustom(false);
        superChargeCamera.SetActiveCustom(false);
        attackArea.SetActiveCustom(false);
        hitboxCollider.SetActiveCustom(false);
        defenceCollider.SetActiveCustom(false);
        attackTimer = 0f;
        stopTimer = 0f;
        waitTimer = 0f;
        collisionTimer = 0f;
        currentAttackIndex = 0;
        currentAttackSequence = null;
        hasTarget = false;
        isVulnerable = false;
        isDone = false;
        disableColliders = false;
        hasPlayedOneLiner = false;
        isPhaseTransition = false;
        isIntroPlaying = false;
        isStunnedByPillar = false;
        isDefeated = false;
        currentAttack = AttackType.None;
        overrideAttack = AttackType.None;
        health = stats?.maxHealth ?? 0;
        firedTriggerCount = 0;
        lastFiredTrigger = 0;
        if (movement is not null)
        {
            movement.stop();
            movement.ignoreGravity = true;
            movement.lockMovement = true;
        }
        yield return null;
        place(startPosition);
        if (movement is not null)
        {
            // A punch's push still under way would carry her off her start.
            movement.reset();
            movement.stop();
            movement.ignoreGravity = true;
            movement.lockMovement = true;
        }
        bossAnimator?.reset();
        bossAnimator?.setDirection(-Vector3.UnitZ, true);
    }

    /// <summary>A hash of what a player notices of the fight: place, health, attack and sequence step.</summary>
    public ulong fightHash()
    {
        ulong h = 14695981039346656037UL;
        void mix(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                h = (h ^ (byte)(v >> (i * 8))) * 1099511628211UL;
            }
        }
        Vector3 p = transform.Position;
        mix((long)MathF.Round(p.X * 1000f));
        mix((long)MathF.Round(p.Z * 1000f));
        mix(health);
        mix((int)currentAttack);
        mix(currentAttackIndex);
        mix(BossIceWall.getTotal());
        return h;
    }
}
