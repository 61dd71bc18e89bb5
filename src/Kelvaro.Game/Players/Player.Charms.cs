using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.Players;

/// <summary>
/// The hero's active charm: the skill input fires it (slash, ghost sword, force shield, lightning, fast feet,
/// tornado), and its cooldown is what the skill button shows. While an effect runs its cooldown waits at +infinity and
/// starts when the effect ends; a death, a revive or a respawn in the middle of an effect ends it cleanly.
/// </summary>
public sealed partial class Player
{
    /// <summary>The whirlwind the tornado charm spawns (from the player pool).</summary>
    public Transform? tornadoTemplate;

    /// <summary>The sword's bubble.</summary>
    public ForceShield? forceShield;

    /// <summary>The spectral blade that stands in for the sword.</summary>
    public GhostSword? ghostSword;

    private readonly Collider?[] _results = new Collider?[10];
    private Tween? _effectTween;
    private CharmActive_Tornado? _charmTornado;

    /// <summary>The timed effect running now (the one a death or revive must end).</summary>
    private enum RunningSkill
    {
        None,
        Slash,
        GhostSword,
        ForceShield,
    }

    private RunningSkill _running;

    /// <summary>False in scenes that bring their own charms: the skill input does nothing.</summary>
    public bool charmsEnabled { get; private set; } = true;

    /// <summary>The active charm's cooldown, seconds.</summary>
    public float specialCooldownDuration { get; private set; }

    /// <summary>What is left of the cooldown; +infinity while the effect holds it back.</summary>
    public float specialCooldownTimer { get; private set; }

    /// <summary>Length of the running effect, for the skill button's bar.</summary>
    public float specialEffectDuration { get; private set; }

    public float specialEffectTimer { get; private set; }

    public float fastFeetTimer { get; private set; }

    /// <summary>Tornadoes in hand.</summary>
    public int skillCharges { get; private set; }

    /// <summary>Seconds until the next tornado charge.</summary>
    public float skillChargeCooldown { get; private set; }

    public MiniGamePowerUp powerUp { get; private set; } = MiniGamePowerUp.None;

    public bool hasSkillActive => specialEffectTimer > 0f && specialEffectDuration > 0f;

    public bool hasSkillCooldown => specialCooldownTimer > 0f && specialCooldownDuration > 0f;

    public bool hasPowerUpMirrorCharm => powerUp == MiniGamePowerUp.MirrorCharm;

    /// <summary>The active charm the skill fires: a challenge's or minigame's forced one, else the saved one.</summary>
    public CharmActiveType activeCharm
        => hasCharmRestriction ? QuestManager.forcedActiveCharm : DataManager.data?.equippedCharmActiveType ?? CharmActiveType.None;

    public void setCharms(bool enabled) => charmsEnabled = enabled;

    public void setEffectDuration(float value) => specialEffectTimer = value;

    private static T? charmOf<T>()
        where T : CharmActive => DataManager.data?.getEquippedCharmData<T>();

    /// <summary>Whether the skill input would fire now (without an active charm it never does, and plays no sound).</summary>
    public bool canUseSkill
    {
        get
        {
            bool onRide = isOnGearRail || isOnIceGround;
            return !(lockGameplay && !onRide)
                && (movement?.isGrounded ?? true)
                && !isPlayingTutorial
                && !(specialCooldownTimer > 0f)
                && World.Time.TimeScale != 0f
                && charmsEnabled
                && activeCharm != CharmActiveType.None
                && isAlive
                && gameplayShown;
        }
    }

