using System.Numerics;

namespace Swerve.Engine.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent, and the
/// world placement derived from them. World values are cached and recomputed after a change.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal readonly List<Transform> _children = new();

    bool _dirty = true;
    // What changed since the world placement was last worked out (StalePosition, StaleRotation,
    // StaleScale; all three at the start and after a new parent), and the parent's version then:
    // a world value is worked out again only when something it is made from changed (the world
    // position is made from the parent's placement and the local position alone, never from this
    // object's own rotation or scale), with the same arithmetic, so it comes out as a full refresh would.
    const byte StalePosition = 1, StaleRotation = 2, StaleScale = 4, StaleAll = 7;
    byte _stale = StaleAll;
    uint _parentSeen;
    // The physics slot of the first of this object's colliders that take part in the physics (the
    // others follow in the physics' own list), or -1. While there are any, the first change after
    // the physics last read them queues this transform for it, so a physics step reads what moved
    // instead of looking at every collider.
    internal int _physicsProxy = -1;
    internal bool _physicsQueued;
    // Set by the physics while every one of those colliders stays where it is when the object turns
    // about the vertical through its pivot (a sphere centred on that vertical): such a turn (a coin
    // spinning) leaves the physics nothing to read again.
    internal bool _physicsTurnFree;
    Vector3 _worldPosition;
    Quaternion _worldRotation = Quaternion.Identity;
    Vector3 _worldScale = Vector3.One;

    internal Transform(SceneObject obj) => Object = obj;

    public SceneObject Object { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Changes with every change of this placement or a parent's that happened since it was
    /// last read; renderers and physics compare it. Reading it brings the world placement up to date.</summary>
    public uint Version { get { Refresh(); return _version; } }
    uint _version;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Changed(StalePosition); } }
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var before = _localRotation;
            _localRotation = Quaternion.Normalize(value);
            if (_physicsTurnFree && !_dirty && TurnsAboutVertical(before)) TurnedInPlace();
            else Changed(StaleRotation);
        }
    }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Changed(StaleScale); } }
    public Vector3 LocalEulerAngles { get => Rotations.ToEuler(_localRotation); set => LocalRotation = Rotations.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else
            {
                var p = _parent;
                var rel = Vector3.Transform(value - p.Position, Quaternion.Conjugate(p.Rotation));
                var s = p.LossyScale;
                LocalPosition = new Vector3(Div(rel.X, s.X), Div(rel.Y, s.Y), Div(rel.Z, s.Z));
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Conjugate(_parent.Rotation) * Quaternion.Normalize(value);
    }

    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.Euler(value); }

    /// <summary>World scale (the product of the local scales up the parent chain).</summary>
    public Vector3 LossyScale { get { Refresh(); return _worldScale; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>A point in this object's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    /// <summary>Turns the object by Euler angles about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.Euler(eulerDegrees);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: the scene root). With
    /// <paramref name="keepWorld"/> the world placement stays; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (keepWorld) { pos = Position; rot = Rotation; scale = LossyScale; }
        _parent?._children.RemoveReference(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            if (parent == null) { _localPosition = pos; _localRotation = rot; _localScale = scale; }
            else
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
                _localRotation = Quaternion.Normalize(Quaternion.Conjugate(parent.Rotation) * rot);
                var rel = Vector3.Transform(pos - parent.Position, Quaternion.Conjugate(parent.Rotation));
                _localPosition = new Vector3(Div(rel.X, ps.X), Div(rel.Y, ps.Y), Div(rel.Z, ps.Z));
            }
        }
        Changed(StaleAll);
        Object.ParentChanged();
    }

    /// <summary>The child with this name, or a descendant by a path such as "Body/Wheel".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            Transform? next = null;
            foreach (var c in t._children) if (c.Object.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    // A transform out of date has every descendant out of date too (bringing one up to date brings
    // its parents up to date, never its children), and nobody has read the version of one that is
    // out of date (reading the version brings it up to date). So a change stops at children that are
    // already out of date: their versions have moved on since anybody last read them, and they were
    // queued for the physics when they went out of date.
    void Changed(byte what)
    {
        _stale |= what;
        if (_dirty)
        {
            _version++;
            if (_physicsProxy >= 0 && !_physicsQueued) QueueForPhysics();
            return;
        }
        MarkDirty();
    }

    void MarkDirty()
    {
        _dirty = true;
        _version++;
        if (_physicsProxy >= 0 && !_physicsQueued) QueueForPhysics();
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        var children = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children);
        for (int i = 0; i < children.Length; i++)
            if (!children[i]._dirty) children[i].MarkDirty();
    }

    // An object turned about the vertical, in a world that keeps it turned about the vertical
    // (every quaternion here has x = z = 0), while it and so its parents are up to date.
    bool TurnsAboutVertical(Quaternion before) =>
        IsAboutVertical(before) && IsAboutVertical(_localRotation) && (_parent == null || IsAboutVertical(_parent._worldRotation));

    static bool IsAboutVertical(Quaternion q) => q.X == 0f && q.Z == 0f;

    // The turn of an up-to-date object whose colliders it does not move: its world rotation is
    // brought up to date at once (position and scale do not depend on its own rotation), so it
    // stays up to date and the physics is not asked to read it; its children are out of date as
    // after any change.
    void TurnedInPlace()
    {
        _worldRotation = _parent == null ? _localRotation : Quaternion.Normalize(_parent._worldRotation * _localRotation);
        _version++;
        MarkChildrenDirty();
    }

    void QueueForPhysics()
    {
        _physicsQueued = true;
        Object.World.Physics.Moved(this);
    }

    void Refresh()
    {
        if (!_dirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            var p = _parent;
            p.Refresh();
            // The parent's version moves with every change of its placement since this one last read
            // it (it was up to date then, and nothing changes it without moving its version).
            int stale = p._version != _parentSeen ? StaleAll : _stale;
            if ((stale & StaleScale) != 0) _worldScale = p._worldScale * _localScale;
            if ((stale & StaleRotation) != 0) _worldRotation = Quaternion.Normalize(p._worldRotation * _localRotation);
            if ((stale & StalePosition) != 0) _worldPosition = p._worldPosition + Vector3.Transform(_localPosition * p._worldScale, p._worldRotation);
            _parentSeen = p._version;
        }
        _stale = 0;
        _dirty = false;
    }
}
