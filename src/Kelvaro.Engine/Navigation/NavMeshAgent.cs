using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh: give it a destination and it follows a path there, speeding up and
/// braking by its acceleration, turning by its angular speed, keeping clear of other agents, and stopping within its
/// stopping distance. Off-mesh links on the path are crossed in a straight line at the agent's speed. A copy that
/// comes back out of a pool starts without the walk of its last use.
/// </summary>
[ContentType("NavMeshAgent")]
public sealed class NavMeshAgent : Behaviour, IPoolable
{
    private readonly NavMeshPath _path = new();
    private Vector3 _velocity;
    private Vector3 _destination;
    private int _nextCorner;
    private bool _onMesh;
    private int _placedForBuild = -1;
    private bool _onLink;
    private Vector3 _linkEnd;
    private int _shortcuts;

    private const int MaxShortcuts = 30;

    public int AgentTypeId = 0;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>How fast the agent gains and loses speed, in metres per second squared.</summary>
    public float Acceleration = 8f;

    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent stops this close to its destination.</summary>
    public float StoppingDistance;

    /// <summary>Slow down before the destination so as not to overshoot it.</summary>
    public bool AutoBraking = true;

    /// <summary>Whether the agent turns its object to face where it walks.</summary>
    public bool UpdateRotation = true;

    /// <summary>Whether the agent moves its object (off: it only computes <see cref="NextPosition"/>).</summary>
    public bool UpdatePosition = true;

    /// <summary>Radius for keeping apart from other agents.</summary>
    public float Radius = 0.5f;

    public float Height = 2f;

    /// <summary>Height of the object's origin above the mesh.</summary>
    public float BaseOffset;

    public int AreaMask = NavigationWorld.AllAreas;

    /// <summary>Cross off-mesh links by itself.</summary>
    public bool AutoTraverseOffMeshLink = true;

    /// <summary>While set, the agent brakes to a halt and keeps its path.</summary>
    [Serialized]
    public bool IsStopped { get; set; }

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>The agent's velocity; a value set here is where the next frame's steering starts from.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>The velocity the agent steers towards.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    public bool HasPath => _path.CornerCount > 1 && _nextCorner < _path.CornerCount;

    /// <summary>Paths are computed at once, never pending.</summary>
    public bool PathPending => false;

    public NavMeshPath Path => _path;

