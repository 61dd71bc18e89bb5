using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Rendering.Particles;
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
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Level.Triggers;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Bosses.Caverns;

/// <summary>
/// The caverns boss, a flying armoured machine. It hovers in front of the hero and attacks in fixed three-attack
/// sequences played in a shuffled order; between its health bands it flies to the arena's middle and rebuilds the
/// coloured barrier grid. Only bomb blasts hurt it, 200 a band: each strips armour, knocks it back and sets off an
/// enraged attack and the next puzzle. From 300 it loops its last stomp; once at 100 or below it lands, stripped, and
/// the sword finishes it. 1100 health.
/// </summary>
[ContentType("BossCaverns")]
public sealed class BossCaverns : Singleton<BossCaverns>, IDamageTarget, IUpdatable, IReset, IPuzzle, IAttachableObjectReceiver, IBossHealth
{
    public enum BossCavernsAttackType
    {
        Dive = 0,
        Stomp = 1,
        BombCone = 2,
        BombArea = 3,
    }

    public const int fullHealth = 1100;

    /// <summary>At this health or below the sequences stop and the last stomp loops.</summary>
    public const int lastPhaseHealth = 300;

    /// <summary>At this health or below the boss lands and the sword can hurt it.</summary>
    public const int vulnerableHealth = 100;

    /// <summary>How high the boss hovers, and how far in front of the hero (along world z).</summary>
    public const float hoverHeight = 4.5f;
    public const float hoverAhead = 5f;

    /// <summary>The four sequences, played once each per cycle in a shuffled order.</summary>
    public static readonly BossCavernsAttackType[] attackSequence01 = [BossCavernsAttackType.Stomp, BossCavernsAttackType.BombArea, BossCavernsAttackType.Stomp];
    public static readonly BossCavernsAttackType[] attackSequence02 = [BossCavernsAttackType.Dive, BossCavernsAttackType.BombArea, BossCavernsAttackType.Stomp];
    public static readonly BossCavernsAttackType[] attackSequence03 = [BossCavernsAttackType.BombArea, BossCavernsAttackType.Dive, BossCavernsAttackType.BombArea];
    public static readonly BossCavernsAttackType[] attackSequence04 = [BossCavernsAttackType.Stomp, BossCavernsAttackType.Stomp, BossCavernsAttackType.BombArea];

    private static readonly BossCavernsAttackType[][] sequences = [attackSequence01, attackSequence02, attackSequence03, attackSequence04];

    public GenericTargetType? _targetType;
    public string id = string.Empty;
    public Transform? dropPivot;
    public DropItem[] dropItemList = [];
    public VirtualCameraParameters? virtualCamera;
    public Animator? animator;

    public DummyPuzzle? startGearRailPuzzle;
    public Transform? arenaCenter;
    public GearRail? grTop;
    public GearRail? grBottom;
    public TriggerCamera? triggerCamera01;
    public TriggerCamera? triggerCamera02;
    public SceneObject? model;
    public SceneObject? attackCollider;
    public SceneObject? aimParticle;
    public SceneObject? modelCavernsBoss_Guy;
    public SceneObject? modelArmBossChimmey;
    public SceneObject? modelArmBossHammer;
    public SceneObject? modelCavernsBoss_BodyA;
    public SceneObject? modelCavernsBoss_BodyB;
    public SceneObject? modelCavernsBoss_BodyC;
    public SceneObject? modelCavernsBoss_BodyD;
    public SceneObject? modelCavernsBoss_HeadA;
    public SceneObject? modelCavernsBoss_HeadB;
    public SceneObject? modelCavernsBoss_HeadC;
    public SceneObject? modelCavernsBossHornA;
    public SceneObject? modelCavernsBossHornB;
    public SceneObject? modelCavernsBoss_Saw;
    public SceneObject? cape;
    public ParticleSystem?[] partBreakParticles = [];
    public Transform? deathParticlesPivot;
    public SceneObject? deathParticlesPrefab;
    public string endConversationPath = string.Empty;
    public float endConversationWait;
    public bool conversationPlayed;
    public Transform? bombSpawnPivot;
    public SceneObject? bombPrefab;
    public SceneObject? meteorPrefab;

