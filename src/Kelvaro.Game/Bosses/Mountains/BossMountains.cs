using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>
/// The mountain beast in the middle of a round arena cut into three sectors. It runs sequences of steps (tail
/// sweeps, volleys from its head, area strikes, turning the arena's sword vaults, showing its weak spot) chosen by its
/// health, turns its head to the hero's sector, and can be hurt only through the weak body part it raises in a
/// sector chosen from the hero's sector and the way the vaults face. 700 health: phase 1 above 400, phase 2 above
/// 200, phase 3 above 100, then the last phase, in which its head itself is open. Its death drops its reward once a
/// save and raises the lift out of the arena.
/// </summary>
[ContentType("BossMountains")]
public sealed class BossMountains : Singleton<BossMountains>, IUpdatable, IReset, IDamageTarget, IPuzzle
{
    public const int fullHealth = 700;

    /// <summary>The health marks of the phases: above the first is phase 1, above the second phase 2, above the third phase 3.</summary>
    public const int phase2Mark = 400;
    public const int phase3Mark = 200;
    public const int lastPhaseMark = 100;

    /// <summary>Seconds the boss takes no hit after an ordinary one, and after one in the last phase.</summary>
    public const float hitPause = 2.6f;
    public const float lastPhaseHitPause = 0.2f;

    /// <summary>After the show: the first sequence's wait, the first guard part's, the decorations'.</summary>
    public const float firstSequenceWait = 1.2f;
    public const float firstBodyWait = 5f;
    public const float decorationWait = 6f;

    /// <summary>From death to the reward, and from the reward to the lift.</summary>
    public const float deathShow = 5f;
    public const float liftAfterReward = 0.8f;

    /// <summary>The centre of the arena and the boss's place: the sectors and strike points lie around it.</summary>
    public static readonly Vector3 arenaCentre = new(0f, 0f, 20f);

    /// <summary>Where a sector's body parts surface, facing the centre.</summary>
    public static readonly Vector3[] posList =
    [
        new(-11.56144f, 0f, 26.675f),
        new(0f, 0f, 6.65f),
        new(11.56144f, 0f, 26.675f),
    ];

    /// <summary>The yaw (degrees) of each sector's body parts and of the sector's turn.</summary>
    public static readonly float[] rotList = [120f, 0f, -120f];

    public GenericTargetType? _targetType;
    public SceneObject? battleVirtualCamera;
    public Animator? headAnimator;
    public SceneObject?[] maneShieldList = [];
    public ParticleSystem?[] particlesList = [];
    public SceneObject? model;
    public SwordVault?[] swordVaultList = [];
    public DummyPuzzle? swordVaultController;
    public SceneObject? defenceCollider;
    public SceneObject? hitboxCollider;
    public SceneObject? projectilPrefab;
    public SceneObject? areaAttackPrefab;
    public SceneObject? protectedBodyPrefab;
    public SceneObject? vulnerableBodyPrefab;
    public Transform?[] decorationSpawnList = [];
    public BossTailAttack?[] tailAttackList = [];
    public BossAreaAttack? areaAttack;
    public AttackItem[] attackSequenceStarting = [];
    public AttackItem[] attackSequence01_F1 = [];
    public AttackItem[] attackSequence02_F1 = [];
    public AttackItem[] attackSequence03_F1 = [];
    public AttackItem[] attackSequenceEnding01_F1 = [];
    public AttackItem[] attackSequenceEnding02_F1 = [];
    public AttackItem[] attackSequence01_F2 = [];
    public AttackItem[] attackSequence02_F2 = [];
    public AttackItem[] attackSequence03_F2 = [];
    public AttackItem[] attackSequenceEnding01_F2 = [];
    public AttackItem[] attackSequenceEnding02_F2 = [];
    public AttackItem[] attackSequence01_F3 = [];
    public AttackItem[] attackSequence02_F3 = [];
    public AttackItem[] attackSequence03_F3 = [];
    public AttackItem[] attackSequenceEnding01_F3 = [];
    public AttackItem[] attackSequenceEnding02_F3 = [];
    public AttackItem[] attackSequenceEnding = [];
    public BossMountainsLift? endGameLift;
    public string id = string.Empty;
    public Transform? fixedPivot;
    public Transform? dropPivot;
    public DropItem[] dropItemList = [];

