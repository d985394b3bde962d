using System.Numerics;
using System.Runtime.InteropServices;

namespace Swerve.Engine.Physics;

// Queries from outside the step.
public sealed partial class PhysicsWorld
{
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
}