    /// <summary>The ground marker shown where a stomp or a dive is about to land.</summary>
    public SceneObject? landingMarkerPrefab;
    public BossCavernsPuzzle? bossPuzzle;
    public BossStompAttack[] stompAttackList = [];
    public BossDiveAttack[] diveAttackList = [];
    public BossBombAttack[] bombAttackList = [];
    public BossCavernsAttackBase[] enrageAttackList = [];
    public BossLastStompAttack? lastAttack;
    public BossGearRailAttack? gearRailAttack;

    /// <summary>Developer only: the boss chooses nothing; the keypad's digits start its attacks.</summary>
    public bool debugManualAttack;

    private bool _skipFirstRun = true;
    private SoundHandle? _flyingLoop;
    private Vector3 _followVelocity;
    private int[]? _attackSequenceList;

    public int health { get; private set; } = fullHealth;
    public bool isDone { get; private set; }
    public bool isVulnerable { get; private set; }
    public bool isActive { get; private set; }
    public bool isAnimating { get; private set; }
    public float waitTimer { get; private set; }
    public float hitTimer { get; private set; }
    public float followTimer { get; private set; }
    public Vector3 playerOffset { get; private set; }
    public TextAsset? conversationScript { get; private set; }
    public Vector3 startPosition { get; private set; }
    public BossCavernsAttackBase? currentAttack { get; private set; }
    public int currentEnrageAttack { get; private set; }
    public BossCavernsAttackType[]? currentAttackSequence { get; private set; }
    public int currentAttackIndex { get; private set; }
    public int currentAttackSequenceIndex { get; private set; }
    public List<Item> itemList { get; } = [];

    /// <summary>The shuffled order of the four sequences in this cycle (null before the first choice or after a reset).</summary>
    public IReadOnlyList<int>? attackSequenceList => _attackSequenceList;

    /// <summary>The next reset is the first one since the boss was made (it makes no music call).</summary>
    public bool skipFirstRun => _skipFirstRun;

    /// <summary>The flying loop is playing.</summary>
    public bool isFlyingLoopPlaying => _flyingLoop is { IsPlaying: true };

    /// <summary>The flying loop's sound, while one plays.</summary>
    public SoundHandle? flyingLoop => _flyingLoop;

    public event ObjectBreakHandler? eventObjectBreak;

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => health > 0;

    public SceneObject targetObject => SceneObject;

    public float healthFraction => Math.Max(health, 0) / (float)fullHealth;

    public bool isFighting => isActive && health > 0;

    /// <summary>An attack is set and still running.</summary>
    public bool isAttacking => currentAttack is not null && currentAttack.isRunning;

