using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// A shot pattern: projectiles from the enemy pool fired for a ranged enemy or a level turret. The pattern runs as a
/// routine tagged with the sender's tag, so the sender's <c>killRoutines</c> stops the shots still to come. Every
/// pattern tells its sender that the attack is over exactly once, whether it runs to its end, is stopped, or (this
/// base, which fires nothing) ends at once: a sender must never be left waiting for an end that does not come.
/// A pattern is a number of volleys, each followed by a wait of <see cref="delay"/>; the routines that play them are
/// kept by the pattern and reused, so an attack makes nothing once a pattern has played as many at once before.
/// </summary>
[ContentType("RangedBehavior")]
public class RangedBehavior : DataAsset
{
    /// <summary>The projectile template, spawned from the enemy pool.</summary>
    public Transform? template;

    /// <summary>Damage each projectile carries.</summary>
    public int damage;

    /// <summary>Seconds: between and after the shots (see the patterns).</summary>
    public float delay;

    private readonly Stack<Volleys> _idle = new();
    private WaitSeconds? _wait;

    /// <summary>Starts the pattern at <paramref name="position"/> towards <paramref name="direction"/>.</summary>
    public void attack(BaseBehavior sender, string guid, Vector3 position, Vector3 direction)
    {
        if (volleys <= 0)
        {
            reportEnd(sender);
            return;
        }
        Volleys run = _idle.Count > 0 ? _idle.Pop() : new Volleys(this);
        run.begin(sender, position, direction);
        sender.World.Routines.Start(run, RoutineSegment.Update, guid);
    }

    /// <summary>How many volleys an attack fires; none (this base) ends the attack at once.</summary>
    protected virtual int volleys => 0;

    /// <summary>Fires the volley of that index (from 0).</summary>
    protected virtual void fireVolley(int index, Vector3 position, Vector3 direction)
    {
    }

    /// <summary>Fires one projectile; a failed spawn or an object without a projectile fires nothing.</summary>
    public void shoot(Vector3 position, Vector3 direction)
    {
        if (template is null || PoolManager.Instance is not PoolManager pools)
        {
            return;
        }
        Transform? shot = pools.spawn(PoolType.Enemy, template, position, template.LocalRotation);
        shot?.SceneObject.GetComponent<Projectil>()?.activate(direction, damage, true);
    }

    /// <summary>The end of the pattern: an enemy's attack is finished, else a turret's.</summary>
    protected static void reportEnd(BaseBehavior? sender)
    {
        if (sender is null || sender.IsDestroyed)
        {
            return;
        }
        if (sender is EnemyBase enemy)
        {
            enemy.finishAttack();
        }
        else if (sender is Turret turret)
        {
            turret.finishAttack();
        }
    }

    /// <summary>The wait after a volley, made again only when the delay changed.</summary>
    private WaitSeconds waitAfterVolley()
    {
        if (_wait is null || _wait.Seconds != delay)
        {
            _wait = new WaitSeconds(delay);
        }
        return _wait;
    }

    /// <summary>
    /// One attack being played: a volley, its wait, the next volley... then the end reported. Stopped (the routine
    /// killed, or a volley threw), it reports the end at once. Either way it goes back to its pattern afterwards.
    /// </summary>
    private sealed class Volleys(RangedBehavior pattern) : IEnumerator, IDisposable
    {
        private BaseBehavior? _sender;
        private Vector3 _position;
        private Vector3 _direction;
        private int _next;
        private bool _playing;

        public object? Current { get; private set; }

        public void begin(BaseBehavior sender, Vector3 position, Vector3 direction)
        {
            _sender = sender;
            _position = position;
            _direction = direction;
            _next = 0;
            _playing = true;
            Current = null;
        }

        public bool MoveNext()
        {
            if (!_playing)
            {
                return false;
            }
            if (_next >= pattern.volleys)
            {
                end();
                return false;
            }
            try
            {
                pattern.fireVolley(_next++, _position, _direction);
            }
            catch
            {
                end();
                throw;
            }
            Current = pattern.waitAfterVolley();
            return true;
        }

        public void Dispose()
        {
            if (_playing)
            {
                end();
            }
        }

        public void Reset() => throw new NotSupportedException();

        private void end()
        {
            BaseBehavior? sender = _sender;
            _playing = false;
            _sender = null;
            Current = null;
            reportEnd(sender);
            // Back only now: an attack started by the end report takes another one.
            pattern._idle.Push(this);
        }
    }
}
