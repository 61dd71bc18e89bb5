using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Bosses.Caverns;

/// <summary>
/// What the caverns boss's attacks share: a first wait, and a routine on the physics clock that clears
/// <see cref="BossBehavior{T}.isRunning"/> at its end (the boss polls it). A second call while one runs does nothing.
/// </summary>
public abstract class BossCavernsAttackBase : BossBehavior<BossCaverns>
{
    /// <summary>Seconds waited before the attack begins.</summary>
    public float attackDelay;

    public override void attack(BossCaverns boss, string guid)
    {
        if (isRunning)
        {
            return;
        }
        isRunning = true;
        run(boss, wrapped(boss), guid, RoutineSegment.FixedUpdate);
    }

    private IEnumerator wrapped(BossCaverns boss)
    {
        if (attackDelay > 0f)
        {
            yield return Wait.Seconds(attackDelay);
        }
        yield return routine(boss);
        finish(boss);
    }

    /// <summary>The attack's own steps.</summary>
    protected abstract IEnumerator routine(BossCaverns boss);

    /// <summary>The end: no longer running.</summary>
    protected virtual void finish(BossCaverns boss) => isRunning = false;

    protected static Player? hero => PlayerSpawner.Instance?.player;

    protected static float step(BossCaverns boss) => boss.World.Time.FixedDeltaTime;

    /// <summary>One physics step of smooth following towards <paramref name="target"/> (0.6 s smoothing).</summary>
    protected static void follow(BossCaverns boss, Vector3 target, float maxSpeed, ref Vector3 velocity)
        => boss.transform.Position = MathX.SmoothDamp(boss.transform.Position, target, ref velocity, 0.6f, step(boss), maxSpeed);

    /// <summary>The flat unit direction from the boss to the hero (zero when straight above).</summary>
    protected static Vector3 towardsHero(BossCaverns boss, Vector3 heroPosition)
    {
        Vector3 d = heroPosition - boss.transform.Position;
        d.Y = 0f;
        return d.LengthSquared() < 1e-8f ? Vector3.Zero : Vector3.Normalize(d);
    }

    /// <summary>The horizontal <paramref name="direction"/> turned <paramref name="degrees"/> about the vertical.</summary>
    protected static Vector3 yaw(Vector3 direction, float degrees)
        => Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));

    /// <summary>A uniform random value from <paramref name="min"/> to <paramref name="max"/> from the world's random.</summary>
    protected static float uniform(BossCaverns boss, float min, float max) => min + ((float)boss.World.Random.NextDouble() * (max - min));

    /// <summary>The model faces straight ahead, over 0.6 s.</summary>
    protected static void straightenModel(BossCaverns boss)
    {
        if (boss.model is not null)
        {
            boss.model.Transform.TweenRotation(Quaternion.Identity, 0.6f);
        }
    }

    protected static void killTweens(BossCaverns boss)
    {
        boss.World.Tweens().Kill(boss.transform);
        if (boss.model is not null)
        {
            boss.World.Tweens().Kill(boss.model.Transform);
        }
    }

    /// <summary>The scatter after a stomp: <paramref name="bombs"/> bombs in random directions, from 2 out in steps of 0.8, 0.1 s apart.</summary>
    protected static IEnumerator scatter(BossCaverns boss, int bombs)
    {
        Vector3 centre = boss.transform.Position with { Y = 0f };
        float distance = 2f;
        for (int i = 0; i < bombs; i++)
        {
            Vector3 direction = yaw(Vector3.UnitZ, uniform(boss, 0f, 360f));
            boss.spawnBomb(centre + (direction * distance), 3f);
            distance += 0.8f;
            yield return Wait.Seconds(0.1);
        }
    }

    /// <summary>
    /// One stomp: 1.4 s following above the hero (fast), the landing spot marked, the wind-up, the fall, then the way
    /// back up, with the scatter of bombs.
    /// </summary>
    protected static IEnumerator stomp(BossCaverns boss, Vector3 offset, int bombs, float windUp, float returnDelay, StompState state)
    {
        state.followTimer = 1.4f;
        killTweens(boss);
        while (state.followTimer > 0f)
        {
            state.followTimer -= step(boss);
            if (hero is Player h)
            {
                state.playerPosition = h.transform.Position;
            }
            follow(boss, state.playerPosition + offset, 30f, ref state.followVelocity);
            yield return null;
        }
        state.playerPosition = boss.transform.Position with { Y = hero?.transform.Position.Y ?? 0f };
        boss.showMarker(state.playerPosition, windUp + 0.6f);
        yield return Wait.Seconds(0.1);
        if (boss.modelCavernsBoss_Guy?.ActiveSelf ?? false)
        {
            AudioManager.Instance?.playCavernBossVoiceDamaged(boss.transform);
        }
        AudioManager.Instance?.playCavernsBossStompAttack(boss.transform);
        boss.setTrigger(boss.animator, StringHelper.attack04);
        yield return Wait.Seconds(windUp);
        boss.transform.TweenPosition(state.playerPosition, 0.6f).SetEase(Ease.OutBounce);
        yield return Wait.Seconds(0.7);
        boss.transform.TweenPosition(state.playerPosition + offset, 0.6f).SetEase(Ease.OutQuad).SetDelay(returnDelay + (bombs > 0 ? 0.3f : 0f));
        yield return scatter(boss, bombs);
    }

    /// <summary>The run state a stomp keeps on its asset.</summary>
    protected sealed class StompState
    {
        public float followTimer;
        public Vector3 followVelocity;
        public Vector3 playerPosition;
    }
}

