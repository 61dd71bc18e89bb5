using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Bosses.Castle;
using Kelvaro.Game.Bosses.Mountains;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Gardener;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.Players;

/// <summary>
/// The hero. It has no walk controls of its own: three held inputs act on the sword. Forward pushes the body along
/// the blade; Left and Right spin the sword's body about the vertical axis, with a torque that fades as the sword
/// grows. The hero never falls off an edge by its own push: when the ground ray misses it goes back to the last
/// grounded position. Health, damage by effect with its knock-back table, healing, death and the Phoenix revive
/// are here too.
/// </summary>
[ContentType("Player")]
public sealed partial class Player : BaseBehavior, IDamageTarget, ITriggerListener, ICollisionListener
{

    /// <summary>The hero's locks of the run (<see cref="RunState"/>).</summary>
    private sealed class Locks
    {
        public bool gameplay;
        public bool invulnerable;
    }

    public PlayerStats? stats;

    public Sword? sword;

    /// <summary>The input facade; the main manager's when the template names none.</summary>
    public InputData? inputData;

    /// <summary>Layer mask of bridge colliders.</summary>
    public LayerMask bridgeLayer;

    /// <summary>The target type that identifies the hero.</summary>
    public GenericTargetType? _targetType;

    public SceneObject? vegetableDestroyerGameObj;

    private readonly TriggerOccupancy _triggers = new();
    private PlayerAnimator? _animator;
    private MovementBase? _movement;

    /// <summary>Set while anything holds the game still (cutscenes, windows, gadgets carrying the hero); also true while time runs slow.</summary>
    public static bool lockGameplay
    {
        get => RunState.part<Locks>().gameplay || (Engine.World.Current?.Time.TimeScale ?? 1f) < 1f;
        set => RunState.part<Locks>().gameplay = value;
    }

    /// <summary>The hero takes no damage while this is true; also true while time runs slow.</summary>
    public static bool invulnerable
    {
        get => RunState.part<Locks>().invulnerable || (Engine.World.Current?.Time.TimeScale ?? 1f) < 1f;
        set => RunState.part<Locks>().invulnerable = value;
    }

    public event ObjectBreakHandler? eventObjectBreak;

    /// <summary>Body contacts more than 45 degrees from straight up (walls).</summary>
    public event Action<Collision>? onCollisionEnter;

    public PlayerAnimator? animator => cached(ref _animator);

    public MovementBase? movement => cached(ref _movement);

    public bool forwardPressed { get; set; }

    public bool leftPressed { get; set; }

    public bool rightPressed { get; set; }

    public float movementVelocityMultiplier { get; set; } = 1f;

    public Vector3 lastValidPosition { get; private set; }

    public float torque { get; private set; }

    public float stunnedTimer { get; private set; }

    public bool isOnBridge { get; private set; }

    public bool isOnGearRail { get; set; }

    public bool isOnIceGround { get; set; }

    public int tutorialStep { get; private set; } = -1;

    public bool tutorialAction { get; private set; }

    public float tutorialLockTimer { get; private set; }

    public int health { get; private set; }

    public int healthFlasks { get; private set; }

    public float hitTimer { get; private set; }

    public float invulTimer { get; private set; }

    public float autoRecoveryTimer { get; private set; }

    /// <summary>The trigger volumes the hero is inside, in entry order (a volume entered with two colliders is there twice).</summary>
    public IReadOnlyList<TriggerAction> triggerList
    {
        get
        {
            var list = new List<TriggerAction>(_triggers.count);
            for (int i = 0; i < _triggers.count; i++)
            {
                list.Add(_triggers.at(i));
            }
            return list;
        }
    }

    public int triggerCount => _triggers.count;

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => health > 0;

    /// <summary>
    /// The hero plays with imposed charms: a challenge runs, or the scene is a minigame that brings its own (the
    /// butcher's, bobby's and the archer's; the gardener's has none). The Phoenix then never revives, and only the
    /// challenge's forced charms act.
    /// </summary>
    public bool hasCharmRestriction
        => QuestManager.Instance?.activeQuest is QuestChallengeData
            || MainManager.Instance?.currentSceneName is SceneName.MG01_Butcher or SceneName.MG02_Bobby or SceneName.MG04_Archer;

