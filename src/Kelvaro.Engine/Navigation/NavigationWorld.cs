using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;

namespace Kelvaro.Engine.Navigation;

/// <summary>Which walker and which areas a query is for.</summary>
public readonly record struct NavQueryFilter(int AgentTypeId = 0, int AreaMask = NavigationWorld.AllAreas);

/// <summary>How the navigation mesh is built.</summary>
public sealed class NavBuildSettings
{
    /// <summary>Layers whose static colliders carry walkers; other static colliders only block.</summary>
    public int WalkableLayers = -1;

    /// <summary>Edge of a grid cell in metres: smaller is closer to the geometry and slower to build and search.</summary>
    public float CellSize = 0.25f;

    /// <summary>When set, only this part of the level is built.</summary>
    public Bounds? Limits;
}

/// <summary>
/// The world's navigation: a walkable grid built from the level's static colliders (the top surface of every cell,
/// with its height, slope and area), eroded per agent type by the walker's radius and joined where the height step is
/// small enough, plus hand-placed off-mesh links. Paths are searched on the grid (A*, area costs) and pulled tight
/// into straight corners. Agents registered here move every frame after the behaviours' updates.
/// </summary>
public sealed partial class NavigationWorld : IWorldModule<NavigationWorld>
{
    public const int AllAreas = -1;
    public const int WalkableArea = 0;
    public const int NotWalkableArea = 1;
    public const int JumpArea = 2;
    public const string AgentSystemName = "Navigation agents";

    private const byte NoArea = 255;

    private readonly World _world;
    private readonly List<NavAgentType> _agentTypes = [new NavAgentType(0, "Humanoid")];
    private readonly float[] _areaCost = new float[32];
    private readonly string?[] _areaNames = new string?[32];
    private readonly List<NavMeshAgent> _agents = [];
    private readonly List<Link?> _links = [];
    private AgentGrid?[] _grids = [];
    private int _agentSequence;

    private NavigationWorld(World world)
    {
        _world = world;
        Array.Fill(_areaCost, 1f);
        _areaCost[JumpArea] = 2f;
        _areaNames[WalkableArea] = "Walkable";
        _areaNames[NotWalkableArea] = "Not Walkable";
        _areaNames[JumpArea] = "Jump";
        world.AddSystem(FramePhase.Update, AgentSystemName, UpdateAgents);
    }

    public NavBuildSettings Settings { get; } = new();

    /// <summary>True once a mesh has been built.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>How many times the mesh has been built (agents re-place themselves after a rebuild).</summary>
    public int BuildVersion { get; private set; }

    public IReadOnlyList<NavAgentType> AgentTypes => _agentTypes;

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    // The grid: cell (x, z) has index z * Width + x and covers [Origin + (x, z) * CellSize, + CellSize).
    internal int Width { get; private set; }

    internal int Depth { get; private set; }

    internal float Cell { get; private set; } = 0.25f;

    internal Vector2 Origin { get; private set; }

    internal float[] Heights { get; private set; } = [];

    internal float[] SlopeX { get; private set; } = [];

    internal float[] SlopeZ { get; private set; } = [];

    internal byte[] Areas { get; private set; } = [];

    public static NavigationWorld Create(World world) => new(world);

    /// <summary>Adds or replaces an agent type (its id is its index in the list of types).</summary>
    public void SetAgentType(NavAgentType type)
    {
        int i = _agentTypes.FindIndex(t => t.Id == type.Id);
        if (i >= 0)
        {
            _agentTypes[i] = type;
        }
        else
        {
            _agentTypes.Add(type);
        }
        _grids = [];
    }

    public NavAgentType? GetAgentType(int id)
    {
        int i = IndexOfType(id);
        return i < 0 ? null : _agentTypes[i];
    }

