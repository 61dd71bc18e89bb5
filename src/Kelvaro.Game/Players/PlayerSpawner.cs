using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Core.Visibility;
using Kelvaro.Game.Level;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Frontend;

namespace Kelvaro.Game.Players;

/// <summary>
/// The level's bootstrap and the hero's owner. When its scene starts it waits for the scene and the save (loading
/// it, or creating it from the new-game preset), records the scene in the save, warms up the visibility areas,
/// finds the saved checkpoint and spawns the hero there. It respawns the hero on request (after a death), plays
/// the level entry, and keeps the Phoenix cooldown of each passive slot across respawns.
/// </summary>
[ContentType("PlayerSpawner")]
public sealed class PlayerSpawner : Singleton<PlayerSpawner>
{
    /// <summary>The layer mask of layer 28, where starter triggers' collider containers lie.</summary>
    public const int HITBOX_LAYER = 268435456;
    public const float RANGE_START_VERIFICATION = 5f;
    public const float DISTANCE_FROM_STARTER_NAVIGATION = 2f;

    /// <summary>The level entry is the skin's intro animation instead of a walk-in.</summary>
    public bool hasIntroAnimation;

    /// <summary>Layers of the hero, for the start-gate test.</summary>
    /// <summary>The level's one drawer of the sword's ribbon (made on first use).</summary>
    public TrailDisplay? trailDisplay { get; set; }

    public LayerMask playerMask = LayerMask.Of("Player");

    public CameraManager? cameraManager;

    /// <summary>The hero's template.</summary>
    public SceneObject? template;

    /// <summary>The current respawn point.</summary>
    public Checkpoint? checkpoint;

    /// <summary>The start gate: hidden while the hero spawns, shown once the hero has left its box.</summary>
    public SceneObject? blockCollider;

    public SceneObject? trailObject;

    public bool loadDebugSave;

    /// <summary>The new-game document used when no save exists.</summary>
    public SaveStateTemplate? newGameTemplate;

    /// <summary>
    /// How long (unscaled seconds) the start waits for the save code at each step; when it runs out the game goes back
    /// to the main menu instead of hanging or overwriting. The player's choice of a cloud conflict is waited for with
    /// no limit.
    /// </summary>
    public float saveWaitTimeout = 30f;

    private readonly Collider?[] _resultList = new Collider?[40];
    private SceneObject? _ownInstance;

    public Player? player { get; private set; }

    public float primaryPassiveTimer { get; private set; }

    public float primaryPassiveCooldown { get; private set; }

    public float secondaryPassiveTimer { get; private set; }

    public float secondaryPassiveCooldown { get; private set; }

    public bool hasStartNavigation { get; private set; }

    public int spawnCount { get; private set; }

    /// <summary>Set when the start gave up waiting for the save and went back to the menu.</summary>
    public bool startAbandoned { get; private set; }

    public bool isNavigationPlaying => checkpoint is not null && checkpoint.playIntro && hasStartNavigation;

    /// <summary>
    /// A checkpoint id the next level start puts the hero at, taken once (developer runs: pictures and checks of a
    /// level's rooms); an id the level does not have is logged with the ones it has, and the hero starts as usual.
    /// </summary>
    public static string? startCheckpointId { get; set; }

    protected override void Awake()
    {
        base.Awake();
        World.Module<StateDump>().AddSection("hero", writeState);
    }

    protected override void Start() => startRoutine(startRoutineSteps(), RoutineSegment.LateUpdate);

