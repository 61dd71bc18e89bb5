using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Parallel = Jitter2.Parallelization.Parallel;
using Kelvaro.Engine.Diagnostics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Makes a step find its contacts in the order of their shapes' ids. The physics library keeps its candidate pairs in
/// a table filed by <see cref="HashCode"/>, whose seed is new in every process, and finds contacts in the table's
/// order. New contacts are made, joined into islands and listed on their bodies in that order, and the order carries
/// on into every later step (a body's contact points reach gameplay in it): two contacts that begin in the same step
/// then come out a unit in the last place apart from one process to the next, and a crowd pressing on the hero grows
/// that into another fight. A recorded run replayed in another process (a replay, a bug report, a recorded-run test)
/// must end the same.
/// <para>
/// So, just before the library looks for contacts, this walks the same candidate pairs, sorts them by their shapes'
/// ids and runs the library's own contact test on each in that order. The library's own walk that follows must then
/// find nothing: its pair filter is swapped for one that turns every pair away until the step's first substep. When
/// a body sweeps between positions (the pass of fast bodies, which asks that filter too), the world's filter turns
/// the pairs away instead (<see cref="Refuses"/>) and the swept pass is answered as usual. The library keeps its
/// contact test, its filter and its swept bodies internal; they are reached by name, and a library that names them
/// otherwise is said once in the log and steps in its own order as before.
/// </para>
/// </summary>
internal sealed class ContactOrder
{
    private static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> TurnAway = (_, _) => false;

    private readonly JWorld _world;
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _collect;
    private readonly Action<Parallel.Batch> _detectKnown;
    private Candidate[] _known = new Candidate[1024];
    private int _knownCount;
    private ulong[] _keys = new ulong[1024];
    private Candidate[] _candidates = new Candidate[1024];
    private int _count;
    private bool _wideIds;
    private Func<IDynamicTreeProxy, IDynamicTreeProxy, bool>? _swappedFilter;
    private bool _unavailable;

    public ContactOrder(JWorld world)
    {
        _world = world;
        _collect = Collect;
        _detectKnown = DetectKnown;
        world.PreStep += FindInOrder;
        world.PreSubStep += _ => StepSearched();
    }

    /// <summary>Whether the library's own search of this step, with bodies to sweep, is still to come and must find
    /// nothing new.</summary>
    public bool SkipsLibraryPass { get; private set; }

    /// <summary>Whether the world's filter must turn a pair away: it is asked for the library's own search of this
    /// step, not for the ordered search or the swept pass of fast bodies.</summary>
    public bool Refuses => SkipsLibraryPass && !IsSweeping(_world);

    /// <summary>Whether the coming step runs on several threads: pairs already in contact are then tested on them
    /// (each updates only its own contact), and only the pairs that may begin a contact wait their turn.</summary>
    public bool Multithreaded { get; set; }

    /// <summary>Off only to show what the library's own order does.</summary>
    internal bool Enabled { get; set; } = true;

    /// <summary>Puts back what the step's search changed; also called when a step ends early, by a throw.</summary>
    public void StepSearched()
    {
        SkipsLibraryPass = false;
        if (_swappedFilter is not null)
        {
            FilterOf(_world.DynamicTree) = _swappedFilter;
            _swappedFilter = null;
        }
    }

