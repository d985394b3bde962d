using Swerve.Desktop;
using Swerve.Engine.Core;
using Swerve.Engine.Host;
using Swerve.Engine.Storage;
using Swerve.Engine.UI;
using Swerve.Game;
using Swerve.Game.Sounds;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// The settings gear and panel at every window size and interface size, measured from the layout:
/// the gear stays clear of the boxes of every scene's interface (each element with a picture or
/// text, shown or not yet shown, except bands across the whole width and backdrops), and the panel
/// stays inside the window.
/// </summary>
public sealed class InterfaceScaleTests
{
    static readonly (int W, int H)[] Windows =
    {
        (360, 640), (540, 960), (720, 1280), (1080, 1920), (1440, 2560), (2160, 3840),   // the play area's shape
        (360, 800), (600, 640), (1280, 720), (2160, 2400), (1200, 3840),                  // bars at the sides or above and below
    };
    static readonly int[] Scales = { DesktopSettings.MinScale, 100, DesktopSettings.MaxScale };

    /// <summary>Every scene's boxes in reference pixels, with the element's path.</summary>
    static readonly Lazy<List<(string Where, RectF Box)>> Boxes = new(() =>
    {
        var assets = GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank());
        var boxes = new List<(string, RectF)>();
        foreach (var scene in assets.BuildList)
        {
            var host = new HeadlessHost(assets, new MemoryStore(), 1);
            GameServices.Install(host.World, GameSetup.LoadSettings(GameSetup.FindAssetsDir()));
            host.Boot(scene);
            host.RunFrames(30);
            foreach (var c in host.World.FindComponents<Component>(includeHidden: true))
            {
                bool drawn = c is Image { Color.A: > 0.05f } || c is TextLabel { Text.Length: > 0 };
                if (!drawn || UIRect.ScreenRect(c.Object) is not { } r) continue;
                if (r.Width >= Canvas.ReferenceWidth * 0.9f) continue;   // bands and backdrops
                boxes.Add(($"{scene}: {Path(c.Object)}", r));
            }
        }
        return boxes;
    });

    static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;

    public static IEnumerable<object[]> Cases() =>
        from w in Windows from s in Scales select new object[] { w.W, w.H, s };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_gear_keeps_clear_of_the_games_boxes_and_the_panel_fits_the_window(int w, int h, int scale)
    {
        var area = PlayArea.Fit(w, h);
        var g = SettingsOverlay.GearRect(w, h, scale);
        const float disc = 3f;   // the gear's dark disc reaches this far beyond it (window pixels)
        var a = area.ToReference(new System.Numerics.Vector2(g.X - disc, g.Y - disc));
        var b = area.ToReference(new System.Numerics.Vector2(g.X + g.Width + disc, g.Y + g.Height + disc));
        var gear = new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        Assert.True(gear.X >= 0 && gear.Y >= 0 && gear.X + gear.Width <= Canvas.ReferenceWidth, $"the gear {gear} leaves the play area");
        Assert.True(gear.Width >= 14f * Canvas.ReferenceWidth / 540f * 0.7f, $"the gear {gear} is too small to press");
        var hits = Boxes.Value.Where(x => Overlap(x.Box, gear)).Select(x => $"{x.Where} {x.Box}").ToList();
        Assert.True(hits.Count == 0, $"the gear {gear} covers:\n" + string.Join("\n", hits));

        float u = SettingsOverlay.UnitScale(w, h, scale);
        Assert.True(460f * u <= w - 20 + 0.01f, $"the panel ({460f * u:0} wide) is wider than the window ({w})");
    }

    static bool Overlap(RectF p, RectF q) => p.X < q.X + q.Width && q.X < p.X + p.Width && p.Y < q.Y + q.Height && q.Y < p.Y + p.Height;
}