/// <summary>Stomps on the hero, <see cref="count"/> times, each scattering <see cref="bombs"/> bombs.</summary>
[ContentType("BossStompAttack")]
public sealed class BossStompAttack : BossCavernsAttackBase
{
    public Vector3 offset = new(0f, BossCaverns.hoverHeight, 0f);
    public int count = 1;
    public int bombs;
    public float delay;
    public float cooldown;

    private readonly StompState _state = new();

    public float followTimer => _state.followTimer;

    public Vector3 playerPosition => _state.playerPosition;

    public override void reset()
    {
        base.reset();
        _state.followTimer = 0f;
        _state.followVelocity = Vector3.Zero;
    }

    protected override IEnumerator routine(BossCaverns boss)
    {
        boss.stopFlyingLoop();
        boss.setBool(boss.animator, StringHelper.attack, true);
        straightenModel(boss);
        yield return Wait.Seconds(0.6);
        for (int i = 0; i < count; i++)
        {
            yield return stomp(boss, offset, bombs, 0.5f, 0f, _state);
            float wait = delay - (0.1f * bombs);
            if (wait > 0f)
            {
                yield return Wait.Seconds(wait);
            }
        }
        boss.playFlyingLoop();
        boss.setBool(boss.animator, StringHelper.attack, false);
        yield return Wait.Seconds(cooldown);
    }

    protected override void finish(BossCaverns boss)
    {
        base.finish(boss);
        boss.setAimParticle(false);
    }
}

/// <summary>The last phase's stomps: in threes with a rest after each third, until the boss is down to 100.</summary>
[ContentType("BossLastStompAttack")]
public sealed class BossLastStompAttack : BossCavernsAttackBase
{
    public Vector3 offset = new(0f, BossCaverns.hoverHeight, 0f);
    public int bombs;
    public float antecipationDelay = 0.5f;
    public float delay01;
    public float delay02;
    public float delay03;
    public float breakDelay;
    public float cooldown;

    private readonly StompState _state = new();

    /// <summary>Stomps made since the attack began.</summary>
    public int stomps { get; private set; }

    public override void reset()
    {
        base.reset();
        _state.followTimer = 0f;
        _state.followVelocity = Vector3.Zero;
        stomps = 0;
    }

    protected override IEnumerator routine(BossCaverns boss)
    {
        boss.setBool(boss.animator, StringHelper.attack, true);
        straightenModel(boss);
        yield return Wait.Seconds(0.6);
        int i = 0;
        while (true)
        {
            if (boss.health <= BossCaverns.vulnerableHealth)
            {
                // The last hit cancels the attack first; this only stops a stray run.
                yield break;
            }
            float rest = i == 2 ? breakDelay : 0f;
            yield return stomp(boss, offset, bombs, antecipationDelay, rest, _state);
            stomps++;
            float w = delay01 - (0.1f * bombs);
            if (w > 0f)
            {
                yield return Wait.Seconds(w + rest);
            }
            i = i == 2 ? 0 : i + 1;
        }
    }