    /// <summary>The index of the agent type with this id, or -1 (a plain loop: queries allocate nothing).</summary>
    private int IndexOfType(int id)
    {
        for (int i = 0; i < _agentTypes.Count; i++)
        {
            if (_agentTypes[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    public void SetAreaCost(int area, float cost) => _areaCost[area] = MathF.Max(cost, 1e-3f);

    public float GetAreaCost(int area) => _areaCost[area];

    public void SetAreaName(int area, string name) => _areaNames[area] = name;

    /// <summary>The area with this name, or -1.</summary>
    public int GetAreaFromName(string name) => Array.FindIndex(_areaNames, n => string.Equals(n, name, StringComparison.Ordinal));

    /// <summary>Builds the grid from the static colliders in the world now. Call after a level's geometry is in place.</summary>
    public void Build()
    {
        PhysicsWorld physics = _world.Module<PhysicsWorld>();
        physics.SyncTransforms();
        Bounds? all = null;
        foreach (Collider c in physics.Colliders)
        {
            if (c.AttachedRigidbody is null && !c.IsTrigger && !IsIgnored(c))
            {
                Bounds b = c.Bounds;
                all = all is null ? b : all.Value.Encapsulate(b);
            }
        }
        _grids = [];
        BuildVersion++;
        if (all is null)
        {
            Width = Depth = 0;
            Heights = SlopeX = SlopeZ = [];
            Areas = [];
            IsBuilt = true;
            Log.Warning("Navigation", "No static geometry to build a navigation mesh from.");
            return;
        }
        Bounds area = all.Value;
        if (Settings.Limits is Bounds limits)
        {
            area = new Bounds(Vector3.Max(area.Min, limits.Min), Vector3.Min(area.Max, limits.Max));
        }
        Cell = Math.Clamp(Settings.CellSize, 0.05f, 5f);
        Width = Math.Max(1, (int)MathF.Ceiling((area.Max.X - area.Min.X) / Cell));
        Depth = Math.Max(1, (int)MathF.Ceiling((area.Max.Z - area.Min.Z) / Cell));
        Origin = new Vector2(area.Min.X, area.Min.Z);
        int n = Width * Depth;
        Heights = new float[n];
        SlopeX = new float[n];
        SlopeZ = new float[n];
        Areas = new byte[n];
        float top = area.Max.Y + 1f;
        float length = area.Max.Y - area.Min.Y + 2f;
        float minUp = MathF.Cos(MaxSlopeOfAll() * MathX.Deg2Rad) - 1e-4f;
        float headroom = MinHeightOfAll();
        var exclude = new List<Collider>(8);
        var steep = new bool[n];
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (z * Width) + x;
                Vector2 c = CellCentre(x, z);
                Areas[i] = NoArea;
                steep[i] = ReadCell(physics, i, new Vector3(c.X, top, c.Y), length, minUp, headroom, exclude);
            }
        }
        KeepSteepSlivers(steep);
        IsBuilt = true;
        foreach (Link? l in _links)
        {
            l?.Cells.Clear();
        }
    }

    /// <summary>Drops the mesh: every query then finds nothing until the next build.</summary>
    public void Clear()
    {
        Width = Depth = 0;
        Heights = SlopeX = SlopeZ = [];
        Areas = [];
        _grids = [];
        IsBuilt = false;
        BuildVersion++;
    }

    /// <summary>Adds an off-mesh link; returns its handle.</summary>
    public int AddLink(Vector3 start, Vector3 end, bool biDirectional = true, int area = JumpArea, float costOverride = -1f)
        => AddLink(new Link(start, end, biDirectional, area, costOverride, null));

    internal int AddLink(OffMeshLink source)
        => AddLink(new Link(source.StartPosition, source.EndPosition, source.BiDirectional, source.Area, source.CostOverride, source));

    private int AddLink(Link link)
    {
        _links.Add(link);
        _grids = [];
        return _links.Count - 1;
    }

    public void RemoveLink(int handle)
    {
        if (handle >= 0 && handle < _links.Count)
        {
            _links[handle] = null;
            _grids = [];
        }
    }

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> of <paramref name="point"/>, for the default agent type.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
        => SamplePosition(point, out hit, maxDistance, new NavQueryFilter(0, areaMask));

    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, NavQueryFilter filter)
    {
        hit = default;
        AgentGrid? g = Grid(filter.AgentTypeId);
        if (g is null || !(maxDistance >= 0f))
        {
            return false;
        }
        if (!Sample(g, point, maxDistance, filter.AreaMask, out int cell, out Vector3 pos))
        {
            return false;
        }
        hit = new NavMeshHit { Hit = true, Position = pos, Distance = Vector3.Distance(point, pos), Mask = 1 << Areas[cell], Normal = Vector3.UnitY };
        return true;
    }

    /// <summary>The point of the mesh's boundary nearest to <paramref name="point"/> (horizontally).</summary>
    public bool FindClosestEdge(Vector3 point, out NavMeshHit hit, int areaMask = AllAreas)
        => FindClosestEdge(point, out hit, new NavQueryFilter(0, areaMask));

    public bool FindClosestEdge(Vector3 point, out NavMeshHit hit, NavQueryFilter filter)
    {
        hit = default;
        AgentGrid? g = Grid(filter.AgentTypeId);
        if (g is null)
        {
            return false;
        }
        var p = new Vector2(point.X, point.Z);
        (int px, int pz) = CellOf(p);
        float best = float.MaxValue;
        Vector2 bestPoint = default;
        Vector2 bestNormal = default;
        int bestCell = -1;
        int maxRing = Math.Max(Width, Depth) + Math.Max(Math.Abs(px), Math.Abs(pz));
        for (int r = 0; r <= maxRing; r++)
        {
            if (bestCell >= 0 && ((r - 1) * Cell) > best)
            {
                break;
            }
            for (int z = pz - r; z <= pz + r; z++)
            {
                for (int x = px - r; x <= px + r; x++)
                {
                    if (Math.Max(Math.Abs(x - px), Math.Abs(z - pz)) != r || !InGrid(x, z))
                    {
                        continue;
                    }
                    int i = (z * Width) + x;
                    if (!Open(g, i, filter.AreaMask))
                    {
                        continue;
                    }
                    Vector2 min = Origin + (new Vector2(x, z) * Cell);
                    Vector2 max = min + new Vector2(Cell);
                    // Each side of the cell that borders something the walker cannot step to is an edge.
                    CheckEdge(g, filter.AreaMask, i, x - 1, z, new Vector2(min.X, min.Y), new Vector2(min.X, max.Y), Vector2.UnitX);
                    CheckEdge(g, filter.AreaMask, i, x + 1, z, new Vector2(max.X, min.Y), new Vector2(max.X, max.Y), -Vector2.UnitX);
                    CheckEdge(g, filter.AreaMask, i, x, z - 1, new Vector2(min.X, min.Y), new Vector2(max.X, min.Y), Vector2.UnitY);
                    CheckEdge(g, filter.AreaMask, i, x, z + 1, new Vector2(min.X, max.Y), new Vector2(max.X, max.Y), -Vector2.UnitY);
                }
            }
        }
        if (bestCell < 0)
        {
            return false;
        }
        float h = SurfaceHeight(bestCell, bestPoint);
        var pos = new Vector3(bestPoint.X, h, bestPoint.Y);
        hit = new NavMeshHit
        {
            Hit = true,
            Position = pos,
            Normal = new Vector3(bestNormal.X, 0, bestNormal.Y),
            Distance = best,
            Mask = 1 << Areas[bestCell],
        };
        return true;

        void CheckEdge(AgentGrid grid, int mask, int from, int nx, int nz, Vector2 a, Vector2 b, Vector2 inward)
        {
            if (InGrid(nx, nz) && Passable(grid, from, (nz * Width) + nx, mask))
            {
                return;
            }
            Vector2 q = ClosestOnSegment(p, a, b);
            float d = Vector2.Distance(p, q);
            if (d < best)
            {
                best = d;
                bestPoint = q;
                bestNormal = inward;
                bestCell = from;
            }
        }
    }

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>. False (and status
    /// Invalid) when the start is not on the mesh; a goal that cannot be reached gives a Partial path to the nearest
    /// reachable point.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
        => CalculatePath(from, to, new NavQueryFilter(0, areaMask), path);

    public bool CalculatePath(Vector3 from, Vector3 to, NavQueryFilter filter, NavMeshPath path)
    {
        path.ClearCorners();
        AgentGrid? g = Grid(filter.AgentTypeId);
        if (g is null)
        {
            return false;
        }
        float snap = MathF.Max(2f, g.Type.Radius * 4f);
        if (!Sample(g, from, snap, filter.AreaMask, out int startCell, out Vector3 startPos))
        {
            return false;
        }
        bool goalFound = Sample(g, to, snap, filter.AreaMask, out int goalCell, out Vector3 goalPos);
        if (!goalFound || g.Root(goalCell) != g.Root(startCell))
        {
            goalCell = NearestInComponent(g, g.Root(startCell), to, filter.AreaMask);
            goalPos = ClampToCell(goalCell, to);
            goalFound = false;
        }
        bool reached = Search(g, startCell, goalCell, filter.AreaMask, out int endCell);
        if (!reached)
        {
            goalPos = ClampToCell(endCell, to);
        }
        BuildCorners(g, filter.AreaMask, startPos, endCell, goalPos, path);
        path.Status = goalFound && reached ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    /// <summary>
    /// Moves the end of a complete path to a nearby new goal without a new search, when the last leg can run straight
    /// to it (a chaser following a walking target). False when a full search is needed.
    /// </summary>
    internal bool TryMoveEnd(NavMeshPath path, Vector3 to, NavQueryFilter filter, float within)
    {
        if (path.Status != NavPathStatus.Complete || path.CornerCount < 2 || path.IsLinkStart(path.CornerCount - 2))
        {
            return false;
        }
        AgentGrid? g = Grid(filter.AgentTypeId);
        if (g is null || Vector3.DistanceSquared(path.CornerList[^1], to) > within * within)
        {
            return false;
        }
        if (!Sample(g, to, MathF.Max(2f, g.Type.Radius * 4f), filter.AreaMask, out int goalCell, out Vector3 goalPos))
        {
            return false;
        }
        Vector3 from = path.CornerList[^2];
        (int fx, int fz) = CellOf(new Vector2(from.X, from.Z));
        if (!InGrid(fx, fz))
        {
            return false;
        }
        int fromCell = (fz * Width) + fx;
        if (!Open(g, fromCell, filter.AreaMask) || g.Root(fromCell) != g.Root(goalCell)
            || !LineWalkable(g, filter.AreaMask, from, fromCell, Vector3.Lerp(goalPos, CellPoint(goalCell), 1e-3f), _areaCost[Areas[fromCell]]))
        {
            return false;
        }
        path.CornerList[^1] = goalPos;
        return true;
    }

    /// <summary>Whether the point is on the mesh: the nearest mesh point within <paramref name="distance"/> lies straight below or above it.</summary>
    public bool IsOnMesh(Vector3 point, float distance, int agentTypeId = 0)
    {
        AgentGrid? g = Grid(agentTypeId);
        return g is not null && Sample(g, point, distance, AllAreas, out _, out Vector3 pos)
            && MathX.Approximately(pos.X, point.X) && MathX.Approximately(pos.Z, point.Z);
    }

    internal AgentGrid? Grid(int agentTypeId)
    {
        if (!IsBuilt || Width == 0)
        {
            return null;
        }
        int i = IndexOfType(agentTypeId);
        if (i < 0)
        {
            return null;
        }
        foreach (Link? l in _links)
        {
            if (l?.Source is OffMeshLink s && (s.StartPosition != l.A || s.EndPosition != l.B || s.BiDirectional != l.BiDirectional
                || s.Area != l.Area || s.CostOverride != l.CostOverride))
            {
                // A link component changed since the grid was joined up: take its new ends.
                l.A = s.StartPosition;
                l.B = s.EndPosition;
                l.BiDirectional = s.BiDirectional;
                l.Area = Math.Clamp(s.Area, 0, 31);
                l.CostOverride = s.CostOverride;
                _grids = [];
            }
        }
        if (_grids.Length != _agentTypes.Count)
        {
            _grids = new AgentGrid?[_agentTypes.Count];
        }
        return _grids[i] ??= MakeGrid(_agentTypes[i]);
    }

    internal Vector2 CellCentre(int x, int z) => Origin + (new Vector2(x + 0.5f, z + 0.5f) * Cell);

    internal (int X, int Z) CellOf(Vector2 p)
        => ((int)MathF.Floor((p.X - Origin.X) / Cell), (int)MathF.Floor((p.Y - Origin.Y) / Cell));

    internal bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    internal float SurfaceHeight(int cell, Vector2 p)
    {
        Vector2 c = CellCentre(cell % Width, cell / Width);
        return Heights[cell] + (SlopeX[cell] * (p.X - c.X)) + (SlopeZ[cell] * (p.Y - c.Y));
    }

    internal bool Open(AgentGrid g, int cell, int areaMask) => g.Usable[cell] && ((1 << Areas[cell]) & areaMask) != 0;

    internal bool Passable(AgentGrid g, int from, int to, int areaMask)
        => Open(g, to, areaMask) && MathF.Abs(Heights[from] - Heights[to]) <= g.Type.StepHeight + 1e-4f;

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>
    /// Finds the surface of one cell, looking down from above the level: the first walkable surface, seen through
    /// geometry left out of the build and through blockers that are not walkable (a gate's lintel, an arch) when there
    /// is room under them for a walker; a point inside solid geometry is never walkable.
    /// </summary>
    /// <returns>True when the cell's surface was walkable but for its slope.</returns>
    private bool ReadCell(PhysicsWorld physics, int i, Vector3 origin, float length, float minUp, float headroom, List<Collider> exclude)
    {
        exclude.Clear();
        bool underBlocker = false;
        for (int tries = 0; tries < 8; tries++)
        {
            if (!physics.RaycastStatic(origin, -Vector3.UnitY, out RaycastHit hit, length, PhysicsWorld.AllLayers, exclude))
            {
                return false;
            }
            Collider hc = hit.Collider!;
            if (IsIgnored(hc))
            {
                exclude.Add(hc);
                continue;
            }
            Vector3 nrm = hit.Normal;
            int areaId = AreaOf(hc);
            bool walkableLayer = ((1 << hc.Layer) & Settings.WalkableLayers) != 0 && areaId != NotWalkableArea;
            bool walkable = walkableLayer && nrm.Y >= minUp && nrm.Y > 1e-3f;
            if (!walkable && walkableLayer && !underBlocker)
            {
                // Too steep: a blocker, unless it turns out to be a sliver (the tilted end of a ramp) next to ground.
                Heights[i] = hit.Point.Y;
                return true;
            }
            if (!walkable)
            {
                if (!underBlocker)
                {
                    Heights[i] = hit.Point.Y;
                }
                underBlocker = true;
                exclude.Add(hc);
                continue;
            }
            if (underBlocker)
            {
                // Under a blocker: only open ground with room overhead counts (not the floor inside a wall).
                Vector3 above = hit.Point + new Vector3(0, 0.05f, 0);
                exclude.Clear();
                foreach (Collider ignoredOrThis in physics.Colliders)
                {
                    if (ReferenceEquals(ignoredOrThis, hc) || IsIgnored(ignoredOrThis))
                    {
                        exclude.Add(ignoredOrThis);
                    }
                }
                if (physics.CheckSphereStatic(above, 0.02f, exclude)
                    || physics.RaycastStatic(above, Vector3.UnitY, out _, headroom, PhysicsWorld.AllLayers, exclude))
                {
                    return false;
                }
            }
            Heights[i] = hit.Point.Y;
            SlopeX[i] = -nrm.X / nrm.Y;
            SlopeZ[i] = -nrm.Z / nrm.Y;
            Areas[i] = (byte)areaId;
            return false;
        }
        return false;
    }

    /// <summary>
    /// A too-steep cell whose height is within a step of walkable ground beside it is a sliver of a shape's edge (the
    /// tilted end of a ramp against its ledge): it is walked over as flat ground, so the two surfaces join.
    /// </summary>
    private void KeepSteepSlivers(bool[] steep)
    {
        float step = float.MaxValue;
        foreach (NavAgentType t in _agentTypes)
        {
            step = MathF.Min(step, t.StepHeight);
        }
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (z * Width) + x;
                if (!steep[i])
                {
                    continue;
                }
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + Dx[k];
                    int nz = z + Dz[k];
                    if (!InGrid(nx, nz))
                    {
                        continue;
                    }
                    int j = (nz * Width) + nx;
                    if (!steep[j] && Areas[j] != NoArea && MathF.Abs(Heights[j] - Heights[i]) <= step)
                    {
                        Areas[i] = Areas[j];
                        SlopeX[i] = 0f;
                        SlopeZ[i] = 0f;
                        break;
                    }
                }
            }
        }
    }

