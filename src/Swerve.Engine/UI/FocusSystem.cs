using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Input;
using Swerve.Engine.Rendering;

namespace Swerve.Engine.UI;

/// <summary>
/// The keyboard and gamepad focus of one world (<c>World.System&lt;FocusSystem&gt;()</c>), beside
/// <see cref="UISystem"/>. What can take the focus is exactly what a press can reach: every shown,
/// interactable button with a click whose middle is not covered by another element, and every
/// pressable 3D volume on screen that no element covers (the map board). The arrow keys, the d-pad
/// and the left stick move the focus to the nearest of them in that direction (the focus order of a
/// panel is its layout); Enter (the confirm binding, the gamepad's A) presses the focused one as a
/// click would. A panel that opens takes the focus to its first button, top to bottom, left to
/// right; closing it gives the focus back to the button that had it before. The ring shows while the last input was a key or a button and hides on mouse use. While
/// the car races (<see cref="SteeringNow"/>), the arrows steer and the focus rests;
/// while the desktop settings panel is open it has the keys and the game's ring is hidden.
/// Everything is plain arithmetic on reference pixels, so headless runs move the focus exactly like
/// the window.
/// </summary>
public sealed class FocusSystem
{
    long _lastFrame = -1;
    // The buttons that had the focus when a panel came over them, the latest last.
    readonly List<SceneObject> _cameFrom = new();
    const int MaxCameFrom = 8;
    long _steeringFrame = -10;
    double _steeringStep = -1;
    float _stickX, _stickY;
    readonly List<Target> _targets = new();

    /// <summary>Something that can hold the focus: a button, or a 3D press volume.</summary>
    public readonly record struct Target(Button? Button, IPressVolume? Volume, RectF Rect)
    {
        public SceneObject Object => Button?.Object ?? Volume!.Object;
    }

    /// <summary>What has the focus (null: nothing yet).</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>Where the ring is drawn, when it shows: around the focused button where it is now, since
    /// a panel that grows or slides in moves its buttons later in the frame than the keys are handled
    /// (the ring would trail the card by a frame); a 3D volume's ring stays where it was found.</summary>
    public RectF? Ring
    {
        get => _ring is { } ring && Focused?.GetComponent<Button>() != null && UIRect.ScreenRect(Focused) is { } now ? now : _ring;
        private set => _ring = value;
    }
    RectF? _ring;

    /// <summary>The focusable things of the last frame, in reading order.</summary>
    public IReadOnlyList<Target> Targets => _targets;

    /// <summary>The mouse (or a finger) pressed <paramref name="o"/>: the focus is there now, so a
    /// panel it opens gives the focus back to it when it closes, and the keys go on from what the
    /// player last pressed instead of from a button the ring left before the mouse was used (which a
    /// click may have hidden).</summary>
    public void Pointed(SceneObject o)
    {
        Focused = o;
        _settle = null;
    }

    /// <summary>Called by the car every physics step of a race it has not lost: the arrows steer for now.</summary>
    public void SteeringNow(World world)
    {
        _steeringFrame = world.Time.FrameCount;
        _steeringStep = world.Time.FixedTime;
    }

    /// <summary>Called every frame by something on screen that the keys must not act on for now (the
    /// 3-2-1 after a resume, whose only button is the pause button): the ring hides and Enter and the
    /// arrows press and move nothing, as while the car steers. The back key is not the ring's.</summary>
    public void RestNow(World world) => _steeringFrame = world.Time.FrameCount;

    // The car steers from one physics step to the next, and not every frame runs one (slow motion,
    // a display faster than the steps): while the game runs and no step has come since the car's
    // last call, the car still has the arrows. A frozen game (the pause menu) has them back at once.
    bool Steering(World world) =>
        world.Time.FrameCount - _steeringFrame <= 1 || (world.Time.TimeScale > 0f && world.Time.FixedTime == _steeringStep);

