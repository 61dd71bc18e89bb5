using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>
/// One spawn point of the archer arena. Handed one arrow at a time, it takes the arrow from the pool far out on the
/// line from itself through the hero, pops up the arrow's icon over itself for 1.25 s (the telegraph), then fires it
/// straight at the hero at the round's speed. It is busy until half a second after the shot. At the scene's start it
/// moves itself out from under the HUD's top band, so its telegraph is never hidden.
/// </summary>
[ContentType("ArcherArrowSpawner")]
public class ArcherArrowSpawner : BaseBehavior
{
    /// <summary>The height of the minigame HUD's top band, in canvas units (720 tall).</summary>
    public const float MINI_GAME_UI_HEIGHT = 260f;

    /// <summary>How far from the hero an arrow waits and starts.</summary>
    public const float spawnDistance = 26f;

    /// <summary>How long the telegraph shows before the shot.</summary>
    public const float telegraphTime = 1.25f;

    /// <summary>How long the point stays busy after the shot.</summary>
    public const float afterShotTime = 0.5f;

    public const string showState = "ArcherArrowIndicator_Show";

    /// <summary>Frames the placement waits for the camera to settle once the hero is there.</summary>
    public const int placementFrames = 30;

    public ArcherManagerData? archerManagerData;

    public ArcherArrowManager? arrowManager;

    public Animator? arrowIndicatorAnimator;

    public SpriteRenderer? arrowIndicatorSprite;

    /// <summary>The sound of the telegraph popping up (an item id).</summary>
    public string telegraphSound = string.Empty;

    /// <summary>The sound of the shot (an item id).</summary>
    public string shotSound = string.Empty;

    public bool isSpawning { get; private set; }

    public bool isAvailable => !isSpawning;

    public Vector3 arrowDirection { get; private set; }

    public Vector3 spawnArrowPosition { get; private set; }

    /// <summary>The arrow being shot, while the point is busy.</summary>
    public ArcherArrowProjectile? currentArrow { get; private set; }

    /// <summary>The telegraph shows now.</summary>
    public bool isTelegraphing { get; private set; }

    private bool _placed;
    private readonly Sprite?[] _icons = new Sprite?[10];

    /// <summary>The telegraph picture of a kind, loaded once.</summary>
    private Sprite? iconOf(ArcherArrowType type)
    {
        int i = (int)type;
        if (i < 0 || i >= _icons.Length)
        {
            return null;
        }
        if (_icons[i] is null && archerManagerData?.getArrowType(type) is { Length: > 0 } path)
        {
            _icons[i] = Resources.Load<Sprite>(path);
        }
        return _icons[i];
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        arrowIndicatorSprite?.SceneObject.SetActiveCustom(false);
        calculateSpawnPosition();
    }

    protected override void Start()
    {
        base.Start();
        if (!_placed)
        {
            _placed = true;
            // Untagged: a reset of the shots must not stop it.
            World.Routines.Start(placeBelowBand(), RoutineSegment.LateUpdate);
        }
    }

    /// <summary>Aims at the hero's chest and puts the next arrow's start far out on that line.</summary>
    public void calculateSpawnPosition()
    {
        if (PlayerSpawner.Instance?.player is not Player hero)
        {
            Log.Debug(BasePowerUpData.logTag, "calculateSpawnPosition -> PlayerSpawner is Null");
            return;
        }
        Vector3 target = hero.transform.Position + new Vector3(0f, 0.5f, 0f);
        arrowDirection = ArcherArrowRules.normalizedOrZero(target - transform.Position);
        spawnArrowPosition = target - (arrowDirection * spawnDistance);
    }

