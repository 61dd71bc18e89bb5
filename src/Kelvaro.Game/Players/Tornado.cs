/*
 * Update counts down the life and the time to the next turn, while FixedUpdate moves the object
 * along the current direction. Both activate overloads go through start, which resets timers,
 * speed and heading, so a pooled instance can be used again. When the life runs out, deactivate
 * clears isActive, which halts both updates at once, and a routine returns the object to the pool
 * once its particles are gone.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies.AI;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Players;

/// <summary>
/// The tornado charm's whirlwind: it wanders, turning to a random heading every 0.8 to 2.4 s, throws the enemies it
/// touches aside, and after its time fades out and goes back to the player pool.
/// </summary>
[ContentType("Tornado")]
public sealed class Tornado : BaseBehavior
{
    public ParticleSystem? particles;

    /// <summary>Life, seconds.</summary>
    public float duration = 6f;

    private Rigidbody? _body;

    public bool isActive { get; set; }

    public float timer { get; private set; }

    public float movementTimer { get; private set; }

    public Vector3 direction { get; private set; }

    public float velocity { get; private set; }

    public SoundHandle? tornadoLoop { get; private set; }

    public Rigidbody? body => cached(ref _body);

    /// <summary>The charm's tornado, at the equipped charm's speed.</summary>
    public override void activate()
    {
        CharmActive_Tornado? charm = DataManager.data?.getEquippedCharmData<CharmActive_Tornado>();
        start(charm?.Effect.SpeedMultiplier ?? 1f);
    }

    /// <summary>A minigame's tornado, at its own speed.</summary>
    public void activate(float speedMultiplier)
    {
        SceneObject.SetActiveCustom(true);
        start(speedMultiplier);
    }

    private void start(float speed)
    {
        // Goes first, so that a despawn still waiting from an earlier run cannot return the object
        // to the pool during this one.
        killRoutines();
        isActive = true;
        AudioManager.Instance?.playCharmTornadoSpawn(transform, transform.Position);
        // A loop that is still playing is kept, so a restart does not layer a second one over it.
        if (tornadoLoop is not { IsPlaying: true })
        {
            tornadoLoop = AudioManager.Instance?.playCharmTornadoLoop(transform);
        }
        timer = duration;
        velocity = speed;
        movementTimer = nextTurn();
        // The first heading is the sword's, flattened to the ground plane, or +Z when there is no
        // sword; random headings start with the first turn.
        Vector3 d = PlayerSpawner.Instance?.player?.sword?.direction ?? Vector3.UnitZ;
        d.Y = 0f;
        direction = DamageArea.normalizedOrZero(d);
        particles?.Play();
    }

    /// <summary>0.8 to 2.4 s, in 0.1 s steps.</summary>
    public static float nextTurn() => (BetterRandom.between(8, 24) ?? 16) * 0.1f;

    public override void deactivate()
    {
        isActive = false;
        tornadoLoop?.Stop();
        tornadoLoop = null;
        startRoutine(despawn());
    }

    private IEnumerator despawn()
    {
        particles?.Stop();
        // Waits a frame at a time until the last particle, children included, has died; without
        // particles the object goes back at once.
        while (particles is not null && particles.IsAlive(withChildren: true))
        {
            yield return null;
        }
        PoolManager.Instance?.despawn(PoolType.Player, transform);
    }

    protected override void Update()
    {
        if (!isActive)
        {
            return;
        }
        float dt = World.Time.DeltaTime;
        timer -= dt;
        if (timer <= 0f)
        {
            deactivate();
            return;
        }
        movementTimer -= dt;
        if (movementTimer <= 0f)
        {
            movementTimer = nextTurn();
            direction = DamageArea.normalizedOrZero(AIMath.insideUnitCircle());
        }
    }

    protected override void FixedUpdate()
    {
        if (!isActive)
        {
            return;
        }
        // Velocity is in units per second: at 5 with a 0.02 s step, a unit direction moves it 0.1.
        Vector3 step = direction * velocity * World.Time.FixedDeltaTime;
        if (body is Rigidbody b)
        {
            b.MovePosition(b.Position + step);
        }
        else
        {
            transform.Position += step;
        }
    }
}