    private void FindInOrder(TimeStep step)
    {
        StepSearched();
        // With nothing awake no pair can begin or keep a contact this step (every pair is turned away by both
        // searches), so the library's own walk is left alone and the level's idle geometry is walked once, not twice.
        if (!Enabled || _unavailable || _world.RigidBodies.ActiveCount == 0)
        {
            return;
        }
        _count = 0;
        _wideIds = false;
        _world.DynamicTree.EnumerateOverlaps(_collect, multiThread: false);
        Span<Candidate> ordered = _candidates.AsSpan(0, _count);
        if (_wideIds)
        {
            ordered.Sort();
        }
        else
        {
            _keys.AsSpan(0, _count).Sort(ordered);
        }
        ref Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> filter = ref Unsafe.NullRef<Func<IDynamicTreeProxy, IDynamicTreeProxy, bool>>();
        bool sweeps;
        try
        {
            // Every name is looked up before the first test, so a library without one has had nothing tested yet.
            filter = ref FilterOf(_world.DynamicTree);
            _ = IsSweeping(_world);
            sweeps = SweptBodiesOf(_world).Count > 0;
            if (Multithreaded)
            {
                DetectSplit(ordered);
            }
            else
            {
                for (int i = 0; i < ordered.Length; i++)
                {
                    Detect(_world, ordered[i].A, ordered[i].B);
                }
            }
        }
        catch (MissingMemberException e)
        {
            _unavailable = true;
            ordered.Clear();
            Log.Warning("Physics", $"The physics library's contact test is not where it was ({e.Message}): contacts are found in its own order, and a replay in another process may part.");
            return;
        }
        ordered.Clear();
        if (sweeps)
        {
            SkipsLibraryPass = true;
        }
        else
        {
            _swappedFilter = filter;
            filter = TurnAway;
        }
    }

    /// <summary>
    /// The pairs that may begin a contact are tested here, in order, since a new contact is made as it is found; the
    /// pairs in contact already only add to their own contact, in any order, so they are tested on the threads.
    /// </summary>
    private void DetectSplit(Span<Candidate> ordered)
    {
        if (_known.Length < ordered.Length)
        {
            _known = new Candidate[_candidates.Length];
        }
        _knownCount = 0;
        for (int i = 0; i < ordered.Length; i++)
        {
            ref Candidate c = ref ordered[i];
            if (c.Lo != ulong.MaxValue && _world.GetArbiter(c.Lo, c.Hi, out _))
            {
                _known[_knownCount++] = c;
            }
            else
            {
                Detect(_world, c.A, c.B);
            }
        }
        if (_knownCount > 0)
        {
            Parallel.ForBatch(0, _knownCount, Math.Min(_knownCount, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount * 4), _detectKnown);
        }
        _known.AsSpan(0, _knownCount).Clear();
    }

    private void DetectKnown(Parallel.Batch batch)
    {
        for (int i = batch.Start; i < batch.End; i++)
        {
            Detect(_world, _known[i].A, _known[i].B);
        }
    }

    private void Collect(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        ulong lo = ulong.MaxValue;
        ulong hi = ulong.MaxValue;
        if (a is RigidBodyShape sa && b is RigidBodyShape sb)
        {
            // The pairs the library turns away straight after the world's filter (nothing awake, or nothing dynamic)
            // are left out here, so a level's idle geometry adds nothing to the sort.
            ref RigidBodyData da = ref sa.RigidBody.Data;
            ref RigidBodyData db = ref sb.RigidBody.Data;
            if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic))
            {
                return;
            }
            (lo, hi) = sa.ShapeId < sb.ShapeId ? (sa.ShapeId, sb.ShapeId) : (sb.ShapeId, sa.ShapeId);
        }
        if (_count == _candidates.Length)
        {
            Array.Resize(ref _candidates, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        _candidates[_count] = new Candidate(lo, hi, a, b);
        // Two ids of 32 bits make one key, sorted as a number; wider ids (never in a session) sort by the pair.
        _keys[_count] = (lo << 32) | (hi & uint.MaxValue);
        _wideIds |= hi > uint.MaxValue;
        _count++;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Detect")]
    private static extern void Detect(JWorld world, IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IsDiscoveringCcdContacts")]
    private static extern bool IsSweeping(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    private static extern ref List<JRigidBody> SweptBodiesOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "filter")]
    private static extern ref Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> FilterOf(DynamicTree tree);

    private readonly record struct Candidate(ulong Lo, ulong Hi, IDynamicTreeProxy A, IDynamicTreeProxy B) : IComparable<Candidate>
    {
        public int CompareTo(Candidate other) => Lo != other.Lo ? Lo.CompareTo(other.Lo) : Hi.CompareTo(other.Hi);
    }
}