    /// <summary>Moves the point down the screen line from the hero until it leaves the HUD's top band, at height 2.</summary>
    private IEnumerator placeBelowBand()
    {
        Camera? camera = null;
        Player? hero = null;
        for (int i = 0; i < 600 && (camera is null || hero is null); i++)
        {
            yield return null;
            camera = MainManager.Instance?.mainCamera;
            hero = PlayerSpawner.Instance?.player;
        }
        if (camera is null || hero is null)
        {
            yield break;
        }
        // The gameplay camera settles on the hero over its first frames.
        for (int i = 0; i < placementFrames; i++)
        {
            yield return null;
        }
        float aspect = World.ExistingModule<Screen>() is { Height: > 0 } screen ? screen.Aspect : 16f / 9f;
        const float height = 720f;
        float width = height * aspect;
        Vector3 s = camera.WorldToViewportPoint(transform.Position, aspect);
        Vector3 p = camera.WorldToViewportPoint(hero.transform.Position, aspect);
        var point = new Vector2((s.X - 0.5f) * width, (s.Y - 0.5f) * height);
        var at = new Vector2((p.X - 0.5f) * width, (p.Y - 0.5f) * height);
        float limit = (height * 0.5f) - MINI_GAME_UI_HEIGHT;
        Vector2 moved = ArcherArrowRules.slideBelowBand(point, at, limit);
        if (moved == point)
        {
            yield break;
        }
        (Vector3 origin, Vector3 ray) = camera.ViewportPointToRay(new Vector2((moved.X / width) + 0.5f, (moved.Y / height) + 0.5f), aspect);
        if (MathF.Abs(ray.Y) > 1e-5f)
        {
            float t = (2f - origin.Y) / ray.Y;
            if (t > 0f)
            {
                transform.Position = origin + (ray * t);
                calculateSpawnPosition();
            }
        }
    }

    /// <summary>Starts the shot of one arrow; ignored for none or while busy.</summary>
    public void spawn(ArcherArrowData? data)
    {
        if (data is null || isSpawning)
        {
            return;
        }
        isSpawning = true;
        startRoutine(shot(data), RoutineSegment.Update);
    }

    private IEnumerator shot(ArcherArrowData data)
    {
        yield return null;
        calculateSpawnPosition();
        Transform? taken = data.arrow is null ? null
            : PoolManager.Instance?.spawn(PoolType.Enemy, data.arrow, spawnArrowPosition, MathX.LookRotation(arrowDirection.LengthSquared() > 0f ? arrowDirection : Vector3.UnitZ, Vector3.UnitY));
        if (taken?.SceneObject.GetComponent<ArcherArrowProjectile>() is not ArcherArrowProjectile arrow)
        {
            isSpawning = false;
            yield break;
        }
        currentArrow = arrow;
        bool shield = arrow is ArcherArrowShield;
        int orientation = data.overrideSpawnOrientation
            ? (data.isLeftToRight ? 1 : -1)
            : ((BetterRandom.between(0, 99) ?? 0) < 50 ? 1 : -1);
        if (arrowIndicatorSprite is not null)
        {
            for (float t = data.extraWaitTime; t > 0f; t -= World.Time.DeltaTime)
            {
                yield return null;
            }
            if (iconOf(arrow.type) is Sprite icon)
            {
                arrowIndicatorSprite.Sprite = icon;
            }
            arrowIndicatorSprite.Transform.LocalScale = new Vector3(shield ? orientation * 2f : 2f, 2f, 2f);
            arrowIndicatorSprite.SceneObject.SetActiveCustom(true);
            isTelegraphing = true;
            if (arrowIndicatorAnimator is { IsInitialized: true } a)
            {
                a.Play(showState, -1, 0f);
            }
            AudioManager.Instance?.playSoundFromID(transform, telegraphSound, transform.Position);
            for (float t = telegraphTime; t > 0f; t -= World.Time.DeltaTime)
            {
                yield return null;
            }
        }
        if (arrow.SceneObject.ActiveInHierarchy)
        {
            arrow.arrowManager = arrowManager;
            arrow.activate(arrowDirection, 100, true);
            arrow.setVelocityMultiplier(arrowManager?.speedMultiplier ?? 1f);
            if (arrow is ArcherArrowShield s)
            {
                s.setShieldOrientation(orientation);
            }
            AudioManager.Instance?.playSoundFromID(transform, shotSound, transform.Position);
        }
        for (float t = afterShotTime; t > 0f; t -= World.Time.DeltaTime)
        {
            yield return null;
        }
        hideTelegraph();
        currentArrow = null;
        isSpawning = false;
    }

    private void hideTelegraph()
    {
        isTelegraphing = false;
        if (arrowIndicatorAnimator is not null && arrowIndicatorAnimator.IsInitialized && arrowIndicatorSprite is { SceneObject.ActiveInHierarchy: true })
        {
            setTrigger(arrowIndicatorAnimator, StringHelper.hide);
        }
        else
        {
            arrowIndicatorSprite?.SceneObject.SetActiveCustom(false);
        }
    }

    public void reset()
    {
        killRoutines();
        isSpawning = false;
        currentArrow = null;
        isTelegraphing = false;
        arrowIndicatorSprite?.SceneObject.SetActiveCustom(false);
    }
}
