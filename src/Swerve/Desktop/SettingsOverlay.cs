using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Swerve.Engine.Input;
using Swerve.Engine.UI;

namespace Swerve.Desktop;

/// <summary>
/// The desktop's own settings panel, drawn over everything and outside the game's scenes: opened
/// with F1, the pad's Select or the small gear in the window's top-right corner, closed the same way, with Escape or
/// the pad's B, or with its Close button. One opaque list of rows: volumes, full screen, frame-rate
/// cap, pause-while-unfocused, ghosts, the key bindings (two keys and a gamepad button per action; press a
/// cell, then the new key or button), reset to defaults. Mouse, keys (arrows, Enter) and gamepad
/// (d-pad, A) reach every row. Every change applies at once and is saved. A new row is one line in
/// <see cref="Rows"/>, named by its key in the string tables (with its English beside it), as every
/// word the panel shows is.
/// </summary>
public sealed class SettingsOverlay
{
    /// <summary>One row: its name (its key in the string tables and its English), the value shown
    /// (in the player's language), what pressing it does, and what left and right do.</summary>
    public sealed record Row(string Key, string English, Func<string> Value, Action? Press = null, Action<int>? Step = null, GameAction? Binding = null, Func<float>? Bar = null)
    {
        public PanelText Name => new(Key, English);
    }

    /// <summary>The words of the panel outside its rows' names: its title, the values of its rows
    /// and the prompts of a binding cell that waits.</summary>
    public static readonly PanelText Title = new("settings.title", "Settings"),
        On = new("settings.on", "on"), Off = new("settings.off", "off"), None = new("settings.none", "none"),
        PressKey = new("settings.pressKey", "press a key"), PressButton = new("settings.pressButton", "press a button");

    /// <summary>A frame-rate cap as a row shows it ("60 fps").</summary>
    public static PanelText Fps(int cap) => new("settings.fps", "{0} fps", cap.ToString(CultureInfo.InvariantCulture));

    static readonly int[] Caps = { 30, 60, 90, 120, 144, 0 };
    const float RowHeight = 34f, Width = 460f;
    // The gear keeps to the play area's corner in proportion, so a small window's gear never
    // covers the race header's stars (which leave the right-most 76 reference pixels free).
    float Gear = 26f;
    float _u = 1f;       // window pixels per panel unit: the play area's size times the player's interface size

    readonly DesktopSettings _settings;
    readonly GameFont _font;
    readonly Action _changed;
    readonly KeyPresses _keys;
    /// <summary>The rows, top to bottom; the last is Close.</summary>
    public readonly List<Row> Rows = new();
    int _focus;          // row with the keyboard focus
    int _cell;           // binding rows: 0, 1 the keys, 2 the pad button
    int _dragging = -1;  // volume row the mouse holds
    bool _capturing;     // waiting for the key or button of a binding cell
    bool _keysUsed;
    float _scroll;
    int _keptInView = -1;   // the focused row last scrolled into view

    /// <summary>The text of a key of the string tables in the player's language (key, English), as
    /// <c>Localization.Text</c> gives it; without it the panel speaks English.</summary>
    public Func<string, string, string> Say { get; set; } = static (_, english) => english;

    /// <summary><paramref name="text"/> in the player's language.</summary>
    public string Said(PanelText text) => text.In(Say);

    public SettingsOverlay(DesktopSettings settings, GameFont font, KeyPresses keys, Action changed, Action toggleFullScreen)
    {
        _settings = settings;
        _font = font;
        _keys = keys;
        _changed = changed;
        var s = settings;
        Rows.Add(Volume("settings.master", "Master", () => s.MasterVolume, v => s.MasterVolume = v));
        Rows.Add(Volume("settings.music", "Music", () => s.MusicVolume, v => s.MusicVolume = v));
        Rows.Add(Volume("settings.effects", "Effects", () => s.EffectsVolume, v => s.EffectsVolume = v));
        Rows.Add(new Row("settings.fullScreen", "Full screen (F11)", () => Said(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || s.FullScreen ? On : Off), toggleFullScreen, _ => toggleFullScreen()));
        Rows.Add(new Row("settings.frameCap", "Frame-rate cap", () => Said(s.FrameRateCap == 0 ? None : Fps(s.FrameRateCap)), () => StepCap(1), StepCap));
        Rows.Add(Toggle("settings.pauseUnfocused", "Pause when not focused", () => s.PauseWhenUnfocused, v => s.PauseWhenUnfocused = v));
        Rows.Add(Toggle("settings.ghosts", "Ghost of the best run", () => s.Ghosts, v => s.Ghosts = v));
        foreach (var a in KeyBindings.Actions)
        {
            var name = KeyBindings.ActionName(a);
            Rows.Add(new Row(name.Key!, name.English, () => "", Binding: a));
        }
        Rows.Add(new Row("settings.resetKeys", "Reset keys to defaults", () => "", () => { s.Bindings.Reset(); changed(); }));
        Rows.Add(new Row("common.close", "Close", () => "", Close));
    }