    protected override void finish(BossCaverns boss)
    {
        base.finish(boss);
        boss.setAimParticle(false);
    }
}

/// <summary>Dives at the hero from the side and slides along the ground, optionally leaving a trail of bombs.</summary>
[ContentType("BossDiveAttack")]
public sealed class BossDiveAttack : BossCavernsAttackBase
{
    /// <summary>How fast the slide slows, per second.</summary>
    public const float slideDrag = 3f;

    public Vector3 playerOffset = new(0f, BossCaverns.hoverHeight, BossCaverns.hoverAhead);
    public int count = 1;
    public bool shouldDropBombs;
    public float delay;
    public float cooldown;

    /// <summary>What stops the slide (walls).</summary>
    public LayerMask wallLayer = LayerMask.Of("Default");

    private Vector3 _followVelocity;

    public float followTimer { get; private set; }
    public Vector3 playerDirection { get; private set; }
    public Vector3 playerPosition { get; private set; }

    /// <summary>Bombs dropped by the last slide.</summary>
    public int trailBombs { get; private set; }

    public override void reset()
    {
        base.reset();
        followTimer = 0f;
        _followVelocity = Vector3.Zero;
    }

    protected override IEnumerator routine(BossCaverns boss)
    {
        boss.stopFlyingLoop();
        boss.setBool(boss.animator, StringHelper.attack, true);
        yield return Wait.Seconds(0.6);
        float side = (Core.Choices.BetterRandom.between(0, 100) ?? 0) < 50 ? -6f : 6f;
        if (hero is Player start)
        {
            boss.transform.TweenPosition(start.transform.Position + new Vector3(side, BossCaverns.hoverHeight, BossCaverns.hoverAhead), 0.6f).SetEase(Ease.OutQuad);
        }
        for (int i = 0; i < count; i++)
        {
            yield return dive(boss);
            if (delay > 0f)
            {
                yield return Wait.Seconds(delay);
            }
        }
        boss.playFlyingLoop();
        boss.setBool(boss.animator, StringHelper.attack, false);
        yield return Wait.Seconds(cooldown);
    }

    private IEnumerator dive(BossCaverns boss)
    {
        float dt = step(boss);
        Vector3 heroAt = hero?.transform.Position ?? boss.transform.Position;
        Vector3 flat = (heroAt - boss.transform.Position) with { Y = 0f };
        float distance = flat.Length();
        playerDirection = distance < 1e-4f ? Vector3.UnitZ : flat / distance;
        followTimer = 2f;
        while (distance > 6f)
        {
            followTimer -= dt;
            if (hero is Player h)
            {
                playerPosition = h.transform.Position;
            }
            aim(boss);
            distance = ((playerPosition - boss.transform.Position) with { Y = 0f }).Length();
            follow(boss, playerPosition + playerOffset, 10f, ref _followVelocity);
            yield return null;
        }
        if (followTimer <= 0f)
        {
            followTimer = 0.6f;
        }
        // The aim: the boss turns on the hero before it drops.
        while (followTimer > 0f)
        {
            followTimer -= dt;
            if (hero is Player h)
            {
                playerPosition = h.transform.Position;
            }
            aim(boss);
            yield return null;
        }
        if (shouldDropBombs)
        {
            AudioManager.Instance?.playCavernsBossBombThrowDive(boss.transform);
        }
        else
        {
            AudioManager.Instance?.playCavernsBossDiveAttack(boss.transform);
        }
        boss.setTrigger(boss.animator, StringHelper.attack02);
        boss.showMarker(boss.transform.Position with { Y = 0f } + (playerDirection * 3f), 0.35f);
        yield return Wait.Seconds(0.35);

        // The descent: the height eases to the ground while the boss gathers speed along its aim.
        float h0 = 0f;
        float fall = 0f;
        Vector3 lastDrop = boss.transform.Position;
        while (boss.transform.Position.Y > 0f)
        {
            h0 += dt * 60f;
            Vector3 p = boss.transform.Position;
            float y = MathX.SmoothDamp(p.Y, 0f, ref fall, 0.1f, dt);
            if (y < 0.01f)
            {
                y = 0f;
            }
            boss.transform.Position = slide(boss, new Vector3(p.X, y, p.Z), playerDirection * h0 * dt);
            yield return null;
        }

        // The slide, until the ground has nearly stopped it.
        trailBombs = 0;
        float speed = h0;
        while (speed > 0.5f)
        {
            boss.transform.Position = slide(boss, boss.transform.Position, playerDirection * speed * dt);
            if (shouldDropBombs && Vector2.Distance(new Vector2(boss.transform.Position.X, boss.transform.Position.Z), new Vector2(lastDrop.X, lastDrop.Z)) > 2f)
            {
                Vector3 back = yaw(-playerDirection, uniform(boss, -60f, 60f)) * uniform(boss, 0.8f, 2f);
                Vector3 spot = (boss.transform.Position + back) with { Y = 0f };
                if (boss.World.ExistingModule<NavigationWorld>() is NavigationWorld nav && nav.SamplePosition(spot, out NavMeshHit hit, 0.3f))
                {
                    boss.spawnBomb(hit.Position, 3f);
                    trailBombs++;
                }
                lastDrop = boss.transform.Position;
            }
            speed *= MathF.Max(0f, 1f - (slideDrag * dt));
            yield return null;
        }
        boss.transform.TweenPosition(boss.transform.Position with { Y = BossCaverns.hoverHeight }, 0.6f).SetEase(Ease.OutQuad);
    }