/// <summary>
/// The key cells of the settings panel, measured with the game's own font: every label a cell can
/// show (each key a player can bind, each pad button, the prompt while it waits) stays inside its
/// cell in every language, and the default keys' labels and the prompt keep a size that reads easily.
/// </summary>
public sealed class KeyCellTests
{
    [Fact]
    public async Task Every_key_cell_label_fits_its_cell_in_every_language()
    {
        var prepared = await GameFont.Prepare(GameFont.FontFile("DejaVuSans.ttf"));
        Assert.NotNull(prepared);
        var font = GameFont.Measuring(prepared!);
        var tables = Swerve.Engine.Text.StringTables.Load(GameSetup.FindAssetsDir(), new List<string>());
        var defaults = new KeyBindings();
        var prompts = new[] { SettingsOverlay.PressKey, SettingsOverlay.PressButton };
        var shownByDefault = KeyBindings.Actions.SelectMany(a => new[] { SettingsOverlay.KeyLabel(defaults.Key(a, 0)), SettingsOverlay.KeyLabel(defaults.Key(a, 1)), SettingsOverlay.PadLabel(defaults.Pad(a)) }).Concat(prompts).ToHashSet();
        var labels = Enum.GetValues<Raylib_cs.KeyboardKey>().Where(KeyBindings.CanBind).Select(SettingsOverlay.KeyLabel)
            .Concat(Enum.GetValues<Swerve.Engine.Input.PadButton>().Where(b => b != Swerve.Engine.Input.PadButton.Count).Select(SettingsOverlay.PadLabel))
            .Concat(prompts).Distinct().ToList();
        // The default keys that have a name rather than a letter (Escape, Enter, the arrows...).
        var namedKeys = KeyBindings.Actions.SelectMany(a => new[] { SettingsOverlay.KeyLabel(defaults.Key(a, 0)), SettingsOverlay.KeyLabel(defaults.Key(a, 1)) })
            .Where(n => n.English.Length > 1).ToHashSet();
        float room = SettingsOverlay.CellTextRoom(1f);
        var bad = new List<string>();
        foreach (var language in tables.Languages.Select(l => l.Code))
            foreach (var label in labels)
            {
                string text = label.In((key, _) => tables.Get(language, key));
                float size = SettingsOverlay.CellTextSize(font, text, 1f);
                float width = text.Sum(c => font.Advance(c, size));
                if (width > room + 0.01f) bad.Add($"{language} \"{text}\": {width:0.0} wide in {room:0.0}");
                // The default keys' names read at nearly the cell's size in every language (Spanish
                // shrank "Flecha izquierda" to a tenth less than the rest), and each has its own entry.
                if (shownByDefault.Contains(label) && size < 14f * 0.9f) bad.Add($"{language} \"{text}\": shrunk to {size:0.0} (from 14) to fit");
                if (namedKeys.Contains(label) && (label.Key is not { } k || !tables.Has(k))) bad.Add($"{language} \"{text}\": no entry in the string tables");
            }
        Assert.True(bad.Count == 0, "key cell labels that leave their cell or become hard to read:\n" + string.Join("\n", bad));
    }
}

/// <summary>
/// On a short window the settings rows scroll, and a row the keys or the pad move the focus to is
/// scrolled fully into the view below the title. The first rows count too: after the focus wrapped
/// from the last row to the first, the first row used to stay hidden under the title (its ring out
/// of sight) whenever the rows were scrolled by less than the title's height.
/// </summary>
public sealed class SettingsScrollTests
{
    // At one pixel a unit rows are 34 high; a view of 500 shows rows 0 to 13 of 18, so the rows
    // scroll by up to 112.
    [Theory]
    [InlineData(40f, 0, 0f)]        // scrolled down a little: the first row comes back
    [InlineData(112f, 0, 0f)]       // scrolled to the end: the first row comes back
    [InlineData(60f, 1, 34f)]       // the second row, half hidden, shows from its top
    [InlineData(50f, 5, 50f)]       // a row already in view: the rows stay where they are
    [InlineData(0f, 17, 112f)]      // the last row from the top: scrolled until it shows at the bottom
    [InlineData(112f, 17, 112f)]
    public void A_focused_row_is_scrolled_into_the_view(float scroll, int row, float expected)
    {
        Assert.Equal(expected, SettingsOverlay.ScrollToShow(scroll, row, 500f, 1f), 3);
        // The same at another panel scale, every length scaled with it.
        Assert.Equal(expected * 0.6f, SettingsOverlay.ScrollToShow(scroll * 0.6f, row, 300f, 0.6f), 3);
    }
}
