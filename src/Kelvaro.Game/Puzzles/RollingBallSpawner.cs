using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Puzzles;

/// <summary>
/// Keeps a spot supplied with rolling balls: whenever fewer than <see cref="_maxSpawnedObjects"/> are out it shows its
/// waiting effect, waits <see cref="_spawnDelay"/> and for its spawn area to clear, and spawns one from the level pool.
/// With <see cref="useSaveData"/> each ball gets a numbered id from <see cref="idMask"/>, and every respawn reset takes
/// the balls back and brings the saved ones back at rest where their records last placed them.
/// </summary>
[ContentType("RollingBallSpawner")]
public class RollingBallSpawner : BaseBehavior, IUpdatable, IReset
{
    public bool useSaveData;

    /// <summary>A format with one whole-number argument at its end, such as "BallsA_{0:00}"; the text before it is the prefix of the saved ids.</summary>
    public string idMask = string.Empty;

    /// <summary>The ball template.</summary>
    public SceneObject? _prefab;

    public RollingBallData? _data;

    public BombData? _bombData;

    /// <summary>The waiting effect shown until the next ball comes.</summary>
    public Transform? _spawnParticles;

    public Transform? _spawnParticlesPosition;

    public RollingBallSpawnerTriggerCheck? _spawnTriggerCheck;

    /// <summary>Where balls appear; the spawner itself when unset.</summary>
    public Transform? _spawnPosition;

    /// <summary>How many balls one reset period may make; 0 or less for no limit.</summary>
    public int _totalPoolSize = -1;

    public int _maxSpawnedObjects = 1;

    public float _spawnDelay;

    /// <summary>A saved ball farther than this from the spawn point is not brought back (the record is from elsewhere or damaged).</summary>
    public float restoreRadius = 60f;

    private readonly List<RollingBall> _objectList = [];
    private int _poolCounter;
    private float _spawnDelayCounter;
    private SceneObject? _spawnedParticle;
    private IdMask? _mask;

    public bool isActive { get; private set; }

    /// <summary>The balls out, in spawn order.</summary>
    public IReadOnlyList<RollingBall> objectList => _objectList;

    public int poolCounter => _poolCounter;

    /// <summary>Whether a waiting effect is shown now.</summary>
    public bool isWaiting => _spawnedParticle is not null;

