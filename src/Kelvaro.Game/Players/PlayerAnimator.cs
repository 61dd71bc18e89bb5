using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Players;

/// <summary>
/// Everything the player sees of the hero: the skin model (with its intro model and fallen body, loaded by path
/// from the equipped skin), the body turned along the blade, walk and status particles, the hit flash and damage
/// feedback, the gadget states (ice, wall sliding, vaulting), and the two timed sequences of death (the fallen body
/// and the loose blade, then the game-over window or a failed quest) and of the Phoenix revive. The gameplay object
/// (the visible body) is hidden while the hero is dead, reviving or in the intro, and the hero takes no hits then;
/// while dead or reviving the real sword is hidden too, since the loose blade lies in its place.
/// </summary>
[ContentType("PlayerAnimator")]
public sealed class PlayerAnimator : BaseBehavior
{
    /// <summary>The skin worn when the save names one the catalogue does not have.</summary>
    public const SkinType defaultSkin = SkinType.Default_Commoner;

    /// <summary>The visible body; hidden while dead, reviving or in the intro.</summary>
    public SceneObject? gameplay;

    /// <summary>Parent of the skin model, turned to face along the blade.</summary>
    public Transform? playerModel;

    public SceneObject[] shadowList = [];

    /// <summary>Seconds the death camera shows the fallen hero before the game-over window.</summary>
    public float deathAnimationWaitTimer = 3f;

    public string conversationPath = string.Empty;

    public Transform? walkParticlesTemplate;
    public Transform? walkSnowParticlesTemplate;
    public Transform? wheelchairParticlesTemplate;
    public Transform? wheelchairSnowParticlesTemplate;

    /// <summary>Played by gadgets when they let go of the sword.</summary>
    public Transform? swordSpitParticlesTemplate;
    public Transform? reviveParticlesTemplate;
    public Transform? enemyHitParticlesTemplate;
    public Transform? restoreHealthParticlesTemplate;

    public ParticleSystem? slowParticles;
    public ParticleSystem? fastFeetParticles;
    public ParticleSystem? wheelchairFastParticles;

    /// <summary>The skin's hit-flash material (a plain white one when none is set).</summary>
    public Material? _highlightMaterial;

    /// <summary>The loose blade left behind at a death.</summary>
    public Transform? swordRagdollTemplate;

    public Player? player;

    /// <summary>The sound of the intro model, stopped when the intro ends.</summary>
    private const string IntroSound = "IntroPlaceholder";

    /// <summary>The wheelchair skin uses its own walk trails and fast-feet particles.</summary>
    public const SkinType wheelchairSkin = SkinType.Basketball;

    private static readonly SceneName[] SnowScenes = [SceneName.A4_L1, SceneName.A4_L2, SceneName.A4_L3, SceneName.DLC_One_A4, SceneName.MG03_Gardener];

    private readonly List<MeshRenderer> _skinMeshRenderers = [];
    private readonly List<Material?> _flashRestore = [];
    private Animator? _graphAnimator;
    private ParticleSystem? _walkParticles;
    private Transform? _walkParticlesObject;
    private Material? _flashMaterial;
    private bool _wasMoving;

    /// <summary>The hero's own animator graph; it stands in for a skin model that brings none.</summary>
    public Animator? graphAnimator => cached(ref _graphAnimator);

    /// <summary>The skin model's animator (the hero's own graph when the model has none).</summary>
    public Animator? playerAnimator { get; private set; }

    public Animator? introAnimator { get; private set; }

    public SceneObject? currentModel { get; private set; }

    public SceneObject? currentIntro { get; private set; }

    public SceneObject? currentRagdoll { get; private set; }

    public SkinData? currentData { get; private set; }

    /// <summary>The skin type actually worn (the default when the saved one is unknown).</summary>
    public SkinType currentSkin { get; private set; } = SkinType.None;

    public IReadOnlyList<MeshRenderer> skinMeshRenderers => _skinMeshRenderers;

    public SwordRagdoll? swordRagdoll { get; private set; }

    public bool isMoving { get; private set; }

    public bool lockRotation { get; set; }

    public bool isReady => gameplay?.ActiveSelf ?? true;

    public bool isPlayingIntro { get; private set; }

    public bool isReviving { get; private set; }

