using System.Numerics;
using Swerve.Engine.Core;

namespace Swerve.Engine.UI;

/// <summary>A rectangle of the play area in reference pixels (720 × 1280), origin top-left, y down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public override string ToString() => $"({X:0.#}, {Y:0.#}, {Width:0.#} × {Height:0.#})";
}

/// <summary>
/// Placement of a user-interface element inside its parent's rectangle, in reference pixels.
/// Anchors are fractions of the parent (0,0 its top-left corner, 1,1 its bottom-right); the
/// element spans the anchor area plus <see cref="Size"/>, and its <see cref="Pivot"/> point sits at
/// the anchor area's pivot point moved by <see cref="Offset"/> (y down). With both anchors at one
/// point, <see cref="Size"/> is simply the element's size. The object's local scale (x, y) scales
/// the element about its pivot, children included. An element without a UIRect fills its parent.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Size = new(100f, 100f);
    public Vector2 Offset = Vector2.Zero;

    /// <summary>This element's rectangle given its parent's.</summary>
    public RectF Place(RectF parent, Vector2 scale)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = (ax1 - ax0 + Size.X) * scale.X, h = (ay1 - ay0 + Size.Y) * scale.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Offset.X, py = ay0 + (ay1 - ay0) * Pivot.Y + Offset.Y;
        return new RectF(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    /// <summary>Places <paramref name="obj"/> in <paramref name="parent"/>: by its UIRect, else filling the parent (scaled about the centre).</summary>
    public static RectF Place(SceneObject obj, RectF parent)
    {
        var s = obj.Transform.LocalScale;
        var scale = new Vector2(s.X, s.Y);
        var r = obj.GetComponent<UIRect>();
        if (r != null) return r.Place(parent, scale);
        if (scale == Vector2.One) return parent;
        float w = parent.Width * scale.X, h = parent.Height * scale.Y;
        return new RectF(parent.X + (parent.Width - w) * 0.5f, parent.Y + (parent.Height - h) * 0.5f, w, h);
    }

    /// <summary>The rectangle of an element on the play area, through its parents up to its canvas.
    /// Null when the object is not under a canvas.</summary>
    public static RectF? ScreenRect(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is { } canvas) return canvas.Rect;
        if (obj.Parent == null) return null;
        var parent = ScreenRect(obj.Parent);
        return parent is { } p ? Place(obj, p) : null;
    }

    /// <summary>A new child object of <paramref name="parent"/> placed by a rectangle (centre pivot),
    /// for interface that code builds (overlays and notices that every scene shares).</summary>
    public static SceneObject CreateChild(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 offset)
    {
        var o = parent.World.CreateObject(name, parent.Transform);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.Size = size;
        r.Offset = offset;
        return o;
    }
}
