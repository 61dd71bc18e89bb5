using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Navigation;

/// <summary>A kind of walker: how wide and tall it is and how high a step it takes.</summary>
public sealed record NavAgentType(int Id, string Name, float Radius = 0.5f, float Height = 2f, float StepHeight = 0.4f, float MaxSlope = 45f);

/// <summary>Whether a path reaches its goal.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the goal.</summary>
    Complete = 0,

    /// <summary>The goal cannot be reached; the path ends as close to it as the mesh allows.</summary>
    Partial = 1,

    /// <summary>No path: the start is not on the mesh.</summary>
    Invalid = 2,
}

/// <summary>The answer of a sampling or edge query.</summary>
public struct NavMeshHit
{
    public Vector3 Position;

    /// <summary>For an edge: the horizontal direction from the edge into the mesh.</summary>
    public Vector3 Normal;

    public float Distance;

    /// <summary>Bit mask of the area found (1 &lt;&lt; area).</summary>
    public int Mask;

    public bool Hit;
}

/// <summary>
/// A path from the navigation mesh: its corners (start first, goal last) and status. Reuse one object for many
/// queries; the corner list keeps its storage.
/// </summary>
public sealed class NavMeshPath
{
    // Room for the corners of a long path from the start, so searching and following paths makes nothing in play.
    internal readonly List<Vector3> CornerList = new(32);
    internal readonly List<int> LinkStarts = new(4);

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public IReadOnlyList<Vector3> Corners => CornerList;

    public int CornerCount => CornerList.Count;

    /// <summary>Copies as many corners as fit into <paramref name="buffer"/>; returns how many.</summary>
    public int GetCornersNonAlloc(Span<Vector3> buffer)
    {
        int n = Math.Min(buffer.Length, CornerList.Count);
        for (int i = 0; i < n; i++)
        {
            buffer[i] = CornerList[i];
        }
        return n;
    }

    /// <summary>True when corner <paramref name="index"/> starts an off-mesh link (the next corner is its far end).</summary>
    public bool IsLinkStart(int index) => LinkStarts.Contains(index);

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float total = 0f;
            for (int i = 1; i < CornerList.Count; i++)
            {
                total += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            }
            return total;
        }
    }

    public void ClearCorners()
    {
        CornerList.Clear();
        LinkStarts.Clear();
        Status = NavPathStatus.Invalid;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        CornerList.Clear();
        CornerList.AddRange(other.CornerList);
        LinkStarts.Clear();
        LinkStarts.AddRange(other.LinkStarts);
        Status = other.Status;
    }
}

/// <summary>
/// Sets the navigation area of the geometry of its object and the objects below it, or leaves that geometry out of
/// the mesh.
/// </summary>
[ContentType("NavMeshModifier")]
public sealed class NavMeshModifier : Component
{
    /// <summary>The area the surfaces get (0 = Walkable, 1 = Not Walkable, 2 = Jump, or one of the game's own).</summary>
    public int Area;

    /// <summary>Leave this geometry out entirely: it neither carries nor blocks.</summary>
    public bool IgnoreFromBuild;
}

/// <summary>Builds the world's navigation mesh when its scene starts (after the scene's colliders exist).</summary>
[ContentType("NavMeshSurface")]
public sealed class NavMeshSurface : Behaviour
{
    /// <summary>Layers whose static colliders carry walkers; other static colliders only block.</summary>
    public Physics.LayerMask WalkableLayers = Physics.LayerMask.Everything;

    /// <summary>Size of a cell of the walkable grid, in metres.</summary>
    public float CellSize = 0.25f;

    private int _built = -1;

    protected internal override void Start()
    {
        NavigationWorld nav = World.Module<NavigationWorld>();
        nav.Settings.WalkableLayers = WalkableLayers;
        nav.Settings.CellSize = CellSize;
        nav.Build();
        _built = nav.BuildVersion;
    }

    /// <summary>The mesh goes with its scene: when the surface that built it goes away, so does the mesh.</summary>
    protected internal override void OnDestroy()
    {
        NavigationWorld? nav = World.ExistingModule<NavigationWorld>();
        if (nav is not null && nav.BuildVersion == _built)
        {
            nav.Clear();
        }
    }
}

/// <summary>
/// A hand-placed connection across a gap or down a ledge (a jump) that paths may take. The ends are the positions of
/// <see cref="Start"/> and <see cref="End"/> (or of the object itself and <see cref="EndOffset"/> from it).
/// </summary>
[ContentType("OffMeshLink")]
public sealed class OffMeshLink : Component
{
    public Transform? Start;

    public Transform? End;

    /// <summary>The far end relative to this object, used when <see cref="End"/> is not set.</summary>
    public Vector3 EndOffset = new(0, 0, 2);

    public bool BiDirectional = true;

    /// <summary>Area of the link (2 = Jump by default).</summary>
    public int Area = NavigationWorld.JumpArea;

    /// <summary>Cost per metre; negative uses the area's cost.</summary>
    public float CostOverride = -1f;

    internal int Handle { get; set; } = -1;

    public Vector3 StartPosition => (Start ?? Transform).Position;

    public Vector3 EndPosition => End?.Position ?? Transform.Position + EndOffset;

    protected internal override void OnAttached() => Refresh();

    protected internal override void OnActiveInHierarchyChanged(bool active) => Refresh();

    protected internal override void OnComponentDestroyed()
    {
        if (Handle >= 0)
        {
            World.Module<NavigationWorld>().RemoveLink(Handle);
            Handle = -1;
        }
    }

    private void Refresh()
    {
        if (!IsAttached)
        {
            return;
        }
        NavigationWorld nav = World.Module<NavigationWorld>();
        if (SceneObject.ActiveInHierarchy && Handle < 0)
        {
            Handle = nav.AddLink(this);
        }
        else if (!SceneObject.ActiveInHierarchy && Handle >= 0)
        {
            nav.RemoveLink(Handle);
            Handle = -1;
        }
    }
}