    /// <summary>The energy-boost passive charm's factor on cooldowns (the active charms' and the Phoenix's): 1 without it.</summary>
    public static float energyBoostFactor
        => DataManager.data is SaveState save && save.hasPassive(CharmPassiveType.EnergyBoost)
            ? save.getEquippedCharmData<CharmPassive_EnergyBoost>(CharmPassiveType.EnergyBoost)?.Effect.EnergyBoostSkillCooldown ?? 1f
            : 1f;

    public SceneObject targetObject => SceneObject;

    public bool isPlayingTutorial => tutorialStep >= 0;

    public bool isPlayingIntro => animator?.isPlayingIntro ?? false;

    private bool gameplayShown => animator?.gameplay is not SceneObject g || g.ActiveInHierarchy;

    protected override void Awake()
    {
        base.Awake();
        _ = animator;
        _ = movement;
        vegetableDestroyerGameObj.SetActiveCustom(false);
        if (sword is not null && GetComponent<Collider>() is Collider own && sword.GetComponent<Collider>() is Collider blade)
        {
            // The hero's body and its own blade never push each other.
            World.Module<PhysicsWorld>().Layers.SetCollides(own.Layer, blade.Layer, false);
        }
    }

    /// <summary>Called by the spawner right after the hero comes out of the pool: everything back to the start.</summary>
    public override void activate()
    {
        resetSkill();
        animator?.reset();
        killRoutines();
        if (PlayerSpawner.Instance is PlayerSpawner spawner && !ReferenceEquals(transform.Parent, spawner.transform))
        {
            transform.SetParent(spawner.transform, worldPositionStays: true);
        }
        _triggers.clear();
        lockGameplay = false;
        (inputData ?? MainManager.Instance?.inputData)?.resetTouch();
        invulnerable = false;
        health = stats?.getMaxHealth() ?? 0;
        healthFlasks = MainManager.Instance is MainManager main && main.isMiniGameLevel ? 0 : DataManager.data?.healthFlasks ?? 0;
        tutorialStep = -1;
        tutorialAction = false;
        forwardPressed = false;
        leftPressed = false;
        rightPressed = false;
        isOnIceGround = false;
        isOnBridge = false;
        isOnGearRail = false;
        stunnedTimer = 0f;
        hitTimer = 0f;
        invulTimer = 0f;
        movementVelocityMultiplier = 1f;
        autoRecoveryTimer = 0f;
        sword?.reset();
        if (movement is not null && stats is not null)
        {
            movement.setDrag(stats.normalDrag, stats.slowDrag);
        }
        movement?.reset();
        torque = stats?.torqueMin ?? 0f;
        if (movement?.body is Rigidbody b)
        {
            b.Interpolation = RigidbodyInterpolation.None;
        }
        vegetableDestroyerGameObj.SetActiveCustom(false);
    }

    public override void deactivate()
    {
        if (PoolManager.Instance is PoolManager pools)
        {
            pools.despawn(PoolType.Player, transform);
        }
    }

    public void resetValidPosition() => lastValidPosition = transform.Position;

    public void resetScaleAndLocalRotation()
    {
        flatten(transform);
        if (sword is not null)
        {
            flatten(sword.transform);
        }

        static void flatten(Transform t)
        {
            t.LocalScale = Vector3.One;
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
            float yaw = MathF.Atan2(forward.X, forward.Z);
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }
    }

    public void setVegetableDestroyer(bool active) => vegetableDestroyerGameObj.SetActiveCustom(active);

    /// <summary>Starts the gameplay tutorial (left, right, forward).</summary>
    public void playTutorial()
    {
        tutorialStep = 0;
        tutorialAction = true;
        tutorialLockTimer = 0.1f;
    }