    /// <summary>The flat aim at the hero, and the model turned to it.</summary>
    private void aim(BossCaverns boss)
    {
        Vector3 d = towardsHero(boss, playerPosition);
        if (d != Vector3.Zero)
        {
            playerDirection = d;
        }
        boss.faceHero(playerPosition, step(boss) * 15f);
    }

    /// <summary>A move by <paramref name="by"/>, cut short by a wall ahead.</summary>
    private Vector3 slide(BossCaverns boss, Vector3 start, Vector3 by)
    {
        float length = by.Length();
        if (length < 1e-6f)
        {
            return start;
        }
        Vector3 d = by / length;
        if (boss.World.Module<PhysicsWorld>().Raycast(start with { Y = start.Y + 1f }, d, out RaycastHit hit, length + 1.6f, wallLayer, QueryTriggerInteraction.Ignore))
        {
            return start + (d * MathF.Max(0f, hit.Distance - 1.6f));
        }
        return start + by;
    }

    protected override void finish(BossCaverns boss)
    {
        base.finish(boss);
        boss.setAimParticle(false);
    }
}

/// <summary>Bombs thrown in a fan towards the hero, spaced along the throw.</summary>
[ContentType("BossBombAttack")]
public sealed class BossBombAttack : BossCavernsAttackBase
{
    public Vector3 playerOffset = new(0f, BossCaverns.hoverHeight, BossCaverns.hoverAhead);
    public float timeToExplode = 3f;
    public int numberOfBombs = 1;
    public float angle;
    public float offset = 1f;
    public float delay;
    public float cooldown;

    private Vector3 _followVelocity;

    public float followTimer { get; private set; }
    public Vector3 playerDirection { get; private set; }
    public Vector3 playerPosition { get; private set; }

    public override void reset()
    {
        base.reset();
        followTimer = 0f;
        _followVelocity = Vector3.Zero;
    }

