using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Players;

/// <summary>
/// What the sword shows: the blade's length (model, collider and the fire and energy particles follow the size,
/// eased over unscaled time when asked), the growth highlight, the fire and energy charges, the face's moods
/// (sleeping, spinning, burning, kissing, laughing, talking), the equipped trail as a ribbon that shows while the
/// blade spins, the mirror charm's loop, the secret finder's hint bursts and ricochet feedback.
/// </summary>
[ContentType("SwordAnimator")]
public sealed class SwordAnimator : BaseBehavior
{
    /// <summary>The blade model; its local z scale is the blade's length and it starts at the pivot.</summary>
    public Transform? blade;

    /// <summary>From the hero's centre to where the blade begins (the hilt held in front of the body).</summary>
    public float hiltLength;

    /// <summary>The tip marker, kept at the end of the blade: attachables ride there and the ribbon's tip runs there.</summary>
    public Transform? tip;

    /// <summary>The collider along the blade (on the sword's body).</summary>
    public BoxCollider? bladeCollider;

    /// <summary>The blade's renderer, recoloured by charges and the highlight.</summary>
    public MeshRenderer? bladeRenderer;

    /// <summary>The face at the tip (its triggers and moods); its scale shrinks a little as the blade grows.</summary>
    public Animator? swordFace;

    public Transform? swordFaceModel;

    /// <summary>The blade's blob shadow, hidden with the blade.</summary>
    public SceneObject? shadow;

    /// <summary>The ribbon's base point (near the hilt).</summary>
    public Transform? trailBody;

    /// <summary>Parent of the spawned trail object.</summary>
    public Transform? trailContainer;

    /// <summary>Trail templates by trail charm + 1 (the first is the trail without a charm).</summary>
    public Transform[] swordTrailsTemplates = [];

    public Transform? fireParticlesParent;
    public ParticleSystem[] fireParticles = [];
    public Transform? energyParticlesParent;
    public ParticleSystem[] energyParticles = [];
    public ParticleSystem[] gardenerPowerUp_BlockSwordParticles = [];
    public ParticleSystem[] gardenerPowerUp_ShrinkSwordParticles = [];

    public Transform? ricochetParticlesTemplate;
    public Transform? fireHitParticlesTemplate;
    public Transform? lightningParticlesTemplate;
    public Transform? swordLightningParticlesTemplate;
    /// <summary>The blade's flash: its trigger "hit" at a growth, "key" when a portal key is taken.</summary>
    public Animator? highlightAnimator;

    public ParticleSystem? highlightParticles;
    public ParticleSystem? secretParticles;

    /// <summary>Seconds between two secret-finder hints.</summary>
    public float secretEffectCooldown = 3f;

    public float reflectSoundMaxVolume = 0.6f;

    public Engine.Mathematics.Color normalColor = new(0.82f, 0.86f, 0.92f);
    public Engine.Mathematics.Color fireColor = new(1f, 0.45f, 0.1f);
    public Engine.Mathematics.Color energyColor = new(0.35f, 0.8f, 1f);
    public Engine.Mathematics.Color highlightColor = new(1f, 0.95f, 0.55f);

    private readonly ParticleBlock _fireBlock = new();
    private readonly ParticleBlock _energyBlock = new();
    private readonly ParticleBlock _blockGrowthBlock = new();
    private readonly ParticleBlock _shrinkBlock = new();
    private Sword? _sword;
    private Tween? _sizeTween;
    private Material? _material;
    private float _lastSize = float.NaN;
    private Vector3 _secretParticlesPosition;

    public Sword? sword => cached(ref _sword);

    /// <summary>The ribbon of the spawned trail object, or none.</summary>
    public Ostrel? currentTrail { get; private set; }

    /// <summary>The trail charm whose template is worn now (none: the plain trail).</summary>
    public CharmTrailType currentTrailType { get; private set; } = CharmTrailType.None;

    /// <summary>The mirror charm's loop; stopped, never thrown away, so it can play again.</summary>
    public SoundHandle? reflectSound { get; private set; }

    public SoundHandle? fireLoop { get; private set; }

    public SoundHandle? energyLoop { get; private set; }

    /// <summary>The length shown now (it trails the sword's size while an eased change runs).</summary>
    public float displayedSize { get; private set; }

    /// <summary>The length asked for last.</summary>
    public float size { get; private set; }