    Row Volume(string key, string english, Func<float> get, Action<float> set) =>
        new(key, english, () => $"{MathF.Round(get() * 100)} %", null, d => { set(Math.Clamp(MathF.Round(get() * 20f + d) / 20f, 0f, 1f)); _changed(); }, Bar: get);

    /// <summary>Puts rows after the general settings, before the key bindings.</summary>
    public void InsertBeforeKeys(params Row[] rows)
    {
        int i = Rows.FindIndex(r => r.Binding != null);
        Rows.InsertRange(i < 0 ? Rows.Count - 1 : i, rows);
    }

    /// <summary>An on/off row (other settings add theirs the same way).</summary>
    public Row Toggle(string key, string english, Func<bool> get, Action<bool> set) =>
        new(key, english, () => Said(get() ? On : Off), () => { set(!get()); _changed(); }, _ => { set(!get()); _changed(); });

    void StepCap(int d)
    {
        int i = Array.IndexOf(Caps, _settings.FrameRateCap);
        _settings.FrameRateCap = Caps[((i < 0 ? 1 : i) + d + Caps.Length) % Caps.Length];
        _changed();
    }

    public bool IsOpen { get; private set; }

    /// <summary>The pointer is on the panel or the gear: the game must not see it.</summary>
    public bool HasPointer { get; private set; }
    /// <summary>A press and its release both fell between the last frame and this one (set by the
    /// host before <see cref="Update"/>): a click all the same.</summary>
    public bool Tapped { get; set; }

    /// <summary>Waiting for a key to bind: the window's own keys (F1, Escape) wait too.</summary>
    public bool Capturing => _capturing;

    /// <summary>Opens or closes the panel; opened by a key (F1), it shows the focus ring on its first row at once.</summary>
    public void Toggle(bool byKey = false) { if (IsOpen) Close(); else Open(byKey); }
    public void Open(bool byKey = false) { IsOpen = true; _dragging = -1; _capturing = false; _focus = 0; _cell = 0; _scroll = 0; _keptInView = -1; _keysUsed = byKey; }
    public void Close() { IsOpen = false; _dragging = -1; _capturing = false; }

    /// <summary>
    /// The gear in window pixels: in the play area's top-right corner, its size following the play
    /// area and the interface size, so it stays within the corner that the game's own boxes leave
    /// free (the right-most 76 and top-most 76 reference pixels) at every window size and setting.
    /// </summary>
    public static Rectangle GearRect(int w, int h, int percent)
    {
        var area = PlayArea.Fit(w, h);
        float play = area.Width / 540f;
        float gear = 26f * play * Math.Clamp(percent, DesktopSettings.MinScale, DesktopSettings.MaxScale) / 100f, margin = 8f * play;
        return new(area.X + area.Width - gear - margin, area.Y + margin, gear, gear);
    }

    /// <summary>Window pixels per panel unit (the panel is laid out 460 units wide): the play
    /// area's size (a 540-pixel-wide play area is 1) times the interface size, never so large that
    /// the panel is wider than the window nor so small that its text is hard to read.</summary>
    public static float UnitScale(int w, int h, int percent)
    {
        float play = PlayArea.Fit(w, h).Width / 540f;
        float u = MathF.Max(play, 0.75f) * Math.Clamp(percent, DesktopSettings.MinScale, DesktopSettings.MaxScale) / 100f;
        return MathF.Max(0.5f, MathF.Min(u, (w - 20) / Width));
    }

    Rectangle GearRect(int w, int h)
    {
        var r = GearRect(w, h, _settings.InterfaceScale);
        Gear = r.Width;
        _u = UnitScale(w, h, _settings.InterfaceScale);
        return r;
    }

    Rectangle PanelRect(int w, int h)
    {
        float pw = MathF.Min(Width * _u, w - 20), ph = MathF.Min((64 + Rows.Count * RowHeight + 40) * _u, h - 20);
        return new Rectangle(MathF.Floor((w - pw) / 2), MathF.Floor((h - ph) / 2), pw, ph);
    }