    /// <summary>Handles this frame's keys and buttons (once per frame, after the presses).</summary>
    public void Process(World world)
    {
        long frame = world.Time.FrameCount;
        if (frame == _lastFrame) return;
        _lastFrame = frame;
        var input = world.Input;
        // Nothing to look for while the car is steered, the mouse is in use or the desktop settings
        // panel has the keys (F1 itself is a key): the ring is hidden and the first key or button
        // shows it again.
        if (Steering(world) || !input.KeysInUse || input.SettingsOpen)
        {
            Ring = null;
            ReadStick(input);
            return;
        }
        Collect(world);
        int current = IndexOf(Focused);
        if (_targets.Count == 0)
        {
            Ring = null;
            Focused = null;
            ReadStick(input);
            return;
        }
        if (current < 0)
        {
            // The panel changed. Back on a panel the focus came from (a shop closed over the
            // board), the button that had it takes it again; on a new panel, its first button.
            current = 0;
            bool back = false;
            for (int i = _cameFrom.Count - 1; i >= 0 && !back; i--)
            {
                int at = IndexOf(_cameFrom[i]);
                if (at < 0) continue;
                current = at;
                back = true;
                _cameFrom.RemoveRange(i, _cameFrom.Count - i);
            }
            // Only a button a panel came over is kept: one that went away with its panel or card is not coming back.
            if (!back && Focused != null && Focused.ActiveInHierarchy && !_cameFrom.Contains(Focused))
            {
                if (_cameFrom.Count == MaxCameFrom) _cameFrom.RemoveAt(0);
                _cameFrom.Add(Focused);
            }
            Focused = _targets[current].Object;
        }
        var dir = Direction(input);
        if (dir.X != 0 && Ring != null && SideKeysOf(Focused) is { } side)
        {
            // A row that scrolls: the key presses its arrow, and the ring follows what comes into view.
            var arrow = dir.X < 0 ? side.Left : side.Right;
            arrow?.Click();
            _settle = (side, arrow, SettleFrames);
        }
        else if (dir != Vector2.Zero && input.KeysInUse && Ring != null)
        {
            current = Move(current, dir);
            _settle = null;
        }
        if (_settle is { } settle)
        {
            if (settle.Frames <= 0) _settle = null;
            else
            {
                _settle = settle with { Frames = settle.Frames - 1 };
                int middle = Middle(settle.Side, settle.Arrow);
                if (middle >= 0) current = middle;
            }
        }
        Focused = _targets[current].Object;
        bool confirm = input.GetKeyDown(Key.Enter);
        if (confirm && Ring != null) Press(world, _targets[current]);
        // The ring appears with the first key or button; that first one only shows it.
        Ring = input.KeysInUse && IndexOf(Focused) >= 0 ? _targets[IndexOf(Focused)].Rect : null;
    }

    // After a side key: the row, the arrow it pressed and the frames left in which the ring follows
    // the row's middle while it glides into place (half a second).
    (SideKeys Side, Button? Arrow, int Frames)? _settle;
    const int SettleFrames = 30;

