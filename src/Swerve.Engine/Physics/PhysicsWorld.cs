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
/// </summary>
public sealed class PhysicsWorld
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
        int _pad;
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
    int[] _bucketChangedAt = null!; // per bucket: before which pair finding something in it last changed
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

    // ---- The step ----

    /// <summary>Integrates one fixed step, then reports trigger changes.</summary>
    internal void Step(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsActiveAndEnabled) b.Integrate(dt);
        }
        SyncTransforms();
        FindPairs();
        Deliver();
    }

    /// <summary>A transform with colliders changed for the first time since they were last read.</summary>
    internal void Moved(Transform t)
    {
        for (int id = t._physicsProxy; id >= 0; id = _proxies[id].NextOnTransform) MarkMoved(id);
    }

    void MarkMoved(int id)
    {
        int w = id >> 6;
        if (w >= _movedBits.Length) Array.Resize(ref _movedBits, Math.Max(w + 1, _movedBits.Length * 2));
        _movedBits[w] |= 1UL << id;
        if (w < _movedLow) _movedLow = w;
        if (w > _movedHigh) _movedHigh = w;
    }

    /// <summary>Brings every collider whose placement changed since it was last read up to date.</summary>
    public void SyncTransforms()
    {
        if (_movedHigh < 0) return;
        var proxies = _proxies;
        var bits = _movedBits;
        // In the order of the slots, as a sweep over every collider would: the grid's cells keep
        // their colliders in the same order, so the trigger reports of a step come in the same order.
        for (int w = _movedLow; w <= _movedHigh; w++)
        {
            ulong word = bits[w];
            if (word == 0) continue;
            bits[w] = 0;
            while (word != 0)
            {
                int id = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(word);
                word &= word - 1;
                ref var p = ref proxies[id];
                var t = p.Transform;
                t._physicsQueued = false;
                if (t.Version != p.Version) Move(id);
            }
        }
        _movedLow = int.MaxValue;
        _movedHigh = -1;
    }

    /// <summary>A collider's trigger flag changed: every pair may have.</summary>
    internal void TriggerChanged() => _everythingChangedAt = _pairStep;

    internal void ShapeChanged(Collider c) => Move(c._proxy);

    /// <summary>Reads the shape again and moves the collider in the grid if its cells changed.</summary>
    void Move(int id)
    {
        ref var p = ref _proxies[id];
        int x0 = p.X0, z0 = p.Z0, x1 = p.X1, z1 = p.Z1;
        bool big = p.Big;
        Refresh(id);
        CellRange(p.Shape, out int nx0, out int nz0, out int nx1, out int nz1);
        if (!big && nx0 == x0 && nz0 == z0 && nx1 == x1 && nz1 == z1)
        {
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++) _bucketChangedAt[BucketOf(x, z)] = _pairStep;
            return;
        }
        Erase(id);
        Insert(id);
    }

    void Refresh(int id)
    {
        ref var p = ref _proxies[id];
        p.Collider!.ComputeShape(ref p.Shape);
        p.Version = p.Transform.Version;
        // A sphere whose centre lies on the vertical through its object's pivot, in an object turned
        // about the vertical: another such turn leaves the shape as it is, to the bit (see
        // SphereCollider.ComputeShape). (Only a finite shape, for certain.)
        bool turnFree = p.Shape.IsSphere && p.Collider is SphereCollider sphere && sphere.Center.X == 0f && sphere.Center.Z == 0f &&
            float.IsFinite(p.Shape.Center.X) && float.IsFinite(p.Shape.Center.Y) && float.IsFinite(p.Shape.Center.Z) && float.IsFinite(p.Shape.Radius);
        if (turnFree != p.TurnFree)
        {
            p.TurnFree = turnFree;
            UpdateTurnFree(p.Transform);
        }
        ref var b = ref _bounds[id];
        b.MinX = p.Shape.Min.X; b.MinZ = p.Shape.Min.Z; b.NegMaxX = -p.Shape.Max.X; b.NegMaxZ = -p.Shape.Max.Z;
        b.MinY = p.Shape.Min.Y; b.MaxY = p.Shape.Max.Y;
    }

    void FindPairs()
    {
        _pairs.BeginStep();
        _events.Clear();
        for (int q = 0; q < _queriers.Count; q++)
        {
            _querying = q;
            int id = _queriers[q];
            ref var memo = ref _memos[id];
            if (memo.At >= _everythingChangedAt && NothingChangedAround(id, memo.At))
            {
                Replay(ref memo);
                continue;
            }
            memo.Count = 0;
            memo.At = _pairStep;
            _recording = id;
            Query(id, pairs: true);
            _recording = -1;
        }
        _querying = int.MaxValue;
        // The last step's pairs not met again end, after this step's new ones.
        var exits = new ExitReport(this);
        _pairs.EndStep(ref exits);
        _pairStep++;
    }

    /// <summary>True when nothing in the querier's cells changed since the pair finding numbered <paramref name="at"/>.</summary>
    bool NothingChangedAround(int id, int at)
    {
        ref readonly var p = ref _proxies[id];
        if (p.Big) return false;
        var changed = _bucketChangedAt;
        for (int x = p.X0; x <= p.X1; x++)
            for (int z = p.Z0; z <= p.Z1; z++)
                if (changed[BucketOf(x, z)] > at) return false;
        return true;
    }

    /// <summary>The querier's pairs of its last query, found again in the same order.</summary>
    void Replay(ref QueryMemo memo)
    {
        var keys = memo.Keys;
        for (int k = 0; k < memo.Count; k++)
        {
            long key = keys![k];
            if (_pairs.Found(key)) Entered(key);
        }
    }

    void Entered(long key)
    {
        ref var lo = ref _proxies[(int)(key >> 32)];
        ref var hi = ref _proxies[(int)key];
        _events.Add(new TriggerEvent(lo.Collider!, lo.Body, hi.Collider!, hi.Body, true));
    }

    void Record(long key)
    {
        ref var memo = ref _memos[_recording];
        if (memo.Keys == null) memo.Keys = new long[4];
        else if (memo.Count == memo.Keys.Length) Array.Resize(ref memo.Keys, memo.Count * 2);
        memo.Keys[memo.Count++] = key;
    }

    readonly struct ExitReport(PhysicsWorld physics) : IPairExit
    {
        public void Exit(long key)
        {
            ref var pa = ref physics._proxies[(int)(key >> 32)];
            ref var pb = ref physics._proxies[(int)key];
            physics._events.Add(new TriggerEvent(pa.Collider!, pa.Body, pb.Collider!, pb.Body, false));
        }
    }

    /// <summary>
    /// Visits the colliders whose bounds meet those of <paramref name="id"/>, cell by cell (x, then
    /// z) and in each cell in the order they came in, then the scan-always list. With
    /// <paramref name="pairs"/> it records trigger pairs of this step; otherwise it lists the
    /// slots of the exact overlaps in <see cref="_found"/>.
    /// </summary>
    void Query(int id, bool pairs)
    {
        if (_stamp == int.MaxValue)
        {
            for (int i = 0; i < _proxyTop; i++) _bounds[i].Stamp = 0;
            _stamp = 0;
        }
        int stamp = ++_stamp;
        var bounds = _bounds;
        ref var self = ref bounds[id];
        self.Stamp = stamp;
        ref readonly var q = ref _proxies[id];
        if (q.Big)
        {
            var proxies = _proxies;
            for (int j = 0; j < _proxyTop; j++)
                if (proxies[j].Collider != null && j != id) Candidate(id, j, pairs);
            return;
        }
        // The querier's bounds in locals: the marks written below cannot change them.
        var qxz = Vector128.Create(-self.NegMaxX, -self.NegMaxZ, -self.MinX, -self.MinZ);
        float minY = self.MinY, maxY = self.MaxY;
        int x0 = q.X0, x1 = q.X1, z0 = q.Z0, z1 = q.Z1;
        var cells = _cells;
        int cellBase = _cellBase;
        uint mask = (uint)_bucketMask;
        for (int x = x0; x <= x1; x++)
        {
            uint hx = (uint)x * HashX;
            for (int z = z0; z <= z1; z++)
            {
                uint h = hx ^ (uint)z * HashZ;
                h ^= h >> 15;
                int bucket = (int)(h & mask);
                ref int line = ref cells[cellBase + bucket * BucketInts];
                int n = line;
                int inline = Math.Min(n, InlineSlots);
                for (int k = 1; k <= inline; k++)
                {
                    int j = Unsafe.Add(ref line, k);
                    // A collider in several of these cells is looked at once: its first visit marks
                    // it. Its bounds decide the same at every visit, so the mark is only needed
                    // where they meet.
                    if (Meets(ref bounds[j], qxz, minY, maxY, stamp)) Candidate(id, j, pairs);
                }
                if (n > InlineSlots)
                {
                    var more = _overflow[bucket]!;
                    for (int k = 0; k < n - InlineSlots && k < more.Length; k++)
                    {
                        int j = more[k];
                        if (Meets(ref bounds[j], qxz, minY, maxY, stamp)) Candidate(id, j, pairs);
                    }
                }
            }
        }
        var big = _big;
        for (int k = 0; k < big.Count; k++)
        {
            int j = big[k];
            if (Meets(ref bounds[j], qxz, minY, maxY, stamp)) Candidate(id, j, pairs);
        }
    }

    /// <summary>True when the bounds meet the querier's and this query has not looked at them yet
    /// (then it marks them).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Meets(ref SlotBounds b, Vector128<float> qxz, float minY, float maxY, int stamp)
    {
        if (!Vector128.LessThanOrEqualAll(Vector128.LoadUnsafe(ref b.MinX), qxz) ||
            !(minY <= b.MaxY && b.MinY <= maxY) || b.Stamp == stamp) return false;
        b.Stamp = stamp;
        return true;
    }

    void Candidate(int id, int j, bool pairs)
    {
        ref var a = ref _proxies[id];
        ref var b = ref _proxies[j];
        if (a.Body != null && a.Body == b.Body) return;       // parts of one body
        if (pairs)
        {
            if (!a.Collider!.IsTrigger && !b.Collider!.IsTrigger) return;
            // Two coins that both query: the one queried first has met this pair already. (The
            // test of two boxes is left to both, as its sums come out a little differently either way.)
            if ((uint)b.QueryIndex < (uint)_querying && (a.Shape.IsSphere || b.Shape.IsSphere)) return;
            if (!WorldShape.Intersects(a.Shape, b.Shape)) return;
            long key = id < j ? ((long)id << 32) | (uint)j : ((long)j << 32) | (uint)id;
            Record(key);
            if (_pairs.Found(key)) Entered(key);
        }
        else if (WorldShape.Intersects(a.Shape, b.Shape))
        {
            if (_foundCount == _found.Length) Array.Resize(ref _found, _found.Length * 2);
            _found[_foundCount++] = j;
        }
    }

    void Deliver()
    {
        // Exits of colliders that went away since the last step come first, then this step's
        // exits and enters. Callbacks may add or remove colliders; what they end is reported at
        // the next step.
        (_delivering, _pendingExits) = (_pendingExits, _delivering);
        for (int i = 0; i < _delivering.Count; i++) Send(_delivering[i]);
        _delivering.Clear();
        for (int i = 0; i < _events.Count; i++) Send(_events[i]);
        _events.Clear();
    }

    void Send(in TriggerEvent e)
    {
        SendTo(e.A, e.BodyA, e.B, e.Enter);
        SendTo(e.B, e.BodyB, e.A, e.Enter);
    }

    static readonly Action<Component, Collider> EnterCall = static (c, other) => c.OnTriggerEnter(other);
    static readonly Action<Component, Collider> ExitCall = static (c, other) => c.OnTriggerExit(other);

    void SendTo(Collider self, Rigidbody? body, Collider other, bool enter)
    {
        SendToObject(self.Object, other, enter);
        if (body != null && body.Object != self.Object) SendToObject(body.Object, other, enter);
    }

    void SendToObject(SceneObject obj, Collider other, bool enter)
    {
        var list = obj.Components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            if (enter) _world.CallbackGuard(c, nameof(Component.OnTriggerEnter), other, EnterCall);
            else _world.CallbackGuard(c, nameof(Component.OnTriggerExit), other, ExitCall);
        }
    }

    // ---- Queries ----

    /// <summary>
    /// Lists the colliders that overlap <paramref name="collider"/> now (trigger or not; never
    /// itself or another collider of its body), through the grid. <paramref name="collider"/> is
    /// read at its current placement; the others as of the last step or
    /// <see cref="SyncTransforms"/>. Returns the number found; <paramref name="results"/> is cleared first.
    /// </summary>
    public int Overlaps(Collider collider, List<Collider> results)
    {
        results.Clear();
        int id = collider._proxy;
        if (id < 0) return 0;
        if (_proxies[id].Transform.Version != _proxies[id].Version) Move(id);
        _foundCount = 0;
        Query(id, pairs: false);
        return Found(results);
    }

    /// <summary>Puts the colliders of the slots found into <paramref name="results"/> (cleared), in the order found.</summary>
    int Found(List<Collider> results)
    {
        int n = _foundCount;
        CollectionsMarshal.SetCount(results, n);
        var span = CollectionsMarshal.AsSpan(results);
        var found = _found;
        for (int i = 0; i < span.Length && i < found.Length; i++) span[i] = _proxies[found[i]].Collider!;
        return n;
    }

    /// <summary>The same as <see cref="Overlaps"/> by testing every collider (for checks and comparisons).</summary>
    public int OverlapsBruteForce(Collider collider, List<Collider> results)
    {
        results.Clear();
        int id = collider._proxy;
        if (id < 0) return 0;
        if (_proxies[id].Transform.Version != _proxies[id].Version) Move(id);
        var proxies = _proxies;
        ref readonly var q = ref proxies[id];
        _foundCount = 0;
        for (int j = 0; j < _proxyTop; j++)
        {
            ref var p = ref proxies[j];
            if (p.Collider == null || j == id) continue;
            if (q.Shape.BoundsOverlap(p.Shape)) Candidate(id, j, pairs: false);
        }
        return Found(results);
    }

    /// <summary>The bounds of <paramref name="collider"/> as the physics last read them (what its
    /// queries and pairs go by until it reads them again), or false when it takes no part.</summary>
    public bool TryGetReadBounds(Collider collider, out Vector3 min, out Vector3 max)
    {
        int id = collider._proxy;
        if (id < 0) { min = max = default; return false; }
        min = _proxies[id].Shape.Min;
        max = _proxies[id].Shape.Max;
        return true;
    }

    /// <summary>True when the two colliders' volumes overlap at their current placements (touching counts).</summary>
    public static bool Intersects(Collider a, Collider b)
    {
        WorldShape sa = default, sb = default;
        a.ComputeShape(ref sa);
        b.ComputeShape(ref sb);
        return sa.BoundsOverlap(sb) && WorldShape.Intersects(sa, sb);
    }

    // ---- The grid ----

    void CellRange(in WorldShape s, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(s.Min.X); x1 = Cell(s.Max.X);
        z0 = Cell(s.Min.Z); z1 = Cell(s.Max.Z);
    }

    int Cell(float v)
    {
        float c = MathF.Floor(v * _invCell);
        return c < -1e8f ? -100_000_000 : c > 1e8f ? 100_000_000 : (int)c;
    }

    const uint HashX = 0x9E3779B1u, HashZ = 0x85EBCA77u;

    int BucketOf(int x, int z)
    {
        uint h = (uint)x * HashX ^ (uint)z * HashZ;
        h ^= h >> 15;
        return (int)(h & (uint)_bucketMask);
    }

    void Insert(int id)
    {
        ref var p = ref _proxies[id];
        CellRange(p.Shape, out p.X0, out p.Z0, out p.X1, out p.Z1);
        long cells = (long)(p.X1 - p.X0 + 1) * (p.Z1 - p.Z0 + 1);
        if (cells > MaxCellsPerCollider || float.IsNaN(p.Shape.Center.X + p.Shape.Center.Z))
        {
            p.Big = true;
            p.BigIndex = _big.Count;
            _big.Add(id);
            _everythingChangedAt = _pairStep;     // every query meets it
            return;
        }
        p.Big = false;
        // A grid that grows puts every collider in again, this one too: it is in its cells then.
        if (!_rehashing && _cellEntries + cells > _bucketCount * 2L) { Rehash(_bucketCount * 2); return; }
        var lines = _cells;
        for (int x = p.X0; x <= p.X1; x++)
            for (int z = p.Z0; z <= p.Z1; z++)
            {
                int bucket = BucketOf(x, z);
                _bucketChangedAt[bucket] = _pairStep;
                int at = _cellBase + bucket * BucketInts;
                int n = lines[at];
                if (n < InlineSlots) lines[at + 1 + n] = id;
                else
                {
                    ref var more = ref _overflow[bucket];
                    int m = n - InlineSlots;
                    if (more == null) more = new int[4];
                    else if (m == more.Length) Array.Resize(ref more, m * 2);
                    more[m] = id;
                }
                lines[at] = n + 1;
            }
        _cellEntries += (int)cells;
    }

    void Erase(int id)
    {
        ref var p = ref _proxies[id];
        if (p.Collider == null) return;
        if (p.Big)
        {
            int i = p.BigIndex;
            int last = _big[^1];
            _big[i] = last;
            _proxies[last].BigIndex = i;
            _big.RemoveAt(_big.Count - 1);
            p.Big = false;
            p.BigIndex = -1;
            _everythingChangedAt = _pairStep;
            return;
        }
        for (int x = p.X0; x <= p.X1; x++)
            for (int z = p.Z0; z <= p.Z1; z++)
            {
                int bucket = BucketOf(x, z);
                _bucketChangedAt[bucket] = _pairStep;
                int at = _cellBase + bucket * BucketInts;
                int n = _cells[at];
                for (int k = 0; k < n; k++)
                {
                    ref int slot = ref BucketSlot(bucket, at, k);
                    if (slot != id) continue;
                    // The last one takes its place.
                    slot = BucketSlot(bucket, at, n - 1);
                    _cells[at] = n - 1;
                    _cellEntries--;
                    break;
                }
            }
    }

    void AllocateBuckets(int size)
    {
        _cells = GC.AllocateArray<int>(size * BucketInts + BucketInts, pinned: true);
        _cellBase = LineStart(_cells);
        _overflow = new int[]?[size];
        _bucketChangedAt = new int[size];
        _everythingChangedAt = _pairStep;         // every bucket means something else now
        _bucketCount = size;
        _bucketMask = size - 1;
        _cellEntries = 0;
    }

    ref int BucketSlot(int bucket, int at, int k) =>
        ref k < InlineSlots ? ref _cells[at + 1 + k] : ref _overflow[bucket]![k - InlineSlots];

    /// <summary>The first index of a pinned array that starts a cache line.</summary>
    static unsafe int LineStart(int[] pinned)
    {
        int misalign = (int)((nint)Unsafe.AsPointer(ref pinned[0]) & 63);
        return misalign == 0 ? 0 : (64 - misalign) / sizeof(int);
    }

    void Rehash(int size)
    {
        long entries = 0;
        for (int id = 0; id < _proxyTop; id++)
        {
            ref var p = ref _proxies[id];
            if (p.Collider != null && !p.Big) entries += (long)(p.X1 - p.X0 + 1) * (p.Z1 - p.Z0 + 1);
        }
        while (entries > size * 2L) size *= 2;
        _rehashing = true;
        AllocateBuckets(size);
        _big.Clear();
        for (int id = 0; id < _proxyTop; id++)
        {
            ref var p = ref _proxies[id];
            if (p.Collider == null) continue;
            p.Big = false;
            p.BigIndex = -1;
            Insert(id);
        }
        _rehashing = false;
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