    Rectangle RowRect(Rectangle p, int i) => new(p.X + 12 * _u, p.Y + (52 + i * RowHeight) * _u - _scroll, p.Width - 24 * _u, (RowHeight - 4) * _u);

    Rectangle CellRect(Rectangle row, int cell)
    {
        float cw = (row.Width - 150 * _u) / 3f;
        return new Rectangle(row.X + 150 * _u + cell * cw, row.Y + 2 * _u, cw - 4 * _u, row.Height - 4 * _u);
    }

    /// <summary>Room for a binding cell's label, in window pixels at <paramref name="u"/> pixels a
    /// panel unit: the cell (a third of what the row leaves beside its name) less its margins.</summary>
    public static float CellTextRoom(float u) => ((Width - 24) * u - 150 * u) / 3f - 4 * u - 12 * u;

    /// <summary>The size a binding cell's label is drawn at: the panel's 14 units, smaller for a
    /// label that would run past its cell (a long translation, a key such as "RightControl").</summary>
    public static float CellTextSize(IGlyphMetrics font, string text, float u)
    {
        float size = 14 * u, width = 0, room = CellTextRoom(u);
        foreach (var ch in text) width += font.Advance(ch, size);
        return width <= room ? size : size * room / width;
    }

    Rectangle BarRect(Rectangle row) => new(row.X + 150 * _u, row.Y + row.Height / 2 - 4 * _u, row.Width - 230 * _u, 8 * _u);

    /// <summary>The scroll, in window pixels at <paramref name="u"/> pixels a panel unit, that shows
    /// the whole of row <paramref name="row"/> in a view <paramref name="view"/> pixels high below
    /// the panel's title, moving as little as it can from <paramref name="scroll"/>.</summary>
    public static float ScrollToShow(float scroll, int row, float view, float u)
    {
        float top = row * RowHeight * u, bottom = top + RowHeight * u;   // from the top of the first row
        if (top < scroll) return top;
        if (bottom > scroll + view) return bottom - view;
        return scroll;
    }