    protected override void OnEnable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerReset(this);
            manager.registerUpdate(this);
            manager.registerFixedUpdate(this);
        }
    }

    protected override void OnDisable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterReset(this);
            manager.unregisterUpdate(this);
            manager.unregisterFixedUpdate(this);
        }
    }

    protected override void OnDestroy()
    {
        eventObjectBreak = null;
        stopFlyingLoop();
        // The attack assets are shared and outlive the scene: the next visit starts them idle.
        bossPuzzle?.reset();
        resetAssets();
        base.OnDestroy();
    }

    // ---- Waking, choosing, following ----

    /// <summary>Woken by the arena's trigger: the rails open, the boss says its line, the music starts and the first puzzle.</summary>
    public override void activate()
    {
        if (isActive || health <= 0)
        {
            return;
        }
        playFlyingLoop();
        startRoutine(wakeUp(), RoutineSegment.LateUpdate);
    }

    private IEnumerator wakeUp()
    {
        startGearRailPuzzle?.set(true);
        if (!conversationPlayed)
        {
            OneLinerManager.Instance?.playDialog(this, []);
            yield return Wait.Frames(2);
            while (DialogManager.isOneLinerPlaying)
            {
                yield return null;
            }
        }
        BossFrame.music?.startBattle();
        isActive = true;
        currentAttack = bossPuzzle?.nextPuzzle();
    }

    public void managedUpdate()
    {
        if (!isActive || health <= 0)
        {
            return;
        }
        float dt = World.Time.DeltaTime;
        followTimer -= dt;
        if (followTimer <= 0f)
        {
            newFollowOffset();
        }
        if (hitTimer > 0f)
        {
            hitTimer -= dt;
        }
        if (currentAttack is BossStompAttack or BossDiveAttack or BossLastStompAttack && currentAttack.isRunning)
        {
            setAimParticle(heroCarriesBomb());
        }
        if (debugManualAttack && (Core.Boot.MainManager.Instance?.cheatsEnabled ?? false) && World.ExistingModule<Engine.Input.InputSystem>() is Engine.Input.InputSystem keys)
        {
            for (int k = 1; k <= 7; k++)
            {
                if (keys.GetKeyDown(Engine.Input.Key.Keypad0 + k))
                {
                    debugAttack(k);
                }
            }
        }
    }

    public void managedFixedUpdate()
    {
        if (!isActive || health <= vulnerableHealth || isAttacking || isAnimating || isVulnerable
            || PlayerSpawner.Instance?.player is not Player hero || !hero.isAlive)
        {
            return;
        }
        float dt = World.Time.FixedDeltaTime;
        Vector3 target = hero.transform.Position + playerOffset;
        transform.Position = MathX.SmoothDamp(transform.Position, target, ref _followVelocity, 0.8f, dt, 10f);
        faceHero(hero.transform.Position, dt * 30f);
        if (waitTimer > 0f)
        {
            waitTimer -= dt;
            return;
        }
        if (!debugManualAttack)
        {
            chooseNextAction();
        }
    }

    /// <summary>The next attack: the sequences above 300 health, the last stomp at 300 or below.</summary>
    public void chooseNextAction()
    {
        if (health > lastPhaseHealth)
        {
            if (currentAttackSequence is null || currentAttackIndex >= currentAttackSequence.Length)
            {
                currentAttackIndex = 0;
                chooseAttackSequence();
            }
            executeAttack(assetFor(currentAttackSequence![currentAttackIndex]));
            currentAttackIndex++;
            waitTimer = 2.5f + (float)(World.Random.NextDouble() * 1.5);
            return;
        }
        if (isVulnerable)
        {
            return;
        }
        executeAttack(lastAttack);
        waitTimer = 0f;
    }

    /// <summary>The asset an attack kind plays: a random stomp or dive, the first bomb throw for the cone, the second for the area.</summary>
    public BossCavernsAttackBase? assetFor(BossCavernsAttackType type) => type switch
    {
        BossCavernsAttackType.Dive => pick(diveAttackList),
        BossCavernsAttackType.Stomp => pick(stompAttackList),
        BossCavernsAttackType.BombCone => bombAttackList.Length > 0 ? bombAttackList[0] : null,
        _ => bombAttackList.Length > 1 ? bombAttackList[1] : null,
    };

    /// <summary>The next sequence of the cycle; a spent cycle is shuffled afresh (stable on equal keys).</summary>
    public void chooseAttackSequence()
    {
        if (_attackSequenceList is null || currentAttackSequenceIndex > 3)
        {
            currentAttackSequenceIndex = 0;
            var keys = new int[4];
            for (int i = 0; i < keys.Length; i++)
            {
                keys[i] = BetterRandom.between(0, 100) ?? 0;
            }
            _attackSequenceList = [.. Enumerable.Range(0, 4).OrderBy(i => keys[i]).ThenBy(i => i)];
        }
        currentAttackSequence = sequences[_attackSequenceList[currentAttackSequenceIndex]];
        currentAttackSequenceIndex++;
    }

    private static T? pick<T>(T[] list)
        where T : class
        => list.Length > 0 ? list[Math.Clamp(BetterRandom.between(0, list.Length - 1) ?? 0, 0, list.Length - 1)] : null;

    /// <summary>Starts <paramref name="attack"/> unless one runs or a hit show plays.</summary>
    public void executeAttack(BossCavernsAttackBase? attack)
    {
        if (attack is null || isAttacking || isAnimating)
        {
            return;
        }
        currentAttack = attack;
        attack.attack(this, guid);
    }

    /// <summary>A new hover spot: sideways from -6 to 6 in tenths, at least 1.2 from the last one, kept 2.2 to 2.8 s.</summary>
    public void newFollowOffset()
    {
        Vector3 offset = playerOffset;
        for (int tries = 0; tries < 64; tries++)
        {
            int a = BetterRandom.between(-60, 60) ?? 0;
            offset = new Vector3(a * 0.1f, hoverHeight, hoverAhead);
            if (Vector3.Distance(offset, playerOffset) >= 1.2f)
            {
                break;
            }
        }
        followTimer = (BetterRandom.between(22, 28) ?? 25) * 0.1f;
        playerOffset = offset;
    }

    /// <summary>The model turns towards the look along the flat line from the hero to the boss.</summary>
    public void faceHero(Vector3 heroPosition, float factor)
    {
        if (model is null)
        {
            return;
        }
        Vector3 d = transform.Position - heroPosition;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f)
        {
            return;
        }
        Quaternion look = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        model.Transform.Rotation = Quaternion.Slerp(model.Transform.Rotation, look, Math.Clamp(factor, 0f, 1f));
    }

    private bool heroCarriesBomb()
        => PlayerSpawner.Instance?.player?.sword?.currentAttachableObject is { attachableType: AttachableObjectType.Bomb };

    public void setAimParticle(bool show)
    {
        if (aimParticle is not null && aimParticle.ActiveSelf != show)
        {
            aimParticle.SetActiveCustom(show);
        }
    }

    public void playFlyingLoop()
    {
        if (_flyingLoop is not { IsPlaying: true })
        {
            _flyingLoop = AudioManager.Instance?.playCavernsBossIdleFlyingLoop(transform);
        }
    }

    public void stopFlyingLoop()
    {
        _flyingLoop?.Stop();
        _flyingLoop = null;
    }

    // ---- Damage ----

    /// <summary>
    /// Bomb blasts hurt it whenever no hit show or grace runs; the sword only once it is vulnerable; the blasts of
    /// enemy bombs never.
    /// </summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = 0;
        if (health <= 0 || hitTimer > 0f || effect == DamageEffect.EnemyExplosion || isAnimating
            || (effect != DamageEffect.Explosion && !isVulnerable))
        {
            return false;
        }
        stopFlyingLoop();
        cancelAttack();
        bossPuzzle?.clearBombs();
        if (health > lastPhaseHealth && health - damage <= lastPhaseHealth)
        {
            BossFrame.music?.startLastPhase();
        }
        health -= damage;
        if (health > lastPhaseHealth)
        {
            float yaw = (BetterRandom.between(0, 360) ?? 0) * MathF.PI / 180f;
            DataManager.Instance?.forceSpawnHeart(transform.Position + (Vector3.UnitY * 0.8f), Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)));
        }
        if (health <= 0)
        {
            kill();
        }
        else
        {
            AudioManager.Instance?.playCavernsBossBombDamage(transform);
            isAnimating = true;
            startRoutine(hitRoutine(direction));
        }
        eventObjectBreak?.Invoke(this, health <= 0, effect);
        return true;
    }

    /// <summary>The attack under way stops, with its tweens on the boss; the aim hint goes.</summary>
    public void cancelAttack()
    {
        currentAttack?.reset();
        currentAttack = null;
        setAimParticle(false);
        World.Tweens().Kill(transform);
        setBool(animator, StringHelper.attack, false);
    }

    private IEnumerator hitRoutine(Vector3 direction)
    {
        // The blast that hurt the boss may come from inside a contact callback: the show starts at the next frame,
        // where switching colliders and cameras off is safe.
        yield return null;
        updateModel();
        playPartBreakParticles();
        if (health <= vulnerableHealth)
        {
            // The last armour is gone: the boss stands stripped and the sword can reach it. At or below 100, not only
            // at exactly 100, so a blast that skips the mark cannot leave the fight with nothing to hurt.
            attackCollider.SetActiveCustom(false);
            setTrigger(animator, StringHelper.lastHit);
            modelCavernsBoss_Saw.SetActiveCustom(false);
            triggerCamera01?.SceneObject.SetActiveCustom(false);
            yield return Wait.Seconds(0.6);
            triggerCamera02?.SceneObject.SetActiveCustom(true);
            hitTimer = 0.6f;
            isVulnerable = true;
            setAimParticle(true);
            isAnimating = false;
            yield break;
        }
        Vector3 d = direction with { Y = 0f };
        d = d.LengthSquared() < 1e-8f ? Vector3.Zero : Vector3.Normalize(d);
        transform.Position = transform.Position with { Y = 0f };
        setTrigger(animator, StringHelper.hit);
        transform.TweenPosition(new Vector3(transform.Position.X + (4f * d.X), 0f, transform.Position.Z + (4f * d.Z)), 0.8f).SetEase(Ease.OutQuad);
        yield return Wait.Seconds(1.0);
        transform.TweenPosition(transform.Position + (Vector3.UnitY * hoverHeight), 0.6f).SetEase(Ease.OutQuad);
        yield return Wait.Seconds(0.6);
        if (enrageAttackList.Length >= 2 && enrageAttackList[currentEnrageAttack] is BossCavernsAttackBase enraged)
        {
            currentEnrageAttack = currentEnrageAttack == 0 ? 1 : 0;
            enraged.attack(this, guid);
            while (enraged.isRunning)
            {
                yield return null;
            }
        }
        playFlyingLoop();
        currentAttack = bossPuzzle?.nextPuzzle();
        isAnimating = false;
    }

    /// <summary>The armour shown for the health band (see the band table in <see cref="band"/>).</summary>
    public void updateModel()
    {
        int b = band(health);
        if (b < 0)
        {
            return;
        }
        modelCavernsBoss_Guy.SetActiveCustom(b == 4);
        modelArmBossChimmey.SetActiveCustom(b <= 1);
        modelArmBossHammer.SetActiveCustom(b == 0);
        modelCavernsBoss_BodyA.SetActiveCustom(b == 0);
        modelCavernsBoss_BodyB.SetActiveCustom(b == 1);
        modelCavernsBoss_BodyC.SetActiveCustom(b == 2);
        modelCavernsBoss_BodyD.SetActiveCustom(b == 3);
        modelCavernsBoss_HeadA.SetActiveCustom(b == 0);
        modelCavernsBoss_HeadB.SetActiveCustom(b == 1);
        modelCavernsBoss_HeadC.SetActiveCustom(b == 2);
        modelCavernsBossHornA.SetActiveCustom(b == 0);
        modelCavernsBossHornB.SetActiveCustom(b == 1);
        modelCavernsBoss_Saw.SetActiveCustom(b < 4 || !isVulnerable);
        if (b == 4)
        {
            cape.SetActiveCustom(false);
        }
    }

    /// <summary>The armour band of a health: 0 at 900 and more, 1 from 700, 2 from 500, 3 from 300, 4 from 100, -1 below.</summary>
    public static int band(int health) => health switch
    {
        >= 900 => 0,
        >= 700 => 1,
        >= 500 => 2,
        >= 300 => 3,
        >= 100 => 4,
        _ => -1,
    };

    /// <summary>The armour-break burst of the band just entered (the first at 700 and more).</summary>
    public void playPartBreakParticles()
    {
        int index = health switch
        {
            >= 700 => 0,
            >= 500 => 1,
            >= 300 => 2,
            >= 100 => 3,
            _ => -1,
        };
        if (index >= 0 && index < partBreakParticles.Length)
        {
            partBreakParticles[index]?.Play();
        }
    }

    /// <summary>
    /// A carried object touching the boss comes off the sword destroyed; a bomb blows up against it, and its blast
    /// reaches the boss even where the blade touched the machine's far edge.
    /// </summary>
    public void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        int before = health;
        BombSword? bomb = attachableObject as BombSword;
        Vector3 at = bomb?.transform.Position ?? transform.Position;
        attachableObject.detachFromSword(true);
        if (bomb?.bombData is BombData blast && health == before && blast.effect == DamageEffect.Explosion)
        {
            takeDamage(bomb.SceneObject, typeof(BombSword), at, (transform.Position - at) with { Y = 0f }, blast.explosionDamage, blast.effect, out _);
        }
    }

    // ---- Death ----

    /// <summary>Health to 0, the cameras off, and the death show.</summary>
    public void kill()
    {
        World.Tweens().Kill(transform);
        health = 0;
        startRoutine(deathRoutine(), RoutineSegment.LateUpdate);
    }

    private IEnumerator deathRoutine()
    {
        yield return null;
        triggerCamera01?.SceneObject.SetActiveCustom(false);
        triggerCamera02?.SceneObject.SetActiveCustom(false);
        if (endConversationPath.Length > 0)
        {
            yield return Wait.Seconds(0.8);
            conversationScript = LocalizationManager.Instance?.getDravelTextAsset(endConversationPath);
            if (conversationScript is not null)
            {
                if (!(GameplayUI.Instance?.isWindowOpen ?? false) && DialogManager.Instance is DialogManager dialog)
                {
                    dialog.beginConversation(conversationScript, DialogManager.ConversationOcurrences.PlayOncePerSave);
                    while (dialog.isConversationOpen)
                    {
                        yield return null;
                    }
                }
            }
            else
            {
                Engine.Diagnostics.Log.Warning("Bosses", $"{SceneObject.Name}: the closing conversation script '{endConversationPath}' is empty or missing.");
            }
            if (endConversationWait > 0f)
            {
                yield return Wait.Seconds(endConversationWait);
            }
        }
        AudioManager.Instance?.playBossSting(transform);
        AudioManager.Instance?.playCavernsBossDeath(transform);
        model.SetActiveCustom(false);
        if (deathParticlesPrefab is not null && deathParticlesPivot is not null
            && PoolManager.Instance?.spawn(PoolType.Enemy, deathParticlesPrefab.Transform, deathParticlesPivot.Position, deathParticlesPrefab.Transform.LocalRotation) is Transform burst)
        {
            burst.SceneObject.GetComponent<ParticleSystem>()?.Play();
        }
        yield return BossFrame.rewardDrop(this, id, dropPivot, dropItemList, itemList);
        // The exit's camera cut, when the arena has one; without it the boss is simply done.
        CameraManager? cameras = PlayerSpawner.Instance?.cameraManager;
        bool cut = virtualCamera?.camera is not null && cameras is not null;
        if (cut)
        {
            if (virtualCamera!.virtualCameraDelay > 0f)
            {
                yield return Wait.Seconds(virtualCamera.virtualCameraDelay);
            }
            TimeManager.Instance?.disableTimeScale(0.5f);
            cameras!.enableCamera(virtualCamera.camera!, virtualCamera.useCustomBlendIn ? virtualCamera.customBlendIn : cameras.cameraTransition?.defaultBlend ?? CameraBlendDefinition.Default);
            yield return null;
            while (cameras.cameraTransition?.cameraBrain?.IsBlending ?? false)
            {
                yield return null;
            }
            yield return Wait.Seconds(1.0);
        }
        isDone = true;
        if (cut)
        {
            if (virtualCamera!.virtualCameraWait > 0f)
            {
                yield return Wait.Seconds(virtualCamera.virtualCameraWait);
            }
            cameras!.disableCamera(virtualCamera.useCustomBlendOut ? virtualCamera.customBlendOut : cameras.cameraTransition?.defaultBlend ?? CameraBlendDefinition.Default);
            yield return null;
            while (cameras.cameraTransition?.cameraBrain?.IsBlending ?? false)
            {
                yield return null;
            }
            TimeManager.Instance?.enableTimeScale(0.5f);
        }
    }

    // ---- Respawn ----

    /// <summary>Back to sleep at full health where it started, its puzzle and every attack idle, the armour whole.</summary>
    public void reset()
    {
        killRoutines();
        clearMarkers();
        BossFrame.resetMusic(ref _skipFirstRun);
        _attackSequenceList = null;
        currentAttackSequenceIndex = 0;
        bossPuzzle?.reset();
        resetAssets();
        currentAttack = null;
        itemList.Clear();
        setTrigger(animator, StringHelper.reset);
        setBool(animator, StringHelper.attack, false);
        World.Tweens().Kill(transform);
        if (startPosition == Vector3.Zero)
        {
            startPosition = transform.Position;
        }
        else
        {
            transform.Position = startPosition;
        }
        _followVelocity = Vector3.Zero;
        startGearRailPuzzle?.set(false);
        model.SetActiveCustom(true);
        if (model is not null)
        {
            World.Tweens().Kill(model.Transform);
            model.Transform.LocalRotation = Quaternion.Identity;
        }
        attackCollider.SetActiveCustom(true);
        cape.SetActiveCustom(true);
        isDone = false;
        isVulnerable = false;
        isActive = false;
        isAnimating = false;
        waitTimer = 3f;
        hitTimer = 0f;
        triggerCamera01?.reset();
        triggerCamera02?.reset();
        triggerCamera01?.SceneObject.SetActiveCustom(true);
        triggerCamera02?.SceneObject.SetActiveCustom(false);
        health = fullHealth;
        newFollowOffset();
        currentEnrageAttack = BetterRandom.between(0, 1) ?? 0;
        updateModel();
        stopFlyingLoop();
        virtualCamera?.camera.SetActiveCustom(false);
        setAimParticle(false);
    }

    private void resetAssets()
    {
        foreach (BossStompAttack a in stompAttackList)
        {
            a?.reset();
        }
        foreach (BossDiveAttack a in diveAttackList)
        {
            a?.reset();
        }
        foreach (BossBombAttack a in bombAttackList)
        {
            a?.reset();
        }
        foreach (BossCavernsAttackBase a in enrageAttackList)
        {
            a?.reset();
        }
        gearRailAttack?.reset();
        lastAttack?.reset();
    }

    // ---- The helpers the attacks spawn through ----

    /// <summary>A bomb thrown from the boss's bomb hatch to <paramref name="target"/>, its fuse of <paramref name="delay"/> s lit on landing.</summary>
    public void spawnBomb(Vector3 target, float delay)
    {
        if (bombPrefab is null)
        {
            return;
        }
        // Aimed at walkable ground: a bomb landing on a raised block or past a wall would blow up on landing, in the
        // face of the boss that threw it. A spot with no walkable ground near it gets no bomb.
        if (World.ExistingModule<NavigationWorld>() is NavigationWorld nav)
        {
            if (!nav.SamplePosition(target, out NavMeshHit ground, 2f))
            {
                return;
            }
            target = ground.Position;
        }
        Vector3 from = bombSpawnPivot?.Position ?? transform.Position;
        if (PoolManager.Instance?.spawn(PoolType.Enemy, bombPrefab.Transform, from, Quaternion.Identity) is not Transform spawned)
        {
            return;
        }
        if (spawned.SceneObject.GetComponent<BombGround>() is BombGround bomb)
        {
            Vector3 flat = target - transform.Position;
            flat.Y = 0f;
            float flight = 0.1f * flat.Length();
            bomb.activateWithTarget(target, flight + delay);
            // The arc starts at the hatch the bomb comes out of, clear of the boss's own saw.
            startRoutine(throwBomb(bomb, from, target, flight, delay), RoutineSegment.LateUpdate);
        }
    }

    private static IEnumerator throwBomb(BombGround bomb, Vector3 from, Vector3 to, float flight, float delay)
    {
        float p = 0f;
        while (p < 1f)
        {
            p = flight <= 0f ? 1f : Math.Min(1f, p + (bomb.World.Time.DeltaTime / flight));
            bomb.transform.Position = MathParabola.Parabola(from, to, 5f, p);
            if (p < 1f)
            {
                yield return null;
            }
        }
        bomb.set(delay);
    }

    /// <summary>A meteor at <paramref name="position"/>, its ring and hurting disc scaled by <paramref name="scale"/>.</summary>
    public void spawnMeteor(Vector3 position, float scale)
    {
        if (meteorPrefab is null
            || PoolManager.Instance?.spawn(PoolType.Enemy, meteorPrefab.Transform, position, meteorPrefab.Transform.LocalRotation) is not Transform meteor)
        {
            return;
        }
        meteor.LocalScale = new Vector3(scale, 1f, scale);
        if (meteor.SceneObject.GetComponent<Meteor>() is Meteor m)
        {
            m.radius = scale * 0.5f;
        }
    }

    /// <summary>A landing marker at <paramref name="position"/> that fills over <paramref name="fill"/> seconds, then goes.</summary>
    public void showMarker(Vector3 position, float fill)
    {
        if (landingMarkerPrefab is not null
            && PoolManager.Instance?.spawn(PoolType.Enemy, landingMarkerPrefab.Transform, position with { Y = 0.02f }, Quaternion.Identity) is Transform marker
            && marker.SceneObject.GetComponent<BombTargetAntecipation>() is BombTargetAntecipation fillMarker)
        {
            fillMarker.activateFill(fill);
            startRoutine(removeMarker(marker, fill + 0.2f));
        }
    }

    private static IEnumerator removeMarker(Transform marker, float after)
    {
        yield return Wait.Seconds(after);
        PoolManager.Instance?.despawn(PoolType.Enemy, marker);
    }

    private void clearMarkers()
    {
        if (landingMarkerPrefab is not null)
        {
            PoolManager.Instance?.despawnAll(PoolType.Enemy, landingMarkerPrefab.Transform);
        }
    }

    /// <summary>
    /// Developer only (cheats on, <see cref="debugManualAttack"/> set): the keypad's digit <paramref name="key"/> starts
    /// one attack: 1 a stomp, 2 a dive, 3 the cone throw, 4 the area throw, 5 the last stomp, 6 the rail meteors, 7 the
    /// band's puzzle.
    /// </summary>
    public void debugAttack(int key)
    {
        BossCavernsAttackBase? attack = key switch
        {
            1 => assetFor(BossCavernsAttackType.Stomp),
            2 => assetFor(BossCavernsAttackType.Dive),
            3 => assetFor(BossCavernsAttackType.BombCone),
            4 => assetFor(BossCavernsAttackType.BombArea),
            5 => lastAttack,
            6 => gearRailAttack,
            7 => bossPuzzle?.nextPuzzle(),
            _ => null,
        };
        if (key == 7)
        {
            currentAttack = attack;
            return;
        }
        executeAttack(attack);
    }
}
