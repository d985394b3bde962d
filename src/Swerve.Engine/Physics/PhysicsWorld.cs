using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Swerve.Engine.Core;

namespace Swerve.Engine.Physics;

/// <summary>
/// The physics of the world. Each fixed step it integrates the running rigid bodies, brings the
/// colliders whose placement changed up to date, finds the overlaps of every collider that moves
/// with a rigid body, and reports trigger enter and exit.
/// <para>
/// Broadphase: a hashed uniform grid over x and z (the track's plane). A collider sits in every
/// cell its bounds touch; one that spans very many cells (a bound along the whole track) sits on a
/// short list that every query scans. A transform with colliders tells the physics the first time
/// it changes after a step (<see cref="Transform"/> queues itself), so a step reads again only the
/// colliders that moved, in the order of their slots, and moves one in the grid only when its
/// cells changed. Only colliders attached to a rigid body query the grid, since two colliders
/// without a body never pair, so one car among thousands of track objects costs a few cells a step.
/// Once running, a step allocates nothing.
/// </para>
/// <para>
/// The class is split by concern: this file holds its state and the registration of colliders
/// and bodies; PhysicsWorld.Step (integration and moved colliders), .Pairs (the grid queries and
/// their notes), .Delivery (trigger reports), .Queries (queries from outside the step) and .Grid.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Side of a grid cell in world units unless set otherwise.</summary>
    public const float DefaultCellSize = 3f;
    /// <summary>A collider spanning more cells than this goes on the scan-always list.</summary>
    const int MaxCellsPerCollider = 48;

    struct Proxy
    {
        public Collider? Collider;
        public Transform Transform;
        public uint Version;
        public Rigidbody? Body;
        public WorldShape Shape;
        public int X0, Z0, X1, Z1;
        public bool Big;
        public int BigIndex;
        public int QueryIndex;     // index in _queriers, or -1
        public int NextOnTransform; // the next collider of the same transform, or -1
        public bool TurnFree;       // a sphere on its transform's vertical (see Transform._physicsTurnFree)
    }

    /// <summary>A slot's bounds and its query mark, apart from the rest of the slot so that a query
    /// reads one small record for each collider it passes over (two to a cache line). The x and z
    /// bounds come first as min x, min z, −max x, −max z, so that one four-wide comparison with the
    /// querier's max x, max z, −min x, −min z tests both axes (a ≤ b exactly when −b ≤ −a).</summary>
    struct SlotBounds
    {
        public float MinX, MinZ, NegMaxX, NegMaxZ;
        public float MinY, MaxY;
        public int Stamp;          // the last query that looked at this slot
        public int MovedAt;        // before which pair finding it last moved within its cells
    }

    readonly struct TriggerEvent(Collider a, Rigidbody? bodyA, Collider b, Rigidbody? bodyB, bool enter)
    {
        public readonly Collider A = a, B = b;
        public readonly Rigidbody? BodyA = bodyA, BodyB = bodyB;
        public readonly bool Enter = enter;
    }

    readonly World _world;
    float _cellSize = DefaultCellSize;
    float _invCell = 1f / DefaultCellSize;

    Proxy[] _proxies = new Proxy[256];
    SlotBounds[] _bounds = new SlotBounds[256];
    int _proxyTop;                              // slots used so far (live or free)
    int _liveCount;
    readonly Stack<int> _freeSlots = new();

    // The grid's buckets, each one cache line of _cells: its count, then its first InlineSlots
    // slots in the order they came in; a fuller bucket keeps the rest in _overflow[bucket]. The
    // array is pinned, so the lines stay where _cellBase aligned them.
    const int BucketInts = 16, InlineSlots = BucketInts - 1;
    int[] _cells = null!;
    int _cellBase;
    int[]?[] _overflow = null!;
    int _bucketCount;
    int _bucketMask;
    int _cellEntries;

    readonly List<int> _big = new();
    readonly List<int> _queriers = new();
    readonly List<Rigidbody> _bodies = new();

    readonly PairTable _pairs = new();
    int _querying = int.MaxValue;   // the querier whose pairs are being found, by its place in _queriers
    readonly List<TriggerEvent> _events = new();
    List<TriggerEvent> _pendingExits = new();
    List<TriggerEvent> _delivering = new();
    readonly List<Collider> _scratchColliders = new();
    int[] _found = new int[16];                 // the slots an Overlaps query found, in order
    int _foundCount;
    // The slots of the colliders whose transform changed since the physics last read them, one bit
    // a slot: read in slot order, so no sorting. While a transform is queued, every collider of it
    // has its bit set.
    ulong[] _movedBits = new ulong[4];
    int _movedLow = int.MaxValue, _movedHigh = -1;   // the words with bits set
    int _stamp;
    bool _rehashing;

    // What each querier found at its last query. Its pairs can change only through something in
    // its cells (a collider coming, going or moving there, itself too) or through what every query
    // depends on (trigger flags, bodies, the queriers' order, the grid itself). So a querier around
    // which nothing changed since its last query takes the same pairs again, in the same order,
    // without looking: a coin standing among standing things costs one look-up a pair.
    struct QueryMemo
    {
        public long[]? Keys;    // the pairs it found, in the order it found them
        public int Count;
        public int At;          // the number of the step's pair finding that made it; 0: none
    }
    QueryMemo[] _memos = new QueryMemo[256];
    int _pairStep = 1;              // the number of the next (or current) pair finding
    int _everythingChangedAt = 1;   // before which pair finding something every query depends on last changed
    // per bucket: before which pair finding a collider last came into it or left it; one that moves
    // within its cells notes it in its own slot (SlotBounds.MovedAt), which a querier reads for the
    // colliders in its cells, so a step of thousands of moving obstacles marks no bucket for them.
    int[] _bucketChangedAt = null!;
    int _recording = -1;            // the querier whose query is being written down

    internal PhysicsWorld(World world)
    {
        _world = world;
        AllocateBuckets(1024);
    }

    /// <summary>Colliders taking part now.</summary>
    public int ColliderCount => _liveCount;
    /// <summary>Running rigid bodies.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>Side of a grid cell in world units (about the size of a track object); setting it rebuilds the grid.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "a cell size must be above 0");
            _cellSize = value;
            _invCell = 1f / value;
            Rehash(_bucketCount);
        }
    }

    // ---- Registration ----

    internal void Add(Collider c)
    {
        if (c._proxy >= 0) return;
        int id;
        if (_freeSlots.Count > 0) id = _freeSlots.Pop();
        else
        {
            if (_proxyTop == _proxies.Length)
            {
                Array.Resize(ref _proxies, _proxies.Length * 2);
                Array.Resize(ref _bounds, _proxies.Length);
                Array.Resize(ref _memos, _proxies.Length);
            }
            id = _proxyTop++;
        }
        c._proxy = id;
        c.AttachedRigidbody = FindBody(c.Object);
        ref var p = ref _proxies[id];
        p = default;
        p.Collider = c;
        p.Transform = c.Transform;
        p.Body = c.AttachedRigidbody;
        p.QueryIndex = -1;
        p.BigIndex = -1;
        Refresh(id);
        Insert(id);
        if (p.Body != null) AddQuerier(id);
        p.NextOnTransform = p.Transform._physicsProxy;
        p.Transform._physicsProxy = id;
        UpdateTurnFree(p.Transform);
        if (p.Transform._physicsQueued) MarkMoved(id);
        _liveCount++;
    }

    internal void Remove(Collider c)
    {
        int id = c._proxy;
        if (id < 0) return;
        // Every pair it was part of ends now; the exit is reported at the next step.
        var last = _pairs.Last;
        for (int k = 0; k < last.Length; k++)
        {
            long key = last[k].Key;
            if (last[k].Gone || ((int)(key >> 32) != id && (int)key != id)) continue;
            _pairs.End(k);
            ref var pa = ref _proxies[(int)(key >> 32)];
            ref var pb = ref _proxies[(int)key];
            _pendingExits.Add(new TriggerEvent(pa.Collider!, pa.Body, pb.Collider!, pb.Body, false));
        }
        Erase(id);
        ref var p = ref _proxies[id];
        if (p.QueryIndex >= 0) RemoveQuerier(id);
        Unlink(p.Transform, id);
        UpdateTurnFree(p.Transform);
        if (id >> 6 < _movedBits.Length) _movedBits[id >> 6] &= ~(1UL << id);
        if (p.Transform._physicsProxy < 0) p.Transform._physicsQueued = false;
        p = default;
        p.QueryIndex = -1;
        p.BigIndex = -1;
        c._proxy = -1;
        _freeSlots.Push(id);
        _liveCount--;
    }

    /// <summary>Tells the transform whether all its colliders stay where they are when it turns about the vertical.</summary>
    void UpdateTurnFree(Transform t)
    {
        bool free = t._physicsProxy >= 0;
        for (int k = t._physicsProxy; k >= 0 && free; k = _proxies[k].NextOnTransform) free = _proxies[k].TurnFree;
        t._physicsTurnFree = free;
    }

    void Unlink(Transform t, int id)
    {
        if (t._physicsProxy == id) { t._physicsProxy = _proxies[id].NextOnTransform; return; }
        for (int k = t._physicsProxy; k >= 0; k = _proxies[k].NextOnTransform)
            if (_proxies[k].NextOnTransform == id) { _proxies[k].NextOnTransform = _proxies[id].NextOnTransform; return; }
    }

    internal void AddBody(Rigidbody body)
    {
        _bodies.Add(body);
        Reattach(body.Object);
    }

    internal void RemoveBody(Rigidbody body)
    {
        _bodies.RemoveReference(body);
        body._force = Vector3.Zero;
        body._torque = Vector3.Zero;
        Reattach(body.Object);
    }

    /// <summary>A body came or went: the colliders below it may belong to another body now.</summary>
    void Reattach(SceneObject root)
    {
        _scratchColliders.Clear();
        root.GetComponentsInChildren(_scratchColliders, includeInactive: true);
        foreach (var c in _scratchColliders)
        {
            c.AttachedRigidbody = FindBody(c.Object);
            int id = c._proxy;
            if (id < 0) continue;
            ref var p = ref _proxies[id];
            if (p.Body != c.AttachedRigidbody) _everythingChangedAt = _pairStep;
            p.Body = c.AttachedRigidbody;
            if (p.Body != null && p.QueryIndex < 0) AddQuerier(id);
            else if (p.Body == null && p.QueryIndex >= 0) RemoveQuerier(id);
        }
        _scratchColliders.Clear();
    }

    static Rigidbody? FindBody(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var list = o.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    void AddQuerier(int id)
    {
        _everythingChangedAt = _pairStep;
        _memos[id].At = 0;
        _proxies[id].QueryIndex = _queriers.Count;
        _queriers.Add(id);
    }

    void RemoveQuerier(int id)
    {
        _everythingChangedAt = _pairStep;
        _memos[id].At = 0;
        int i = _proxies[id].QueryIndex;
        int last = _queriers[^1];
        _queriers[i] = last;
        _proxies[last].QueryIndex = i;
        _queriers.RemoveAt(_queriers.Count - 1);
        _proxies[id].QueryIndex = -1;
    }

    /// <summary>Forgets the pairs and pending reports of the scene that ended (the scene switch);
    /// colliders of objects kept across the load stay.</summary>
    internal void Clear()
    {
        for (int id = 0; id < _proxyTop; id++)
        {
            var c = _proxies[id].Collider;
            if (c != null && c.IsDestroyed) Remove(c);
        }
        _bodies.RemoveAll(static b => b.IsDestroyed);
        _pairs.Clear();
        _everythingChangedAt = _pairStep;         // the queriers' notes name pairs no longer kept
        _events.Clear();
        _pendingExits.Clear();
        _delivering.Clear();
    }
}
