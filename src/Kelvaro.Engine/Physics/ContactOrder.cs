using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Kelvaro.Engine.Diagnostics;
using JWorld = Jitter2.World;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Makes a step find its contacts in the order of their shapes' ids. The physics library keeps its candidate pairs in
/// a table filed by <see cref="HashCode"/>, whose seed is new in every process, and finds contacts in the table's
/// order. New contacts are made, joined into islands and listed on their bodies in that order, and the order carries
/// on into every later step: two contacts that begin in the same step then come out a unit in the last place apart
/// from one process to the next, and a crowd pressing on the hero grows that into another fight. A recorded run
/// replayed in another process (a replay, a bug report, a recorded-run test) must end the same.
/// <para>
/// So, just before the library looks for contacts, this walks the same candidate pairs, sorts them by their shapes'
/// ids and runs the library's own contact test on each in that order; the library's pass that follows is then
/// answered "no" by the world's filter (<see cref="SkipsLibraryPass"/>), so nothing is found twice. The pass of
/// fast bodies swept between positions still asks the filter and is answered as usual. The library keeps its
/// contact test and that pass's flag internal; they are reached by name, and a library that names them otherwise is
/// said once in the log and steps in its own order as before.
/// </para>
/// </summary>
internal sealed class ContactOrder
{
    private readonly JWorld _world;
    private readonly List<Candidate> _candidates = [];
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _collect;
    private bool _unavailable;

    public ContactOrder(JWorld world)
    {
        _world = world;
        _collect = Collect;
        world.PreStep += FindInOrder;
        world.PreSubStep += _ => SkipsLibraryPass = false;
    }

    /// <summary>Whether the library's own search of this step is still to come and finds nothing new.</summary>
    public bool SkipsLibraryPass { get; private set; }

    /// <summary>Whether the filter is asked for the library's search of this step (answered "no") rather than for
    /// the ordered search or the swept pass of fast bodies.</summary>
    public bool Refuses => SkipsLibraryPass && !IsSweeping(_world);

    /// <summary>Off only to show what the library's own order does.</summary>
    internal bool Enabled { get; set; } = true;

    private void FindInOrder(TimeStep step)
    {
        SkipsLibraryPass = false;
        if (!Enabled || _unavailable)
        {
            return;
        }
        _candidates.Clear();
        _world.DynamicTree.EnumerateOverlaps(_collect, multiThread: false);
        Span<Candidate> ordered = CollectionsMarshal.AsSpan(_candidates);
        ordered.Sort();
        try
        {
            _ = IsSweeping(_world);
            for (int i = 0; i < ordered.Length; i++)
            {
                Detect(_world, ordered[i].A, ordered[i].B);
            }
        }
        catch (MissingMemberException e)
        {
            // Only the very first call can miss a name, before anything was tested: the library's own pass finds it all.
            _unavailable = true;
            Log.Warning("Physics", $"The physics library's contact test is not where it was ({e.Message}): contacts are found in its own order, and a replay in another process may part.");
            return;
        }
        finally
        {
            _candidates.Clear();
        }
        SkipsLibraryPass = true;
    }

    private void Collect(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb)
        {
            _candidates.Add(new Candidate(ulong.MaxValue, ulong.MaxValue, a, b));
            return;
        }
        // The pairs the library turns away straight after the filter (nothing awake, or nothing dynamic) are left out
        // here, so a level's idle geometry adds nothing to the sort.
        ref Jitter2.Dynamics.RigidBodyData da = ref sa.RigidBody.Data;
        ref Jitter2.Dynamics.RigidBodyData db = ref sb.RigidBody.Data;
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != Jitter2.Dynamics.MotionType.Dynamic && db.MotionType != Jitter2.Dynamics.MotionType.Dynamic))
        {
            return;
        }
        _candidates.Add(sa.ShapeId < sb.ShapeId ? new Candidate(sa.ShapeId, sb.ShapeId, a, b) : new Candidate(sb.ShapeId, sa.ShapeId, a, b));
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Detect")]
    private static extern void Detect(JWorld world, IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IsDiscoveringCcdContacts")]
    private static extern bool IsSweeping(JWorld world);

    private readonly record struct Candidate(ulong Lo, ulong Hi, IDynamicTreeProxy A, IDynamicTreeProxy B) : IComparable<Candidate>
    {
        public int CompareTo(Candidate other) => Lo != other.Lo ? Lo.CompareTo(other.Lo) : Hi.CompareTo(other.Hi);
    }
}
