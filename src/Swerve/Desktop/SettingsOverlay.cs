using System.Numerics;
using Raylib_cs;

namespace Swerve.Desktop;

/// <summary>
/// The desktop's own settings panel, drawn over everything and outside the game's scenes: opened
/// with F1 or the small gear in the window's top-right corner, closed the same way or with Escape.
/// Master, music and effects volume, full screen, frame-rate cap, pause-while-unfocused and ghosts; every
/// change applies at once and is saved.
/// </summary>
public sealed class SettingsOverlay(DesktopSettings settings, GameFont font, Action changed, Action toggleFullScreen)
{
    static readonly int[] Caps = { 30, 60, 90, 120, 144, 0 };
    // The gear keeps to the play area's corner in proportion, so a small window's gear never
    // covers the race header's stars (which leave the right-most 76 reference pixels free).
    float Gear = 26f, Margin = 8f;
    int _dragging = -1;   // which volume slider the mouse holds

    public bool IsOpen { get; private set; }

    /// <summary>The pointer is on the panel or the gear: the game must not see it.</summary>
    public bool HasPointer { get; private set; }

    public void Toggle() { IsOpen = !IsOpen; _dragging = -1; }
    public void Close() { IsOpen = false; _dragging = -1; }

    Rectangle GearRect(int w, int h)
    {
        float play = PlayArea.Fit(w, h).Width;
        Gear = Math.Clamp(play * 0.048f, 14f, 26f);
        Margin = Math.Clamp(play * 0.015f, 4f, 8f);
        return new(w - Gear - Margin, Margin, Gear, Gear);
    }

    Rectangle PanelRect(int w, int h)
    {
        float pw = MathF.Min(420, w - 20), ph = MathF.Min(370, h - 20);
        return new Rectangle((w - pw) / 2, (h - ph) / 2, pw, ph);
    }

    /// <summary>Handles the mouse for this frame (before the game samples its input).</summary>
    public void Update(int w, int h)
    {
        var m = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool onGear = Raylib.CheckCollisionPointRec(m, GearRect(w, h));
        if (onGear && pressed) Toggle();
        HasPointer = onGear || IsOpen;
        if (!IsOpen) return;
        var p = PanelRect(w, h);
        if (pressed && !Raylib.CheckCollisionPointRec(m, p) && !onGear) { Close(); return; }
        float y = p.Y + 56;
        for (int i = 0; i < 3; i++, y += 44)
        {
            var bar = SliderBar(p, y);
            if (pressed && Raylib.CheckCollisionPointRec(m, new Rectangle(bar.X - 8, bar.Y - 12, bar.Width + 16, bar.Height + 24))) _dragging = i;
            if (_dragging == i)
            {
                float v = Math.Clamp((m.X - bar.X) / bar.Width, 0f, 1f);
                SetVolume(i, MathF.Round(v * 20f) / 20f);
            }
        }
        if (!Raylib.IsMouseButtonDown(MouseButton.Left) && _dragging >= 0) { _dragging = -1; changed(); }
        if (!pressed) return;
        if (Raylib.CheckCollisionPointRec(m, RowRect(p, y))) toggleFullScreen();
        if (Raylib.CheckCollisionPointRec(m, RowRect(p, y + 40)))
        {
            int i = Array.IndexOf(Caps, settings.FrameRateCap);
            settings.FrameRateCap = Caps[(i + 1) % Caps.Length];
            changed();
        }
        if (Raylib.CheckCollisionPointRec(m, RowRect(p, y + 80))) { settings.PauseWhenUnfocused = !settings.PauseWhenUnfocused; changed(); }
        if (Raylib.CheckCollisionPointRec(m, RowRect(p, y + 120))) { settings.Ghosts = !settings.Ghosts; changed(); }
        if (Raylib.CheckCollisionPointRec(m, CloseRect(p))) Close();
    }