    static SideKeys? SideKeysOf(SceneObject? o)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<SideKeys>() is { IsActiveAndEnabled: true } side) return side;
        return null;
    }

    static bool Under(SceneObject o, SceneObject? area)
    {
        if (area == null) return false;
        for (var t = o.Transform; t != null; t = t.Parent) if (ReferenceEquals(t.Object, area)) return true;
        return false;
    }

    /// <summary>The target in the row's area nearest the middle of the play area, else the arrow pressed; -1: neither.</summary>
    int Middle(SideKeys side, Button? arrow)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if (!Under(t.Object, side.Area) || ReferenceEquals(t.Button, side.Left) || ReferenceEquals(t.Button, side.Right)) continue;
            float d = MathF.Abs(t.Rect.Center.X - Canvas.ReferenceWidth / 2f);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best >= 0 ? best : arrow != null ? IndexOf(arrow.Object) : -1;
    }

    int IndexOf(SceneObject? o)
    {
        if (o == null) return -1;
        for (int i = 0; i < _targets.Count; i++) if (ReferenceEquals(_targets[i].Object, o)) return i;
        return -1;
    }

    void ReadStick(InputState input)
    {
        _stickX = input.GetPadAxis(PadAxis.LeftX);
        _stickY = input.GetPadAxis(PadAxis.LeftY);
    }

    Vector2 Direction(InputState input)
    {
        float sx = input.GetPadAxis(PadAxis.LeftX), sy = input.GetPadAxis(PadAxis.LeftY);
        const float t = InputState.StickThreshold;
        var d = Vector2.Zero;
        if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft) || (sx <= -t && _stickX > -t)) d = new(-1, 0);
        else if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight) || (sx >= t && _stickX < t)) d = new(1, 0);
        else if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp) || (sy <= -t && _stickY > -t)) d = new(0, -1);
        else if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown) || (sy >= t && _stickY < t)) d = new(0, 1);
        _stickX = sx;
        _stickY = sy;
        return d;
    }

    /// <summary>Where the focus goes from <paramref name="from"/> in direction <paramref name="dir"/>
    /// (−1/1 on one axis; y down) among this frame's targets: itself when nothing lies that way.</summary>
    public SceneObject? Neighbour(SceneObject from, Vector2 dir)
    {
        int i = IndexOf(from);
        return i < 0 ? null : _targets[Move(i, dir)].Object;
    }

    /// <summary>The nearest target in direction <paramref name="dir"/> (sideways distance counts
    /// double); none there: the focus stays.</summary>
    int Move(int from, Vector2 dir)
    {
        var a = _targets[from].Rect;
        int best = from;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (i == from) continue;
            var b = _targets[i].Rect;
            // Gap between the two rectangles along the direction, and their offset across it.
            float along, across;
            if (dir.X != 0)
            {
                along = dir.X > 0 ? b.X - a.Right : a.X - b.Right;
                if (dir.X > 0 ? b.Center.X <= a.Center.X : b.Center.X >= a.Center.X) continue;
                across = MathF.Abs(b.Center.Y - a.Center.Y);
            }
            else
            {
                along = dir.Y > 0 ? b.Y - a.Bottom : a.Y - b.Bottom;
                if (dir.Y > 0 ? b.Center.Y <= a.Center.Y : b.Center.Y >= a.Center.Y) continue;
                across = MathF.Abs(b.Center.X - a.Center.X);
            }
            // A target more than twice as far across as along is not that way (a button below a
            // corner button is not to its left).
            float ahead = dir.X != 0 ? MathF.Abs(b.Center.X - a.Center.X) : MathF.Abs(b.Center.Y - a.Center.Y);
            if (across > 2f * ahead) continue;
            float score = MathF.Max(0, along) + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    static void Press(World world, Target t)
    {
        if (t.Button != null) { t.Button.Click(); return; }
        UISystem.PressVolume(world, t.Volume!);
    }

    /// <summary>Finds what can take the focus now (tests; the frame does it when keys are in use).</summary>
    public void Refresh(World world) => Collect(world);

    void Collect(World world)
    {
        _targets.Clear();
        var ui = world.System<UISystem>();
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled) Walk(ui, c.Object, c.Rect, isRoot: true);
        }
        var cam = Camera.Main(world);
        if (cam != null)
        {
            var vols = ui.Volumes;
            for (int i = 0; i < vols.Count; i++)
            {
                var v = vols[i];
                if (!v.Pressable || !v.Object.ActiveInHierarchy) continue;
                var (p, depth) = cam.WorldToScreenPoint(v.Object.Transform.Position);
                if (depth <= 0 || !(p.X >= 0 && p.X <= Canvas.ReferenceWidth && p.Y >= 0 && p.Y <= Canvas.ReferenceHeight)) continue;
                if (ui.HitTest(p) != null || !ReferenceEquals(ui.PressVolumeAt(world, p), v)) continue;
                _targets.Add(new Target(null, v, VolumeRect(cam, v, p)));
            }
        }
        _targets.Sort(static (x, y) =>
        {
            float dy = x.Rect.Center.Y - y.Rect.Center.Y;
            if (MathF.Abs(dy) > 8f) return dy < 0 ? -1 : 1;
            return x.Rect.Center.X.CompareTo(y.Rect.Center.X);
        });
    }

    void Walk(UISystem ui, SceneObject o, RectF parentRect, bool isRoot)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = isRoot ? parentRect : UIRect.Place(o, parentRect);
        var b = o.GetComponent<Button>();
        if (b != null && b.IsActiveAndEnabled && b.Interactable && b.OnClick.Count > 0
            && ui.HitTest(rect.Center) is { } hit && ReferenceEquals(UISystem.FindButton(hit), b))
            _targets.Add(new Target(b, null, rect));
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Walk(ui, kids[i].Object, rect, false);
    }

    /// <summary>The ring around a 3D volume: its box's corners on screen.</summary>
    static RectF VolumeRect(Camera cam, IPressVolume v, Vector2 centre)
    {
        if (v is not PressArea area) return new RectF(centre.X - 60, centre.Y - 60, 120, 120);
        var t = area.Transform;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = area.Center + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * area.Size;
            var (p, depth) = cam.WorldToScreenPoint(t.TransformPoint(corner));
            if (depth <= 0) return new RectF(centre.X - 60, centre.Y - 60, 120, 120);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
