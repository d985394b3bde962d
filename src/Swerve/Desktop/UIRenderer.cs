using System.Numerics;
using Raylib_cs;
using Swerve.Engine.Core;
using Swerve.Engine.UI;
using EColor = Swerve.Engine.Core.Color;
using RColor = Raylib_cs.Color;
using UIImage = Swerve.Engine.UI.Image;

namespace Swerve.Desktop;

/// <summary>
/// Draws the canvases over the 3D scene into the play area's texture: images (panels, rounded
/// panels, the named pictures, horizontal and radial fills), sliders as bars and text labels in
/// DejaVu Sans. Positions are reference pixels times the play area's scale, so the interface keeps
/// its proportions at any window size.
/// </summary>
public sealed unsafe class UIRenderer : IDisposable
{
    readonly GameFont _regular, _bold;
    readonly Dictionary<TextLabel, TextLayout> _layouts = new();
    readonly List<TextLabel> _stale = new();
    float _k = 1f;   // texture pixels per reference pixel
    int _frame;

    /// <summary>The game's own copy of DejaVu Sans (assets/fonts, with its licence), shipped with the program.</summary>
    public static string RegularPath => GameFont.FontFile("DejaVuSans.ttf");
    public static string BoldPath => GameFont.FontFile("DejaVuSans-Bold.ttf");

    /// <summary>Needs the window; the fonts may have been rasterised beforehand (<see cref="GameFont.Prepare"/>).</summary>
    public UIRenderer(Task<GameFont.Prepared?>? regular = null, Task<GameFont.Prepared?>? bold = null)
    {
        _regular = GameFont.Load(regular ?? GameFont.Prepare(RegularPath));
        _bold = GameFont.Load(bold ?? GameFont.Prepare(BoldPath));
    }

    public GameFont Regular => _regular;
    public GameFont Bold => _bold;

    public void Draw(World world, float scale)
    {
        _k = scale;
        _order = 0;
        try { WalkCanvases(world); }
        finally { _cover = PanelCover.None; }
        if (world.System<FocusSystem>().Ring is { } ring) DrawFocusRing(ring);
        if (++_frame % 300 == 0) DropStaleLayouts();
    }