    private float MinHeightOfAll()
    {
        float m = float.MaxValue;
        foreach (NavAgentType t in _agentTypes)
        {
            m = MathF.Min(m, t.Height);
        }
        return m;
    }

    private float MaxSlopeOfAll()
    {
        float m = 0f;
        foreach (NavAgentType t in _agentTypes)
        {
            m = MathF.Max(m, t.MaxSlope);
        }
        return m;
    }

    private static bool IsIgnored(Collider c) => c.GetComponentInParent<NavMeshModifier>(includeInactive: true) is { IgnoreFromBuild: true };

    private static int AreaOf(Collider c) => Math.Clamp(c.GetComponentInParent<NavMeshModifier>(includeInactive: true)?.Area ?? WalkableArea, 0, 31);

    private Vector3 ClampToCell(int cell, Vector3 p)
    {
        int x = cell % Width;
        int z = cell / Width;
        Vector2 min = Origin + (new Vector2(x, z) * Cell);
        var q = Vector2.Clamp(new Vector2(p.X, p.Z), min, min + new Vector2(Cell));
        return new Vector3(q.X, SurfaceHeight(cell, q), q.Y);
    }

    private bool Sample(AgentGrid g, Vector3 point, float maxDistance, int areaMask, out int cell, out Vector3 position)
    {
        cell = -1;
        position = default;
        var p = new Vector2(point.X, point.Z);
        (int px, int pz) = CellOf(p);
        int reach = (int)MathF.Ceiling(maxDistance / Cell) + 1;
        float best = maxDistance + 1e-5f;
        int x0 = Math.Max(0, px - reach);
        int x1 = Math.Min(Width - 1, px + reach);
        int z0 = Math.Max(0, pz - reach);
        int z1 = Math.Min(Depth - 1, pz + reach);
        // The point's own cell first: for a point on the mesh it is all but always the answer, and every cell whose
        // nearest point lies farther across than the best found so far is passed over without its height. The
        // answer is the one the full scan gives (the own cell wins ties wherever it comes in the scan).
        if (InGrid(px, pz) && Open(g, (pz * Width) + px, areaMask))
        {
            int own = (pz * Width) + px;
            Vector2 ownMin = Origin + (new Vector2(px, pz) * Cell);
            var ownPoint = Vector2.Clamp(p, ownMin, ownMin + new Vector2(Cell));
            var ownCandidate = new Vector3(ownPoint.X, SurfaceHeight(own, ownPoint), ownPoint.Y);
            float ownDistance = Vector3.Distance(ownCandidate, point);
            if (ownDistance <= best)
            {
                best = ownDistance;
                cell = own;
                position = ownCandidate;
            }
        }
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = (z * Width) + x;
                if (!Open(g, i, areaMask))
                {
                    continue;
                }
                Vector2 min = Origin + (new Vector2(x, z) * Cell);
                var q = Vector2.Clamp(p, min, min + new Vector2(Cell));
                if (Vector2.Distance(q, p) - best > 1e-4f)
                {
                    continue;
                }
                var candidate = new Vector3(q.X, SurfaceHeight(i, q), q.Y);
                float d = Vector3.Distance(candidate, point);
                // Ties go to the cell that holds the point itself, so a point on the mesh samples to itself.
                if (d < best || (d == best && x == px && z == pz))
                {
                    best = d;
                    cell = i;
                    position = candidate;
                }
            }
        }
        return cell >= 0;
    }

    private int NearestInComponent(AgentGrid g, int root, Vector3 to, int areaMask)
    {
        var p = new Vector2(to.X, to.Z);
        float best = float.MaxValue;
        int bestCell = -1;
        for (int i = 0; i < g.Usable.Length; i++)
        {
            if (!Open(g, i, areaMask) || g.Root(i) != root)
            {
                continue;
            }
            Vector2 c = CellCentre(i % Width, i / Width);
            float d = Vector2.DistanceSquared(c, p) + ((Heights[i] - to.Y) * (Heights[i] - to.Y));
            if (d < best)
            {
                best = d;
                bestCell = i;
            }
        }
        return bestCell;
    }

    private void UpdateAgents()
    {
        float dt = _world.Time.DeltaTime;
        for (int i = 0; i < _agents.Count; i++)
        {
            _agents[i].Step(this, dt);
        }
    }

    internal void AddAgent(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            agent.Sequence = ++_agentSequence;
            _agents.Add(agent);
        }
    }

    internal void RemoveAgent(NavMeshAgent agent) => _agents.Remove(agent);

    internal sealed class Link(Vector3 a, Vector3 b, bool bi, int area, float cost, OffMeshLink? source)
    {
        public readonly OffMeshLink? Source = source;
        public Vector3 A = a;
        public Vector3 B = b;
        public bool BiDirectional = bi;
        public int Area = Math.Clamp(area, 0, 31);
        public float CostOverride = cost;

        /// <summary>The grid cells of the two ends, per agent type index.</summary>
        public readonly Dictionary<int, (int A, int B)> Cells = [];
    }
}