    public NavPathStatus PathStatus => _path.Status;

    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }
            float d = Horizontal(_path.CornerList[_nextCorner] - NextPosition).Length();
            for (int i = _nextCorner + 1; i < _path.CornerCount; i++)
            {
                d += Vector3.Distance(_path.CornerList[i - 1], _path.CornerList[i]);
            }
            return d;
        }
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => HasPath ? _path.CornerList[_nextCorner] : NextPosition;

    /// <summary>The end of the current path (the destination when it can be reached).</summary>
    public Vector3 PathEndPosition => _path.CornerCount > 0 ? _path.CornerList[^1] : NextPosition;

    /// <summary>Where the agent stands on the mesh.</summary>
    public Vector3 NextPosition { get; private set; }

    public bool IsOnNavMesh => _onMesh && IsActiveAndEnabled;

    public bool IsOnOffMeshLink => _onLink;

    /// <summary>Order of enabling, to settle ties the same way every run.</summary>
    internal int Sequence { get; set; }

    /// <summary>Computes a path to <paramref name="target"/> and starts following it; false when the agent is not on the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!IsOnNavMesh)
        {
            return false;
        }
        NavigationWorld nav = World.Module<NavigationWorld>();
        var filter = new NavQueryFilter(AgentTypeId, AreaMask);
        // A goal that only shifted a little (a walking target) moves the path's end, for up to half a second of
        // frames between full searches, which keep the path short.
        if (HasPath && _shortcuts < MaxShortcuts && nav.TryMoveEnd(_path, target, filter, 1f))
        {
            _shortcuts++;
            return true;
        }
        _shortcuts = 0;
        if (!nav.CalculatePath(NextPosition, target, filter, _path))
        {
            _path.ClearCorners();
            return false;
        }
        _nextCorner = Math.Min(1, _path.CornerCount - 1);
        return true;
    }

    /// <summary>A path to <paramref name="target"/> into <paramref name="path"/>, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
        => IsOnNavMesh && World.Module<NavigationWorld>().CalculatePath(NextPosition, target, new NavQueryFilter(AgentTypeId, AreaMask), path);

    /// <summary>Follows a path computed elsewhere.</summary>
    public bool SetPath(NavMeshPath path)
    {
        if (!IsOnNavMesh || path.CornerCount == 0)
        {
            return false;
        }
        _path.CopyFrom(path);
        _destination = path.CornerList[^1];
        _nextCorner = Math.Min(1, _path.CornerCount - 1);
        return true;
    }

    public void ResetPath()
    {
        _path.ClearCorners();
        _nextCorner = 0;
        _onLink = false;
    }

    /// <summary>Puts the agent at <paramref name="position"/> (snapped to the mesh) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _velocity = Vector3.Zero;
        if (!IsActiveAndEnabled)
        {
            return false;
        }
        NavigationWorld nav = World.Module<NavigationWorld>();
        _onMesh = nav.SamplePosition(position, out NavMeshHit hit, MathF.Max(Height, 2f), new NavQueryFilter(AgentTypeId, AreaMask));
        NextPosition = _onMesh ? hit.Position : position;
        _destination = NextPosition;
        Transform.Position = NextPosition + new Vector3(0, BaseOffset, 0);
        _placedForBuild = nav.BuildVersion;
        return _onMesh;
    }

    /// <summary>Moves the agent by <paramref name="offset"/>, staying on the mesh.</summary>
    public void Move(Vector3 offset)
    {
        if (!IsOnNavMesh)
        {
            return;
        }
        NavigationWorld nav = World.Module<NavigationWorld>();
        NextPosition = Constrain(nav, NextPosition, NextPosition + offset);
        if (UpdatePosition)
        {
            Transform.Position = NextPosition + new Vector3(0, BaseOffset, 0);
        }
    }

    /// <summary>Ends an off-mesh link crossing at once, at the link's far end.</summary>
    public void CompleteOffMeshLink()
    {
        if (!_onLink)
        {
            return;
        }
        _onLink = false;
        NextPosition = _linkEnd;
        _nextCorner++;
        if (UpdatePosition)
        {
            Transform.Position = NextPosition + new Vector3(0, BaseOffset, 0);
        }
    }

    protected internal override void OnEnable()
    {
        NavigationWorld nav = World.Module<NavigationWorld>();
        nav.AddAgent(this);
        Place(nav);
    }

    protected internal override void OnDisable()
    {
        World.Module<NavigationWorld>().RemoveAgent(this);
        _velocity = Vector3.Zero;
        _onMesh = false;
        _onLink = false;
    }

    /// <summary>
    /// Forgets the last use's walk: its path (which a new goal near the old one would only have stretched), the count
    /// of such stretches, the speed and the goal, as a new copy starts.
    /// </summary>
    void IPoolable.OnSpawned()
    {
        ResetPath();
        _shortcuts = 0;
        _velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
        _destination = Vector3.Zero;
    }

    void IPoolable.OnDespawned()
    {
    }

    private void Place(NavigationWorld nav)
    {
        _placedForBuild = nav.BuildVersion;
        Vector3 here = Transform.Position - new Vector3(0, BaseOffset, 0);
        _onMesh = nav.SamplePosition(here, out NavMeshHit hit, MathF.Max(Height, 2f), new NavQueryFilter(AgentTypeId, AreaMask));
        NextPosition = _onMesh ? hit.Position : here;
        if (_onMesh && UpdatePosition)
        {
            Transform.Position = NextPosition + new Vector3(0, BaseOffset, 0);
        }
    }

    internal void Step(NavigationWorld nav, float dt)
    {
        if (_placedForBuild != nav.BuildVersion)
        {
            Place(nav);
        }
        if (!_onMesh || dt <= 0f)
        {
            return;
        }
        if (UpdatePosition)
        {
            Vector3 seen = Transform.Position - new Vector3(0, BaseOffset, 0);
            if (Vector3.DistanceSquared(seen, NextPosition) > 1e-8f)
            {
                // Moved by someone else: take it, back on the mesh.
                if (!nav.SamplePosition(seen, out NavMeshHit hit, MathF.Max(Height, 2f), new NavQueryFilter(AgentTypeId, AreaMask)))
                {
                    _onMesh = false;
                    return;
                }
                NextPosition = hit.Position;
            }
        }
        if (_onLink)
        {
            StepOnLink(dt);
            return;
        }
        Vector3 desired = Vector3.Zero;
        if (HasPath && !IsStopped)
        {
            AdvanceCorners();
            if (HasPath && AutoTraverseOffMeshLink && _path.IsLinkStart(_nextCorner - 1) && _nextCorner < _path.CornerCount
                && Horizontal(_path.CornerList[_nextCorner - 1] - NextPosition).LengthSquared() < 0.01f)
            {
                _onLink = true;
                _linkEnd = _path.CornerList[_nextCorner];
                StepOnLink(dt);
                return;
            }
            float remaining = RemainingDistance;
            if (remaining <= MathF.Max(StoppingDistance, 1e-3f))
            {
                desired = Vector3.Zero;
                if (StoppingDistance <= 1e-3f && HasPath)
                {
                    NextPosition = new Vector3(_path.CornerList[^1].X, NextPosition.Y, _path.CornerList[^1].Z);
                }
                _nextCorner = _path.CornerCount;
            }
            else
            {
                Vector3 to = Horizontal(SteeringTarget - NextPosition);
                float len = to.Length();
                float speed = Speed;
                if (AutoBraking && Acceleration > 0f)
                {
                    speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * MathF.Max(remaining - StoppingDistance, 0f)));
                }
                desired = len > 1e-6f ? to / len * speed : Vector3.Zero;
            }
        }
        DesiredVelocity = desired;
        _velocity = MoveTowards(_velocity, desired, Acceleration * dt);
        _velocity += Separation(nav);
        Vector3 step = _velocity * dt;
        if (HasPath && !IsStopped)
        {
            // Never run past the corner being steered to (at a low frame rate a step can be longer than the corner's
            // catch radius); the next frame starts there and turns for the next leg.
            Vector3 to = Horizontal(SteeringTarget - NextPosition);
            if (step.LengthSquared() > to.LengthSquared())
            {
                step = to;
            }
        }
        Vector3 next = Constrain(nav, NextPosition, NextPosition + step);
        if (dt > 0f)
        {
            _velocity = Horizontal(next - NextPosition) / dt;
        }
        NextPosition = next;
        if (UpdatePosition)
        {
            Transform.Position = NextPosition + new Vector3(0, BaseOffset, 0);
        }
        Turn(dt);
    }

    private void StepOnLink(float dt)
    {
        Vector3 to = _linkEnd - NextPosition;
        float len = to.Length();
        float step = Speed * dt;
        if (len <= step)
        {
            CompleteOffMeshLink();
            return;
        }
        _velocity = to / len * Speed;
        NextPosition += _velocity * dt;
        if (UpdatePosition)
        {
            Transform.Position = NextPosition + new Vector3(0, BaseOffset, 0);
        }
        Turn(dt);
    }

    private void AdvanceCorners()
    {
        while (_nextCorner < _path.CornerCount - 1)
        {
            if (_path.IsLinkStart(_nextCorner))
            {
                if (Horizontal(_path.CornerList[_nextCorner] - NextPosition).LengthSquared() >= 0.01f)
                {
                    return;
                }
                _nextCorner++;
                return;
            }
            if (Horizontal(_path.CornerList[_nextCorner] - NextPosition).LengthSquared() >= 0.0025f)
            {
                return;
            }
            _nextCorner++;
        }
    }

    private void Turn(float dt)
    {
        Vector3 flat = Horizontal(_velocity);
        if (!UpdateRotation || flat.LengthSquared() < 0.01f)
        {
            return;
        }
        Quaternion want = MathX.LookRotation(flat, Vector3.UnitY);
        Quaternion have = Transform.Rotation;
        float angle = AngleBetween(have, want);
        float maxStep = AngularSpeed * dt;
        Transform.Rotation = angle <= maxStep || angle < 1e-3f ? want : Quaternion.Slerp(have, want, maxStep / angle);
    }

    private Vector3 Separation(NavigationWorld nav)
    {
        Vector3 push = Vector3.Zero;
        IReadOnlyList<NavMeshAgent> agents = nav.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            NavMeshAgent other = agents[i];
            if (ReferenceEquals(other, this) || !other._onMesh)
            {
                continue;
            }
            Vector3 d = Horizontal(NextPosition - other.NextPosition);
            float min = Radius + other.Radius;
            float dist = d.Length();
            if (dist >= min || MathF.Abs(NextPosition.Y - other.NextPosition.Y) > MathF.Max(Height, other.Height))
            {
                continue;
            }
            // Exactly on top of each other: split along a fixed axis, the later agent one way, the earlier the other.
            Vector3 dir = dist > 1e-4f ? d / dist : (Sequence > other.Sequence ? Vector3.UnitX : -Vector3.UnitX);
            push += dir * ((min - dist) * 2f);
        }
        return push;
    }

    private Vector3 Constrain(NavigationWorld nav, Vector3 from, Vector3 to)
    {
        NavigationWorld.AgentGrid? g = nav.Grid(AgentTypeId);
        if (g is null)
        {
            return to;
        }
        if (TryPlace(nav, g, from, to, out Vector3 placed))
        {
            return placed;
        }
        // Blocked: slide along one axis, then the other.
        if (TryPlace(nav, g, from, new Vector3(to.X, from.Y, from.Z), out placed))
        {
            return placed;
        }
        if (TryPlace(nav, g, from, new Vector3(from.X, from.Y, to.Z), out placed))
        {
            return placed;
        }
        return from;
    }

    private bool TryPlace(NavigationWorld nav, NavigationWorld.AgentGrid g, Vector3 from, Vector3 to, out Vector3 placed)
    {
        placed = from;
        (int fx, int fz) = nav.CellOf(new Vector2(from.X, from.Z));
        (int tx, int tz) = nav.CellOf(new Vector2(to.X, to.Z));
        if (!nav.InGrid(tx, tz))
        {
            return false;
        }
        int toCell = (tz * nav.Width) + tx;
        if (!nav.InGrid(fx, fz))
        {
            return false;
        }
        int fromCell = (fz * nav.Width) + fx;
        if (!nav.Open(g, toCell, AreaMask) || !nav.LineWalkable(g, AreaMask, from, fromCell, to))
        {
            return false;
        }
        var q = new Vector2(to.X, to.Z);
        placed = new Vector3(to.X, nav.SurfaceHeight(toCell, q), to.Z);
        return true;
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + (d / len * maxDelta);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(dot) * MathX.Rad2Deg;
    }
}
