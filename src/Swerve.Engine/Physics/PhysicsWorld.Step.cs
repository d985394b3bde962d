using Swerve.Engine.Core;

namespace Swerve.Engine.Physics;

// The step: integration, then bringing moved colliders up to date.
public sealed partial class PhysicsWorld
{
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
            _bounds[id].MovedAt = _pairStep;
            return;
        }
        Erase(id);
        Insert(id);
    }

    void Refresh(int id)
    {
        ref var p = ref _proxies[id];
        p.Collider!.ComputeShape(p.Transform, ref p.Shape);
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
}