    /// <summary>
    /// A hash of the play state (hero, sword, checkpoint, save) with positions rounded to millimetres: two runs of
    /// the same input must give the same sequence of these, in any process on any machine (an ordinal FNV-1a of the values).
    /// </summary>
    public ulong stateHash()
    {
        ulong h = 14695981039346656037UL;
        void mix(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                h = (h ^ (byte)(v >> (i * 8))) * 1099511628211UL;
            }
        }
        void mixFloat(float f) => mix(float.IsFinite(f) ? (long)MathF.Round(f * 1000f) : long.MinValue);
        // Texts go in by their characters: string.GetHashCode differs in every process.
        void mixText(string? text)
        {
            text ??= string.Empty;
            mix(text.Length);
            foreach (char c in text)
            {
                mix(c);
            }
        }
        Player? p = player;
        if (p is not null)
        {
            Vector3 pos = p.transform.Position;
            mixFloat(pos.X);
            mixFloat(pos.Y);
            mixFloat(pos.Z);
            mix(p.health);
            if (p.sword is Sword sword)
            {
                mixFloat(sword.size);
                mixFloat(sword.direction.X);
                mixFloat(sword.direction.Z);
                mix((int)sword.swordEffect);
            }
        }
        mix(spawnCount);
        mixText(checkpoint?.id);
        if (DataManager.data is SaveState save)
        {
            mix((int)save.currentScene);
            mixText(save.checkpointID);
        }
        return h;
    }

    private void writeState(System.Text.Json.Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("hash", stateHash().ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
        json.WriteNumber("spawns", spawnCount);
        json.WriteString("checkpoint", checkpoint?.id ?? string.Empty);
        if (player is Player p)
        {
            json.WriteNumber("health", p.health);
            // Written as "NaN" rather than failing the section when the physics broke.
            ContentWriter.WriteFloat(json, "x", p.transform.Position.X);
            ContentWriter.WriteFloat(json, "z", p.transform.Position.Z);
            ContentWriter.WriteFloat(json, "swordSize", p.sword?.size ?? 0f);
        }
        json.WriteEndObject();
    }

    protected override void Update()
    {
        float dt = World.Time.UnscaledDeltaTime;
        if (primaryPassiveTimer > 0f)
        {
            primaryPassiveTimer -= dt;
        }
        if (secondaryPassiveTimer > 0f)
        {
            secondaryPassiveTimer -= dt;
        }
    }

    internal void setPassiveTimer(bool primary, float cooldown)
    {
        if (primary)
        {
            primaryPassiveTimer = primaryPassiveCooldown = cooldown;
        }
        else
        {
            secondaryPassiveTimer = secondaryPassiveCooldown = cooldown;
        }
    }

    private IEnumerator startRoutineSteps()
    {
        while (MainManager.Instance?.currentScene is not SceneData scene || !scene.checkIntegrity())
        {
            yield return null;
        }
        SceneData current = MainManager.Instance!.currentScene!;
        current.progress = 0.2f;
        while (DataManager.Instance is null)
        {
            yield return null;
        }
        current.progress = 0.4f;
        if (DataManager.data is null)
        {
            DataManager.load();
            yield return waitWhile(DataManager.isLoading, saveWaitTimeout);
            SaveStartStep step = saveStartStep(DataManager.data, DataManager.isLoading(), DataManager.conflictLocal, DataManager.conflictCloud);
            if (step == SaveStartStep.WaitForChoice)
            {
                // Two different copies: the player chooses, for as long as they like. Writing the new-game preset
                // here would overwrite both, and giving up would drop the player's place.
                Log.Info("VSK Save", "Level start: the save is in conflict; waiting for the player's choice.");
                yield return SaveConflictPrompt.settle(SceneObject);
            }
            else if (step == SaveStartStep.CreateNew && newGameTemplate is not null)
            {
                DataManager.saveNewGame(newGameTemplate.getState());
                yield return waitWhile(DataManager.isSaving, saveWaitTimeout);
                DataManager.clear();
                DataManager.load();
                yield return waitWhile(DataManager.isLoading, saveWaitTimeout);
                // The cloud may answer this time with the copy it held back: it is offered beside the new game.
                yield return SaveConflictPrompt.settle(SceneObject);
            }
        }
        if (DataManager.data is null)
        {
            startAbandoned = true;
            Log.Error("VSK Save", "Level start: no save could be loaded or created in time; back to the main menu.");
            MainManager.Instance?.openScene(SceneName.MainMenu);
            yield break;
        }
        SaveState save = DataManager.data;
        save.setScene(MainManager.Instance!.currentSceneName);
        current.progress = 0.6f;
        yield return startRoutine(VisibilityArea.warmUp(), RoutineSegment.LateUpdate);
        current.progress = 0.8f;
        if (startCheckpointId is string wanted)
        {
            startCheckpointId = null;
            List<Checkpoint> all = World.FindObjectsOfType<Checkpoint>(includeInactive: true);
            if (all.Exists(c => string.Equals(c.id, wanted, StringComparison.Ordinal)))
            {
                save.setCheckpoint(wanted);
            }
            else
            {
                Log.Error("VSK Save", $"Level start: no checkpoint '{wanted}' in this level (it has: {string.Join(", ", all.Select(c => c.id))}); the hero starts at the level's start.");
            }
        }
        if (!string.IsNullOrEmpty(save.checkpointID))
        {
            foreach (Checkpoint c in World.FindObjectsOfType<Checkpoint>(includeInactive: true))
            {
                if (string.Equals(c.id, save.checkpointID, StringComparison.Ordinal))
                {
                    checkpoint = c;
                    break;
                }
            }
        }
        if (trailObject is not null)
        {
            trailObject.Transform.Position = Vector3.Zero;
            trailObject.Transform.Rotation = Quaternion.Identity;
        }
        spawn();
        current.progress = 1f;
    }

    /// <summary>What the level start does after a load: go on, wait for the player to settle a conflict, create the new game, or give up.</summary>
    public enum SaveStartStep
    {
        Ready = 0,
        WaitForChoice = 1,
        CreateNew = 2,
        GiveUp = 3,
    }

    /// <summary>
    /// The level start's answer to the state the load left. A conflict pair means two real copies exist: the
    /// new-game preset must not be written over them, so the start waits for the player's choice. A load that is
    /// still running (it timed out) gives up rather than guessing.
    /// </summary>
    public static SaveStartStep saveStartStep(SaveState? data, bool loading, SaveState? conflictLocal, SaveState? conflictCloud)
    {
        if (data is not null)
        {
            return SaveStartStep.Ready;
        }
        if (conflictLocal is not null && conflictCloud is not null)
        {
            return SaveStartStep.WaitForChoice;
        }
        return loading ? SaveStartStep.GiveUp : SaveStartStep.CreateNew;
    }

    private IEnumerator waitWhile(Func<bool> condition, float timeout)
    {
        double waited = 0;
        while (condition() && waited < timeout)
        {
            waited += World.Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    /// <summary>Spawns (or respawns) the hero at the checkpoint and resets the level.</summary>
    public void spawn()
    {
        blockCollider.SetActiveCustom(false);
        Vector3 position = transform.Position;
        if (checkpoint is not null)
        {
            PoolManager.Instance?.despawnAll();
            checkpoint.reset();
            position = checkpoint.transform.Position;
        }
        SceneObject? hero = spawnHero(position);
        spawnCount++;
        if (hero?.GetComponent<Player>() is Player p)
        {
            player = p;
            p.activate();
            p.resetValidPosition();
            // Which passive charms act depends on the hero's charm restriction (a minigame's own charms), known now.
            DataManager.data?.refreshPassives();
            if (checkpoint is not null)
            {
                p.transform.Rotation = checkpoint.transform.Rotation;
                if (p.sword is Sword sword)
                {
                    sword.transform.LocalRotation = Quaternion.Identity;
                    if (sword.body is Rigidbody blade)
                    {
                        blade.Rotation = sword.transform.Rotation;
                    }
                    sword.followHero();
                    sword.setSizeDirectly(checkpoint.swordStartSize, 0f);
                }
            }
            if (cameraManager is not null)
            {
                cameraManager.target = p.transform;
                cameraManager.reset();
            }
            startRoutine(introNavigation(), RoutineSegment.LateUpdate);
        }
        BehaviorManager.Instance?.reset();
    }

    private SceneObject? spawnHero(Vector3 position)
    {
        if (template is null)
        {
            return null;
        }
        Quaternion rotation = template.Transform.LocalRotation;
        if (PoolManager.Instance is PoolManager pools && pools.poolOf(PoolType.Player) is not null)
        {
            return pools.spawn(PoolType.Player, template.Transform, position, rotation, transform)?.SceneObject;
        }
        // Without the pool manager the spawner keeps one hero of its own and reuses it.
        if (_ownInstance is null || _ownInstance.IsDestroyed)
        {
            _ownInstance = World.Instantiate(template, position, rotation, transform);
        }
        _ownInstance.SetActive(true);
        if (_ownInstance.GetComponent<Rigidbody>() is Rigidbody body)
        {
            body.Velocity = Vector3.Zero;
            body.Position = position;
        }
        else
        {
            _ownInstance.Transform.Position = position;
        }
        _ownInstance.Transform.Rotation = rotation;
        return _ownInstance;
    }

    /// <summary>Replaces the live save with a fresh new-game document and asks for a write.</summary>
    public void resetSaveData()
    {
        if (newGameTemplate is null)
        {
            return;
        }
        DataManager.set(newGameTemplate.getState());
        DataManager.Instance?.saveNow();
        string? id = DataManager.data?.checkpointID;
        if (!string.IsNullOrEmpty(id))
        {
            foreach (Checkpoint c in World.FindObjectsOfType<Checkpoint>(includeInactive: true))
            {
                if (string.Equals(c.id, id, StringComparison.Ordinal))
                {
                    checkpoint = c;
                    break;
                }
            }
        }
    }

    public void tryPlayIntroAnimation() => startRoutine(levelEntry(), RoutineSegment.FixedUpdate);

    private IEnumerator introNavigation()
    {
        RoutineHandle entry = startRoutine(levelEntry(), RoutineSegment.FixedUpdate);
        yield return entry;
        if (cameraManager is not null && player is not null)
        {
            cameraManager.target = player.transform;
            cameraManager.reset();
        }
    }

    private IEnumerator levelEntry()
    {
        hasStartNavigation = false;
        if (checkpoint is null || !checkpoint.playIntro || player is null)
        {
            yield break;
        }
        if (hasIntroAnimation)
        {
            player.animator?.playIntro();
            yield break;
        }
        int count = World.Module<PhysicsWorld>().OverlapSphere(player.transform.Position, RANGE_START_VERIFICATION, _resultList, HITBOX_LAYER, QueryTriggerInteraction.Collide);
        Collider? starter = null;
        TriggerAction? trigger = null;
        for (int i = 0; i < count; i++)
        {
            if (_resultList[i]?.SceneObject.GetComponent<ColliderContainer>()?.triggerAction is TriggerAction t)
            {
                starter = _resultList[i];
                trigger = t;
                break;
            }
        }
        if (trigger is not null && starter is not null)
        {
            Vector3 d = DamageArea.normalizedOrZero(player.transform.Position - trigger.transform.Position);
            do
            {
                if (player.movement?.body is Rigidbody b)
                {
                    b.Position = trigger.transform.Position + (d * DISTANCE_FROM_STARTER_NAVIGATION);
                }
                yield return Wait.PhysicsStep;
            }
            while (MainManager.Instance?.fadeManager?.isFade ?? false);
            player.resetValidPosition();
            trigger.reset();
            trigger.triggerEnter(starter, player.SceneObject);
            hasStartNavigation = true;
            yield break;
        }
        while (MainManager.Instance?.fadeManager?.isFade ?? false)
        {
            yield return Wait.PhysicsStep;
        }
        startRoutine(spawnImpulse(), RoutineSegment.FixedUpdate);
    }

    private IEnumerator spawnImpulse()
    {
        if (player?.movement?.body is Rigidbody b && checkpoint is not null)
        {
            b.AddForce(checkpoint.transform.Forward * (player.stats?.forwardForce ?? 0f) * 50f, ForceMode.Acceleration);
        }
        yield return Wait.Seconds(0.2);
        if (blockCollider is null)
        {
            yield break;
        }
        Transform gate = blockCollider.Transform;
        PhysicsWorld physics = World.Module<PhysicsWorld>();
        while (physics.OverlapBox(gate.Position, gate.LocalScale * 0.5f, gate.Rotation, _resultList, playerMask) > 0)
        {
            yield return Wait.PhysicsStep;
        }
        blockCollider.SetActiveCustom(true);
    }
}