    protected override void OnEnable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.registerLateUpdate(this);
            manager.registerReset(this);
        }
    }

    protected override void OnDisable()
    {
        if (BehaviorManager.Instance is BehaviorManager manager)
        {
            manager.unregisterLateUpdate(this);
            manager.unregisterReset(this);
        }
    }

    /// <summary>The mask read, or null (logged once) when the spawner saves nothing or its mask is unusable.</summary>
    private IdMask? mask
    {
        get
        {
            if (_mask is null && useSaveData && idMask.Length > 0)
            {
                if (IdMask.tryParse(idMask, out IdMask parsed, out string? problem))
                {
                    _mask = parsed;
                }
                else
                {
                    Log.Warning("Rolling balls", $"{SceneObject.Name}: {problem}; its balls are not saved.");
                    useSaveData = false;
                }
            }
            return _mask;
        }
    }

    public void managedLateUpdate()
    {
        if (!isActive || _objectList.Count >= _maxSpawnedObjects)
        {
            return;
        }
        if (_totalPoolSize > 0 && _poolCounter >= _totalPoolSize)
        {
            _spawnDelayCounter = 0f;
            return;
        }
        if (_spawnedParticle is null && _spawnParticles is not null && PoolManager.Instance is PoolManager pools)
        {
            Vector3 at = _spawnParticlesPosition?.Position ?? spawnPoint.Position;
            _spawnedParticle = pools.spawn(PoolType.Level, _spawnParticles, at, _spawnParticles.LocalRotation)?.SceneObject;
        }
        _spawnDelayCounter += World.Time.DeltaTime;
        if (_spawnDelayCounter < _spawnDelay || !(_spawnTriggerCheck?.empty ?? true))
        {
            return;
        }
        if (_spawnedParticle is not null)
        {
            _spawnedParticle.GetComponent<ParticleSystem>()?.Stop();
            PoolManager.Instance?.despawn(PoolType.Level, _spawnedParticle.Transform);
            _spawnedParticle = null;
        }
        _spawnDelayCounter = 0f;
        spawn();
    }

    /// <summary>Makes one ball at the spawn point, numbered with the lowest free number when balls are saved.</summary>
    public RollingBall? spawn()
    {
        _poolCounter++;
        RollingBall? ball = make(spawnPoint.Position);
        if (ball is null)
        {
            return null;
        }
        string id = string.Empty;
        if (mask is IdMask m)
        {
            for (int n = 1; ; n++)
            {
                string candidate = m.format(n);
                if (!_objectList.Exists(b => string.Equals(b.id, candidate, StringComparison.Ordinal)))
                {
                    id = candidate;
                    break;
                }
            }
        }
        adopt(ball, id);
        return ball;
    }

    /// <summary>Called by a ball that is removed: it goes back to the level pool (a ball the spawner does not list is left alone).</summary>
    public void unregisterObject(RollingBall ball)
    {
        int index = _objectList.LastIndexOf(ball);
        if (index < 0)
        {
            return;
        }
        _objectList.RemoveAt(index);
        if (PoolManager.Instance?.poolOf(PoolType.Level) is { } pool && pool.IsSpawned(ball.SceneObject))
        {
            PoolManager.Instance.despawn(PoolType.Level, ball.transform);
        }
        else
        {
            ball.SceneObject.SetActiveCustom(false);
        }
    }

    /// <summary>
    /// A new period: the counters go back to 0, the balls out are taken back, and the saved ones come back at rest
    /// where their records last placed them (a record of another spawner, or with a place that is not finite or far
    /// from this spawner, is passed over).
    /// </summary>
    public void reset()
    {
        _spawnPosition ??= transform;
        _poolCounter = 0;
        _spawnDelayCounter = 0f;
        for (int i = _objectList.Count - 1; i >= 0; i--)
        {
            // A ball the pools took back may already be out again for another spawner: only this spawner's own are removed.
            if (i < _objectList.Count && _objectList[i] is RollingBall ball && ReferenceEquals(ball.spawner, this) && ball.SceneObject.ActiveInHierarchy)
            {
                ball.deactivate();
            }
        }
        _objectList.Clear();
        if (mask is IdMask m && DataManager.data is SaveState save)
        {
            foreach (ObjectState record in save.getObjectStateList(m.prefix))
            {
                if (!record.isSpawned || !m.owns(record.id))
                {
                    continue;
                }
                if (!restorable(record.position))
                {
                    Log.Warning("Rolling balls", $"{SceneObject.Name}: the saved ball {record.id} is at {record.position}, outside the spawner's area; it is not brought back.");
                    continue;
                }
                _poolCounter++;
                if (make(record.position) is RollingBall ball)
                {
                    adopt(ball, record.id);
                }
            }
        }
        isActive = true;
    }

    /// <summary>Whether a saved place is finite and within <see cref="restoreRadius"/> of the spawn point.</summary>
    public bool restorable(Vector3 position)
        => float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)
            && Vector3.Distance(position, (_spawnPosition ?? transform).Position) <= restoreRadius;

    private Transform spawnPoint => _spawnPosition ?? transform;

    private RollingBall? make(Vector3 position)
    {
        if (_prefab is null || PoolManager.Instance?.spawn(PoolType.Level, _prefab.Transform, position, Quaternion.Identity) is not Transform made)
        {
            return null;
        }
        return made.SceneObject.GetComponent<RollingBall>();
    }

    private void adopt(RollingBall ball, string id)
    {
        ball.spawner = this;
        ball.set(id);
        ball.setData(_data, _bombData);
        _objectList.Add(ball);
    }

    /// <summary>
    /// A saved-id format: a prefix, then one whole-number placeholder at the very end ("{0}" or "{0:000}"). An id
    /// belongs to it when it is the prefix followed by digits only, so "Ball_1_" never claims the balls of "Ball_1_2_".
    /// </summary>
    public readonly record struct IdMask(string mask, string prefix)
    {
        public string format(int n) => string.Format(CultureInfo.InvariantCulture, mask, n);

        public bool owns(string id)
        {
            if (!id.StartsWith(prefix, StringComparison.Ordinal) || id.Length == prefix.Length)
            {
                return false;
            }
            ReadOnlySpan<char> number = id.AsSpan(prefix.Length);
            foreach (char c in number)
            {
                if (c is < '0' or > '9')
                {
                    return false;
                }
            }
            return int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
                && string.Equals(format(n), id, StringComparison.Ordinal);
        }

        /// <summary>Reads a mask; a problem is said in words for the content check and the log.</summary>
        public static bool tryParse(string? mask, out IdMask parsed, out string? problem)
        {
            parsed = default;
            problem = null;
            if (string.IsNullOrEmpty(mask))
            {
                problem = "the id mask is empty";
                return false;
            }
            int open = mask.LastIndexOf('{');
            if (open < 0 || mask[^1] != '}')
            {
                problem = $"the id mask \"{mask}\" does not end with a number placeholder such as {{0:00}}";
                return false;
            }
            string placeholder = mask[open..];
            bool digits = placeholder == "{0}" || (placeholder.StartsWith("{0:", StringComparison.Ordinal) && placeholder.Length > 4
                && placeholder[3..^1].All(c => c == '0'));
            string prefix = mask[..open];
            if (!digits || prefix.Contains('{', StringComparison.Ordinal) || prefix.Contains('}', StringComparison.Ordinal))
            {
                problem = $"the id mask \"{mask}\" must be a plain prefix followed by one number placeholder such as {{0:00}}";
                return false;
            }
            if (prefix.Length == 0)
            {
                problem = $"the id mask \"{mask}\" has no prefix, so its balls could not be told from other saved objects";
                return false;
            }
            parsed = new IdMask(mask, prefix);
            return true;
        }
    }
}