    public bool isOnFire { get; private set; }

    public bool isEnergy { get; private set; }

    public bool isHidden { get; private set; }

    public float sleepTimer { get; private set; }

    public float spinningTimer { get; private set; }

    public float laughingTimer { get; set; }

    public float kissingTimer { get; private set; }

    public float highlightTimer { get; private set; }

    /// <summary>Seconds the sword still spins for joy at an opened chest.</summary>
    public float chestFeedbackTimer { get; private set; }

    public int ricochetCount { get; private set; }

    public Transform? currentSecret { get; private set; }

    public bool secretEffectPlaying { get; private set; }

    public float secretEffectTimer { get; private set; }

    /// <summary>The particles of the last ricochet: an object's own when it has them, else none (the sword's own).</summary>
    public SceneObject? lastRicochetParticles { get; private set; }

    public event Action? eventDidSwordCatchFire;

    private float minSize => sword?.stats?.minSize ?? 1f;

    private float maxSize => sword?.stats?.maxSize ?? 7f;

    protected override void Awake()
    {
        base.Awake();
        _fireBlock.record(fireParticles);
        _energyBlock.record(energyParticles);
        _blockGrowthBlock.record(gardenerPowerUp_BlockSwordParticles);
        _shrinkBlock.record(gardenerPowerUp_ShrinkSwordParticles);
    }

    /// <summary>Back to the start (the hero is activated or revived): the saved trail, the length at once, no charge, shown.</summary>
    public void reset()
    {
        killRoutines();
        currentSecret = null;
        sleepTimer = 0f;
        spinningTimer = 0f;
        laughingTimer = 0f;
        kissingTimer = 0f;
        highlightTimer = 0f;
        secretEffectTimer = 0f;
        secretEffectPlaying = false;
        removeReflectSwordEffect();
        if (mirrorActive)
        {
            setReflectSwordEffect();
        }
        setTrail(DataManager.data?.equippedTrail ?? CharmTrailType.None);
        setSize(sword?.size ?? displayedSize, 0f);
        removeFireSwordEffect();
        removeEnergySwordEffect();
        show();
    }

    /// <summary>The death and the revive: no trail, no charge, no loop.</summary>
    public void clearEffects()
    {
        despawnTrail();
        removeFireSwordEffect();
        removeEnergySwordEffect();
        removeReflectSwordEffect();
    }

    /// <summary>The equipped charms changed: the secret finder forgets its target and the mirror loop follows the charm.</summary>
    public void clearCharmsActiveAndPassiveEffects()
    {
        currentSecret = null;
        secretEffectPlaying = false;
        secretEffectTimer = 0f;
        removeReflectSwordEffect();
        if (mirrorActive)
        {
            setReflectSwordEffect();
        }
    }

    private static bool mirrorActive => DataManager.data?.hasPassive(CharmPassiveType.Mirror) ?? false;

    /// <summary>Shows <paramref name="newSize"/> at once (time 0) or eased over <paramref name="animationTime"/> seconds of unscaled time.</summary>
    public void setSize(float newSize, float animationTime)
    {
        if (float.IsNaN(_lastSize) || _lastSize <= minSize)
        {
            _lastSize = minSize;
        }
        size = newSize;
        _sizeTween?.Kill();
        _sizeTween = null;
        if (animationTime > 0f)
        {
            float from = _lastSize;
            displayedSize = from;
            _sizeTween = World.Tweens().Add(new ValueTween<float>(() => displayedSize, animSize, newSize, animationTime, static (a, b, t) => a + ((b - a) * t)))
                .SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(this);
        }
        else
        {
            animSize(newSize);
        }
        placeBlocks(newSize);
        _lastSize = newSize;
    }

    /// <summary>The visible length: blade, tip, collider and the face's scale.</summary>
    public void animSize(float s)
    {
        displayedSize = s;
        if (blade is not null)
        {
            Vector3 scale = blade.LocalScale;
            blade.LocalScale = new Vector3(scale.X, scale.Y, s);
            blade.LocalPosition = new Vector3(blade.LocalPosition.X, blade.LocalPosition.Y, hiltLength + (s * 0.5f));
        }
        if (tip is not null)
        {
            tip.LocalPosition = new Vector3(tip.LocalPosition.X, tip.LocalPosition.Y, hiltLength + s);
        }
        if (bladeCollider is not null)
        {
            Vector3 c = bladeCollider.Size;
            bladeCollider.Size = new Vector3(c.X, c.Y, s);
            bladeCollider.Center = new Vector3(bladeCollider.Center.X, bladeCollider.Center.Y, hiltLength + (s * 0.5f));
        }
        if (swordFaceModel is not null)
        {
            swordFaceModel.LocalScale = Vector3.One * faceScale(s, minSize, maxSize);
        }
    }