    /// <summary>The skill input (the "UseSkill" action or the skill button); false when refused.</summary>
    public bool specialAction(float direction)
    {
        if (!canUseSkill)
        {
            return false;
        }
        AudioManager.Instance?.playSkillUse();
        CharmActiveType charm = activeCharm;
        float boost = energyBoostFactor;
        switch (charm)
        {
            case CharmActiveType.SwordSlash:
                count(charm);
                startRoutine(slash(direction, (charmOf<CharmActive_SwordSlash>()?.Effect.Cooldown ?? 10f) * boost), RoutineSegment.FixedUpdate);
                break;
            case CharmActiveType.GhostSword:
                charmActiveGhostSword(0f);
                break;
            case CharmActiveType.ForceShield:
                charmActiveForceShield();
                break;
            case CharmActiveType.LightningSpark:
                count(charm);
                CharmActive_Lightning.Effects? lightning = charmOf<CharmActive_Lightning>()?.Effect;
                specialCooldownDuration = (lightning?.cooldown ?? 5f) * boost;
                specialCooldownTimer = specialCooldownDuration;
                sword?.lightningAttack(lightning?.stunDuration ?? 2f, lightning?.radius ?? 4f);
                break;
            case CharmActiveType.Fast:
                count(charm);
                CharmActive_Fast.Effects? fast = charmOf<CharmActive_Fast>()?.Effect;
                startFastFeet(fast?.SpeedMultiplier ?? 1.5f, fast?.Duration ?? 5f, (fast?.Cooldown ?? 10f) * boost, holdCooldown: true);
                break;
            case CharmActiveType.Tornado:
                spawnTornado(boost);
                break;
        }
        return true;
    }

    private static void count(CharmActiveType charm)
    {
        int i = (int)charm;
        if (i >= 0 && i < AnalyticsManager.activeCharmUsed.Count)
        {
            AnalyticsManager.activeCharmUsed[i]++;
        }
    }

    /// <summary>The slash: the blade vanishes for 0.2 s while everything within its reach (at least 3) is struck.</summary>
    private IEnumerator slash(float direction, float cooldown)
    {
        _running = RunningSkill.Slash;
        lockGameplay = true;
        sword?.animator?.hide();
        specialCooldownTimer = float.PositiveInfinity;
        specialCooldownDuration = cooldown;
        sword?.slashAttack((sword.direction * direction) + Vector3.Zero);
        yield return Wait.Seconds(0.2f);
        sword?.animator?.show();
        lockGameplay = false;
        specialCooldownTimer = specialCooldownDuration;
        _running = RunningSkill.None;
    }

    /// <summary>The ghost sword for <paramref name="duration"/> seconds (0: the equipped charm's); minigame power-ups call it too.</summary>
    public void charmActiveGhostSword(float duration)
    {
        CharmActive_GhostSword? charm = charmOf<CharmActive_GhostSword>();
        if (duration == 0f)
        {
            duration = charm?.Effect.Duration ?? 6f;
        }
        count(CharmActiveType.GhostSword);
        startRoutine(ghost(duration, charm is null ? 10f : charm.Effect.Cooldown * energyBoostFactor));
    }

    private IEnumerator ghost(float duration, float cooldown)
    {
        _running = RunningSkill.GhostSword;
        sword?.animator?.hide();
        ghostSword?.activate();
        specialCooldownTimer = float.PositiveInfinity;
        specialCooldownDuration = cooldown;
        runEffectBar(duration);
        yield return Wait.Seconds(duration);
        // The real blade never comes back inside a wall: the ghost stays until the blade's place is clear.
        while (bladeBlocked())
        {
            yield return null;
        }
        specialCooldownTimer = specialCooldownDuration;
        ghostSword?.stopSkill();
        sword?.animator?.show();
        _running = RunningSkill.None;
    }

