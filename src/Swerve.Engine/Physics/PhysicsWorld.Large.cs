using System.Numerics;
using System.Runtime.Intrinsics;

namespace Swerve.Engine.Physics;

// The large colliders (the bounds along the track), which sit on the scan-always list instead of
// in the grid, indexed by their z range: a query looks only at the ones whose range meets its own.
public sealed partial class PhysicsWorld
{
    /// <summary>Bumped whenever the list of large colliders changes (a collider came, went or
    /// moved: a move takes it out and puts it in again, at the end of the list).</summary>
    int _largeChanged = 1;
    int _largeIndexed;             // the _largeChanged the index was built for
    float _binZ0, _invBin;
    int _bins, _words;
    // Per bin of z, one bit per place in _big: the large colliders whose z range touches the bin.
    ulong[] _binBits = [];
    // The large colliders whose z range is not a finite number: met by every query's bins.
    ulong[] _everywhere = [];
    ulong[] _queryBits = [];

    /// <summary>A bin is at least a grid cell long and there are about four bins a large collider.</summary>
    const int BinsPerLarge = 4, MaxBins = 4096;

    void LargeChanged() => _largeChanged++;

    void IndexLarge()
    {
        _largeIndexed = _largeChanged;
        var big = _big;
        var bounds = _bounds;
        _words = (big.Count + 63) >> 6;
        float z0 = float.PositiveInfinity, z1 = float.NegativeInfinity;
        for (int k = 0; k < big.Count; k++)
        {
            ref var b = ref bounds[big[k]];
            if (!float.IsFinite(b.MinZ) || !float.IsFinite(b.NegMaxZ)) continue;
            z0 = MathF.Min(z0, b.MinZ);
            z1 = MathF.Max(z1, -b.NegMaxZ);
        }
        float range = z1 >= z0 ? z1 - z0 : 0f;
        float bin = MathF.Max(_cellSize, range / Math.Max(1, big.Count * BinsPerLarge));
        _bins = Math.Clamp((int)(range / bin) + 1, 1, MaxBins);
        _binZ0 = z1 >= z0 ? z0 : 0f;
        _invBin = _bins / MathF.Max(range, 1e-6f) * (1f - 1e-6f);
        int size = _bins * _words;
        if (_binBits.Length < size) _binBits = new ulong[Math.Max(size, _binBits.Length * 2)];
        else Array.Clear(_binBits, 0, size);
        if (_everywhere.Length < _words) { _everywhere = new ulong[_words]; _queryBits = new ulong[_words]; }
        else Array.Clear(_everywhere, 0, _words);
        for (int k = 0; k < big.Count; k++)
        {
            ref var b = ref bounds[big[k]];
            ulong bit = 1UL << (k & 63);
            if (!float.IsFinite(b.MinZ) || !float.IsFinite(b.NegMaxZ) || b.MinZ > -b.NegMaxZ)
            {
                _everywhere[k >> 6] |= bit;
                continue;
            }
            int first = Bin(b.MinZ), last = Bin(-b.NegMaxZ);
            for (int i = first; i <= last; i++) _binBits[i * _words + (k >> 6)] |= bit;
        }
    }

    int Bin(float z)
    {
        float f = (z - _binZ0) * _invBin;
        return f <= 0f ? 0 : f >= _bins - 1 ? _bins - 1 : (int)f;
    }

    /// <summary>The large colliders that meet the querier's bounds, in the order of the
    /// scan-always list (as a scan of the whole list would find them).</summary>
    void QueryLarge(int id, bool pairs, int stamp)
    {
        var big = _big;
        if (big.Count == 0) return;
        if (_largeIndexed != _largeChanged) IndexLarge();
        var bounds = _bounds;
        // The querier's bounds in locals: the marks written below cannot change them.
        ref readonly var self = ref bounds[id];
        var qxz = Vector128.Create(-self.NegMaxX, -self.NegMaxZ, -self.MinX, -self.MinZ);
        float minY = self.MinY, maxY = self.MaxY, minZ = self.MinZ, maxZ = -self.NegMaxZ;
        int words = _words;
        var query = _queryBits;
        // A query outside every finite range (or not a number) meets only what is everywhere.
        bool inRange = minZ <= maxZ && maxZ >= _binZ0 && minZ <= _binZ0 + _bins / _invBin;
        int first = inRange ? Bin(minZ) : 0, last = inRange ? Bin(maxZ) : -1;
        for (int w = 0; w < words; w++)
        {
            ulong bits = _everywhere[w];
            for (int i = first; i <= last; i++) bits |= _binBits[i * words + w];
            query[w] = bits;
        }
        for (int w = 0; w < words; w++)
        {
            ulong bits = query[w];
            while (bits != 0)
            {
                int k = (w << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                int j = big[k];
                if (Meets(ref bounds[j], qxz, minY, maxY, stamp)) Candidate(id, j, pairs);
            }
        }
    }
}
