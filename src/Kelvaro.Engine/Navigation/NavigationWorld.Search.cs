/*
 * Builds the walkable grid of one agent type and finds paths over it. MakeGrid drops cells too
 * near an edge, stores the steps allowed from the rest, groups them into connected parts and adds
 * the links. Search then runs A* over those steps and links, leaving its result in the grid's
 * scratch arrays. BuildCorners follows that trail back from the end cell and keeps a corner only
 * where LineWalkable finds no straight way. It must therefore run before the next Search on the
 * same AgentGrid, and one grid can serve only one query at a time.
 */
using System.Numerics;

namespace Kelvaro.Engine.Navigation;

public sealed partial class NavigationWorld
{
    private const float Sqrt2 = 1.41421356f;

    /// <summary>
    /// Direction k is the pair (Dx[k], Dz[k]): 0 to 3 are the straight steps, 4 to 7 the diagonals,
    /// so k = 5 is (1, -1). Tests of k &lt; 4 and the bits in Moves depend on this order.
    /// </summary>
    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>The grid as one agent type sees it: cells far enough from every edge, their connected parts, and the links.</summary>
    internal sealed class AgentGrid(NavAgentType type, int cells)
    {
        public readonly NavAgentType Type = type;
        public readonly bool[] Usable = new bool[cells];
        /// <summary>
        /// Number of the connected part the cell was flooded into, or -1 for a cell that is not
        /// usable. Links do not change it; they join parts through Parent, so compare cells by Root
        /// and not by this value.
        /// </summary>
        public readonly int[] Component = new int[cells];

        /// <summary>Bit k set: the walker can go to neighbour k (any area), worked out once at build.</summary>
        public readonly byte[] Moves = new byte[cells];
        /// <summary>
        /// Union-find parents, indexed by part number and not by cell. A part that is its own
        /// parent is a root.
        /// </summary>
        public readonly List<int> Parent = [];

        /// <summary>Links leaving each cell: (link index, far cell).</summary>
        public readonly Dictionary<int, List<(int Link, int To)>> Links = [];

        // Search scratch, reused by every query.
        public readonly float[] G = new float[cells];
        /// <summary>
        /// The cell this one was reached from, -1 at the start, which ends the walk back in
        /// BuildCorners.
        /// </summary>
        public readonly int[] From = new int[cells];
        /// <summary>
        /// Index in _links of the link taken to reach the cell, or -1 when it was reached by a
        /// plain step.
        /// </summary>
        public readonly int[] ViaLink = new int[cells];
        public readonly int[] Seen = new int[cells];
        public readonly int[] Closed = new int[cells];
        public readonly MinHeap Open = new(cells);

        // A path's cells, sized like the rest of the scratch: no path is longer than the grid, so a search never grows it.
        public readonly List<int> Cells = new(cells);
        /// <summary>
        /// Number of the latest search. Raising it makes the marks in Seen and Closed out of date
        /// at once, so neither array needs clearing between queries.
        /// </summary>
        public int Stamp;

        /// <summary>
        /// Gives the part number that stands for the cell's part after links have joined parts, or
        /// -1 for an unusable cell. One-way links join parts too, so equal roots do not prove a
        /// route in both directions.
        /// </summary>
        public int Root(int cell)
        {
            int c = Component[cell];
            if (c < 0)
            {
                return -1;
            }
            while (Parent[c] != c)
            {
                // Points the part at its grandparent while climbing, which shortens later lookups:
                // with parents 3 to 2 to 1, asking for 3 leaves it pointing straight at 1.
                c = Parent[c] = Parent[Parent[c]];
            }
            return c;
        }
    }