    private bool _skipFirstRun = true;
    private readonly BossMountainsBodyPart?[] _bodyList = new BossMountainsBodyPart?[3];
    private readonly BossMountainsBodyPart?[] _decorationBodyList = new BossMountainsBodyPart?[6];
    private readonly List<AttackItem> _sequence = new(6);
    private RoutineHandle _sequenceRoutine;
    private SoundHandle? _vulnerableLoop;

    public int health { get; private set; } = fullHealth;
    public bool isActive { get; private set; }
    public bool isAttacking { get; private set; }
    public bool runOnce { get; private set; } = true;
    public int attackIndex { get; private set; } = -1;
    public float hitTimer { get; private set; }
    public float waitTimer { get; private set; }
    public float headTimer { get; private set; }
    public float tailTimer { get; private set; }
    public float bodyTimer { get; private set; }
    public float extraBodytimer { get; private set; }
    public float shootAudioTimer { get; private set; }
    public int vulnerableIndex { get; private set; } = -1;
    public BossMountainsBodyPart? vulnerableBodyPart { get; private set; }
    public List<Item> itemList { get; } = [];
    public BossTailAttack? currentTailAttack { get; private set; }
    public BossProjectilAttack? currentProjectilAttack { get; private set; }
    public BossMountainsAttackBase? currentHeadAttack { get; private set; }
    public BossSwordVaultChange? currentSwordVaultAttack { get; private set; }
    public bool isHidden { get; private set; } = true;
    public bool isSwordVaultRight { get; private set; } = true;
    public float swordVaultRotation { get; private set; } = 90f;

    /// <summary>Set by the attacks: the head keeps turning to the hero while it attacks.</summary>
    public bool shouldUpdateHeadRotation { get; set; }

    /// <summary>The next reset is the first one since the boss was made (it makes no music call).</summary>
    public bool skipFirstRun => _skipFirstRun;

    /// <summary>The sequence built last (the starting or attack sequence, then its closing).</summary>
    public IReadOnlyList<AttackItem> sequence => _sequence;

    /// <summary>The body part standing in each sector's slot (0 to 2), or none.</summary>
    public ReadOnlySpan<BossMountainsBodyPart?> bodyList => _bodyList;

    public ReadOnlySpan<BossMountainsBodyPart?> decorationBodyList => _decorationBodyList;

    public event ObjectBreakHandler? eventObjectBreak;

    public GenericTargetType? targetType => _targetType;

    public bool isAlive => health > 0;

    public SceneObject targetObject => SceneObject;

    public bool isDone => isHidden;

    /// <summary>1 above 400 health, 2 above 200, 3 above 100, 4 (the last phase) at 100 or less.</summary>
    public static int phaseOf(int health) => health > phase2Mark ? 1 : health > phase3Mark ? 2 : health > lastPhaseMark ? 3 : 4;

    public int phase => phaseOf(health);

    // ---- Sectors ----

    /// <summary>
    /// The sector the hero stands in, seen from <paramref name="reference"/>: 1 when he is behind it (more than 60
    /// degrees off the world's forward), else 2 on the positive x side, 0 on the other.
    /// </summary>
    public static int sectorIndex(Vector3 hero, Vector3 reference)
    {
        Vector3 d = hero - reference;
        d.Y = 0f;
        d = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        if (Vector3.Dot(d, Vector3.UnitZ) < -0.5f)
        {
            return 1;
        }
        return hero.X > 0f ? 2 : 0;
    }

    /// <summary>The yaw (degrees) that turns toward a sector: none for 1, -120 for 2, +120 for 0.</summary>
    public static float sectorYaw(int sector) => sector switch { 1 => 0f, 2 => -120f, _ => 120f };

    public static Quaternion sectorRotation(int sector) => MathX.FromEuler(0f, sectorYaw(sector), 0f);

    /// <summary>The hero's sector seen from <paramref name="reference"/>; sector 1 without a hero.</summary>
    public static int heroSector(Vector3 reference)
        => PlayerSpawner.Instance?.player is Player hero ? sectorIndex(hero.transform.Position, reference) : 1;

