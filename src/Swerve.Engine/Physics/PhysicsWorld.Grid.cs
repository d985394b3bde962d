using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Swerve.Engine.Physics;

// The hashed grid over x and z.
public sealed partial class PhysicsWorld
{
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

    /// <summary>The slots met by a query's look at its cells: see <see cref="CellCandidates"/>.</summary>
    int[] _candidates = new int[256];

    /// <summary>
    /// Walks the cells of <paramref name="id"/>, x then z, each in the order its colliders came in,
    /// and puts the slots whose bounds meet its own into <see cref="_candidates"/> in the order
    /// met, each once (<see cref="Meets"/> marks them with <paramref name="stamp"/>). Returns their
    /// number. Nothing is done with them here: in a loop without calls the querier's bounds stay
    /// in registers (read here, not passed in, they never go to the stack). A slot is met at most
    /// once a query, so the list needs no more room than there are slots (the caller makes it).
    /// </summary>
    int CellCandidates(int id, int stamp)
    {
        ref readonly var q = ref _proxies[id];
        int x0 = q.X0, x1 = q.X1, z0 = q.Z0, z1 = q.Z1;
        ref readonly var self = ref _bounds[id];
        var qxz = Vector128.Create(-self.NegMaxX, -self.NegMaxZ, -self.MinX, -self.MinZ);
        float minY = self.MinY, maxY = self.MaxY;
        var found = _candidates;
        var bounds = _bounds;
        var cells = _cells;
        int cellBase = _cellBase;
        uint mask = (uint)_bucketMask;
        int count = 0;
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
                    if (Meets(ref bounds[j], qxz, minY, maxY, stamp)) found[count++] = j;
                }
                if (n > InlineSlots)
                {
                    var more = _overflow[bucket]!;
                    for (int k = 0; k < n - InlineSlots && k < more.Length; k++)
                    {
                        int j = more[k];
                        if (Meets(ref bounds[j], qxz, minY, maxY, stamp)) found[count++] = j;
                    }
                }
            }
        }
        return count;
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
            LargeChanged();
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
            LargeChanged();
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
        LargeChanged();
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
}