    /// <summary>Whether a solid collider stands where the real blade would reappear.</summary>
    public bool bladeBlocked()
    {
        if (sword?.animator?.bladeCollider is not BoxCollider box)
        {
            return false;
        }
        Vector3 centre = box.Transform.Position + (sword.direction * box.Center.Z);
        int n = World.Module<PhysicsWorld>().OverlapBox(centre, box.Size * 0.5f, sword.transform.Rotation, _results, sword.swordCollisionLayers == 0 ? PhysicsWorld.AllLayers : sword.swordCollisionLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            if (_results[i] is { IsTrigger: false } c && !ReferenceEquals(c, box) && !c.SceneObject.Transform.IsChildOf(transform))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The force shield; minigame power-ups call it too.</summary>
    public void charmActiveForceShield()
    {
        count(CharmActiveType.ForceShield);
        startRoutine(shield());
    }

    private IEnumerator shield()
    {
        CharmActive_ForceShield.Effects? e = charmOf<CharmActive_ForceShield>()?.Effect;
        _running = RunningSkill.ForceShield;
        forceShield?.activate();
        specialCooldownTimer = float.PositiveInfinity;
        specialCooldownDuration = (e?.cooldown ?? 10f) * energyBoostFactor;
        runEffectBar(e?.duration ?? 5f);
        while (forceShield is { isAlive: true })
        {
            yield return null;
        }
        stopEffectBar();
        specialCooldownTimer = specialCooldownDuration;
        _running = RunningSkill.None;
    }

    /// <summary>The minigames' fast-feet power-up.</summary>
    public void charmActiveFastFeet(float multiplier, float duration, float cooldown) => startFastFeet(multiplier, duration, cooldown, holdCooldown: true);

    /// <summary>A timed change of speed that leaves the cooldown alone (a speed-boost prop).</summary>
    public void setVelocityEffect(float speedMultiplier, float duration) => startFastFeet(speedMultiplier, duration, 0f, holdCooldown: false);

    private void startFastFeet(float multiplier, float duration, float cooldown, bool holdCooldown)
    {
        if (holdCooldown)
        {
            specialCooldownDuration = cooldown;
            specialCooldownTimer = float.PositiveInfinity;
        }
        movementVelocityMultiplier = multiplier;
        animator?.activateFastFeetParticles(true);
        fastFeetTimer = duration;
        runEffectBar(duration);
    }

    private void spawnTornado(float boost)
    {
        if (skillCharges <= 0)
        {
            return;
        }
        CharmActive_Tornado? charm = charmOf<CharmActive_Tornado>();
        if (tornadoTemplate is null || PoolManager.Instance?.spawn(PoolType.Player, tornadoTemplate, transform.Position, Quaternion.Identity) is not Transform spawned)
        {
            return;
        }
        spawned.LocalScale = tornadoTemplate.LocalScale * (charm?.Effect.SizeMultiplier ?? 1f);
        if (spawned.GetComponent<Tornado>() is not Tornado tornado)
        {
            return;
        }
        count(CharmActiveType.Tornado);
        tornado.activate();
        specialCooldownDuration = (charm?.tornadosCooldown ?? 2f) * boost;
        specialCooldownTimer = specialCooldownDuration;
        skillCharges = Math.Max(0, skillCharges - 1);
    }

    /// <summary>The skill button's bar runs down from the effect's length over that time (scaled).</summary>
    private void runEffectBar(float duration)
    {
        stopEffectBar();
        specialEffectDuration = duration;
        specialEffectTimer = duration;
        _effectTween = World.Tweens().Add(new ValueTween<float>(() => specialEffectTimer, setEffectDuration, 0f, duration, static (a, b, t) => a + ((b - a) * t)))
            .SetTarget(this);
    }

    private void stopEffectBar()
    {
        _effectTween?.Kill();
        _effectTween = null;
        specialEffectTimer = 0f;
    }

    /// <summary>
    /// A minigame's power-up: the shrink and block-growth ones show their particles on the blade; none stops both.
    /// </summary>
    public void setMiniGamePowerUp(MiniGamePowerUp value)
    {
        powerUp = value;
        SwordAnimator? a = sword?.animator;
        switch (value)
        {
            case MiniGamePowerUp.ShrinkSword:
                a?.playMiniGamePowerUpShrinkSwordEffect();
                break;
            case MiniGamePowerUp.BlockSwordGrowth:
                a?.playMiniGamePowerUpBlockGrowthSwordEffect();
                break;
            case MiniGamePowerUp.None:
                a?.stopMiniGamePowerUpShrinkSwordEffect();
                a?.stopMiniGamePowerUpBlockGrowthSwordEffect();
                break;
        }
    }

    /// <summary>The equipment changed in the charm window: charges start again, the first after one charge cooldown.</summary>
    public void resetCharmEffects()
    {
        autoRecoveryTimer = 0f;
        skillCharges = 0;
        skillChargeCooldown = 0f;
        if (DataManager.data?.equippedCharmActiveType == CharmActiveType.Tornado)
        {
            skillChargeCooldown = tornadoCharm()?.Effect.chargeCooldown ?? 0f;
        }
    }

    private CharmActive_Tornado? tornadoCharm()
        => _charmTornado ??= DataManager.Instance?.charmManager?.getCharm<CharmActive_Tornado>(CharmActiveType.Tornado);

    /// <summary>
    /// Ends a running effect at a death, a revive or a respawn: the slash gives back the gameplay lock, the ghost
    /// sword and the shield go away, and a held-back cooldown starts instead of staying at +infinity. The blade comes
    /// back only at a respawn (<paramref name="showBlade"/>): at a death or a revive the hero's looks hide it with the
    /// body, and bring it back when the hero stands again.
    /// </summary>
    private void cancelSkill(bool showBlade)
    {
        switch (_running)
        {
            case RunningSkill.Slash:
                lockGameplay = false;
                if (showBlade)
                {
                    sword?.animator?.show();
                }
                break;
            case RunningSkill.GhostSword:
                ghostSword?.deactivate();
                if (showBlade)
                {
                    sword?.animator?.show();
                }
                break;
            case RunningSkill.ForceShield:
                forceShield?.deactivate();
                break;
        }
        if (_running != RunningSkill.None && float.IsPositiveInfinity(specialCooldownTimer))
        {
            specialCooldownTimer = specialCooldownDuration;
        }
        _running = RunningSkill.None;
        stopEffectBar();
    }

    /// <summary>Every charm timer back to the start (the hero is activated): full tornado charges, the next after one charge cooldown.</summary>
    private void resetSkill()
    {
        cancelSkill(showBlade: true);
        specialCooldownTimer = 0f;
        specialCooldownDuration = 0f;
        specialEffectDuration = 0f;
        fastFeetTimer = 0f;
        charmsEnabled = true;
        powerUp = MiniGamePowerUp.None;
        ghostSword?.deactivate();
        forceShield?.deactivate();
        _charmTornado = null;
        skillCharges = 0;
        skillChargeCooldown = 0f;
        if (DataManager.data?.equippedCharmActiveType == CharmActiveType.Tornado && tornadoCharm() is CharmActive_Tornado t)
        {
            skillCharges = t.Effect.charges;
            skillChargeCooldown = t.Effect.chargeCooldown;
        }
    }

    /// <summary>The frame's charm countdowns (scaled time, while the hero is alive and shown).</summary>
    private void skillStep(float dt)
    {
        if (specialCooldownTimer > 0f && !float.IsPositiveInfinity(specialCooldownTimer))
        {
            specialCooldownTimer -= dt;
        }
        if (fastFeetTimer > 0f)
        {
            fastFeetTimer -= dt;
            if (fastFeetTimer <= 0f)
            {
                movementVelocityMultiplier = 1f;
                animator?.activateFastFeetParticles(false);
                if (float.IsPositiveInfinity(specialCooldownTimer))
                {
                    specialCooldownTimer = specialCooldownDuration;
                }
            }
        }
    }

    /// <summary>Tornado charges come back one per charge cooldown while the tornado is the saved charm.</summary>
    private void chargeStep(float dt)
    {
        if (DataManager.data?.equippedCharmActiveType != CharmActiveType.Tornado || tornadoCharm() is not CharmActive_Tornado t)
        {
            _charmTornado = null;
            return;
        }
        if (skillCharges >= t.Effect.charges)
        {
            return;
        }
        if (skillChargeCooldown <= 0f)
        {
            skillCharges++;
            skillChargeCooldown = t.Effect.chargeCooldown;
        }
        else
        {
            skillChargeCooldown -= dt;
        }
    }

    /// <summary>While the shield is up it takes the hit for the hero.</summary>
    private bool shieldTakes(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        if (forceShield is { isAlive: true } s)
        {
            s.takeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, effect, out overDamage);
            return true;
        }
        overDamage = damage;
        return false;
    }
}