    void WalkCanvases(World world)
    {
        var canvases = world.System<UISystem>().Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled) Walk(c.Object, c.Rect, true);
        }
    }

    /// <summary>SWERVE_NO_CLIP=1 draws every panel whole, the 3D view under an opaque one too (to compare).</summary>
    static readonly bool NoClip = Environment.GetEnvironmentVariable("SWERVE_NO_CLIP") == "1";

    PanelCover _cover = PanelCover.None;
    bool _finding;
    int _order, _width, _height;

    /// <summary>
    /// Looks through this frame's interface (as <see cref="Draw"/> will draw it, without drawing) for
    /// the largest opaque panel: a plain or rounded rectangle at full strength covering at least
    /// <see cref="PanelCover.LeastShare"/> of the play area (<paramref name="width"/> ×
    /// <paramref name="height"/> pixels). The next <see cref="Draw"/> leaves out what lies under it
    /// (a see-through dimmer is drawn around it, elements wholly under it not at all), and the caller
    /// may keep the 3D view to <see cref="PanelCover.SceneClip"/>. None while a layout report is asked
    /// for, so that it lists every label.
    /// </summary>
    public PanelCover FindCover(World world, float scale, int width, int height)
    {
        _cover = PanelCover.None;
        if (NoClip || LayoutReport != null) return _cover;
        _k = scale;
        _width = width;
        _height = height;
        _order = 0;
        _finding = true;
        try { WalkCanvases(world); }
        finally { _finding = false; }
        return _cover;
    }

    static bool NamedPicture(string sprite) => sprite is "Circle" or "Coin" or "Star" or "ArrowLeft" or "ArrowRight" or "Gear";

    /// <summary>While looking for the cover: the image, if it paints a larger block than the one so far.</summary>
    void ConsiderCover(UIImage img, RectF rect, int order)
    {
        if (rect.Width * rect.Height < PanelCover.LeastShare * PlayArea.ReferenceWidth * PlayArea.ReferenceHeight) return;
        if (NamedPicture(img.Sprite) || (img.FillMethod != FillMethod.None && img.FillAmount < 1f) || Tint(img).A != 255) return;
        var r = Px(rect);
        float radius = img.CornerRadius * _k;
        if (PanelCover.Of(order, r.X, r.Y, r.Width, r.Height, radius > 0.5f ? radius : 0f, _width, _height) is { } c && c.Area > (_cover.Any ? _cover.Area : 0f))
            _cover = c;
    }

    /// <summary>The keyboard and gamepad focus: a bright double outline a little outside the element.</summary>
    void DrawFocusRing(RectF r)
    {
        const float pad = 7f;
        var outer = new Rectangle((r.X - pad) * _k, (r.Y - pad) * _k, (r.Width + 2 * pad) * _k, (r.Height + 2 * pad) * _k);
        float round = MathF.Min(0.5f, 24f / MathF.Max(1f, MathF.Min(r.Width, r.Height) + 2 * pad));
        Raylib.DrawRectangleRoundedLinesEx(outer, round, 8, 6f * _k, new RColor(20, 24, 40, 230));
        Raylib.DrawRectangleRoundedLinesEx(outer, round, 8, 3.5f * _k, new RColor(255, 214, 64, 255));
    }

    void DropStaleLayouts()
    {
        foreach (var l in _layouts.Keys) if (l.IsDestroyed) _stale.Add(l);
        foreach (var l in _stale) _layouts.Remove(l);
        _stale.Clear();
    }

    /// <summary>When set, each label drawn adds a line: whether its laid-out text fits its box (fits,
    /// OUT, or GLYPH for a character the fonts lack), the box and the text's extent in reference
    /// pixels, the size it was laid out at, its path and text; each button drawn adds "button", its
    /// box and path.</summary>
    public List<string>? LayoutReport { get; set; }

    static string ReportLine(TextLabel t, RectF rect, TextLayout layout)
    {
        float widest = 0;
        foreach (var l in layout.Lines) widest = MathF.Max(widest, l.Width);
        float x = t.Align switch { TextAlign.Left => rect.X, TextAlign.Right => rect.Right - widest, _ => rect.X + (rect.Width - widest) / 2 };
        float y = t.VerticalAlign switch { VerticalAlign.Top => rect.Y, VerticalAlign.Bottom => rect.Bottom - layout.Height, _ => rect.Y + (rect.Height - layout.Height) / 2 };
        var status = !layout.Fits ? "OUT" : t.Text.Any(ch => ch != '\n' && !GameFont.Characters.Contains(ch)) ? "GLYPH" : "fits";
        return string.Join('\t', status, Box(rect), Box(new RectF(x, y, widest, layout.Height)), layout.FontSize.ToString("0.#", Inv), PathOf(t.Object), t.Text.Replace('\n', ' ').Replace('\t', ' '));
    }

    static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;
    static string Box(RectF r) => string.Format(Inv, "{0:0.#},{1:0.#},{2:0.#},{3:0.#}", r.X, r.Y, r.Width, r.Height);
    static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    /// <summary>Objects not drawn this frame, with all they hold (reduced motion's flashes).</summary>
    public List<SceneObject>? Hidden { get; set; }

    /// <summary>The garage's turning car, drawn in place of its card's flat picture.</summary>
    public GarageStand? Stand { get; set; }

    void Walk(SceneObject o, RectF parent, bool root)
    {
        if (!o.ActiveInHierarchy) return;
        if (Hidden is { Count: > 0 } hidden && hidden.Contains(o)) return;
        var rect = root ? parent : UIRect.Place(o, parent);
        int order = _order++;
        if (_finding)
        {
            if (Stand != null && Stand.Picture == o) return;
        }
        else if (Stand != null && Stand.Covers(o, rect, _k)) return;
        bool under = _cover.Any && order < _cover.Order;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (_finding)
            {
                if (c is UIImage found) ConsiderCover(found, rect, order);
                continue;
            }
            switch (c)
            {
                case UIImage img: DrawImage(img, rect, under); break;
                case Slider s: if (!(under && Beneath(rect, 0.75f * rect.Height + 2f))) DrawSlider(s, rect); break;
                case TextLabel t: if (!(under && Beneath(rect, t.FontSize))) DrawLabel(t, rect); break;
            }
        }
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i].Object, rect, false);
    }

    Rectangle Px(RectF r) => new(r.X * _k, r.Y * _k, r.Width * _k, r.Height * _k);

    /// <summary>Whether a box (reference pixels), grown by <paramref name="margin"/> of them, lies under the cover.</summary>
    bool Beneath(RectF r, float margin) => _cover.Hides(r.X * _k, r.Y * _k, r.Width * _k, r.Height * _k, margin * _k + 1f);

    /// <summary>A plain rectangle less the cover's block, in as many pieces as that takes (up to four).</summary>
    void FillAround(Rectangle r, RColor color)
    {
        Span<(float X0, float Y0, float X1, float Y1)> pieces = stackalloc (float, float, float, float)[4];
        int n = _cover.Around(r.X, r.Y, r.X + r.Width, r.Y + r.Height, pieces);
        for (int i = 0; i < n; i++)
        {
            var (x0, y0, x1, y1) = pieces[i];
            Raylib.DrawTriangle(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), color);
            Raylib.DrawTriangle(new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(x1, y0), color);
        }
    }

    static RColor Tint(UIImage img)
    {
        var c = img.Color;
        var b = img.Object.GetComponent<Button>();
        if (b != null && b.IsActiveAndEnabled)
        {
            if (!b.Interactable) c = new EColor(c.R * 0.6f + 0.2f, c.G * 0.6f + 0.2f, c.B * 0.6f + 0.2f, c.A * 0.6f);
            else if (b.IsPressed) c = new EColor(c.R * 0.75f, c.G * 0.75f, c.B * 0.75f, c.A);
        }
        return SceneRenderer.ToRaylib(c);
    }

    void DrawImage(UIImage img, RectF rect, bool under)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (LayoutReport != null && img.Object.GetComponent<Button>() is { IsActiveAndEnabled: true }) LayoutReport.Add(string.Join('\t', "button", Box(rect), PathOf(img.Object)));
        var r = Px(rect);
        var color = Tint(img);
        if (color.A == 0) return;
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        if (img.FillMethod != FillMethod.None && fill <= 0f) return;
        if (under)
        {
            // Under the opaque panel: a picture wholly beneath it is not drawn, a plain rectangle
            // (a dimmer) only around it.
            if (Beneath(rect, 0.05f * MathF.Max(rect.Width, rect.Height) + 1f)) return;
            if ((img.FillMethod == FillMethod.None || fill >= 1f) && !NamedPicture(img.Sprite) && img.CornerRadius * _k <= 0.5f)
            {
                FillAround(r, color);
                return;
            }
        }
        bool circle = img.Sprite == "Circle" || img.Sprite == "Coin";
        if (img.FillMethod == FillMethod.Radial && fill < 1f)
        {
            var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            float radius = circle ? MathF.Min(r.Width, r.Height) / 2 : MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2 + 1;
            float sweep = 360f * fill;
            float start = img.FillFromEnd ? -90f - sweep : -90f;
            if (!circle) BeginClip(r);
            Raylib.DrawCircleSector(center, radius, start, start + sweep, Math.Max(8, (int)(sweep / 6)), color);
            if (!circle) Raylib.EndScissorMode();
            return;
        }
        bool clip = img.FillMethod == FillMethod.Horizontal && fill < 1f;
        if (clip)
        {
            float w = r.Width * fill;
            BeginClip(new Rectangle(img.FillFromEnd ? r.X + r.Width - w : r.X, r.Y, w, r.Height));
        }
        DrawShape(img.Sprite, r, img.CornerRadius * _k, color);
        if (clip) Raylib.EndScissorMode();
    }

    static void BeginClip(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    /// <summary>A picture by name, fitted to <paramref name="r"/> (texture pixels).</summary>
    public static void DrawShape(string sprite, Rectangle r, float cornerRadius, RColor color)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float rad = MathF.Min(r.Width, r.Height) / 2;
        switch (sprite)
        {
            case "Circle":
                Raylib.DrawEllipse((int)c.X, (int)c.Y, r.Width / 2, r.Height / 2, color);
                break;
            case "Coin":
                Raylib.DrawCircleV(c, rad, color);
                Raylib.DrawRing(c, rad * 0.62f, rad * 0.74f, 0, 360, 32, Darker(color, 0.75f));
                break;
            case "Star":
                Star(c, rad, rad * 0.45f, color);
                break;
            case "ArrowLeft":
            case "ArrowRight":
            {
                float dir = sprite == "ArrowLeft" ? -1 : 1;
                var tip = new Vector2(c.X + dir * r.Width * 0.4f, c.Y);
                var b1 = new Vector2(c.X - dir * r.Width * 0.05f, c.Y - r.Height * 0.4f);
                var b2 = new Vector2(c.X - dir * r.Width * 0.05f, c.Y + r.Height * 0.4f);
                Triangle(tip, b1, b2, color);
                Raylib.DrawRectangleRec(new Rectangle(dir > 0 ? c.X - r.Width * 0.4f : c.X - r.Width * 0.05f, c.Y - r.Height * 0.15f, r.Width * 0.45f, r.Height * 0.3f), color);
                break;
            }
            case "Gear":
                Gear(c, rad, color);
                break;
            default:
                if (cornerRadius > 0.5f && r.Width > 0 && r.Height > 0)
                    Raylib.DrawRectangleRounded(r, Math.Clamp(2 * cornerRadius / MathF.Min(r.Width, r.Height), 0f, 1f), 8, color);
                else Raylib.DrawRectangleRec(r, color);
                break;
        }
    }

    public static RColor Darker(RColor c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    /// <summary>A filled triangle whatever the order of its corners (Raylib draws one winding only).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, color); else Raylib.DrawTriangle(a, c, b, color);
    }

    static void Star(Vector2 c, float outer, float inner, RColor color)
    {
        for (int i = 0; i < 5; i++)
        {
            float a0 = -MathF.PI / 2 + i * 2 * MathF.PI / 5, a1 = a0 + MathF.PI / 5, am = a0 - MathF.PI / 5;
            var tip = c + outer * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var left = c + inner * new Vector2(MathF.Cos(am), MathF.Sin(am));
            var right = c + inner * new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Triangle(tip, left, right, color);
            Triangle(c, left, right, color);
        }
    }

    public static void Gear(Vector2 c, float rad, RColor color)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, rad * 0.42f, rad * 2f), new Vector2(rad * 0.21f, rad), a, color);
        }
        Raylib.DrawCircleV(c, rad * 0.78f, color);
        Raylib.DrawCircleV(c, rad * 0.32f, Darker(color, 0.35f));
    }

    void DrawSlider(Slider s, RectF rect)
    {
        var r = Px(rect);
        float round = s.Rounded ? 1f : 0f;
        Raylib.DrawRectangleRounded(r, round, 8, SceneRenderer.ToRaylib(s.BackgroundColor));
        float f = s.Normalized;
        if (f > 0)
        {
            BeginClip(new Rectangle(r.X, r.Y, r.Width * f, r.Height));
            Raylib.DrawRectangleRounded(r, round, 8, SceneRenderer.ToRaylib(s.FillColor));
            Raylib.EndScissorMode();
        }
        if (s.Interactable)
        {
            var knob = new Vector2(r.X + r.Width * f, r.Y + r.Height / 2);
            Raylib.DrawCircleV(knob, r.Height * 0.75f, RColor.RayWhite);
            Raylib.DrawCircleLinesV(knob, r.Height * 0.75f, RColor.DarkGray);
        }
    }

    void DrawLabel(TextLabel t, RectF rect)
    {
        if (string.IsNullOrEmpty(t.Text) || rect.Width <= 0 || rect.Height <= 0) return;
        var font = t.Bold ? _bold : _regular;
        if (!_layouts.TryGetValue(t, out var layout)) _layouts[t] = layout = new TextLayout();
        layout.Layout(t.Text, t.FontSize, t.MinFontSize, rect.Width, rect.Height, t.Wrap, t.ShrinkToFit, font);
        LayoutReport?.Add(ReportLine(t, rect, layout));
        var color = SceneRenderer.ToRaylib(t.Color);
        float y = t.VerticalAlign switch
        {
            VerticalAlign.Top => rect.Y,
            VerticalAlign.Bottom => rect.Bottom - layout.Height,
            _ => rect.Y + (rect.Height - layout.Height) / 2,
        };
        bool clip = !layout.Fits;
        if (clip) BeginClip(Px(rect));
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            float x = t.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - line.Width,
                _ => rect.X + (rect.Width - line.Width) / 2,
            };
            font.DrawRun(t.Text, line.Start, line.Length, new Vector2(x * _k, (y + i * layout.LineHeight) * _k), layout.FontSize * _k, color);
        }
        if (clip) Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}

