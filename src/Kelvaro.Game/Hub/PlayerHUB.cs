using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Hub;

/// <summary>
/// The small hero of the village: walks left and right along the street by physics forces (drag slows it down),
/// stays on the ground plane and tells the hub's trigger volumes (characters, indicator zones, the exit) when it
/// comes and goes. <see cref="lockMovement"/> holds it still while a character is selected.
/// </summary>
[ContentType("PlayerHUB")]
public sealed class PlayerHUB : BaseBehavior, IUpdatable, ITriggerListener
{
    private readonly TriggerOccupancy _triggers = new();

    /// <summary>What PlayerHUB keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public bool lockMovement;
        public PlayerHUB? instance;
    }

    /// <summary>The avatar may not walk: a character is selected, or the hub's return sequence has not ended.</summary>
    public static bool lockMovement
    {
        get => RunState.part<RunFields>().lockMovement;
        set => RunState.part<RunFields>().lockMovement = value;
    }

    public static PlayerHUB? instance
    {
        get => RunState.part<RunFields>().instance;
        private set => RunState.part<RunFields>().instance = value;
    }

    public InputData? inputData;

    public PlayerStats? playerStats;

    public HubUI? hud;

    [NonSerialized]
    public PlayerHUBAnimator? animator;

    /// <summary>The trigger volumes the avatar stands in now.</summary>
    public int triggerCount => _triggers.count;

    protected override void Awake()
    {
        base.Awake();
        animator = GetComponent<PlayerHUBAnimator>();
        // The village starts free: no hold and no character chosen, whatever a visit or a world before left.
        lockMovement = false;
        HubCharacter.selectedCharacter = null;
        instance = this;
    }

    protected override void OnEnable() => BehaviorManager.Instance?.register(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregister(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            // The hold is the avatar's: it goes with it.
            lockMovement = false;
        }
    }

    /// <summary>Stops the avatar at once (a character was selected).</summary>
    public void killVelocity()
    {
        if (rigidbody is Rigidbody body)
        {
            body.Velocity = Vector3.Zero;
        }
    }

    public void managedFixedUpdate()
    {
        _triggers.prune();
        inputData ??= MainManager.Instance?.inputData;
        if (Player.lockGameplay || lockMovement || (hud?.isWindowOpen ?? false) || rigidbody is not Rigidbody body || inputData is null)
        {
            return;
        }
        float force = playerStats?.fowardForceHUB ?? 0f;
        if (inputData.getUIDirection(UIDirections.Left))
        {
            body.AddForce(-Vector3.UnitX * force, ForceMode.Force);
        }
        if (inputData.getUIDirection(UIDirections.Right))
        {
            body.AddForce(Vector3.UnitX * force, ForceMode.Force);
        }
    }

    public void managedLateUpdate()
    {
        if (Player.lockGameplay || lockMovement)
        {
            return;
        }
        Vector3 p = transform.Position;
        if (p.Y > 0f)
        {
            if (rigidbody is Rigidbody body)
            {
                body.Position = new Vector3(p.X, 0f, p.Z);
            }
            transform.Position = new Vector3(p.X, 0f, p.Z);
        }
    }

    void ITriggerListener.OnTriggerEnter(Collider other) => _triggers.enter(other, SceneObject);

    void ITriggerListener.OnTriggerExit(Collider other) => _triggers.exit(other, SceneObject);
}
