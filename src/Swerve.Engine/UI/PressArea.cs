using System.Numerics;
using Swerve.Engine.Core;

namespace Swerve.Engine.UI;

/// <summary>
/// Something in the 3D scene that a press can hit: a ray from the camera through the pointer is
/// tested against every running press volume, and the nearest one hit gets the press (after the
/// user interface, which takes presses first). <see cref="PressArea"/> is one; a box collider can be
/// another by implementing this interface.
/// </summary>
public interface IPressVolume
{
    SceneObject Object { get; }
    /// <summary>Can be pressed now (e.g. a collider's switch).</summary>
    bool Pressable { get; }
    /// <summary>Distance along the ray to the volume, or null when the ray misses it.</summary>
    float? Raycast(Vector3 origin, Vector3 direction);
}

/// <summary>Components on a pressed volume's object that want to know (the map board's launch).</summary>
public interface IColliderPressHandler
{
    /// <summary>A finger went down on this object's press volume.</summary>
    void OnColliderPress();
}

/// <summary>
/// A box in the object's local space (centre and size, scaled and turned with the object) that
/// presses can hit; its component switch is its press switch. Every <see cref="IColliderPressHandler"/>
/// on the object is told of a press.
/// </summary>
public sealed class PressArea : Component, IPressVolume
{
    public Vector3 Center = Vector3.Zero;
    public Vector3 Size = Vector3.One;

    public bool Pressable => IsActiveAndEnabled;

    public float? Raycast(Vector3 origin, Vector3 direction) =>
        RayBox(Transform, Center, Size, origin, direction);

    /// <summary>Ray against a box in <paramref name="t"/>'s local space (slab test in local space).</summary>
    public static float? RayBox(Transform t, Vector3 center, Vector3 size, Vector3 origin, Vector3 direction)
    {
        var inv = Quaternion.Conjugate(t.Rotation);
        var s = t.LossyScale;
        var half = Vector3.Abs(size * s) * 0.5f;
        var c = t.TransformPoint(center);
        var o = Vector3.Transform(origin - c, inv);
        var d = Vector3.Transform(direction, inv);
        float tMin = 0f, tMax = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-9f) { if (oa < -ha || oa > ha) return null; continue; }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        return tMin;
    }

    protected internal override void OnEnable() => World.System<UISystem>().AddVolume(this);
    protected internal override void OnDisable() => World.System<UISystem>().RemoveVolume(this);
    protected internal override void Update()
    {
        World.System<UISystem>().Process(World);
        World.System<FocusSystem>().Process(World);
    }
}