    protected override IEnumerator routine(BossCaverns boss)
    {
        boss.stopFlyingLoop();
        boss.setBool(boss.animator, StringHelper.attack, true);
        yield return Wait.Seconds(0.6);
        followTimer = 1.2f;
        while (followTimer > 0f)
        {
            followTimer -= step(boss);
            if (hero is Player h)
            {
                playerPosition = h.transform.Position;
            }
            Vector3 d = towardsHero(boss, playerPosition);
            if (d != Vector3.Zero)
            {
                playerDirection = d;
            }
            boss.faceHero(playerPosition, step(boss) * 15f);
            follow(boss, playerPosition + playerOffset, 10f, ref _followVelocity);
            yield return null;
        }
        AudioManager.Instance?.playCavernsBossBombThrow(boss.transform);
        boss.setTrigger(boss.animator, StringHelper.attack05);
        yield return Wait.Seconds(0.35);
        Vector3 centre = boss.transform.Position with { Y = 0f };
        float distance = 3f;
        Vector3 aim = playerDirection == Vector3.Zero ? Vector3.UnitZ : playerDirection;
        for (int i = 0; i < numberOfBombs; i++)
        {
            Vector3 direction = Vector3.Normalize(yaw(aim, uniform(boss, 0f, angle) - (angle / 2f)));
            boss.spawnBomb(centre + (direction * distance), timeToExplode);
            distance += offset;
            if (delay > 0f)
            {
                yield return Wait.Seconds(delay);
            }
        }
        boss.playFlyingLoop();
        boss.setBool(boss.animator, StringHelper.attack, false);
        yield return Wait.Seconds(cooldown);
    }
}

/// <summary>Meteors along the gear rail the hero rides: at least three, and on while he stays on it.</summary>
[ContentType("BossGearRailAttack")]
public sealed class BossGearRailAttack : BossCavernsAttackBase
{
    /// <summary>Where the boss hangs over the arena while it drops the meteors.</summary>
    public static readonly Vector3 railWatch = new(18.5f, BossCaverns.hoverHeight, 8f);

    public float delay = 0.5f;
    public float cooldown;
    public float followTimer;
    public Vector3 playerDirection;

    /// <summary>Meteors dropped by the last run.</summary>
    public int meteors { get; private set; }

    protected override IEnumerator routine(BossCaverns boss)
    {
        boss.setBool(boss.animator, StringHelper.attack, true);
        straightenModel(boss);
        yield return Wait.Seconds(0.6);
        boss.transform.TweenPosition(railWatch, 1f).SetEase(Ease.OutQuad);
        yield return Wait.Seconds(1.0);
        GearRail? rail = boss.grTop is { isPlayerSnapped: true } ? boss.grTop
            : boss.grBottom is { isPlayerSnapped: true } ? boss.grBottom : null;
        meteors = 0;
        if (rail is not null)
        {
            // A zero or negative pause would drop meteors without end in one step: the content check refuses it, and this holds it.
            double pause = Math.Max(delay, 0.05f);
            while (rail.isPlayerSnapped || meteors <= 2)
            {
                boss.spawnMeteor(rail.transform.Position + new Vector3(uniform(boss, -7.5f, 7.5f), 0f, 1.5f), 1.2f);
                meteors++;
                yield return Wait.Seconds(pause);
            }
        }
        boss.setBool(boss.animator, StringHelper.attack, false);
        yield return Wait.Seconds(cooldown);
    }
}

/// <summary>The flight to the arena's middle and the rebuild of its barrier grid for the band.</summary>
[ContentType("BossPuzzleAttack")]
public sealed class BossPuzzleAttack : BossCavernsAttackBase
{
    public bool topBombEnabled;
    public bool bottomBombEnabled;
    public float duration = 2f;
    public float cooldown;
    public BossBarrierState[] barrierStateList = [];

    protected override IEnumerator routine(BossCaverns boss)
    {
        boss.stopFlyingLoop();
        boss.setBool(boss.animator, StringHelper.attack, true);
        straightenModel(boss);
        yield return Wait.Seconds(0.6);
        if (boss.arenaCenter is not null)
        {
            boss.transform.TweenPosition(boss.arenaCenter.Position, 1f).SetEase(Ease.OutQuad);
        }
        yield return Wait.Seconds(1.0);
        AudioManager.Instance?.playCavernsBossChangeLevelPuzzles(boss.transform);
        boss.setTrigger(boss.animator, StringHelper.attack03);
        boss.bossPuzzle?.executeAttack(this);
        yield return Wait.Seconds(duration);
        boss.playFlyingLoop();
        boss.setBool(boss.animator, StringHelper.attack, false);
        yield return Wait.Seconds(cooldown);
    }
}
