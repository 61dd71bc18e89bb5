using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Level.Gadgets;

/// <summary>
/// A walkway that turns open or closed to follow a puzzle signal, and that may be single-use: once the hero has
/// crossed it, it breaks away behind him. A saved bridge keeps its break in the save for the level run and sets itself
/// up once, when the save is there; an unsaved one (<see cref="ignoreSave"/>) stands up again at every respawn. As a
/// puzzle source it is done while it stands.
/// </summary>
[ContentType("Bridge")]
public sealed class Bridge : BaseBehavior, IReset, IPuzzle
{
    public static readonly int open = AnimatorHash.Of("open");
    public static readonly int close = AnimatorHash.Of("close");
    public static readonly int deactivateTrigger = AnimatorHash.Of("deactivate");

    public bool ignoreSave;

    public bool notOnBehaviorManager;

    public string id = string.Empty;

    public SceneObject? puzzleObject;

    public Animator? animator;

    public bool useOnce;

    public bool startOpen;

    public float puzzleDelay;

    private bool _registered;

    public IPuzzle? puzzle { get; private set; }

    /// <summary>The puzzle answer: false before the first reset and once broken.</summary>
    public bool isDone { get; set; }

    public bool isAnimating { get; private set; }

    public bool isInTransition => isAnimating;

    /// <summary>The bridge stands and reacts (false before the first reset and once broken).</summary>
    public bool isActive { get; private set; }

    public bool isOpen { get; private set; }

    public bool isPlayerOnBridge { get; private set; }

    public Vector3 lastPlayerPosition { get; private set; }

    public float waitTimer { get; private set; }

    /// <summary>Raised with the bridge when it breaks.</summary>
    public event Action<Bridge>? onBridgeDeactivate;

    protected override void Awake()
    {
        base.Awake();
        puzzle = PuzzleLookup.resolve(puzzleObject);
        isActive = false;
    }

    protected override IEnumerator? StartRoutine() => ignoreSave ? null : resetOnceSaved();

    private IEnumerator resetOnceSaved()
    {
        while (DataManager.data is null)
        {
            yield return null;
        }
        reset();
    }

    protected override void OnEnable()
    {
        if (ignoreSave && !notOnBehaviorManager && !_registered && BehaviorManager.Instance is BehaviorManager manager)
        {
            _registered = true;
            manager.registerReset(this);
        }
    }

    protected override void OnDisable()
    {
        if (_registered)
        {
            _registered = false;
            BehaviorManager.Instance?.unregisterReset(this);
        }
    }

    protected override void OnDestroy()
    {
        OnDisable();
        World.Tweens().Kill(transform);
        base.OnDestroy();
    }

    public void reset()
    {
        World.Tweens().Kill(transform);
        SceneObject.SetActive(true);
        isDone = true;
        isAnimating = false;
        isActive = true;
        isOpen = puzzle is null ? startOpen : startOpen ^ puzzle.isDone;
        isPlayerOnBridge = false;
        waitTimer = 0f;
        if (canAnimate(animator))
        {
            animator!.ResetTrigger(open);
            animator.ResetTrigger(close);
            animator.ResetTrigger(deactivateTrigger);
        }
        setTrigger(animator, isOpen ? open : close);
        if (!ignoreSave && DataManager.data?.getBridge(id) is { isHidden: true })
        {
            deactivate(false);
            isDone = false;
        }
    }

    /// <summary>Turns the bridge to the position the puzzle value asks for.</summary>
    public void setValue(bool value, bool ignoreSound)
    {
        if (!isActive)
        {
            return;
        }
        isAnimating = true;
        isOpen = startOpen ^ value;
        setTrigger(animator, isOpen ? open : close);
        if (!ignoreSound)
        {
            AudioManager.Instance?.playBridgeRotate(transform);
        }
    }

    /// <summary>Flips the bridge between open and closed; ignored while it turns or once broken.</summary>
    public void toggle()
    {
        if (isAnimating || !isActive)
        {
            return;
        }
        isAnimating = true;
        isOpen = !isOpen;
        setTrigger(animator, isOpen ? open : close);
        AudioManager.Instance?.playBridgeRotate(transform);
    }

    /// <summary>The end of a turn (an animation event).</summary>
    public void finishAnimating() => isAnimating = false;

    /// <summary>Breaks the bridge; a saved one records it for the rest of the level run.</summary>
    public void deactivate(bool playAudio)
    {
        if (!isActive)
        {
            return;
        }
        onBridgeDeactivate?.Invoke(this);
        isActive = false;
        setTrigger(animator, deactivateTrigger);
        if (playAudio)
        {
            AudioManager.Instance?.playHelmetBreak(transform);
        }
        if (!ignoreSave)
        {
            DataManager.data?.setBridgeState(id, true);
        }
    }

    protected override void Update()
    {
        Player? hero = PlayerSpawner.Instance?.player;
        if (hero is null || hero.isOnBridge == isPlayerOnBridge)
        {
            return;
        }
        isPlayerOnBridge = hero.isOnBridge;
        if (!useOnce)
        {
            return;
        }
        if (isPlayerOnBridge)
        {
            lastPlayerPosition = hero.transform.Position;
        }
        else if (crossed(transform.Position, lastPlayerPosition, hero.transform.Position))
        {
            isDone = false;
            deactivate(true);
        }
    }

    /// <summary>Whether the hero left on the other side of the bridge's origin from where he stepped on.</summary>
    public static bool crossed(Vector3 bridge, Vector3 steppedOn, Vector3 leftAt) => Vector3.Dot(bridge - steppedOn, bridge - leftAt) < 0f;

    protected override void LateUpdate()
    {
        if (!isActive || isAnimating || puzzle is null)
        {
            return;
        }
        bool done = puzzle.isDone;
        if (waitTimer <= 0f && ((isOpen == startOpen) == done))
        {
            if (puzzleDelay > 0f)
            {
                waitTimer = puzzleDelay;
            }
            else
            {
                setValue(done, false);
                return;
            }
        }
        if (waitTimer > 0f)
        {
            waitTimer -= World.Time.UnscaledDeltaTime;
            if (waitTimer <= 0f)
            {
                setValue(puzzle.isDone, false);
            }
        }
    }
}