    protected override void Update()
    {
        if (health <= 0 || !gameplayShown)
        {
            return;
        }
        float dt = World.Time.DeltaTime;
        if (hitTimer > 0f)
        {
            hitTimer -= dt;
        }
        if (invulTimer > 0f)
        {
            invulTimer -= dt;
        }
        if (stunnedTimer > 0f)
        {
            stunnedTimer -= dt;
        }
        if (tutorialLockTimer > 0f)
        {
            tutorialLockTimer -= dt;
        }
        skillStep(dt);
        vitalityStep(dt);
        chargeStep(dt);
        InputData? input = inputData ?? MainManager.Instance?.inputData;
        forwardPressed = input?.getForward() ?? false;
        leftPressed = input?.getLeft() ?? false;
        rightPressed = input?.getRight() ?? false;
    }

    protected override void FixedUpdate()
    {
        _triggers.prune();
        if (health <= 0 || !gameplayShown || lockGameplay || MiniGameUI.Instance?.miniGame is { started: false })
        {
            return;
        }
        MovementBase? m = movement;
        bool archer = MainManager.Instance?.isMiniGameArcher ?? false;
        if (m is null || m.isGrounded)
        {
            lastValidPosition = transform.Position;
            if (tutorialStep < 0)
            {
                if (forwardPressed && !archer)
                {
                    push();
                }
            }
            else
            {
                tutorialFrame();
                if (forwardPressed && !archer && tutorialStep >= 3)
                {
                    push();
                }
            }
            if (leftPressed)
            {
                turn(-1f);
            }
            if (rightPressed)
            {
                turn(1f);
            }
        }
        else
        {
            // Never off an edge: back to the last grounded spot, stopped dead.
            if (m.body is Rigidbody b)
            {
                b.Position = lastValidPosition;
            }
            else
            {
                transform.Position = lastValidPosition;
            }
            m.stop();
        }
        detectBridge();
        _triggers.stayAll(SceneObject);
    }

    /// <summary>The torque of a turn: full at the shortest blade, less by <see cref="PlayerStats.torqueDecayPercent"/> at the longest.</summary>
    public float calcTorque()
    {
        if (stats is null)
        {
            return 0f;
        }
        float speed = movement?.body?.Velocity.Length() ?? 0f;
        float baseTorque = speed < 2f ? stats.torqueMax : stats.torqueMin;
        torque = baseTorque;
        float t = 0f;
        if (sword?.stats is SwordStats s && s.sizeRange > 0f)
        {
            t = Math.Clamp((sword.size - s.minSize) / s.sizeRange, 0f, 1f);
        }
        float decay = stats.torqueDecayPercent;
        return (baseTorque * (1f - decay)) + (baseTorque * decay * (1f - t) * (1f - t));
    }

