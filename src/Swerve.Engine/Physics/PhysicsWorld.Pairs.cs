using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Swerve.Engine.Physics;

// Finding the pairs: each querier's look at the grid, and the notes that let a querier around which nothing changed skip it.
public sealed partial class PhysicsWorld
{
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
        var bounds = _bounds;
        for (int x = p.X0; x <= p.X1; x++)
            for (int z = p.Z0; z <= p.Z1; z++)
            {
                int bucket = BucketOf(x, z);
                if (changed[bucket] > at) return false;
                int line = _cellBase + bucket * BucketInts;
                int n = _cells[line];
                for (int k = 0; k < n; k++)
                    if (bounds[BucketSlot(bucket, line, k)].MovedAt > at) return false;
            }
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
        // The cells first, then what they hold that meets, in the order met (a slot at most once).
        if (_candidates.Length < _proxyTop) _candidates = new int[_proxies.Length];
        int met = CellCandidates(id, stamp);
        var candidates = _candidates;
        for (int k = 0; k < met && k < candidates.Length; k++) Candidate(id, candidates[k], pairs);
        QueryLarge(id, pairs, stamp);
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
}
