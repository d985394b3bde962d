using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Input;
using Swerve.Engine.Rendering;

namespace Swerve.Engine.UI;

/// <summary>
/// The user interface of one world (<c>World.System&lt;UISystem&gt;()</c>): the shown canvases in
/// drawing order, the press volumes of the 3D scene, and the handling of presses. Once a frame (at
/// the first canvas's or press area's frame callback) every finger that went down is given to the
/// topmost element under it — a button, a slider, or an image that takes presses — and, when no
/// element is there, to the nearest press volume on the ray from the main camera through it, which is
/// pressed when the finger comes up over it again without having moved more than <see cref="PressSlop"/>.
/// Buttons hear of their finger's release and click when it comes up over them. Everything here is
/// plain arithmetic on reference pixels, so a headless run presses buttons exactly as a window does.
/// </summary>
public sealed class UISystem
{
    readonly List<Canvas> _canvases = new();
    readonly List<IPressVolume> _volumes = new();
    readonly List<Held> _held = new();
    long _lastFrame = -1;

    struct Held { public int Finger; public Button? Button; public Slider? Slider; public RectF SliderRect; public IPressVolume? Volume; public Vector2 Start; }

    /// <summary>How far (reference pixels) a finger may move and still press the 3D object it went down on.</summary>
    public const float PressSlop = 24f;

    /// <summary>Shown canvases, in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;
    public IReadOnlyList<IPressVolume> Volumes => _volumes;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        int i = _canvases.Count;
        while (i > 0 && _canvases[i - 1].SortOrder > c.SortOrder) i--;
        _canvases.Insert(i, c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void AddVolume(IPressVolume v) { if (!_volumes.Contains(v)) _volumes.Add(v); }
    internal void RemoveVolume(IPressVolume v) => _volumes.Remove(v);

    /// <summary>Handles this frame's touches (once per frame, whoever asks first).</summary>
    public void Process(World world)
    {
        long frame = world.Time.FrameCount;
        if (frame == _lastFrame) return;
        _lastFrame = frame;
        var input = world.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            switch (t.Phase)
            {
                case TouchPhase.Began: Down(world, t); break;
                case TouchPhase.Moved: case TouchPhase.Stationary: Drag(t); break;
                default: Up(world, t); break;
            }
        }
    }

    void Down(World world, Touch t)
    {
        var hit = HitTest(t.Position);
        if (hit != null)
        {
            var held = new Held { Finger = t.FingerId };
            var slider = hit.GetComponent<Slider>();
            if (slider != null && slider.IsActiveAndEnabled && slider.Interactable && UIRect.ScreenRect(hit) is { } sr)
            {
                held.Slider = slider;
                held.SliderRect = sr;
                slider.DragTo(sr.Width <= 0 ? 0 : (t.Position.X - sr.X) / sr.Width);
            }
            else if (FindButton(hit) is { } button && button.Interactable)
            {
                held.Button = button;
                button.IsPressed = true;
                button.Call(button.OnPress);
            }
            if (held.Button != null || held.Slider != null) _held.Add(held);
            return;
        }
        // A 3D object is pressed when the finger comes up over it again without having dragged,
        // so dragging the map board to scroll it never launches the map it started on.
        if (PressVolumeAt(world, t.Position) is { } volume)
            _held.Add(new Held { Finger = t.FingerId, Volume = volume, Start = t.Position });
    }

    internal static void PressVolume(World world, IPressVolume volume)
    {
        {
            var comps = volume.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IColliderPressHandler h && comps[i].IsActiveAndEnabled)
                {
                    try { h.OnColliderPress(); }
                    catch (Exception ex) when (!world.ThrowOnCallbackError)
                    {
                        world.Log.Error($"{comps[i].GetType().Name}.{nameof(IColliderPressHandler.OnColliderPress)} on '{volume.Object.Path}': {ex.GetType().Name}: {ex.Message}");
                    }
                }
            }
        }
    }

    void Drag(Touch t)
    {
        for (int i = 0; i < _held.Count; i++)
        {
            var h = _held[i];
            if (h.Finger != t.FingerId) continue;
            if (h.Volume != null && Vector2.Distance(h.Start, t.Position) > PressSlop) { h.Volume = null; _held[i] = h; }
            if (h.Slider == null || !h.Slider.IsActiveAndEnabled) continue;
            h.Slider.DragTo(h.SliderRect.Width <= 0 ? 0 : (t.Position.X - h.SliderRect.X) / h.SliderRect.Width);
        }
    }

    void Up(World world, Touch t)
    {
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            var h = _held[i];
            if (h.Finger != t.FingerId) continue;
            _held.RemoveAt(i);
            if (h.Volume is { } v)
            {
                if (t.Phase == TouchPhase.Ended && Vector2.Distance(h.Start, t.Position) <= PressSlop
                    && v.Pressable && ReferenceEquals(PressVolumeAt(world, t.Position), v))
                {
                    world.System<FocusSystem>().Pointed(v.Object);
                    PressVolume(world, v);
                }
                continue;
            }
            if (h.Button is not { } b) continue;
            bool wasPressed = b.IsPressed;
            b.IsPressed = false;
            if (!wasPressed || !b.IsActiveAndEnabled) continue;   // hidden while held: nothing more
            b.Call(b.OnRelease);
            if (t.Phase == TouchPhase.Ended && b.Interactable && b.IsActiveAndEnabled
                && UIRect.ScreenRect(b.Object) is { } r && r.Contains(t.Position))
            {
                world.System<FocusSystem>().Pointed(b.Object);
                b.Call(b.OnClick);
            }
        }
    }

    internal static Button? FindButton(SceneObject hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled) return b;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>The topmost shown element under <paramref name="p"/> that takes presses, or null.</summary>
    public SceneObject? HitTest(Vector2 p)
    {
        SceneObject? top = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            Walk(c.Object, c.Rect, p, ref top, isRoot: true);
        }
        return top;
    }

    static void Walk(SceneObject o, RectF parentRect, Vector2 p, ref SceneObject? top, bool isRoot)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = isRoot ? parentRect : UIRect.Place(o, parentRect);
        if (TakesPresses(o) && rect.Contains(p)) top = o;
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i].Object, rect, p, ref top, false);
    }

    static bool TakesPresses(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Button) return true;
            if (c is Image img && img.RaycastTarget) return true;
            if (c is Slider s && s.Interactable) return true;
        }
        return false;
    }

    /// <summary>The nearest pressable volume on the main camera's ray through <paramref name="p"/>.</summary>
    public IPressVolume? PressVolumeAt(World world, Vector2 p)
    {
        if (_volumes.Count == 0) return null;
        var cam = Camera.Main(world);
        if (cam == null) return null;
        var (origin, dir) = cam.ScreenPointToRay(p);
        IPressVolume? best = null;
        float bestT = float.MaxValue;
        for (int i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            if (!v.Pressable || !v.Object.ActiveInHierarchy) continue;
            if (v.Raycast(origin, dir) is float d && d < bestT) { bestT = d; best = v; }
        }
        return best;
    }
}