/// <summary>
/// A font for the interface: DejaVu Sans from the system when it is there, else Raylib's own.
/// Rasterised once at a large size (on a worker thread while the window opens) and scaled smoothly.
/// </summary>
public sealed unsafe class GameFont : IGlyphMetrics, IDisposable
{
    const int BaseSize = 72;
    readonly Font _font;
    readonly bool _own;
    readonly float[] _advance = new float[0x2700];   // advance at BaseSize, for the characters loaded
    readonly float _fallbackAdvance;
    bool _measuring;   // no texture: nothing to unload with the window library

    GameFont(Font font, bool own)
    {
        _font = font;
        _own = own;
        float spaceAdvance = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            float a = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (g.Value >= 0 && g.Value < _advance.Length) _advance[g.Value] = a;
            if (g.Value == ' ') spaceAdvance = a;
        }
        _fallbackAdvance = spaceAdvance > 0 ? spaceAdvance * 2 : font.BaseSize * 0.5f;
    }

    public bool IsSystemFont => _own;

    /// <summary>A font rasterised into an atlas picture, not yet a texture (needs no window).</summary>
    public sealed class Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Raylib_cs.Image Atlas;
    }

    // Dashes, quotes, bullet, ellipsis, euro, arrows, stars, tick and cross.
    static readonly int[] Punctuation = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715];

    /// <summary>The characters the game's fonts are rasterised with (others draw as "?").</summary>
    public static readonly HashSet<int> Characters = Codepoints().ToHashSet();

    static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 0x180; c++) cps.Add(c);   // Latin-1 and Latin Extended-A
        cps.AddRange(Punctuation);
        return cps.ToArray();
    }


    /// <summary>
    /// A font file of the game: in the assets folder beside the program (where the build and the
    /// packages put it), else in the nearest assets folder found from there or the current folder.
    /// </summary>
    public static string FontFile(string name)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", name);
        if (File.Exists(beside)) return beside;
        try { return Path.Combine(Swerve.Game.GameSetup.FindAssetsDir(), "fonts", name); }
        catch (DirectoryNotFoundException) { return beside; }
    }

    /// <summary>Reads and rasterises a font file on a worker thread (so it overlaps opening the window);
    /// null when it is missing or cannot be read as the game's files are (a pipe, a device, over the cap).</summary>
    public static Task<Prepared?> Prepare(string path) => Task.Run(() =>
    {
        if (!File.Exists(path)) return null;
        if (Swerve.Engine.Data.GameFile.ReadBytes(path, path, "font", out _) is not { } data) return null;
        var cps = Codepoints();
        var p = new Prepared { Count = cps.Length };
        fixed (byte* d = data)
        fixed (int* c = cps)
            p.Glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, cps.Length, FontType.Default);
        if (p.Glyphs == null) return null;
        Rectangle* recs = null;
        p.Atlas = Raylib.GenImageFontAtlas(p.Glyphs, &recs, p.Count, BaseSize, Padding, 0);
        p.Recs = recs;
        return p;
    });

    const int Padding = 4;

    /// <summary>Makes the font's texture from a prepared atlas (on the window's thread), else Raylib's own font.</summary>
    public static GameFont Load(Task<Prepared?> prepared)
    {
        Prepared? p = null;
        try { p = prepared.GetAwaiter().GetResult(); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        if (p != null && p.Atlas.Width > 0)
        {
            var font = new Font { BaseSize = BaseSize, GlyphCount = p.Count, GlyphPadding = Padding, Glyphs = p.Glyphs, Recs = p.Recs };
            font.Texture = Raylib.LoadTextureFromImage(p.Atlas);
            Raylib.UnloadImage(p.Atlas);
            if (font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new GameFont(font, true);
            }
        }
        return new GameFont(Raylib.GetFontDefault(), false);
    }

    /// <summary>A font that only measures (no texture, so no window needed): the metrics of a
    /// prepared font, for checking what fits where.</summary>
    public static GameFont Measuring(Prepared p) =>
        new(new Font { BaseSize = BaseSize, GlyphCount = p.Count, GlyphPadding = Padding, Glyphs = p.Glyphs, Recs = p.Recs }, true) { _measuring = true };

    float Spacing(float size) => _own ? 0f : size / 10f;

    public float Advance(char c, float fontSize)
    {
        float a = c < _advance.Length ? _advance[c] : 0;
        if (a == 0) a = _fallbackAdvance;
        return a * fontSize / _font.BaseSize + Spacing(fontSize);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>Draws part of a text one character at a time (no text copies), top-left at <paramref name="pos"/>.</summary>
    public void DrawRun(string text, int start, int length, Vector2 pos, float size, RColor color)
    {
        float x = pos.X;
        float y = pos.Y + size * 0.1f;
        for (int i = start; i < start + length; i++)
        {
            char ch = text[i];
            if (ch != ' ') Raylib.DrawTextCodepoint(_font, ch, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            x += Advance(ch, size);
        }
    }

    public void Dispose()
    {
        if (_own && !_measuring) Raylib.UnloadFont(_font);
    }
}