    /// <summary>Handles this frame's mouse, keys and gamepad (before the game samples its input).</summary>
    public void Update(int w, int h)
    {
        var m = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || Tapped;
        bool onGear = Raylib.CheckCollisionPointRec(m, GearRect(w, h));
        if (onGear && pressed && !_capturing) Toggle();
        HasPointer = onGear || IsOpen;
        if (!IsOpen) return;
        var p = PanelRect(w, h);
        // On a short window the rows scroll: the mouse wheel scrolls them, and a row that gets the
        // focus (keys, pad) is scrolled into view.
        float view = p.Height - 90 * _u;
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0 && !_capturing) _scroll -= wheel * RowHeight * _u;
        if (_focus != _keptInView)
        {
            _scroll = ScrollToShow(_scroll, _focus, view, _u);
            _keptInView = _focus;
        }
        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, Rows.Count * RowHeight * _u - view));

        if (_capturing) { Capture(); return; }
        if (Raylib.GetMouseDelta() != Vector2.Zero || pressed) _keysUsed = false;

        // Keys and gamepad.
        int pad = FirstPad();
        bool Pad(GamepadButton b) => pad >= 0 && Raylib.IsGamepadButtonPressed(pad, b);
        int dy = (_keys.Pressed(KeyboardKey.Down) || Pad(GamepadButton.LeftFaceDown) ? 1 : 0) - (_keys.Pressed(KeyboardKey.Up) || Pad(GamepadButton.LeftFaceUp) ? 1 : 0);
        int dx = (_keys.Pressed(KeyboardKey.Right) || Pad(GamepadButton.LeftFaceRight) ? 1 : 0) - (_keys.Pressed(KeyboardKey.Left) || Pad(GamepadButton.LeftFaceLeft) ? 1 : 0);
        bool confirm = KeyOf(GameAction.Confirm) || _keys.Pressed(KeyboardKey.KpEnter) || Pad(GamepadButton.RightFaceDown);
        if (dy != 0 || dx != 0 || confirm) _keysUsed = true;
        if (dy != 0) { _focus = (_focus + dy + Rows.Count) % Rows.Count; }
        var row = Rows[_focus];
        if (dx != 0)
        {
            if (row.Binding != null) _cell = Math.Clamp(_cell + dx, 0, 2);
            else row.Step?.Invoke(dx);
        }
        if (confirm)
        {
            if (row.Binding != null) _capturing = true;
            else row.Press?.Invoke();
            return;
        }
        if (Pad(GamepadButton.RightFaceRight)) { Close(); return; }

        // Mouse.
        if (pressed && !Raylib.CheckCollisionPointRec(m, p) && !onGear) { Close(); return; }
        for (int i = 0; i < Rows.Count; i++)
        {
            var r = RowRect(p, i);
            if (r.Y < p.Y + 48 * _u || r.Y + r.Height > p.Y + p.Height - 34 * _u) continue;
            if (Rows[i].Bar != null)
            {
                var bar = BarRect(r);
                if (pressed && Raylib.CheckCollisionPointRec(m, new Rectangle(bar.X - 8 * _u, r.Y, bar.Width + 16 * _u, r.Height))) _dragging = i;
                if (_dragging == i)
                {
                    float v = MathF.Round(Math.Clamp((m.X - bar.X) / bar.Width, 0f, 1f) * 20f) / 20f;
                    float now = Rows[i].Bar!();
                    if (v != now) Rows[i].Step!(MathF.Sign(v - now) * (int)MathF.Round(MathF.Abs(v - now) * 20f));
                }
                continue;
            }
            if (!pressed || !Raylib.CheckCollisionPointRec(m, r)) continue;
            _focus = i;
            if (Rows[i].Binding != null)
            {
                for (int c = 0; c < 3; c++)
                    if (Raylib.CheckCollisionPointRec(m, CellRect(r, c))) { _cell = c; _capturing = true; }
            }
            else Rows[i].Press?.Invoke();
        }
        if (!Raylib.IsMouseButtonDown(MouseButton.Left)) _dragging = -1;
    }

    bool KeyOf(GameAction a) => _keys.Pressed(_settings.Bindings.Key(a, 0)) || _keys.Pressed(_settings.Bindings.Key(a, 1));

    static int FirstPad()
    {
        for (int i = 0; i < DesktopInput.Pads; i++) if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    /// <summary>The next key (key cells) or gamepad button (pad cell) becomes the binding; Escape
    /// or a mouse click leaves it as it was.</summary>
    void Capture()
    {
        var a = Rows[_focus].Binding!.Value;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || Tapped) { _capturing = false; return; }
        if (_cell < 2)
        {
            var k = _keys.First();
            if (k == KeyboardKey.Null) return;
            if (k == KeyboardKey.Escape && !_settings.Bindings.Has(a, KeyboardKey.Escape) && _settings.Bindings.Key(GameAction.Back, 0) != KeyboardKey.Escape) { _capturing = false; return; }
            if (_settings.Bindings.BindKey(a, _cell, k)) { _capturing = false; _changed(); }
            return;
        }
        int pad = FirstPad();
        if (_keys.Pressed(KeyboardKey.Escape)) { _capturing = false; return; }
        if (pad < 0) return;
        foreach (var (rb, gb) in DesktopInput.PadButtons)
            if (Raylib.IsGamepadButtonPressed(pad, rb) && KeyBindings.CanBind(gb))
            {
                _settings.Bindings.BindPad(a, gb);
                _capturing = false;
                _changed();
                return;
            }
    }

    public void Draw(int w, int h)
    {
        var gear = GearRect(w, h);
        bool hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), gear);
        Raylib.DrawCircleV(new Vector2(gear.X + Gear / 2, gear.Y + Gear / 2), Gear / 2 + 3, new Color(0, 0, 0, hover || IsOpen ? 150 : 90));
        UIRenderer.Gear(new Vector2(gear.X + Gear / 2, gear.Y + Gear / 2), Gear * 0.42f, new Color(235, 235, 235, 255));
        if (!IsOpen) return;
        Raylib.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 160));
        var p = PanelRect(w, h);
        Raylib.DrawRectangleRounded(p, 0.04f, 8, new Color(36, 40, 52, 255));   // opaque: nothing shows through
        var title = Said(Title);
        Text(title, p.X + 16 * _u, p.Y + 14 * _u, 24 * _u, Color.White);
        Text("F1", p.X + p.Width - 40 * _u, p.Y + 18 * _u, 16 * _u, Color.Gray);
        // The version follows the title, whatever its length in the player's language.
        Text("Swerve " + GameVersion.Text, p.X + 28 * _u + Measure(title, 24 * _u), p.Y + 22 * _u, 14 * _u, Color.Gray);
        var m = Raylib.GetMousePosition();
        Raylib.BeginScissorMode((int)p.X, (int)(p.Y + 48 * _u), (int)p.Width, (int)(p.Height - 82 * _u));
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            var r = RowRect(p, i);
            bool focused = i == _focus && _keysUsed;
            Raylib.DrawRectangleRounded(r, 0.3f, 6, new Color(255, 255, 255, Raylib.CheckCollisionPointRec(m, r) ? 30 : 14));
            Text(Said(row.Name), r.X + 8 * _u, r.Y + 6 * _u, 17 * _u, Color.RayWhite);
            if (row.Binding is { } a)
            {
                for (int c = 0; c < 3; c++)
                {
                    var cell = CellRect(r, c);
                    bool waiting = _capturing && i == _focus && c == _cell;
                    Raylib.DrawRectangleRounded(cell, 0.3f, 6, waiting ? new Color(200, 150, 40, 255) : new Color(60, 66, 84, 255));
                    string label = Said(waiting ? (c < 2 ? PressKey : PressButton) : c < 2 ? KeyLabel(_settings.Bindings.Key(a, c)) : PadLabel(_settings.Bindings.Pad(a)));
                    float size = CellTextSize(_font, label, _u);
                    _font.DrawRun(label, 0, label.Length, new Vector2(cell.X + 6 * _u, cell.Y + 5 * _u + (14 * _u - size) * 0.5f), size, Color.White);
                    if (focused && c == _cell) Raylib.DrawRectangleRoundedLinesEx(cell, 0.3f, 6, 2.5f * _u, new Color(255, 214, 64, 255));
                }
                continue;
            }
            if (row.Bar is { } bar)
            {
                var b = BarRect(r);
                float v = bar();
                Raylib.DrawRectangleRounded(b, 1f, 6, new Color(80, 86, 100, 255));
                Raylib.DrawRectangleRounded(new Rectangle(b.X, b.Y, b.Width * v, b.Height), 1f, 6, new Color(110, 200, 120, 255));
                Raylib.DrawCircleV(new Vector2(b.X + b.Width * v, b.Y + b.Height / 2), 8 * _u, Color.RayWhite);
            }
            var value = row.Value();
            if (value.Length > 0) Text(value, r.X + r.Width - Measure(value, 17 * _u) - 10 * _u, r.Y + 6 * _u, 17 * _u, new Color(140, 220, 150, 255));
            if (focused) Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 6, 2.5f * _u, new Color(255, 214, 64, 255));
        }
        Raylib.EndScissorMode();

    }

    /// <summary>The name a key cell shows for <paramref name="k"/>: a key whose name is a word has
    /// its own text; letters, digits and the like show their own name.</summary>
    public static PanelText KeyLabel(KeyboardKey k) => k switch
    {
        KeyboardKey.Left => new("settings.leftArrow", "Left arrow"),
        KeyboardKey.Right => new("settings.rightArrow", "Right arrow"),
        KeyboardKey.Up => new("settings.upArrow", "Up arrow"),
        KeyboardKey.Down => new("settings.downArrow", "Down arrow"),
        KeyboardKey.LeftShift => new("settings.leftShift", "Left Shift"),
        KeyboardKey.RightShift => new("settings.rightShift", "Right Shift"),
        KeyboardKey.Escape => new("settings.escape", "Escape"),
        KeyboardKey.Backspace => new("settings.backspace", "Backspace"),
        KeyboardKey.Space => new("settings.space", "Space"),
        KeyboardKey.Enter => new("settings.enter", "Enter"),
        _ => new(null, k.ToString()),
    };

    /// <summary>The name a pad cell shows for <paramref name="b"/>.</summary>
    public static PanelText PadLabel(PadButton b) => b switch
    {
        PadButton.DpadLeft => new("settings.padLeft", "Pad left"),
        PadButton.DpadRight => new("settings.padRight", "Pad right"),
        PadButton.DpadUp => new("settings.padUp", "Pad up"),
        PadButton.DpadDown => new("settings.padDown", "Pad down"),
        PadButton.LeftShoulder => new("settings.padButton", "Pad {0}", "LB"),
        PadButton.RightShoulder => new("settings.padButton", "Pad {0}", "RB"),
        _ => new("settings.padButton", "Pad {0}", b.ToString()),
    };

    float Measure(string s, float size) => TextLines.Width(_font, s, size);

    void Text(string s, float x, float y, float size, Color color)
    {
        if (size <= 0) return;
        _font.DrawRun(s, 0, s.Length, new Vector2(x, y), size, color);
    }
}
