using System.Numerics;
using System.Runtime.Intrinsics;
using Swerve.Engine.Core;

namespace Swerve.Engine.Physics;

/// <summary>
/// Base of the box and sphere colliders: a volume attached to the rigid body of the nearest
/// ancestor (or its own object) that has a running one. A collider takes part in the physics while
/// it runs (component on, object shown); switching it off, hiding or destroying it while it overlaps
/// another reports the exit at the next physics step. A trigger pair is reported when at least one
/// of the two is a trigger and at least one has a rigid body (two colliders of one body never
/// pair); enter and exit go to the running components of each collider's object and of its rigid
/// body's object. The shape is read again whenever the object's placement or the shape's values change.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (_proxy >= 0) World.Physics.TriggerChanged();
        }
    }
    bool _isTrigger;

    internal int _proxy = -1;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The world bounds of the shape at its current placement.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get { var s = default(WorldShape); ComputeShape(ref s); return (s.Min, s.Max); }
    }

    protected internal override void OnEnable() => World.Physics.Add(this);

    /// <summary>Centre, size or radius changed: the physics reads the shape again now.</summary>
    protected void ShapeChanged()
    {
        if (_proxy >= 0) World.Physics.ShapeChanged(this);
    }
    protected internal override void OnDisable() => World.Physics.Remove(this);

    /// <summary>The shape in world space at the current placement.</summary>
    internal void ComputeShape(ref WorldShape shape) => ComputeShape(Transform, ref shape);

    /// <summary>The shape in world space at the placement of <paramref name="t"/>, this collider's
    /// own transform (the physics has it at hand).</summary>
    internal abstract void ComputeShape(Transform t, ref WorldShape shape);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space
/// (scaled and turned with it).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; _shapeKept = false; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; _shapeKept = false; ShapeChanged(); } }

    // What the shape was last made from (the world rotation and scale, by their bits) and the parts
    // of it made from those alone: a box that only moved takes them again, a box that only turned
    // keeps its half sizes, and each comes out to the bit as made afresh.
    bool _shapeKept;
    Quaternion _keptRotation;
    Vector3 _keptScale, _keptOffset, _keptHalf, _keptAxisX, _keptAxisY, _keptAxisZ, _keptExtent;
    bool _keptUpright;

    internal override void ComputeShape(Transform t, ref WorldShape s)
    {
        var rot = t.Rotation;
        var scale = t.LossyScale;
        if (!_shapeKept || !SameBits(rot, _keptRotation) || !SameBits(scale, _keptScale))
        {
            bool turned = !_shapeKept || !SameBits(rot, _keptRotation);
            if (!_shapeKept || !SameBits(scale, _keptScale)) _keptHalf = Vector3.Abs(_size * scale) * 0.5f;
            if (turned)
            {
                _keptAxisX = Vector3.Transform(Vector3.UnitX, rot);
                _keptAxisY = Vector3.Transform(Vector3.UnitY, rot);
                _keptAxisZ = Vector3.Transform(Vector3.UnitZ, rot);
                _keptUpright = _keptAxisY.X == 0f && _keptAxisY.Z == 0f && _keptAxisX.Y == 0f && _keptAxisZ.Y == 0f;
            }
            // As Transform.TransformPoint(Center) turns and scales the centre.
            _keptOffset = Vector3.Transform(_center * scale, rot);
            _keptExtent = Vector3.Abs(_keptAxisX) * _keptHalf.X + Vector3.Abs(_keptAxisY) * _keptHalf.Y + Vector3.Abs(_keptAxisZ) * _keptHalf.Z;
            _keptRotation = rot;
            _keptScale = scale;
            _shapeKept = true;
        }
        s.IsSphere = false;
        s.Center = t.Position + _keptOffset;
        s.Half = _keptHalf;
        s.AxisX = _keptAxisX;
        s.AxisY = _keptAxisY;
        s.AxisZ = _keptAxisZ;
        s.Upright = _keptUpright;
        s.Min = s.Center - _keptExtent;
        s.Max = s.Center + _keptExtent;
        s.Radius = 0f;
    }

    static bool SameBits(Quaternion a, Quaternion b) =>
        Vector128.EqualsAll(a.AsVector128().AsInt32(), b.AsVector128().AsInt32());

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the radius grows with the
/// largest of the object's scales.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void ComputeShape(Transform t, ref WorldShape s)
    {
        var scale = Vector3.Abs(t.LossyScale);
        var rot = t.Rotation;
        s.IsSphere = true;
        s.Upright = false;
        // A centre on the vertical through the pivot of an object turned about the vertical alone
        // stays right above the pivot whatever the angle, so it is placed there without the turn:
        // a spinning coin's sphere is then the same to the bit at every angle.
        s.Center = Center.X == 0f && Center.Z == 0f && rot.X == 0f && rot.Z == 0f
            ? t.Position + Center * t.LossyScale
            : t.TransformPoint(Center);
        s.Radius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var e = new Vector3(s.Radius);
        s.Min = s.Center - e;
        s.Max = s.Center + e;
        s.Half = e;
        s.AxisX = Vector3.UnitX; s.AxisY = Vector3.UnitY; s.AxisZ = Vector3.UnitZ;
    }
}