    float Volume(int i) => i switch { 0 => settings.MasterVolume, 1 => settings.MusicVolume, _ => settings.EffectsVolume };

    void SetVolume(int i, float v)
    {
        if (Volume(i) == v) return;
        if (i == 0) settings.MasterVolume = v; else if (i == 1) settings.MusicVolume = v; else settings.EffectsVolume = v;
        changed();
    }

    static Rectangle SliderBar(Rectangle p, float y) => new(p.X + 150, y + 10, p.Width - 190, 8);
    static Rectangle RowRect(Rectangle p, float y) => new(p.X + 16, y, p.Width - 32, 32);
    static Rectangle CloseRect(Rectangle p) => new(p.X + p.Width - 106, p.Y + p.Height - 46, 90, 32);

    public void Draw(int w, int h)
    {
        var gear = GearRect(w, h);
        bool hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), gear);
        Raylib.DrawCircleV(new Vector2(gear.X + Gear / 2, gear.Y + Gear / 2), Gear / 2 + 3, new Color(0, 0, 0, hover || IsOpen ? 150 : 90));
        UIRenderer.Gear(new Vector2(gear.X + Gear / 2, gear.Y + Gear / 2), Gear * 0.42f, new Color(235, 235, 235, 255));
        if (!IsOpen) return;
        Raylib.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 140));
        var p = PanelRect(w, h);
        Raylib.DrawRectangleRounded(p, 0.06f, 8, new Color(36, 40, 52, 245));
        Text("Settings", p.X + 16, p.Y + 14, 24, Color.White);
        Text("F1", p.X + p.Width - 40, p.Y + 18, 16, Color.Gray);
        Text("Swerve " + GameVersion.Text, p.X + 124, p.Y + 22, 14, Color.Gray);
        string[] names = { "Master", "Music", "Effects" };
        float y = p.Y + 56;
        for (int i = 0; i < 3; i++, y += 44)
        {
            Text(names[i], p.X + 16, y + 2, 18, Color.RayWhite);
            var bar = SliderBar(p, y);
            float v = Volume(i);
            Raylib.DrawRectangleRounded(bar, 1f, 6, new Color(80, 86, 100, 255));
            Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * v, bar.Height), 1f, 6, new Color(110, 200, 120, 255));
            Raylib.DrawCircleV(new Vector2(bar.X + bar.Width * v, bar.Y + bar.Height / 2), 9, Color.RayWhite);
        }
        Row(p, y, "Full screen (F11)", Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || settings.FullScreen ? "on" : "off");
        Row(p, y + 40, "Frame-rate cap", settings.FrameRateCap == 0 ? "none" : settings.FrameRateCap + " fps");
        Row(p, y + 80, "Pause when not focused", settings.PauseWhenUnfocused ? "on" : "off");
        Row(p, y + 120, "Ghost of the best run", settings.Ghosts ? "on" : "off");
        var c = CloseRect(p);
        Raylib.DrawRectangleRounded(c, 0.3f, 6, new Color(70, 110, 200, 255));
        Text("Close", c.X + 20, c.Y + 6, 18, Color.White);
    }

    void Row(Rectangle p, float y, string name, string value)
    {
        var r = RowRect(p, y);
        bool hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), r);
        Raylib.DrawRectangleRounded(r, 0.3f, 6, new Color(255, 255, 255, hover ? 30 : 14));
        Text(name, r.X + 8, r.Y + 6, 18, Color.RayWhite);
        float vw = Measure(value, 18);
        Text(value, r.X + r.Width - vw - 10, r.Y + 6, 18, new Color(140, 220, 150, 255));
    }

    float Measure(string s, float size)
    {
        float w = 0;
        foreach (var ch in s) w += font.Advance(ch, size);
        return w;
    }

    void Text(string s, float x, float y, float size, Color color)
    {
        if (size <= 0) return;
        font.DrawRun(s, 0, s.Length, new Vector2(x, y), size, color);
    }
}