    /// <summary>
    /// The sector where the weak part shows for a hero in sector <paramref name="heroSector"/>: the near one is the
    /// next sector the way the vaults carry him, the far one the sector after it.
    /// </summary>
    public static int vulnerableSector(int heroSector, bool near, bool vaultsRight)
    {
        int s = heroSector + (near == vaultsRight ? 1 : -1);
        return s < 0 ? 2 : s > 2 ? 0 : s;
    }

    // ---- Lifecycle ----

    protected override void OnEnable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerReset(this);
            manager.registerUpdate(this);
            manager.registerLateUpdate(this);
        }
    }

    protected override void OnDisable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterReset(this);
            manager.unregisterUpdate(this);
            manager.unregisterLateUpdate(this);
        }
    }

    protected override void OnDestroy()
    {
        eventObjectBreak = null;
        stopVulnerableLoop();
        base.OnDestroy();
    }

    /// <summary>Back under the ground at full health, waiting for the arena's trigger: every attack, part and timer dropped.</summary>
    public void reset()
    {
        BossFrame.resetMusic(ref _skipFirstRun);
        if (model is not null)
        {
            World.Tweens().Kill(model.Transform);
        }
        killRoutines();
        itemList.Clear();
        currentTailAttack = null;
        currentProjectilAttack = null;
        currentSwordVaultAttack = null;
        currentHeadAttack = null;
        foreach (BossMountainsAttackBase attack in allAttacks())
        {
            attack.reset();
        }
        foreach (SceneObject? mane in maneShieldList)
        {
            mane.SetActiveCustom(true);
        }
        swordVaultController?.set(false);
        swordVaultRotation = 90f;
        isSwordVaultRight = true;
        foreach (SwordVault? vault in swordVaultList)
        {
            if (vault is null)
            {
                continue;
            }
            World.Tweens().Kill(vault.transform);
            vault.transform.LocalRotation = MathX.FromEuler(0f, swordVaultRotation, 0f);
            vault.setLocked(false);
        }
        despawnParts(_bodyList);
        despawnParts(_decorationBodyList);
        vulnerableBodyPart = null;
        if (model is not null)
        {
            model.Transform.LocalRotation = Quaternion.Identity;
        }
        defenceCollider.SetActiveCustom(false);
        hitboxCollider.SetActiveCustom(false);
        if (canAnimate(headAnimator))
        {
            headAnimator!.ResetTrigger(StringHelper.show);
            headAnimator.ResetTrigger(StringHelper.hide);
            headAnimator.ResetTrigger(StringHelper.attack);
        }
        setTrigger(headAnimator, StringHelper.reset);
        foreach (ParticleSystem? particles in particlesList)
        {
            particles?.Clear();
            particles?.Stop();
        }
        endGameLift?.reset();
        isActive = false;
        shouldUpdateHeadRotation = false;
        health = fullHealth;
        runOnce = true;
        isAttacking = false;
        vulnerableIndex = -1;
        attackIndex = -1;
        hitTimer = waitTimer = headTimer = tailTimer = bodyTimer = extraBodytimer = shootAudioTimer = 0f;
        isHidden = true;
        battleVirtualCamera.SetActiveCustom(true);
        stopVulnerableLoop();
    }

    /// <summary>Every attack asset the boss can start: its tail list, its area attack and those its sequences name.</summary>
    public IEnumerable<BossMountainsAttackBase> allAttacks()
    {
        foreach (BossTailAttack? tail in tailAttackList)
        {
            if (tail is not null)
            {
                yield return tail;
            }
        }
        if (areaAttack is not null)
        {
            yield return areaAttack;
        }
        foreach (AttackItem[] list in allSequences())
        {
            foreach (AttackItem item in list)
            {
                if (item?.attackObject is BossMountainsAttackBase attack)
                {
                    yield return attack;
                }
            }
        }
    }

    /// <summary>The seventeen sequences, the starting one first and the last phase's last.</summary>
    public AttackItem[][] allSequences() =>
    [
        attackSequenceStarting,
        attackSequence01_F1, attackSequence02_F1, attackSequence03_F1, attackSequenceEnding01_F1, attackSequenceEnding02_F1,
        attackSequence01_F2, attackSequence02_F2, attackSequence03_F2, attackSequenceEnding01_F2, attackSequenceEnding02_F2,
        attackSequence01_F3, attackSequence02_F3, attackSequence03_F3, attackSequenceEnding01_F3, attackSequenceEnding02_F3,
        attackSequenceEnding,
    ];

    private static void despawnParts(BossMountainsBodyPart?[] slots)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } part && part.SceneObject.ActiveInHierarchy)
            {
                part.despawn();
            }
            slots[i] = null;
        }
    }

    /// <summary>The arena's trigger wakes the boss: it rises.</summary>
    public override void activate() => show();

    public void show()
    {
        if (!isHidden)
        {
            return;
        }
        isHidden = false;
        setTrigger(headAnimator, StringHelper.show);
        OneLinerManager.Instance?.playDialog(this, []);
    }

    public void hide()
    {
        if (isHidden)
        {
            return;
        }
        isHidden = true;
        setTrigger(headAnimator, StringHelper.hide);
    }

    /// <summary>The end of the rising show: the fight starts.</summary>
    public void finishActivating()
    {
        hitTimer = firstSequenceWait;
        bodyTimer = firstBodyWait;
        extraBodytimer = decorationWait;
        isActive = true;
    }

    // ---- Frame ----

    public void managedUpdate()
    {
        if (!isActive || health <= 0)
        {
            return;
        }
        float dt = World.Time.DeltaTime;
        if (hitTimer > 0f)
        {
            hitTimer -= dt;
        }
        else if (waitTimer > 0f)
        {
            waitTimer -= dt;
        }
        else
        {
            if (tailTimer > 0f && (currentTailAttack is null || !currentTailAttack.isRunning))
            {
                tailTimer -= dt;
            }
            if (headTimer > 0f && !isHeadAttacking())
            {
                headTimer -= dt;
            }
        }
        if (bodyTimer > 0f)
        {
            bodyTimer -= dt;
        }
        if (shootAudioTimer > 0f)
        {
            shootAudioTimer -= dt;
        }
        if (extraBodytimer > 0f)
        {
            extraBodytimer -= dt;
            if (extraBodytimer <= 0f)
            {
                startRoutine(decorationRoutine());
            }
        }
        executePhase();
    }

    /// <summary>When no sequence runs: the next one for the phase, followed by one of its two closings.</summary>
    public void executePhase()
    {
        if (isAttacking || hitTimer > 0f)
        {
            return;
        }
        _sequence.Clear();
        AttackItem[]? closing1;
        AttackItem[]? closing2;
        if (runOnce)
        {
            runOnce = false;
            _sequence.AddRange(attackSequenceStarting);
            (closing1, closing2) = (attackSequenceEnding01_F1, attackSequenceEnding02_F1);
        }
        else if (health > lastPhaseMark)
        {
            int p = pickSequence();
            (AttackItem[] s1, AttackItem[] s2, AttackItem[] s3, closing1, closing2) = phase switch
            {
                1 => (attackSequence01_F1, attackSequence02_F1, attackSequence03_F1, attackSequenceEnding01_F1, attackSequenceEnding02_F1),
                2 => (attackSequence01_F2, attackSequence02_F2, attackSequence03_F2, attackSequenceEnding01_F2, attackSequenceEnding02_F2),
                _ => (attackSequence01_F3, attackSequence02_F3, attackSequence03_F3, attackSequenceEnding01_F3, attackSequenceEnding02_F3),
            };
            _sequence.AddRange(p switch { 0 => s1, 1 => s2, _ => s3 });
        }
        else
        {
            _sequence.AddRange(attackSequenceEnding);
            closing1 = closing2 = null;
        }
        if (closing1 is not null)
        {
            _sequence.AddRange((BetterRandom.between(0, 100) ?? 0) < 50 ? closing1 : closing2 ?? []);
        }
        executeSequence([.. _sequence]);
    }

    /// <summary>One of the phase's three sequences, never the one picked last (unless the pick was cleared).</summary>
    private int pickSequence()
    {
        int p;
        do
        {
            p = BetterRandom.between(0, 2) ?? 0;
        }
        while (p == attackIndex);
        attackIndex = p;
        return p;
    }

    public void executeSequence(AttackItem[] steps)
    {
        if (isAttacking || hitTimer > 0f)
        {
            return;
        }
        isAttacking = true;
        World.Routines.Kill(_sequenceRoutine);
        _sequenceRoutine = World.Routines.Start(sequenceRoutine(steps), RoutineSegment.Update, guid);
    }

    private IEnumerator sequenceRoutine(AttackItem[] steps)
    {
        foreach (AttackItem item in steps)
        {
            while (!processAttack(item))
            {
                yield return null;
            }
        }
        while (hitTimer > 0f || headTimer > 0f || tailTimer > 0f || waitTimer > 0f)
        {
            yield return null;
        }
        isAttacking = false;
    }

    public bool processAttack(AttackItem item) => processAttack(item.type, item.attackObject, item.delay, item.cooldown);

    /// <summary>Starts one step when the boss can take it now; false asks to be tried again next frame.</summary>
    public bool processAttack(AttackType type, BossMountainsAttackBase? attackObject, float delay, float cooldown)
    {
        if (hitTimer > 0f || waitTimer > 0f)
        {
            return false;
        }
        switch (type)
        {
            case AttackType.Tail:
                {
                    if (tailTimer > 0f || (currentTailAttack?.isRunning ?? false))
                    {
                        return false;
                    }
                    currentTailAttack = attackObject as BossTailAttack
                        ?? (tailAttackList.Length > 0 ? tailAttackList[BetterRandom.between(0, tailAttackList.Length - 1) ?? 0] : null);
                    if (currentTailAttack is null || currentTailAttack.isRunning)
                    {
                        return false;
                    }
                    start(currentTailAttack, delay);
                    tailTimer = cooldown;
                    return true;
                }
            case AttackType.Projectil:
                if (headTimer > 0f || isHeadAttacking() || attackObject is not BossProjectilAttack projectil || projectil.isRunning)
                {
                    return false;
                }
                currentProjectilAttack = projectil;
                start(projectil, delay);
                headTimer = cooldown;
                return true;
            case AttackType.SwordVault:
                if (isVulnerableOut || headTimer > 0f || isHeadAttacking())
                {
                    return false;
                }
                if (attackObject is BossSwordVaultChange change)
                {
                    currentSwordVaultAttack = change;
                    start(change, delay);
                }
                headTimer = cooldown;
                return true;
            case AttackType.AreaAttack:
                {
                    if (headTimer > 0f || isHeadAttacking())
                    {
                        return false;
                    }
                    BossMountainsAttackBase? area = attackObject ?? areaAttack;
                    if (attackObject is not null)
                    {
                        currentHeadAttack = attackObject;
                    }
                    if (area is not null)
                    {
                        start(area, delay);
                    }
                    headTimer = cooldown;
                    return true;
                }
            case AttackType.ShowVulnerableBodyNear:
                return showBodyPart(true);
            case AttackType.ShowVulnerableBodyFar:
                return showBodyPart(false);
            case AttackType.Wait:
                waitTimer = cooldown;
                return true;
            default:
                // A summon has no attack here: the step would wait until the next hit or reset (the content check refuses it).
                return false;
        }
    }

    private void start(BossMountainsAttackBase attack, float delay)
    {
        attack.attackDelay = delay;
        attack.attack(this, guid);
    }

    private bool isVulnerableOut => vulnerableBodyPart is { } part && part.SceneObject.ActiveInHierarchy;

    /// <summary>A volley, a head attack or the area strike is running.</summary>
    public bool isHeadAttacking()
        => (currentProjectilAttack?.isRunning ?? false) || (currentHeadAttack?.isRunning ?? false) || (areaAttack?.isRunning ?? false);

    public void managedLateUpdate()
    {
        if (!isActive || health <= 0)
        {
            return;
        }
        defenceCollider.SetActiveCustom(health > lastPhaseMark);
        hitboxCollider.SetActiveCustom(health <= lastPhaseMark);
        for (int i = 0; i < maneShieldList.Length; i++)
        {
            maneShieldList[i].SetActiveCustom(health > 100 * (i + 1));
        }
        if (PlayerSpawner.Instance?.player is not Player hero || !hero.isAlive)
        {
            return;
        }
        if (health > lastPhaseMark && (isHeadAttacking() ? shouldUpdateHeadRotation : headTimer <= 0f))
        {
            updateHeadDirection(hero);
        }
        if (vulnerableIndex >= 0 && !isPresent(_bodyList[vulnerableIndex]))
        {
            Vector3 p = posList[vulnerableIndex];
            Quaternion r = MathX.FromEuler(0f, rotList[vulnerableIndex], 0f);
            BossMountainsBodyPart? part = spawnVulnerableBody(p, r, uniform(10f, 14f));
            _bodyList[vulnerableIndex] = part;
            vulnerableBodyPart = part;
            vulnerableIndex = -1;
        }
        if (bodyTimer <= 0f)
        {
            int k = BetterRandom.between(0, 2) ?? 0;
            if (!isPresent(_bodyList[k]))
            {
                _bodyList[k] = spawnProtectedBody(posList[k], MathX.FromEuler(0f, rotList[k], 0f), uniform(4f, 6f));
                bodyTimer = uniform(1.5f, 3.5f);
            }
        }
    }

    private static bool isPresent(BossMountainsBodyPart? part) => part is not null && part.SceneObject.ActiveInHierarchy;

    private float uniform(float min, float max) => min + ((float)World.Random.NextDouble() * (max - min));

    /// <summary>The head turns toward the hero (its face is the model's back), a little each frame.</summary>
    private void updateHeadDirection(Player hero)
    {
        if (model is null)
        {
            return;
        }
        Vector3 away = transform.Position - hero.transform.Position;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-10f)
        {
            return;
        }
        Quaternion wanted = MathX.LookRotation(Vector3.Normalize(away), Vector3.UnitY);
        model.Transform.Rotation = Quaternion.Slerp(model.Transform.Rotation, wanted, Math.Clamp(World.Time.DeltaTime * 15f, 0f, 1f));
    }

    /// <summary>Marks the sector for the weak part; it surfaces once that sector's slot is free. False while one is out.</summary>
    public bool showBodyPart(bool near)
    {
        if (isVulnerableOut)
        {
            return false;
        }
        int index = vulnerableSector(heroSector(transform.Position), near, isSwordVaultRight);
        vulnerableIndex = index;
        if (_bodyList[index] is { } guard && guard.SceneObject.ActiveInHierarchy)
        {
            guard.hide();
        }
        return true;
    }

    // ---- What the attacks call ----

    public void playAreaAttack()
    {
        setTrigger(headAnimator, StringHelper.attack02);
        AudioManager.Instance?.playMounBossLightingAttack(transform);
    }

    public void playShootAttack()
    {
        if (canAnimate(headAnimator))
        {
            headAnimator!.ResetTrigger(StringHelper.stopAttack);
        }
        setTrigger(headAnimator, StringHelper.attack);
        shootAudioTimer = 0f;
    }

    public void stopShootAttack() => setTrigger(headAnimator, StringHelper.stopAttack);

    public void playInstantAttack() => setTrigger(headAnimator, StringHelper.attack03);

    /// <summary>Turns the model to the hero's sector over <paramref name="duration"/> seconds; false when it already faces it.</summary>
    public bool targetPlayerArea(float duration)
    {
        if (model is null)
        {
            return false;
        }
        Transform m = model.Transform;
        World.Tweens().Kill(m);
        int sector = heroSector(transform.Position);
        // q and -q are the same turn: the model faces the sector already when either is (nearly) the target.
        if (MathF.Abs(Quaternion.Dot(m.LocalRotation, sectorRotation(sector))) > 0.999999f)
        {
            return false;
        }
        m.TweenLocalRotation(new Vector3(0f, sectorYaw(sector), 0f), duration).SetEase(Ease.InOutQuad);
        return true;
    }

    public Transform? spawnAreaAttack(Vector3 position, Quaternion rotation)
    {
        if (areaAttackPrefab is null || PoolManager.Instance?.spawn(PoolType.Enemy, areaAttackPrefab.Transform, position, rotation) is not Transform strike)
        {
            return null;
        }
        strike.Position = position;
        strike.LocalRotation = rotation;
        return strike;
    }

    /// <summary>A tail strike at a ground point; turned at most 20 degrees toward the hero when asked.</summary>
    public Transform? spawnTailAttack(SceneObject? template, Vector3 position, Quaternion rotation, bool targetPlayer)
    {
        if (template is null || PoolManager.Instance?.spawn(PoolType.Enemy, template.Transform, position, rotation) is not Transform strike)
        {
            return null;
        }
        if (targetPlayer && PlayerSpawner.Instance?.player is Player hero)
        {
            Vector3 to = hero.transform.Position - strike.Position;
            to.Y = 0f;
            Vector3 f = strike.Forward;
            f.Y = 0f;
            if (to.LengthSquared() > 1e-10f && f.LengthSquared() > 1e-10f)
            {
                float angle = Math.Clamp(HeroCarry.signedAngle(Vector3.Normalize(f), Vector3.Normalize(to)), -20f, 20f);
                strike.Rotation = MathX.FromEuler(0f, angle, 0f) * strike.Rotation;
            }
        }
        AudioManager.Instance?.playMounBossTailAttack(transform);
        return strike;
    }

    /// <summary>One shot from the head's muzzle; the shooting sound plays at most every 0.2 s.</summary>
    public void shoot(Vector3 position, Vector3 direction, int damage)
    {
        if (shootAudioTimer <= 0f)
        {
            AudioManager.Instance?.playMounBossProjectileShoot(transform, transform.Position);
            shootAudioTimer = 0.2f;
        }
        if (projectilPrefab is null)
        {
            return;
        }
        if (PoolManager.Instance?.spawn(PoolType.Enemy, projectilPrefab.Transform, position, projectilPrefab.Transform.LocalRotation) is Transform shot
            && shot.SceneObject.GetComponent<Projectil>() is Projectil projectil)
        {
            projectil.activate(direction, damage, true);
        }
    }

    public void setLocked(bool value)
    {
        foreach (SwordVault? vault in swordVaultList)
        {
            vault?.setLocked(value);
        }
    }

    /// <summary>Every vault turns round to face the other way.</summary>
    public void invertSwordVault(float animDuration)
    {
        isSwordVaultRight = !isSwordVaultRight;
        swordVaultRotation = -swordVaultRotation;
        foreach (SwordVault? vault in swordVaultList)
        {
            if (vault is not null)
            {
                World.Tweens().Kill(vault.transform);
                vault.transform.TweenLocalRotation(new Vector3(0f, swordVaultRotation, 0f), animDuration).SetEase(Ease.OutBack);
            }
        }
    }

    // ---- Body parts ----

    public BossMountainsBodyPart? spawnVulnerableBody(Vector3 position, Quaternion rotation, float timeToDespawn)
    {
        BossMountainsBodyPart? part = spawnPart(vulnerableBodyPrefab, position, rotation, timeToDespawn);
        if (part is not null)
        {
            part.transform.Position += part.transform.Forward * 1.2f;
        }
        return part;
    }

    public BossMountainsBodyPart? spawnProtectedBody(Vector3 position, Quaternion rotation, float timeToDespawn)
    {
        BossMountainsBodyPart? part = spawnProtectedBody(position, rotation);
        if (part is not null)
        {
            part.set(this, timeToDespawn);
            part.transform.Position -= part.transform.Forward * 2f;
        }
        return part;
    }

    /// <summary>A guard part that stays until it is hidden or despawned (the decorations).</summary>
    public BossMountainsBodyPart? spawnProtectedBody(Vector3 position, Quaternion rotation)
    {
        BossMountainsBodyPart? part = spawnPart(protectedBodyPrefab, position, rotation, float.MaxValue);
        if (part is null)
        {
            return null;
        }
        Transform t = part.transform;
        t.Position += t.Right * ((BetterRandom.between(-50, 50) ?? 0) / 100f);
        t.LocalRotation = MathX.FromEuler(0f, BetterRandom.between(-10, 10) ?? 0, 0f) * t.LocalRotation;
        return part;
    }

    private BossMountainsBodyPart? spawnPart(SceneObject? template, Vector3 position, Quaternion rotation, float timeToDespawn)
    {
        if (template is null || PoolManager.Instance?.spawn(PoolType.Enemy, template.Transform, position, rotation) is not Transform spawned
            || spawned.SceneObject.GetComponent<BossMountainsBodyPart>() is not BossMountainsBodyPart part)
        {
            return null;
        }
        part.set(this, timeToDespawn);
        return part;
    }

    private IEnumerator decorationRoutine()
    {
        for (int i = 0; i < decorationSpawnList.Length && i < _decorationBodyList.Length; i++)
        {
            if (decorationSpawnList[i] is Transform point)
            {
                _decorationBodyList[i] = spawnProtectedBody(point.Position, point.Rotation);
            }
            yield return Wait.Seconds(0.8);
        }
    }

    // ---- Damage and death ----

    /// <summary>Taken from the weak part (or the open head in the last phase) unless a hit pause runs or the boss is dead.</summary>
    public bool takeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = 0;
        if (health <= 0 || hitTimer > 0f)
        {
            return false;
        }
        int h = health;
        int n = h - damage;
        cancelAttack();
        if ((h > phase2Mark && n <= phase2Mark) || (h > phase3Mark && n <= phase3Mark))
        {
            attackIndex = -1;
        }
        if (h > phase3Mark && n <= phase3Mark)
        {
            BossFrame.music?.startLastPhase();
        }
        if (h > lastPhaseMark && n <= lastPhaseMark && _vulnerableLoop is not { IsPlaying: true })
        {
            _vulnerableLoop = AudioManager.Instance?.playMounBossVulnerableLoop(transform);
        }
        health = n;
        if (n <= 0)
        {
            kill();
        }
        else
        {
            AudioManager.Instance?.playMounBossPartCut(transform);
            if (health <= lastPhaseMark)
            {
                hitTimer = lastPhaseHitPause;
                targetPlayerArea(0.5f);
                setTrigger(headAnimator, StringHelper.lastHit);
            }
            else
            {
                hitTimer = hitPause;
                setTrigger(headAnimator, StringHelper.hit);
            }
        }
        eventObjectBreak?.Invoke(this, health <= 0, effect);
        return true;
    }

    /// <summary>A hit stops what the boss is doing: the head's attacks are reset, the tail strike ducks, the weak part goes.</summary>
    public void cancelAttack()
    {
        shouldUpdateHeadRotation = false;
        headTimer = 0f;
        tailTimer = 0f;
        isAttacking = false;
        World.Routines.Kill(_sequenceRoutine);
        if (isHeadAttacking())
        {
            currentHeadAttack?.reset();
            currentProjectilAttack?.reset();
            if (areaAttack?.isRunning ?? false)
            {
                areaAttack.reset();
            }
        }
        currentTailAttack?.hide(this);
        if (isVulnerableOut)
        {
            vulnerableBodyPart!.kill();
        }
    }

    public void kill()
    {
        stopVulnerableLoop();
        AudioManager.Instance?.playBossSting(transform);
        AudioManager.Instance?.playMounBossHeadCut(transform);
        killRoutines();
        foreach (BossMountainsBodyPart? part in _bodyList)
        {
            if (part is not null && part.SceneObject.ActiveInHierarchy)
            {
                part.hide();
            }
        }
        foreach (BossMountainsBodyPart? part in _decorationBodyList)
        {
            if (part is not null && part.SceneObject.ActiveInHierarchy)
            {
                part.hide();
            }
        }
        if (fixedPivot is not null)
        {
            fixedPivot.LocalRotation = sectorRotation(heroSector(transform.Position));
        }
        setTrigger(headAnimator, StringHelper.kill);
        startRoutine(deathRoutine(), RoutineSegment.LateUpdate);
    }

    private IEnumerator deathRoutine()
    {
        yield return Wait.Seconds(deathShow);
        yield return BossFrame.rewardDrop(this, id, dropPivot, dropItemList, itemList);
        yield return Wait.Seconds(liftAfterReward);
        if (PlayerSpawner.Instance?.cameraManager is { } rig)
        {
            rig.setTarget(null);
        }
        AudioManager.Instance?.playMounBossElevatorSpawn(transform);
        endGameLift?.activate();
    }

    private void stopVulnerableLoop()
    {
        _vulnerableLoop?.Stop();
        _vulnerableLoop = null;
    }
}