    /// <summary>The face shrinks a little as the blade grows: 0.85 at the shortest blade, 0.75 at the longest.</summary>
    public static float faceScale(float s, float min, float max) => max > min ? ((s - min) * -0.1f / (max - min)) + 0.85f : 0.85f;

    /// <summary>A particle block's rate and spread at blade length <paramref name="s"/>: they grow with the blade, as at length 1.35.</summary>
    public static float blockFactor(float s) => s / 1.35f;

    private void placeBlocks(float s)
    {
        Vector3 along = new(0f, 0f, hiltLength + (s * 0.5f));
        if (fireParticlesParent is not null)
        {
            fireParticlesParent.LocalPosition = along;
        }
        if (energyParticlesParent is not null)
        {
            energyParticlesParent.LocalPosition = along;
        }
        _fireBlock.scale(blockFactor(s));
        _energyBlock.scale(blockFactor(s));
        _blockGrowthBlock.scale(blockFactor(s));
        _shrinkBlock.scale(blockFactor(s));
    }

    public void playHighlight()
    {
        highlightTimer = 0.25f;
        if (highlightParticles is not null)
        {
            highlightParticles.StartSpeed = new FloatRange(((displayedSize - minSize) / MathF.Max(1e-5f, maxSize - minSize) * 35f) + 5f);
            highlightParticles.Play();
        }
        setTrigger(highlightAnimator, StringHelper.hit);
        refreshColor();
    }

    public void setFireSwordEffect(Vector3? hitPosition = null)
    {
        if (hitPosition is Vector3 p && PoolManager.Instance?.spawn(PoolType.Player, fireHitParticlesTemplate, p, Quaternion.Identity) is Transform hit)
        {
            hit.GetComponent<ParticleSystem>()?.Play();
        }
        _fireBlock.play();
        if (fireLoop is not { IsPlaying: true })
        {
            fireLoop = AudioManager.Instance?.playSwordFire(transform);
        }
        isOnFire = true;
        refreshColor();
        eventDidSwordCatchFire?.Invoke();
    }

    public void removeFireSwordEffect()
    {
        _fireBlock.stop();
        fireLoop?.Stop();
        fireLoop = null;
        isOnFire = false;
        refreshColor();
    }

    public void setEnergySwordEffect()
    {
        _energyBlock.play();
        AudioManager.Instance?.playSwordEnergy(transform);
        if (energyLoop is not { IsPlaying: true })
        {
            // The energy charge sounds like the fire's loop.
            energyLoop = AudioManager.Instance?.playSwordFire(transform);
        }
        isEnergy = true;
        refreshColor();
    }

    public void removeEnergySwordEffect()
    {
        _energyBlock.stop();
        energyLoop?.Stop();
        energyLoop = null;
        isEnergy = false;
        refreshColor();
    }

    /// <summary>The mirror charm's loop, silent until the blade spins.</summary>
    public void setReflectSwordEffect()
    {
        if (reflectSound is null || reflectSound.IsReleased)
        {
            reflectSound = AudioManager.Instance?.playSwordReflectLoop(transform);
        }
        else if (!reflectSound.IsPlaying)
        {
            reflectSound.Resume();
        }
        if (reflectSound is not null)
        {
            reflectSound.Volume = 0f;
        }
    }

    /// <summary>Stops the mirror loop and keeps it, so the next set plays it again.</summary>
    public void removeReflectSwordEffect()
    {
        if (reflectSound is null)
        {
            return;
        }
        reflectSound.Pause();
        reflectSound.Volume = 0f;
    }

    public void ricochetFeedback(Vector3 position, SceneObject? customParticles = null)
    {
        setTrigger(swordFace, StringHelper.hit);
        ricochetCount++;
        lastRicochetParticles = customParticles;
        Transform? template = customParticles?.Transform ?? ricochetParticlesTemplate;
        if (PoolManager.Instance?.spawn(PoolType.Player, template, position, Quaternion.Identity) is Transform spawned)
        {
            spawned.GetComponent<ParticleSystem>()?.Play();
        }
    }