    public bool canSkipIntro { get; private set; }

    public bool isDead { get; private set; }

    public bool isFlashing { get; private set; }

    /// <summary>The effect of the last hit taken, and whether it was an enemy's contact (its sparks).</summary>
    public DamageEffect lastDamageEffect { get; private set; } = DamageEffect.None;

    public bool lastDamageContact { get; private set; }

    public SoundHandle? fastFeetLoop { get; private set; }

    public SoundHandle? slidingIceGroundLoop { get; private set; }

    public event Action? onDidTakeDamageFromEnemy;

    public event Action? onDidTakeDamageFromSpike;

    public event Action<bool>? onDidRecoverHealth;

    private Animator? stateAnimator => playerAnimator is { Graph: not null, IsActiveAndEnabled: true } a ? a
        : graphAnimator is { Graph: not null, IsActiveAndEnabled: true } g ? g : null;

    private bool isWheelchair => currentSkin == wheelchairSkin;

    private static bool isSnowScene => MainManager.Instance is MainManager m && Array.IndexOf(SnowScenes, m.currentSceneName) >= 0;

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
    }

    /// <summary>Back to the visible hero with the saved skin: called when the hero is activated, at the intro and at the end of a revive.</summary>
    public void reset()
    {
        killRoutines();
        restoreFlash();
        refreshSkin(DataManager.data?.equippedSkin ?? defaultSkin);
        lockRotation = false;
        setShadow(true);
        if (currentRagdoll is not null)
        {
            World.Destroy(currentRagdoll);
            currentRagdoll = null;
        }
        despawnSwordRagdoll();
        stopParticles(_walkParticles);
        stopParticles(slowParticles);
        isDead = false;
        isPlayingIntro = false;
        isReviving = false;
        canSkipIntro = false;
        currentIntro.SetActiveCustom(false);
        activateFastFeetParticles(false);
        if (stateAnimator is Animator a)
        {
            a.SetTrigger(StringHelper.reset);
        }
        resetGameplay();
    }

    /// <summary>Back to play: the interface lock off, the body shown, the model at rest and the gadget states cleared.</summary>
    public void resetGameplay()
    {
        lockInterface = false;
        gameplay.SetActiveCustom(true);
        isMoving = false;
        _wasMoving = false;
        if (currentModel is not null)
        {
            currentModel.Transform.LocalPosition = Vector3.Zero;
            currentModel.Transform.LocalRotation = Quaternion.Identity;
            currentModel.Transform.LocalScale = Vector3.One;
        }
        setState(StringHelper.isMoving, false);
        setState(StringHelper.isSlidingWall, false);
        setState(StringHelper.isLoopSlidingWallToLeft, false);
        setState(StringHelper.isLoopSlidingWallToRight, false);
        setState(StringHelper.isSwordVaulting, false);
        setSlidingIceGroundState(false);
    }

    /// <summary>
    /// Rebuilds the skin model and its intro model from the catalogue entry of <paramref name="type"/>. A type the
    /// catalogue does not have falls back to the default skin with a log line; a model that cannot be loaded keeps
    /// the hero without one (logged) rather than failing the level.
    /// </summary>
    public void refreshSkin(SkinType type)
    {
        despawnWalkParticles();
        if (currentModel is not null)
        {
            World.Destroy(currentModel);
            currentModel = null;
        }
        if (currentIntro is not null)
        {
            World.Destroy(currentIntro);
            currentIntro = null;
        }
        SkinManager? skins = DataManager.Instance?.skinManager;
        SkinData? data = skins?.getSkin(type);
        if (data is null && skins is not null)
        {
            Log.Warning("Skins", $"The skin {type} is not in the catalogue; wearing {defaultSkin}.");
            type = defaultSkin;
            data = skins.getSkin(type);
        }
        currentData = data;
        currentSkin = type;
        if (data is null)
        {
            return;
        }
        currentModel = load(data.modelPath, $"Model ({type})", playerModel ?? gameplay?.Transform ?? transform);
        if (currentModel?.GetComponent<PlayerSkin>() is PlayerSkin skin)
        {
            playerAnimator = skin.animator;
            _skinMeshRenderers.Clear();
            _skinMeshRenderers.AddRange(currentModel.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        }
        currentIntro = load(data.introPath, $"Intro ({type})", transform);
        if (currentIntro is not null)
        {
            currentIntro.SetActive(false);
            if (currentIntro.GetComponent<Animator>() is Animator intro)
            {
                introAnimator = intro;
            }
            if (currentIntro.GetComponent<PlayerIntroController>() is PlayerIntroController controller)
            {
                controller.playerAnimator = this;
            }
        }
    }

    private SceneObject? load(string path, string name, Transform parent)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        if (Resources.Load<SceneObject>(path) is not SceneObject template)
        {
            Log.Warning("Skins", $"The skin model '{path}' is missing.");
            return null;
        }
        SceneObject o = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        o.Name = name;
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalRotation = Quaternion.Identity;
        o.Transform.LocalScale = Vector3.One;
        return o;
    }

    public void setShadow(bool active)
    {
        foreach (SceneObject s in shadowList)
        {
            s.SetActiveCustom(active);
        }
    }

    /// <summary>Every part of the skin takes <paramref name="material"/>.</summary>
    public void setShepherdSkinMaterial(Material? material)
    {
        foreach (MeshRenderer r in _skinMeshRenderers)
        {
            r.SharedMaterial = material;
        }
    }

    /// <summary>The hit flash: the skin turns to the highlight for 0.1 s and takes its own colours back.</summary>
    public void applyHitEffect()
    {
        if (stateAnimator is Animator a)
        {
            a.SetTrigger(StringHelper.hit);
        }
        startRoutine(hitFlash());
    }

    private IEnumerator hitFlash()
    {
        restoreFlash();
        _flashMaterial ??= _highlightMaterial ?? new Material("Hit flash", new Engine.Mathematics.Color(1f, 1f, 1f)) { Unlit = true };
        foreach (MeshRenderer r in _skinMeshRenderers)
        {
            _flashRestore.Add(r.SharedMaterial);
        }
        setShepherdSkinMaterial(_flashMaterial);
        isFlashing = true;
        yield return Wait.Seconds(0.1f);
        restoreFlash();
    }

    private void restoreFlash()
    {
        if (!isFlashing)
        {
            return;
        }
        for (int i = 0; i < _skinMeshRenderers.Count && i < _flashRestore.Count; i++)
        {
            _skinMeshRenderers[i].SharedMaterial = _flashRestore[i];
        }
        _flashRestore.Clear();
        isFlashing = false;
    }

    /// <summary>A hit taken: the event for the interface, the damage vignette, the sword's upset face, sparks on an enemy contact, a shake.</summary>
    public void damageFeedback(DamageEffect effect, bool isEnemyContact)
    {
        lastDamageEffect = effect;
        lastDamageContact = isEnemyContact;
        callDamageEvent(effect);
        GameplayUI.Instance?.showDamageFeedback();
        player?.sword?.animator?.setFaceUpset();
        if (isEnemyContact)
        {
            PoolManager.Instance?.spawn(PoolType.Player, enemyHitParticlesTemplate, transform.Position, Quaternion.Identity);
        }
        PlayerSpawner.Instance?.cameraManager?.shake();
    }

    public void callDamageEvent(DamageEffect effect)
    {
        switch (effect)
        {
            case DamageEffect.Spike:
                onDidTakeDamageFromSpike?.Invoke();
                break;
            case DamageEffect.Enemy or DamageEffect.EnemySpear:
                onDidTakeDamageFromEnemy?.Invoke();
                break;
        }
    }

    public void restoreHealth()
        => PoolManager.Instance?.spawn(PoolType.Player, restoreHealthParticlesTemplate, transform.Position + (Vector3.UnitY * 0.8f), Quaternion.Identity, transform);

    public void restoreHealthUIFeedback(bool isHealthFull) => onDidRecoverHealth?.Invoke(isHealthFull);

    public void eventDidRecoverHealth(bool isHealthFull) => restoreHealthUIFeedback(isHealthFull);

    /// <summary>
    /// The sparks a gadget spits as it lets go of the sword (a switch at the end of its swing, a lift, a vault): from
    /// the player pool at <paramref name="position"/>, flying along <paramref name="facing"/>; null without a template.
    /// </summary>
    public ParticleSystem? playSwordSpitParticles(Vector3 position, Vector3 facing)
    {
        if (PoolManager.Instance?.spawn(PoolType.Player, swordSpitParticlesTemplate, position, Quaternion.Identity) is not Transform spawned)
        {
            return null;
        }
        if (facing.LengthSquared() > 1e-10f)
        {
            spawned.Forward = facing;
        }
        ParticleSystem? particles = spawned.GetComponent<ParticleSystem>();
        particles?.Play();
        return particles;
    }

    public void playReviveFeedback()
    {
        AudioManager.Instance?.playCharmPhoenixBlessing(transform);
        PoolManager.Instance?.spawn(PoolType.Player, reviveParticlesTemplate, transform.Position + (Vector3.UnitY * 0.8f), Quaternion.Identity);
    }

    public void activateFastFeetParticles(bool on)
    {
        if (on)
        {
            (isWheelchair ? wheelchairFastParticles : fastFeetParticles)?.Play();
            if (fastFeetLoop is not { IsPlaying: true })
            {
                fastFeetLoop = AudioManager.Instance?.playCharmFastFeet(transform);
            }
            return;
        }
        fastFeetParticles?.Stop();
        wheelchairFastParticles?.Stop();
        fastFeetLoop?.Stop();
        fastFeetLoop = null;
    }

    public void setSlidingIceGroundState(bool isSliding)
    {
        setState(StringHelper.isSlidingIceGround, isSliding);
        if (isSliding)
        {
            if (slidingIceGroundLoop is not { IsPlaying: true })
            {
                slidingIceGroundLoop = AudioManager.Instance?.playPlayerSlidingOnIcedGround(transform);
            }
            return;
        }
        slidingIceGroundLoop?.Stop();
        slidingIceGroundLoop = null;
    }

    public void setSlidingWallState(bool isSliding) => setState(StringHelper.isSlidingWall, isSliding);

    public void setLoopSlidingWall(bool isLooping, bool invert)
        => setState(invert ? StringHelper.isLoopSlidingWallToRight : StringHelper.isLoopSlidingWallToLeft, isLooping);

    public void setSwordVaultingState(bool isVaulting) => setState(StringHelper.isSwordVaulting, isVaulting);

    /// <summary>Stops the death or revive sequence (a quest that ends while the hero lies there opens no game-over window).</summary>
    public void stopRoutines() => killRoutines();

    /// <summary>The death sequence, on scaled time.</summary>
    public void kill()
    {
        killRoutines();
        restoreFlash();
        isDead = true;
        startRoutine(deathRoutine());
    }

    private IEnumerator deathRoutine()
    {
        stopParticles(_walkParticles);
        if (PlayerSpawner.Instance?.cameraManager is CameraManager cameras)
        {
            cameras.target = null;
        }
        fall();
        if (stateAnimator is Animator a)
        {
            a.SetTrigger(StringHelper.kill);
        }
        yield return null;
        if (swordRagdoll is not null && swordRagdoll.transform.Position.Y >= 0f)
        {
            PlayerSpawner.Instance?.cameraManager?.showCameraDeath();
            yield return Wait.Seconds(deathAnimationWaitTimer);
        }
        else
        {
            yield return Wait.Seconds(4f);
        }
        // A death while a quest runs fails the quest instead of offering another go.
        if (Save.Quests.QuestManager.Instance is { hasQuestActive: true } quests)
        {
            quests.questCompleted(false);
        }
        else
        {
            GameplayUI.Instance?.showGameOverWindow();
        }
    }

    /// <summary>The Phoenix revive: the hero falls as at a death, and 2 s later stands again with <paramref name="health"/>.</summary>
    public void revive(int health)
    {
        killRoutines();
        restoreFlash();
        startRoutine(reviveRoutine(health));
    }

    private IEnumerator reviveRoutine(int health)
    {
        isReviving = true;
        stopParticles(_walkParticles);
        Quaternion swordRotation = player?.sword?.transform.Rotation ?? Quaternion.Identity;
        fall();
        if (stateAnimator is Animator a)
        {
            a.SetTrigger(StringHelper.restore);
        }
        yield return Wait.Seconds(2f);
        player?.finishRevive(health);
        playReviveFeedback();
        reset();
        player?.sword?.animator?.reset();
        if (player?.sword is Sword sword)
        {
            if (sword.body is Rigidbody b)
            {
                b.Rotation = swordRotation;
            }
            sword.transform.Rotation = swordRotation;
        }
    }

    /// <summary>The fallen body and the loose blade take the hero's place, with the hero's motion and a toss.</summary>
    private void fall()
    {
        Rigidbody? heroBody = player?.movement?.body;
        Sword? sword = player?.sword;
        Vector3 facing = sword?.direction ?? Vector3.UnitZ;
        if (currentData is not null && !string.IsNullOrEmpty(currentData.ragdollPath) && Resources.Load<SceneObject>(currentData.ragdollPath) is SceneObject ragdollTemplate)
        {
            if (currentRagdoll is not null)
            {
                World.Destroy(currentRagdoll);
            }
            currentRagdoll = World.Instantiate(ragdollTemplate, transform.Position, Quaternion.Identity, transform.Parent);
            currentRagdoll.Name = $"PlayerRagdoll ({currentSkin})";
            if (currentRagdoll.GetComponent<Rigidbody>() is Rigidbody body)
            {
                Vector3 flat = new(facing.X, 0f, facing.Z);
                if (flat.LengthSquared() > 1e-10f)
                {
                    body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
                }
                body.Velocity = heroBody?.Velocity ?? Vector3.Zero;
                body.AngularVelocity = heroBody?.AngularVelocity ?? Vector3.Zero;
                body.AddForce((randomToss() * 1.5f) + (Vector3.UnitY * 2f), ForceMode.Impulse);
            }
        }
        if (swordRagdollTemplate is not null && sword is not null)
        {
            despawnSwordRagdoll();
            Transform? spawned = PoolManager.Instance?.spawn(PoolType.Player, swordRagdollTemplate, sword.transform.Position, sword.transform.Rotation);
            if (spawned?.GetComponent<SwordRagdoll>() is SwordRagdoll loose)
            {
                swordRagdoll = loose;
                loose.setSize(sword.size);
                if (loose.body is Rigidbody b)
                {
                    b.Position = sword.transform.Position;
                    b.Rotation = sword.transform.Rotation;
                    b.Velocity = sword.body?.Velocity ?? Vector3.Zero;
                    b.AngularVelocity = sword.body?.AngularVelocity ?? Vector3.Zero;
                    b.AddForce((randomToss() * 0.3f) + (Vector3.UnitY * 0.7f), ForceMode.Impulse);
                    b.AddTorque(Vector3.UnitZ * 15f, ForceMode.Force);
                }
                loose.shrink(4f, 0.6f);
            }
        }
        if (heroBody is not null)
        {
            heroBody.Velocity = Vector3.Zero;
            heroBody.AngularVelocity = Vector3.Zero;
        }
        gameplay.SetActiveCustom(false);
        // The real blade goes with the body (the loose one has taken its place) and comes back with the sword's reset.
        sword?.animator?.hide();
    }

    private static Vector3 randomToss()
    {
        Vector3 r = Enemies.AI.AIMath.insideUnitCircle();
        return r.LengthSquared() > 1e-10f ? Vector3.Normalize(r) : Vector3.Zero;
    }

    private void despawnSwordRagdoll()
    {
        if (swordRagdoll is null)
        {
            return;
        }
        PoolManager.Instance?.despawn(PoolType.Player, swordRagdoll.transform);
        swordRagdoll = null;
    }

    /// <summary>
    /// The level intro, the first time in a save: the body is hidden and the interface locked while it plays; it ends
    /// with the intro clip's event or the skip button (<see cref="finishIntro"/>). Once played, only the gameplay
    /// tutorial starts, if it was never completed.
    /// </summary>
    public void playIntro()
    {
        if (DataManager.data is SaveState s && s.introPlayed)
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
        gameplay.SetActiveCustom(false);
        currentIntro.SetActiveCustom(true);
        introAnimator?.Update(0f);
        lockInterface = true;
        startRoutine(introRoutine(), RoutineSegment.LateUpdate);
    }

    private IEnumerator introRoutine()
    {
        while (MainManager.Instance?.fadeManager?.isFade ?? false)
        {
            yield return null;
        }
        if (introAnimator is { Graph: not null } intro)
        {
            intro.SetTrigger(StringHelper.next);
            yield break;
        }
        if (graphAnimator is { Graph: not null, IsActiveAndEnabled: true } g)
        {
            // The hero's own graph plays the intro clip; its last event ends the intro.
            g.SetTrigger(StringHelper.next);
            yield break;
        }
        yield return Wait.UnscaledSeconds(2f);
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
        AudioManager.Instance?.stopSoundFromID(IntroSound);
        currentIntro.SetActiveCustom(false);
        if (DataManager.data is SaveState s && !s.introPlayed)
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

    private static bool tutorialPending()
        => DataManager.data is SaveState s && !s.isTutorialCompleted(StringHelper.tutorialGameplay);

    /// <summary>The walk trail of the skin and the scene (snow or not), spawned from the player pool when none is held.</summary>
    public ParticleSystem? walkParticles
    {
        get
        {
            if (_walkParticlesObject is null || !_walkParticlesObject.SceneObject.ActiveInHierarchy)
            {
                Transform? template = isSnowScene
                    ? isWheelchair ? wheelchairSnowParticlesTemplate : walkSnowParticlesTemplate
                    : isWheelchair ? wheelchairParticlesTemplate : walkParticlesTemplate;
                _walkParticlesObject = PoolManager.Instance?.spawn(PoolType.Player, template, transform.Position, Quaternion.Identity);
                _walkParticles = _walkParticlesObject?.GetComponent<ParticleSystem>();
                _walkParticles?.Stop();
            }
            return _walkParticles;
        }
    }

    private void despawnWalkParticles()
    {
        if (_walkParticlesObject is not null)
        {
            _walkParticles?.Stop();
            PoolManager.Instance?.despawn(PoolType.Player, _walkParticlesObject);
        }
        _walkParticlesObject = null;
        _walkParticles = null;
    }

    private static void stopParticles(ParticleSystem? p)
    {
        if (p is not null)
        {
            p.Stop();
            p.Clear();
        }
    }

    /// <summary>A state flag of the model's graph; a graph without that flag ignores it.</summary>
    private void setState(int hash, bool value)
    {
        if (stateAnimator is Animator a && a.Graph!.FindParameter(hash) is not null)
        {
            setBool(a, hash, value);
        }
    }

    protected override void Update()
    {
        if (gameplay is { ActiveInHierarchy: false } || player?.movement is not MovementBase m)
        {
            return;
        }
        isMoving = (m.body?.Velocity.Length() ?? 0f) > 1f && m.isGrounded;
        if (isMoving != _wasMoving)
        {
            _wasMoving = isMoving;
            setState(StringHelper.isMoving, isMoving);
        }
    }

    protected override void LateUpdate()
    {
        if (gameplay is { ActiveInHierarchy: false } || isDead)
        {
            return;
        }
        if (walkParticles is ParticleSystem walk)
        {
            if (!isMoving && walk.IsPlaying)
            {
                walk.Stop();
            }
            else if (isMoving && !walk.IsPlaying)
            {
                walk.Play();
            }
            if (isMoving && _walkParticlesObject is not null)
            {
                _walkParticlesObject.Position = transform.Position;
                Vector3 v = player?.movement?.body?.Velocity ?? Vector3.Zero;
                if (v.LengthSquared() > 1e-6f)
                {
                    _walkParticlesObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-v.X, -v.Z));
                }
            }
        }
        if (slowParticles is not null)
        {
            bool slowed = player?.movement?.isSlowed ?? false;
            if (slowed && !slowParticles.IsPlaying)
            {
                slowParticles.Play();
            }
            else if (!slowed && slowParticles.IsPlaying)
            {
                slowParticles.Stop();
            }
        }
        if (!lockRotation && playerModel is not null && player?.sword is Sword sword)
        {
            Vector3 d = sword.direction;
            if ((d.X * d.X) + (d.Z * d.Z) > 1e-6f)
            {
                playerModel.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
            }
        }
        if (fastFeetLoop is SoundHandle loop)
        {
            bool hold = !isMoving || (TimeManager.Instance?.isLocked ?? false) || Player.lockGameplay;
            if (hold && !loop.IsPaused)
            {
                loop.Pause();
            }
            else if (!hold && loop.IsPaused)
            {
                loop.Resume();
            }
        }
    }
}