    /// <summary>A binary heap of cell indices by cost, in fixed storage.</summary>
    internal sealed class MinHeap(int capacity)
    {
        /// <summary>
        /// Item and key at the same index belong together. There is room for twice the capacity
        /// because Search pushes a cell again when it finds a cheaper way there, instead of
        /// changing the key already queued.
        /// </summary>
        private readonly int[] _items = new int[Math.Max(capacity, 1) * 2];
        private readonly float[] _keys = new float[Math.Max(capacity, 1) * 2];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int item, float key)
        {
            if (Count == _items.Length)
            {
                return;
            }
            int i = Count++;
            // Moves dearer parents down into the gap and writes the new item once, at the end. The
            // children of i sit at 2i + 1 and 2i + 2, so items 5 and 6 both have parent 2.
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                if (_keys[parent] <= key)
                {
                    break;
                }
                _items[i] = _items[parent];
                _keys[i] = _keys[parent];
                i = parent;
            }
            _items[i] = item;
            _keys[i] = key;
        }

        /// <summary>
        /// Takes out the item with the lowest key. The heap must not be empty; Search checks Count
        /// first.
        /// </summary>
        public int Pop()
        {
            int top = _items[0];
            int last = --Count;
            // The last item fills the gap at the top and sinks past its cheaper child until
            // neither child has a lower key. When the item taken was the only one, nothing is left
            // to move.
            if (last > 0)
            {
                int item = _items[last];
                float key = _keys[last];
                int i = 0;
                while (true)
                {
                    int l = (2 * i) + 1;
                    if (l >= last)
                    {
                        break;
                    }
                    int r = l + 1;
                    int m = r < last && _keys[r] < _keys[l] ? r : l;
                    if (_keys[m] >= key)
                    {
                        break;
                    }
                    _items[i] = _items[m];
                    _keys[i] = _keys[m];
                    i = m;
                }
                _items[i] = item;
                _keys[i] = key;
            }
            return top;
        }
    }

    private AgentGrid MakeGrid(NavAgentType type)
    {
        int n = Width * Depth;
        var g = new AgentGrid(type, n);
        // The small margin lets a step of exactly the permitted height pass despite rounding.
        float step = type.StepHeight + 1e-4f;
        var dist = new float[n];
        // Distance from each cell centre to the nearest edge (a missing or blocked neighbour, or a step too high).
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (z * Width) + x;
                if (Areas[i] == NoArea)
                {
                    dist[i] = 0f;
                    continue;
                }
                bool border = false;
                for (int k = 0; k < 8 && !border; k++)
                {
                    int nx = x + Dx[k];
                    int nz = z + Dz[k];
                    // InGrid comes first, since the index of a neighbour outside the grid could
                    // fall on another row or outside the arrays.
                    border = !InGrid(nx, nz) || Areas[(nz * Width) + nx] == NoArea || MathF.Abs(Heights[(nz * Width) + nx] - Heights[i]) > step;
                }
                // A border cell's centre lies half a cell from its edge. Other cells start at the
                // largest float, to be lowered by the two passes below.
                dist[i] = border ? Cell * 0.5f : float.MaxValue;
            }
        }
        float diag = Cell * Sqrt2;
        // First of two sweeps that spread the distances. This one takes them from neighbours
        // already visited, to the left and in the row before; the second runs backwards and takes
        // the other four directions. Both are needed, as an edge may lie on either side.
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (z * Width) + x;
                float d = dist[i];
                if (x > 0)
                {
                    d = MathF.Min(d, dist[i - 1] + Cell);
                }
                if (z > 0)
                {
                    d = MathF.Min(d, dist[i - Width] + Cell);
                    if (x > 0)
                    {
                        d = MathF.Min(d, dist[i - Width - 1] + diag);
                    }
                    if (x < Width - 1)
                    {
                        d = MathF.Min(d, dist[i - Width + 1] + diag);
                    }
                }
                dist[i] = d;
            }
        }
        for (int z = Depth - 1; z >= 0; z--)
        {
            for (int x = Width - 1; x >= 0; x--)
            {
                int i = (z * Width) + x;
                float d = dist[i];
                if (x < Width - 1)
                {
                    d = MathF.Min(d, dist[i + 1] + Cell);
                }
                if (z < Depth - 1)
                {
                    d = MathF.Min(d, dist[i + Width] + Cell);
                    if (x < Width - 1)
                    {
                        d = MathF.Min(d, dist[i + Width + 1] + diag);
                    }
                    if (x > 0)
                    {
                        d = MathF.Min(d, dist[i + Width - 1] + diag);
                    }
                }
                dist[i] = d;
            }
        }
        for (int i = 0; i < n; i++)
        {
            // With cells of 0.25 and a radius of 0.5, the distances in from a straight edge are
            // 0.125, 0.375 and 0.625, so the third cell is the first usable one. The margin keeps
            // a cell whose distance equals the radius.
            g.Usable[i] = Areas[i] != NoArea && dist[i] >= type.Radius - 1e-4f;
            g.Component[i] = -1;
        }
        // Needs Usable complete for the whole grid, and must come before the flood fill, which
        // reads Moves through CanMove.
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (z * Width) + x;
                if (!g.Usable[i])
                {
                    continue;
                }
                byte bits = 0;
                for (int k = 0; k < 8; k++)
                {
                    int nx = x + Dx[k];
                    int nz = z + Dz[k];
                    if (InGrid(nx, nz) && CanMoveSlow(g, i, x, z, k, AllAreas))
                    {
                        bits |= (byte)(1 << k);
                    }
                }
                g.Moves[i] = bits;
            }
        }
        // Connected parts (every area), then joined through the links.
        var queue = new Queue<int>();
        // Floods outwards from a usable cell that has no part yet. A new id equals the index of
        // its entry in Parent, so each part begins as its own root.
        for (int s = 0; s < n; s++)
        {
            if (!g.Usable[s] || g.Component[s] >= 0)
            {
                continue;
            }
            int id = g.Parent.Count;
            g.Parent.Add(id);
            g.Component[s] = id;
            queue.Enqueue(s);
            while (queue.Count > 0)
            {
                int c = queue.Dequeue();
                int cx = c % Width;
                int cz = c / Width;
                for (int k = 0; k < 8; k++)
                {
                    int nx = cx + Dx[k];
                    int nz = cz + Dz[k];
                    if (!InGrid(nx, nz))
                    {
                        continue;
                    }
                    int ni = (nz * Width) + nx;
                    if (g.Component[ni] < 0 && CanMove(g, c, cx, cz, k, AllAreas))
                    {
                        g.Component[ni] = id;
                        queue.Enqueue(ni);
                    }
                }
            }
        }
        int typeIndex = _agentTypes.IndexOf(type);
        // Search reach for the cell under a link end: 1.5 up to a radius of 0.5, then three times
        // the radius, so 1.8 for a radius of 0.6.
        float snap = MathF.Max(1.5f, type.Radius * 3f);
        for (int li = 0; li < _links.Count; li++)
        {
            Link? link = _links[li];
            // A link needs a cell at both ends, or it gets no edge in this grid. Empty slots are
            // passed over without renumbering, because the edges store the link's index in _links.
            if (link is null || !Sample(g, link.A, snap, AllAreas, out int ca, out _) || !Sample(g, link.B, snap, AllAreas, out int cb, out _))
            {
                continue;
            }
            // Kept per agent type, since the same end may land on different cells for a wide and a
            // narrow walker. BuildCorners reads it to tell which way the link was crossed.
            link.Cells[typeIndex] = (ca, cb);
            AddLinkEdge(g, ca, li, cb);
            if (link.BiDirectional)
            {
                AddLinkEdge(g, cb, li, ca);
            }
            int ra = g.Root(ca);
            int rb = g.Root(cb);
            if (ra != rb)
            {
                // The higher root always goes under the lower one, so parents never form a loop
                // and Root comes to an end.
                g.Parent[Math.Max(ra, rb)] = Math.Min(ra, rb);
            }
        }
        return g;
    }

    private static void AddLinkEdge(AgentGrid g, int from, int link, int to)
    {
        if (!g.Links.TryGetValue(from, out List<(int, int)>? list))
        {
            list = [];
            g.Links[from] = list;
        }
        list.Add((link, to));
    }

    /// <summary>Whether a walker can go from cell c (at cx, cz) to its neighbour in direction k; diagonals may not cut corners.</summary>
    private bool CanMove(AgentGrid g, int c, int cx, int cz, int k, int mask)
    {
        // The stored bit already covers the ground itself; a narrower mask can only take moves
        // away, which is why AllAreas needs no further test.
        if ((g.Moves[c] & (1 << k)) == 0)
        {
            return false;
        }
        if (mask == AllAreas)
        {
            return true;
        }
        int nx = cx + Dx[k];
        int nz = cz + Dz[k];
        if (((1 << Areas[(nz * Width) + nx]) & mask) == 0)
        {
            return false;
        }
        // A diagonal also needs both cells beside it to be in the mask: from (4, 4) to (5, 5)
        // these are (5, 4) and (4, 5).
        return k < 4 || ((((1 << Areas[(cz * Width) + nx]) & mask) != 0) && (((1 << Areas[(nz * Width) + cx]) & mask) != 0));
    }

    /// <summary>
    /// The full test behind a bit in Moves. It does not check bounds, so the caller must have found
    /// the neighbour to be in the grid; the two side cells of a diagonal are then inside as well.
    /// </summary>
    private bool CanMoveSlow(AgentGrid g, int c, int cx, int cz, int k, int mask)
    {
        int nx = cx + Dx[k];
        int nz = cz + Dz[k];
        int ni = (nz * Width) + nx;
        if (!Passable(g, c, ni, mask))
        {
            return false;
        }
        if (k < 4)
        {
            return true;
        }
        int a = (cz * Width) + nx;
        int b = (nz * Width) + cx;
        // Both ways round the corner must be passable, in their first and second halves, before
        // the diagonal is allowed.
        return Passable(g, c, a, mask) && Passable(g, c, b, mask) && Passable(g, a, ni, mask) && Passable(g, b, ni, mask);
    }

    /// <summary>A* from start to goal; when the goal is not reached, the search ends at the cell nearest to it.</summary>
    private bool Search(AgentGrid g, int start, int goal, int mask, out int end)
    {
        int stamp = ++g.Stamp;
        MinHeap open = g.Open;
        open.Clear();
        int width = Width;
        int gx = goal % width;
        int gz = goal / width;
        float[] gCost = g.G;
        int[] closed = g.Closed;
        int[] seen = g.Seen;
        int[] from = g.From;
        int[] viaLink = g.ViaLink;
        byte[] moves = g.Moves;
        byte[] areas = Areas;
        float[] areaCost = _areaCost;
        bool anyArea = mask == AllAreas;
        bool links = g.Links.Count > 0;
        float straight = Cell;
        float diagonal = Cell * Sqrt2;
        gCost[start] = 0f;
        from[start] = -1;
        viaLink[start] = -1;
        seen[start] = stamp;
        float startH = Heuristic(start % width, start / width);
        open.Push(start, startH);
        int bestCell = start;
        float bestH = startH;
        while (open.Count > 0)
        {
            int c = open.Pop();
            // A cell queued more than once comes out first with its lowest key; the later copies
            // are stale and skipped here.
            if (closed[c] == stamp)
            {
                continue;
            }
            closed[c] = stamp;
            if (c == goal)
            {
                end = goal;
                return true;
            }
            int cx = c % width;
            int cz = c / width;
            float h = Heuristic(cx, cz);
            // Remembers the closed cell nearest the goal by plain distance, whatever it cost to
            // reach, as the end of a partial path.
            if (h < bestH)
            {
                bestH = h;
                bestCell = c;
            }
            float gc = gCost[c];
            int bits = moves[c];
            for (int k = 0; k < 8; k++)
            {
                if ((bits & (1 << k)) == 0)
                {
                    continue;
                }
                int nx = cx + Dx[k];
                int nz = cz + Dz[k];
                int ni = (nz * width) + nx;
                if (closed[ni] == stamp || (!anyArea && !CanMove(g, c, cx, cz, k, mask)))
                {
                    continue;
                }
                // The area of the cell being entered sets the price: with cells of 0.25 and an
                // area cost of 2, a straight step costs 0.5 and a diagonal about 0.71.
                float cost = gc + ((k < 4 ? straight : diagonal) * areaCost[areas[ni]]);
                if (seen[ni] == stamp && gCost[ni] <= cost)
                {
                    continue;
                }
                seen[ni] = stamp;
                gCost[ni] = cost;
                from[ni] = c;
                viaLink[ni] = -1;
                open.Push(ni, cost + Heuristic(nx, nz));
            }
            if (links && g.Links.TryGetValue(c, out List<(int Link, int To)>? leaving))
            {
                foreach ((int li, int to) in leaving)
                {
                    Link? link = _links[li];
                    if (link is null || ((1 << link.Area) & mask) == 0 || closed[to] == stamp)
                    {
                        continue;
                    }
                    // An override of 0 makes the link free; only a negative one falls back to the
                    // area's cost.
                    float perMetre = link.CostOverride >= 0f ? link.CostOverride : areaCost[link.Area];
                    float cost = gc + (Vector3.Distance(link.A, link.B) * perMetre);
                    if (seen[to] == stamp && gCost[to] <= cost)
                    {
                        continue;
                    }
                    seen[to] = stamp;
                    gCost[to] = cost;
                    from[to] = c;
                    viaLink[to] = li;
                    open.Push(to, cost + Heuristic(to % width, to / width));
                }
            }
        }
        // The queue ran dry without meeting the goal. The trail to bestCell is intact, so
        // BuildCorners can still use it; if nothing nearer was found, this is the start cell.
        end = bestCell;
        return false;

        float Heuristic(int x, int z)
        {
            // Distance using straight and diagonal steps, with no area costs: 3 cells by 1 gives
            // 3.414 cells, about 0.854 for cells of 0.25.
            float dx = MathF.Abs(x - gx);
            float dz = MathF.Abs(z - gz);
            // A hair over the true distance breaks ties towards the goal, so open ground is not searched wide.
            return (MathF.Max(dx, dz) + ((Sqrt2 - 1f) * MathF.Min(dx, dz))) * straight * 1.001f;
        }
    }

    /// <summary>Turns the searched cells into corners: straight lines wherever the walker can walk them.</summary>
    private void BuildCorners(AgentGrid g, int mask, Vector3 startPos, int end, Vector3 endPos, NavMeshPath path)
    {
        List<int> cells = g.Cells;
        cells.Clear();
        // Walks the trail back from the end to the start, whose From is -1, then reverses it, so
        // cells[0] is the start cell.
        for (int c = end; c >= 0; c = g.From[c])
        {
            cells.Add(c);
        }
        cells.Reverse();
        List<Vector3> corners = path.CornerList;
        // Corners are only added here, never cleared, so the path must come in empty for the start
        // to be corner 0.
        corners.Add(startPos);
        Vector3 anchor = startPos;
        // anchorIdx is the place in cells of the latest corner; lastSeen is the furthest turn that
        // corner is known to see.
        int anchorIdx = 0;
        int lastSeen = 0;
        // A straight leg may cross only areas no dearer than those the search chose since the last corner.
        float legCost = _areaCost[Areas[cells[0]]];
        int last = cells.Count - 1;
        for (int i = 1; i <= last; i++)
        {
            int c = cells[i];
            int via = g.ViaLink[c];
            if (via >= 0)
            {
                // A link: walk to its near end, take it, and go on from its far end.
                Link link = _links[via]!;
                // The stored cells run from A to B. If the cell before the link is A's, it was
                // crossed forwards; otherwise the two ends swap roles.
                bool forward = link.Cells.TryGetValue(_agentTypes.IndexOf(g.Type), out (int A, int B) ends) && ends.A == cells[i - 1];
                Vector3 near = ClampToCell(cells[i - 1], forward ? link.A : link.B);
                Vector3 far = ClampToCell(c, forward ? link.B : link.A);
                // Leaves out the near end when the last corner is already within a millimetre of
                // it. Either way the last corner is then the near end, so its index marks the
                // link's start and the far end follows directly, as IsLinkStart promises.
                if (Vector3.DistanceSquared(corners[^1], near) > 1e-6f)
                {
                    corners.Add(near);
                }
                path.LinkStarts.Add(corners.Count - 1);
                corners.Add(far);
                // Sight lines start afresh at the far end, because nothing before the link can be
                // joined to it by a straight walk.
                anchor = far;
                anchorIdx = lastSeen = i;
                legCost = _areaCost[Areas[c]];
                continue;
            }
            legCost = MathF.Max(legCost, _areaCost[Areas[c]]);
            // Only where the cell path turns (or ends, or meets a link) can a corner be needed: test sight there.
            bool key = i == last || g.ViaLink[cells[i + 1]] >= 0 || (c - cells[i - 1]) != (cells[i + 1] - c);
            if (!key)
            {
                continue;
            }
            // The end may lie on its cell's rim; its sight line is tested to a point a hair inside the cell.
            Vector3 target = i == last ? Vector3.Lerp(endPos, CellPoint(c), 1e-3f) : CellPoint(c);
            // Limits the number of corners tried for one target, so the loop below always ends.
            int guard = last + 2;
            // If the anchor sees the turns at cells 4 and 7 but not the one at 9, cell 7 becomes a
            // corner and 9 is tested again from there. If it has seen no turn since it was placed,
            // FurthestSeen looks through the cells between.
            while (anchorIdx < i && !LineWalkable(g, mask, anchor, cells[anchorIdx], target, legCost) && guard-- > 0)
            {
                int cornerIdx = lastSeen > anchorIdx ? lastSeen : FurthestSeen(g, mask, anchor, anchorIdx, i, legCost);
                anchor = CellPoint(cells[cornerIdx]);
                corners.Add(anchor);
                anchorIdx = lastSeen = cornerIdx;
                legCost = 0f;
                // The new leg begins at the new corner, so its cost limit is taken again from the
                // cells between there and the target.
                for (int k = cornerIdx; k <= i; k++)
                {
                    legCost = MathF.Max(legCost, _areaCost[Areas[cells[k]]]);
                }
            }
            lastSeen = i;
        }
        // A path gets at least two corners, even when start and end coincide, since
        // NavMeshAgent.HasPath is false with fewer.
        if (Vector3.DistanceSquared(corners[^1], endPos) > 1e-8f || corners.Count == 1)
        {
            corners.Add(endPos);
        }
    }

    /// <summary>The furthest cell after the anchor, before <paramref name="upTo"/>, that the anchor sees in a straight line.</summary>
    private int FurthestSeen(AgentGrid g, int mask, Vector3 anchor, int anchorIdx, int upTo, float legCost)
    {
        List<int> cells = g.Cells;
        // The next cell counts as seen without a test, so the result lies past the anchor and
        // BuildCorners moves on with each corner.
        int best = anchorIdx + 1;
        for (int j = anchorIdx + 1; j < upTo; j++)
        {
            // Stops at the first hidden cell; one that comes into view again further along is not
            // considered.
            if (!LineWalkable(g, mask, anchor, cells[anchorIdx], CellPoint(cells[j]), legCost))
            {
                break;
            }
            best = j;
        }
        return best;
    }

    private Vector3 CellPoint(int cell)
    {
        Vector2 c = CellCentre(cell % Width, cell / Width);
        return new Vector3(c.X, Heights[cell], c.Y);
    }

    /// <summary>Whether the straight line from a to b stays on cells the walker can step between.</summary>
    internal bool LineWalkable(AgentGrid g, int mask, Vector3 a, int aCell, Vector3 b, float maxCost = float.MaxValue)
    {
        // Works in cell units from the grid's origin, where whole numbers are cell borders. The Y
        // of these vectors is world Z.
        var p = new Vector2(a.X - Origin.X, a.Z - Origin.Y) / Cell;
        var q = new Vector2(b.X - Origin.X, b.Z - Origin.Y) / Cell;
        // Starts from the cell the caller names and not from the position, which may lie right on
        // a border. That first cell is not tested itself, only those entered after it.
        int x = aCell % Width;
        int z = aCell / Width;
        (int tx, int tz) = ((int)MathF.Floor(q.X), (int)MathF.Floor(q.Y));
        Vector2 d = q - p;
        int sx = Math.Sign(d.X);
        int sz = Math.Sign(d.Y);
        // Fraction of the line at which it meets the next border in X, while tDX is the fraction
        // between borders. From 2.25 to 4.25 the first is 0.375 and the second 0.5, so cell 3 is
        // entered at 0.375 and cell 4 at 0.875.
        float tMaxX = sx == 0 ? float.MaxValue : ((sx > 0 ? MathF.Floor(p.X) + 1f - p.X : p.X - MathF.Floor(p.X)) / MathF.Abs(d.X));
        float tMaxZ = sz == 0 ? float.MaxValue : ((sz > 0 ? MathF.Floor(p.Y) + 1f - p.Y : p.Y - MathF.Floor(p.Y)) / MathF.Abs(d.Y));
        float tDX = sx == 0 ? float.MaxValue : 1f / MathF.Abs(d.X);
        float tDZ = sz == 0 ? float.MaxValue : 1f / MathF.Abs(d.Y);
        int guard = Width + Depth + 4;
        while ((x != tx || z != tz) && guard-- > 0)
        {
            int from = (z * Width) + x;
            if (tMaxX < tMaxZ)
            {
                // The next border lies beyond the end of the line, so the line finishes in the
                // present cell and nothing is left to test.
                if (tMaxX > 1f)
                {
                    break;
                }
                x += sx;
                tMaxX += tDX;
            }
            else
            {
                if (tMaxZ > 1f)
                {
                    break;
                }
                z += sz;
                tMaxZ += tDZ;
            }
            int to = (z * Width) + x;
            // Steps go through cell sides only, so a line through a corner point also has to pass
            // one of the cells beside it. The cost limit keeps a shortcut off dearer ground that
            // the search went round; without maxCost there is no limit.
            if (!InGrid(x, z) || !Passable(g, from, to, mask) || _areaCost[Areas[to]] > maxCost + 1e-4f)
            {
                return false;
            }
        }
        return true;
    }
}