    public void playSwordLightningFeedback(Vector3 position, float lightningSize, Transform? parent) => playOneShot(swordLightningParticlesTemplate, position, parent);

    public void playLightningFeedback(Vector3 position, float lightningSize, Transform? parent) => playOneShot(lightningParticlesTemplate, position, parent);

    private static void playOneShot(Transform? template, Vector3 position, Transform? parent)
    {
        if (template is not null && PoolManager.Instance?.spawn(PoolType.Player, template, position, template.LocalRotation, parent) is Transform spawned)
        {
            spawned.GetComponent<ParticleSystem>()?.Play();
        }
    }

    /// <summary>
    /// Wears the trail of <paramref name="trailType"/> (equipped in the save when owned) as a ribbon from the hilt to
    /// the tip. A saved trail past the end of the templates wears the plain trail, with a log line.
    /// </summary>
    public void setTrail(CharmTrailType trailType)
    {
        despawnTrail();
        DataManager.data?.setCharm(trailType);
        CharmTrailType equipped = DataManager.data?.equippedTrail ?? trailType;
        int index = trailIndex(equipped);
        if (index < 0 || index >= swordTrailsTemplates.Length)
        {
            if (swordTrailsTemplates.Length == 0)
            {
                return;
            }
            Log.Warning("Trails", $"No trail template for {equipped}; wearing the plain trail.");
            index = 0;
            equipped = CharmTrailType.None;
        }
        currentTrailType = equipped;
        Transform? spawned = PoolManager.Instance?.spawn(PoolType.Player, swordTrailsTemplates[index], Vector3.Zero, Quaternion.Identity, trailContainer);
        if (spawned is null)
        {
            return;
        }
        spawned.LocalPosition = Vector3.Zero;
        spawned.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI);
        if (spawned.GetComponent<Ostrel>() is Ostrel ribbon)
        {
            currentTrail = ribbon;
            ribbon.RefreshMesh();
            ribbon.setBase(trailBody);
            ribbon.setTip(tip);
            ribbon.clear();
        }
    }

    /// <summary>The template index of a trail charm: one past its value, so no charm takes the first.</summary>
    public static int trailIndex(CharmTrailType trail) => (int)trail + 1;

    public void despawnTrail()
    {
        if (currentTrail is null)
        {
            return;
        }
        currentTrail.clear();
        PoolManager.Instance?.despawn(PoolType.Player, currentTrail.Transform);
        currentTrail = null;
    }

    /// <summary>Wipes the ribbon (after teleports, lifts, rails and vaults), so it never streaks across the jump.</summary>
    public void clearTrail() => currentTrail?.clear();

    public void setTrailEmit(bool value)
    {
        if (currentTrail is not null)
        {
            currentTrail.Emit = value;
        }
    }

    /// <summary>The slash and the ghost sword take the blade's place: no ribbon, no spin, no collider, no charge.</summary>
    public void hide()
    {
        clearTrail();
        if (sword?.body is Rigidbody b && !b.IsKinematic)
        {
            b.AngularVelocity = Vector3.Zero;
        }
        isHidden = true;
        if (bladeCollider is not null)
        {
            bladeCollider.Enabled = false;
        }
        setBladeVisible(false);
        highlightAnimator?.SceneObject.SetActiveCustom(false);
        shadow.SetActiveCustom(false);
        sword?.clearSwordEffects();
        removeReflectSwordEffect();
    }

    public void show()
    {
        if (sword?.body is Rigidbody b && !b.IsKinematic)
        {
            b.AngularVelocity = Vector3.Zero;
        }
        isHidden = false;
        if (bladeCollider is not null)
        {
            bladeCollider.Enabled = true;
        }
        setBladeVisible(true);
        highlightAnimator?.SceneObject.SetActiveCustom(true);
        shadow.SetActiveCustom(true);
        if (mirrorActive)
        {
            setReflectSwordEffect();
        }
    }

    /// <summary>The blade's models and its face's pictures.</summary>
    private void setBladeVisible(bool visible)
    {
        foreach (MeshRenderer r in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.Enabled = visible;
        }
        foreach (SpriteRenderer r in SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            r.Enabled = visible;
        }
    }

    /// <summary>The hero took a hit: the face looks upset.</summary>
    public void setFaceUpset() => setTrigger(swordFace, StringHelper.upset);

    public void playLaugh() => laughingTimer = 2f;

    /// <summary>An opened chest: the sword spins for joy for 2 s.</summary>
    public void playChestFeedback()
    {
        chestFeedbackTimer = 2f;
        spinningTimer = 2f;
    }

    public void playKissing() => kissingTimer = 0.3f;

    public void playKeyFeedback()
    {
        setTrigger(highlightAnimator, StringHelper.key);
        laughingTimer = 2f;
    }

    public void playMiniGamePowerUpShrinkSwordEffect() => _shrinkBlock.play();

    public void stopMiniGamePowerUpShrinkSwordEffect() => _shrinkBlock.stop();

    public void playMiniGamePowerUpBlockGrowthSwordEffect() => _blockGrowthBlock.play();

    public void stopMiniGamePowerUpBlockGrowthSwordEffect() => _blockGrowthBlock.stop();

    /// <summary>The one-liner on screen is the sword's own (in play or in the level intro): the face talks, and no other mood shows.</summary>
    public bool isTalking
        => DialogManager.Instance is DialogManager dialog
            && DialogManager.isOneLinerPlaying
            && dialog.currentOneLinerOwnerTalking is BalloonOwners.Sword or BalloonOwners.SwordIntro;

    protected override void Update()
    {
        float dt = World.Time.UnscaledDeltaTime;
        if (chestFeedbackTimer > 0f)
        {
            chestFeedbackTimer -= dt;
        }
        if (highlightTimer > 0f)
        {
            highlightTimer -= dt;
            if (highlightTimer <= 0f)
            {
                refreshColor();
            }
        }
    }

    protected override void LateUpdate()
    {
        if (sword?.player is not Player hero || hero.health <= 0)
        {
            return;
        }
        float spin = MathF.Abs(sword.body?.AngularVelocity.Y ?? 0f);
        SwordStats? stats = sword.stats;
        sleepTimer = spin <= 1e-5f ? sleepTimer + World.Time.DeltaTime : 0f;
        if (spinningTimer > 0f)
        {
            spinningTimer -= World.Time.DeltaTime;
        }
        if (laughingTimer > 0f)
        {
            laughingTimer -= World.Time.UnscaledDeltaTime;
        }
        if (kissingTimer > 0f)
        {
            kissingTimer -= World.Time.UnscaledDeltaTime;
        }
        if (stats is not null && spin > stats.velocityToShowSpinningFace)
        {
            spinningTimer = 1f;
        }
        bool talking = isTalking;
        bool laughing = laughingTimer > 0f;
        bool kissing = kissingTimer > 0f;
        bool free = !laughing && !kissing && !talking;
        setBool(swordFace, StringHelper.sleeping, stats is not null && sleepTimer > stats.timeToShowSleepFace && free);
        setBool(swordFace, StringHelper.spinning, spinningTimer > 0f && free);
        setBool(swordFace, StringHelper.isBurning, sword.swordEffect == DamageEffect.Fire && free);
        setBool(swordFace, StringHelper.isKissing, kissing && !laughing && !talking);
        setBool(swordFace, StringHelper.isLaughing, laughing && !talking);
        setBool(swordFace, StringHelper.isTalking, talking);
        if (currentTrail is not null && currentTrail.SceneObject.ActiveInHierarchy && !Player.lockGameplay && stats is not null)
        {
            // A hidden blade (the slash, the ghost sword) draws no ribbon however fast it turns.
            currentTrail.Emit = !isHidden && trailEmit(currentTrail.Emit, spin, stats.velocityToShowTrail, stats.velocityToHideTrail);
        }
        if (reflectSound is { IsPlaying: true } loop)
        {
            loop.Volume = MathF.Min(reflectSoundMaxVolume, spin * reflectSoundMaxVolume * 0.125f);
        }
        if ((DataManager.data?.hasPassive(CharmPassiveType.SecretFinder) ?? false) && sword.secretObjList is { Length: > 0 } secrets)
        {
            findSecret(hero, secrets);
        }
        keepHeight(sword);
        if (secretParticles is not null)
        {
            secretParticles.Transform.Position = _secretParticlesPosition;
        }
    }

    /// <summary>
    /// The blade is drawn at its pivot height over the hero's feet whatever moved it since the physics step (a gadget,
    /// an animation, the hero carried up or down): only its height is put back, its place across the ground is kept.
    /// </summary>
    private static void keepHeight(Sword sword)
    {
        Vector3 p = sword.transform.LocalPosition;
        if (MathF.Abs(p.Y - sword.pivotHeight) <= 1e-5f)
        {
            return;
        }
        sword.transform.LocalPosition = p with { Y = sword.pivotHeight };
        if (sword.body is Rigidbody b)
        {
            b.Position = sword.transform.Position;
        }
    }

    /// <summary>The ribbon shows above the show speed and hides at or below the hide speed; between the two it keeps its state.</summary>
    public static bool trailEmit(bool emitting, float spin, float showAbove, float hideAtOrBelow)
        => spin > showAbove || (spin > hideAtOrBelow && emitting);

    private void findSecret(Player hero, SceneObject[] secrets)
    {
        currentSecret = null;
        float best = 2147483648f;
        Array? states = sword?.secretTargetList;
        for (int i = 0; i < secrets.Length; i++)
        {
            SceneObject? o = secrets[i];
            if (o is null || (states?.GetValue(i) is Puzzles.IPuzzle p && p.isDone))
            {
                continue;
            }
            float d = Vector3.Distance(hero.transform.Position, o.Transform.Position);
            if (d < best)
            {
                best = d;
                currentSecret = o.Transform;
            }
        }
        if (currentSecret is not null)
        {
            updateSecretFinder(hero);
        }
    }

    private void updateSecretFinder(Player hero)
    {
        if (secretEffectPlaying)
        {
            return;
        }
        if (secretEffectTimer > 0f)
        {
            secretEffectTimer -= World.Time.DeltaTime;
            return;
        }
        Vector3 h = currentSecret!.Position - hero.transform.Position;
        h.Y = 0f;
        if (h.LengthSquared() < 1e-10f)
        {
            return;
        }
        startRoutine(secretHint(hero, Vector3.Normalize(h)), RoutineSegment.Update);
    }

    /// <summary>Three bursts 2, 3 and 4 units from the hero towards the secret, 0.3 s apart.</summary>
    private IEnumerator secretHint(Player hero, Vector3 h)
    {
        secretEffectPlaying = true;
        Vector3 p = hero.transform.Position + (Vector3.UnitY * 0.1f);
        AudioManager.Instance?.playCharmSecretFinderTrigger(transform);
        p += h;
        for (int i = 0; i < 3; i++)
        {
            p += h;
            _secretParticlesPosition = p;
            if (secretParticles is not null)
            {
                secretParticles.Transform.Position = p;
                secretParticles.Play();
            }
            yield return Wait.Seconds(0.3f);
        }
        secretEffectPlaying = false;
        secretEffectTimer = secretEffectCooldown;
    }

    private void refreshColor()
    {
        if (bladeRenderer is null)
        {
            return;
        }
        _material ??= bladeRenderer.Material;
        if (_material is null)
        {
            return;
        }
        _material.Color = highlightTimer > 0f ? highlightColor : isEnergy ? energyColor : isOnFire ? fireColor : normalColor;
    }

    protected override void OnDestroy()
    {
        clearEffects();
        base.OnDestroy();
    }

    /// <summary>Particles that stretch with the blade: their start rates and spreads, recorded once, scaled by the length.</summary>
    private sealed class ParticleBlock
    {
        private ParticleSystem[] _systems = [];
        private float[] _rates = [];
        private float[] _radii = [];

        public void record(ParticleSystem[] systems)
        {
            _systems = systems;
            _rates = new float[systems.Length];
            _radii = new float[systems.Length];
            for (int i = 0; i < systems.Length; i++)
            {
                systems[i].Stop();
                systems[i].Clear();
                _rates[i] = systems[i].RateOverTime;
                _radii[i] = systems[i].ShapeRadius;
            }
        }

        public void scale(float factor)
        {
            for (int i = 0; i < _systems.Length; i++)
            {
                _systems[i].RateOverTime = _rates[i] * factor;
                _systems[i].ShapeRadius = _radii[i] * factor;
            }
        }

        public void play()
        {
            foreach (ParticleSystem p in _systems)
            {
                p.Play();
            }
        }

        public void stop()
        {
            foreach (ParticleSystem p in _systems)
            {
                p.Stop();
            }
        }
    }
}