    private void push()
    {
        if (sword is null || stats is null || movement is null)
        {
            return;
        }
        Vector3 d = sword.direction;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-10f)
        {
            return;
        }
        // A blade resting on a wall holds the hero back from it, as a solid blade would.
        movement.move(sword.heldBack(Vector3.Normalize(d)) * stats.forwardForce * movementVelocityMultiplier);
    }

    private void turn(float side)
    {
        if (sword?.body is Rigidbody blade)
        {
            // An angular acceleration for this physics step, mass ignored. Written as the step's change of spin: the
            // body's inertia is singular about its locked axes, so the acceleration form of the engine gives nothing.
            blade.AddTorque(Vector3.UnitY * (side * calcTorque() * World.Time.FixedDeltaTime), ForceMode.VelocityChange);
        }
    }

    private void tutorialFrame()
    {
        bool taught = tutorialStep switch
        {
            1 => leftPressed,
            2 => rightPressed,
            3 => forwardPressed,
            _ => false,
        };
        if (taught && tutorialLineWaits())
        {
            tutorialAction = true;
            DialogManager.Instance?.stopTutorialOneLiner();
        }
        if (tutorialAction && tutorialLockTimer <= 0f && !DialogManager.isOneLinerPlaying)
        {
            tutorialAction = false;
            tutorialLockTimer = 3f;
            OneLinerManager.Instance?.playDialogTutorial(tutorialStep);
            switch (tutorialStep)
            {
                case 3:
                    // Forward was the last thing to teach: the lesson is learnt now. Recorded here, not after the
                    // closing line, so a death while the praise plays does not make the next visit teach it again.
                    DataManager.data?.setTutorial(StringHelper.tutorialGameplay);
                    tutorialStep = 4;
                    tutorialAction = true;
                    break;
                case 4:
                    DataManager.data?.setTutorial(StringHelper.tutorialGameplay);
                    tutorialStep = -1;
                    break;
                default:
                    tutorialStep++;
                    break;
            }
        }
    }

    /// <summary>
    /// Whether the taught input counts now: while the lesson's line waits for it. Where nothing speaks the lesson (no
    /// dialogue manager, or a level without one-liners) no line can wait, and the input itself moves the lesson on.
    /// </summary>
    private static bool tutorialLineWaits()
        => DialogManager.Instance is not DialogManager dialog || OneLinerManager.Instance is null || dialog.waitingForInput;

    private void detectBridge()
    {
        isOnBridge = false;
        if (bridgeLayer == 0)
        {
            return;
        }
        PhysicsWorld physics = World.Module<PhysicsWorld>();
        Vector3 p = transform.Position + (Vector3.UnitY * 0.5f);
        ReadOnlySpan<Vector3> offsets = [Vector3.Zero, new(0.3f, 0f, 0f), new(-0.3f, 0f, 0f), new(0f, 0f, 0.3f), new(0f, 0f, -0.3f)];
        foreach (Vector3 o in offsets)
        {
            if (physics.Raycast(p + o, -Vector3.UnitY, out RaycastHit hit, 0.8f, bridgeLayer, QueryTriggerInteraction.Ignore))
            {
                isOnBridge = hit.Collider!.CompareTag(StringHelper.bridge);
                return;
            }
        }
    }

    /// <summary>
    /// A knock-back along <paramref name="direction"/>; ignored while gameplay is locked or in the archer minigame.
    /// </summary>
    public void knockback(Vector3 direction, float force, bool blockMovement)
    {
        if (lockGameplay || (MainManager.Instance?.isMiniGameArcher ?? false) || movement is null)
        {
            return;
        }
        if (movement.body is Rigidbody b)
        {
            b.IsKinematic = false;
        }
        if (sword?.body is Rigidbody blade)
        {
            blade.IsKinematic = false;
        }
        movement.applyImpulse(direction * force, false, 0.01f, true, blockMovement);
    }

    public void knockback(Vector3 direction) => knockback(direction, stats?.knockbackImpulse ?? 0f, false);

    /// <summary>The sturdy-rock charm's feedback where a charged hit broke through (its particles join with the hero's looks).</summary>
    public void playRockSturdyFeedback(Vector3 position) => _ = position;

    /// <summary>The ricochet of the sword off a hard surface: a push away from it and a spin of the blade.</summary>
    public void reflect(Vector3 hitPoint, Vector3 direction, float impulse, float reflectTorque)
    {
        _ = hitPoint;
        if (stunnedTimer > 0f)
        {
            return;
        }
        stunnedTimer = 0.2f;
        Vector3 h = DamageArea.normalizedOrZero(new Vector3(direction.X, 0f, direction.Z));
        knockback(h, impulse, false);
        if (sword?.body is Rigidbody blade)
        {
            Vector3 d = sword.direction;
            float s = (direction.X * d.Z) - (direction.Z * d.X);
            if (s > 0f)
            {
                blade.AddTorque(Vector3.UnitY * reflectTorque, ForceMode.Impulse);
            }
            else if (s < 0f)
            {
                blade.AddTorque(-Vector3.UnitY * reflectTorque, ForceMode.Impulse);
            }
        }
    }

    /// <summary>The knock-back row of an effect: impulse factor, whether movement is blocked, whether it is an enemy contact.</summary>
    public static (float Factor, bool Block, bool Contact) knockbackRow(DamageEffect effect) => effect switch
    {
        DamageEffect.EnemySpear => (1.4f, false, true),
        DamageEffect.EnemyCharge => (2.8f, false, true),
        DamageEffect.WindKnockback => (4f, true, false),
        DamageEffect.Stomper => (3f, true, false),
        DamageEffect.Poison or DamageEffect.FireContinuous => (0f, false, false),
        DamageEffect.Enemy => (1f, false, true),
        _ => (1f, false, false),
    };

    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        _ = damageOwnerType;
        _ = hitPoint;
        SaveState? save = DataManager.data;
        if (damage > 0 && save is not null && save.hasPassive(CharmPassiveType.Challenger))
        {
            damage += challenger()?.Effect.bonusDamage ?? 0;
        }
        overDamage = damage;
        if (health <= 0 || !gameplayShown || invulnerable || invulTimer > 0f)
        {
            return true;
        }
        if (shieldTakes(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage))
        {
            return true;
        }
        autoRecoveryTimer = 0f;
        if (effect is DamageEffect.Stomper or DamageEffect.EnemyExplosion)
        {
            sword?.currentAttachableObject?.detachFromSword(false);
        }
        if (hitTimer > 0f)
        {
            if (effect is not (DamageEffect.Poison or DamageEffect.FireContinuous or DamageEffect.LavaBallLiquid))
            {
                knockback(direction);
            }
        }
        else if (effect == DamageEffect.Explosion)
        {
            overDamage = 0;
            knockback(direction);
        }
        else
        {
            overDamage = 0;
            if (!Config.instance.debugInvul)
            {
                health -= damage;
                // A hit that costs health is what a challenge without a scratch counts.
                QuestManager.Instance?.updateQuestProgress<PlayerTakeHitTaskData>(true);
                if (MainManager.Instance is { isMiniGameGardener: true })
                {
                    GardenerHUD.hud?.gardenerMiniGame?.playerTakeDamage();
                }
            }
            animator?.applyHitEffect();
            if (effect == DamageEffect.Slow && stats is not null)
            {
                movement?.setSlow(stats.slowDuration);
            }
            stunnedTimer = stats?.stunDuration ?? 0f;
            hitTimer = (stats?.damageCooldown ?? 0f) * (effect == DamageEffect.EnemySpear ? 1.5f : 1f);
            (float factor, bool block, bool contact) = knockbackRow(effect);
            if (direction.LengthSquared() >= 1e-10f)
            {
                if (factor > 0f)
                {
                    knockback(direction, (stats?.knockbackImpulse ?? 0f) * factor, block);
                }
            }
            animator?.damageFeedback(effect, contact);
            if (health > 0) { Audio.AudioManager.Instance?.playPlayerDamage(transform, effect); } else { Audio.AudioManager.Instance?.playPlayerDeath(transform); }
            if (health <= 0 && die(ref overDamage))
            {
                reportDeath(damageOwner);
            }
        }
        eventObjectBreak?.Invoke(this, health <= 0, effect);
        OneLinerManager.Instance?.playDialogPlayerTookHit(effect);
        return true;
    }

    /// <summary>The end of a lethal hit: the Phoenix revive when its slot is ready (false), else death (true).</summary>
    private bool die(ref int overDamage)
    {
        PlayerSpawner? spawner = PlayerSpawner.Instance;
        SaveState? save = DataManager.data;
        if (spawner is not null && save is not null && !hasCharmRestriction && save.hasPassive(CharmPassiveType.PhoenixBlessing))
        {
            bool primary = save.equippedCharmPassiveList.Count > 0 && save.equippedCharmPassiveList[0] == CharmPassiveType.PhoenixBlessing;
            float timer = primary ? spawner.primaryPassiveTimer : spawner.secondaryPassiveTimer;
            if (timer <= 0f)
            {
                float cooldown = revive();
                spawner.setPassiveTimer(primary, cooldown);
                return false;
            }
        }
        overDamage = Math.Abs(health);
        health = 0;
        kill();
        return true;
    }

    /// <summary>The death report of a lethal hit: where, after how long, and what killed the hero.</summary>
    private static void reportDeath(SceneObject? damageOwner)
    {
        MainManager? main = MainManager.Instance;
        SaveState? save = DataManager.data;
        if (main is null || save is null)
        {
            return;
        }
        string source = getDamageOwnerName(damageOwner) ?? string.Empty;
        QuestManager? quests = QuestManager.Instance;
        if (main.isPhaseLevel && quests is not null)
        {
            if (quests.activeQuest is QuestData quest)
            {
                AnalyticsManager.onDeath(quest.id, string.Empty, roundSeconds(save.levelPlayTime), source);
            }
            else
            {
                AnalyticsManager.onDeath(main.currentSceneName.ToString(), save.checkpointID, roundSeconds(save.levelPlayTime), source);
            }
        }
        else if (main.isChallengeLevel && quests?.activeQuest is QuestData challenge)
        {
            AnalyticsManager.onDeath(challenge.id, string.Empty, roundSeconds(DataManager.Instance?.challengePlayTime ?? 0), source);
        }
        else if (main.isMiniGameLevel)
        {
            AnalyticsManager.onDeath(main.currentSceneName.ToString(), string.Empty, roundSeconds(DataManager.Instance?.minigamePlayTime ?? 0), source);
        }
    }

    private static int roundSeconds(double seconds) => (int)Math.Round(seconds, MidpointRounding.ToEven);

    /// <summary>
    /// What the death report names as the source of a hit: a hazard's or boss attack's fixed name when the owner or one
    /// of its parents carries its marker, else the owner's name without "(Clone)", with the boss projectiles renamed.
    /// </summary>
    public static string? getDamageOwnerName(SceneObject? damageOwner)
    {
        if (damageOwner is null)
        {
            return null;
        }
        if (damageOwner.GetComponentInParent<EnemyBase>(true) is EnemyBase enemy)
        {
            return enemy.SceneObject.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal).Replace("Enemy_", string.Empty, StringComparison.Ordinal);
        }
        string? marked = damageOwner switch
        {
            _ when damageOwner.GetComponentInParent<Spike>(true) is not null => "Spike",
            _ when damageOwner.GetComponentInParent<PoisonPlant>(true) is not null => "PoisonPlant",
            _ when damageOwner.GetComponentInParent<StomperObstacle>(true) is not null => "StomperObstacle",
            _ when damageOwner.GetComponentInParent<FireBarrier>(true) is not null => "FireBarrier",
            _ when damageOwner.GetComponentInParent<AcidSpot>(true) is not null => "LavaBallAcidSpot",
            _ when damageOwner.GetComponentInParent<LaserTurret>(true) is not null => "LaserTurret",
            _ when damageOwner.GetComponentInParent<BossMountainsTailMark>(true) is not null => "BossMountainsTail",
            _ when damageOwner.GetComponentInParent<BossMountainsAreaAttackMark>(true) is not null => "BossMountainsAreaAttack",
            _ when damageOwner.GetComponentInParent<BossEnergyOrb>(true) is not null => "BossQueenEnergyOrb",
            _ => null,
        };
        if (marked is not null)
        {
            return marked;
        }
        string name = damageOwner.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal);
        return name switch
        {
            "BossMeteor" => "BossGrasslands-PoisonPlant",
            "BossConeAttack" => "BossGrasslands-Spikes",
            "BossProjectil" => "BossMountains-Shoot",
            "BombGround" => "BossCaverns-Bomb",
            _ => name,
        };
    }

    /// <summary>Death without a hit.</summary>
    public void kill()
    {
        cancelSkill(showBlade: false);
        setMiniGamePowerUp(Minigames.MiniGamePowerUp.None);
        killRoutines();
        sword?.currentAttachableObject?.detachFromSword(false);
        sword?.clearSwordEffects();
        sword?.clearAttachableObjects();
        sword?.animator?.clearEffects();
        health = 0;
        animator?.kill();
        AnalyticsManager.deathCounts++;
    }

    /// <summary>The Phoenix revive; gives back the slot cooldown to store.</summary>
    public float revive()
    {
        cancelSkill(showBlade: false);
        killRoutines();
        sword?.currentAttachableObject?.detachFromSword(false);
        sword?.clearSwordEffects();
        sword?.clearAttachableObjects();
        sword?.animator?.clearEffects();
        health = 0;
        CharmPassive_PhoenixBlessing? phoenix = phoenixCharm();
        animator?.revive(phoenix?.Effect.reviveHealth ?? 100);
        return (phoenix?.Effect.cooldownDuration ?? 0f) * energyBoostFactor;
    }

    public void finishRevive(int newHealth)
    {
        health = newHealth;
        invulTimer = 3f;
    }

    public void setHealth(int value) => health = value;

    public void setHealthMax(bool showFeedbackUI)
    {
        health = stats?.getMaxHealth() ?? health;
        animator?.eventDidRecoverHealth(showFeedbackUI);
    }

    public void restoreHealth()
    {
        int max = stats?.getMaxHealth() ?? int.MaxValue;
        health = Math.Min(health + (stats?.healthItemRestore ?? 0), max);
        animator?.restoreHealth();
        OneLinerManager.Instance?.playDialogPlayerHealed(health == max);
    }

    public bool useHealthItem()
    {
        if (vitalityEquipped || health >= (stats?.getMaxHealth() ?? 0) || healthFlasks <= 0)
        {
            return false;
        }
        healthFlasks--;
        Audio.AudioManager.Instance?.playHealthItemUse();
        restoreHealth();
        AnalyticsManager.healthItemUsed++;
        return true;
    }

    public void pickupHealthItem()
    {
        if (vitalityEquipped)
        {
            return;
        }
        health = Math.Min(health + 100, stats?.getMaxHealth() ?? int.MaxValue);
        animator?.restoreHealth();
    }

    public void pickupHealthFlask() => healthFlasks = DataManager.data?.healthFlasks ?? healthFlasks;

    void ITriggerListener.OnTriggerEnter(Collider other) => _triggers.enter(other, SceneObject);

    void ITriggerListener.OnTriggerExit(Collider other) => _triggers.exit(other, SceneObject);

    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount > 0 && Vector3.Dot(collision.GetContact(0).Normal, Vector3.UnitY) < 0.7071f)
        {
            onCollisionEnter?.Invoke(collision);
        }
    }

    private void vitalityStep(float dt)
    {
        if (!vitalityEquipped || health >= (stats?.getMaxHealth() ?? 0))
        {
            return;
        }
        float cooldown = vitalityCharm()?.Effect.cooldownDuration ?? float.PositiveInfinity;
        if (autoRecoveryTimer < cooldown)
        {
            autoRecoveryTimer += dt;
            return;
        }
        autoRecoveryTimer = 0f;
        health = Math.Min(health + 100, stats?.getMaxHealth() ?? int.MaxValue);
        animator?.restoreHealth();
    }

    private bool vitalityEquipped => DataManager.data?.hasPassive(CharmPassiveType.WielderOfVitality) ?? false;

    private static CharmPassive_Challenger? challenger()
        => DataManager.Instance?.charmManager?.getCharm<CharmPassive_Challenger>(CharmPassiveType.Challenger);

    private static CharmPassive_PhoenixBlessing? phoenixCharm()
        => DataManager.Instance?.charmManager?.getCharm<CharmPassive_PhoenixBlessing>(CharmPassiveType.PhoenixBlessing);

    private static CharmPassive_WielderOfVitality? vitalityCharm()
        => DataManager.Instance?.charmManager?.getCharm<CharmPassive_WielderOfVitality>(CharmPassiveType.WielderOfVitality);
}
