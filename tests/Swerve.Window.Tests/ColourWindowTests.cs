using System.Globalization;
using Swerve.Desktop;
using Xunit;
using Xunit.Abstractions;
using Deficiency = Swerve.Window.Tests.ColourVision.Deficiency;

namespace Swerve.Window.Tests;

/// <summary>
/// Colour-blind palettes checked on the real window's pictures: each map's start (a fresh install
/// answers the steering question and drives on) is captured in every palette together with a mask
/// of where each kind (coins, stars, shield, slow motion, each obstacle) and the road are on the
/// screen. Each picture is seen through the simulation of its palette's colour-blindness; every
/// kind on the screen keeps a contrast of at least 3:1 against the road behind it (median
/// luminance of the kind's pixels against the median of the road's), and the race keeps its sky
/// (only the board goes to dusk).
/// </summary>
public sealed class ColourWindowTests(ITestOutputHelper output) : IDisposable
{
    const int W = 540, H = 960, Frame = 200, MinPixels = 40;
    const string Start = "wait 39\ndown 515 655\nwait 3\nup\nwait 300\n";
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-colour-window-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    static readonly (string Palette, Deficiency Seen)[] Palettes =
    {
        (ColourPalette.Protanopia, Deficiency.Protanopia),
        (ColourPalette.Deuteranopia, Deficiency.Deuteranopia),
        (ColourPalette.Tritanopia, Deficiency.Tritanopia),
    };

    /// <summary>The kind each mask colour stands for ("road", "sky", "ground" for the backdrops), or null.</summary>
    static string? KindOf((byte R, byte G, byte B) m)
    {
        if (m is (0, 255, 0)) return "road";
        if (m is (0, 0, 255)) return "sky";
        if (m is (0, 255, 255)) return "ground";
        if (m.R != 255 || m.G != 0 || m.B % 10 != 0 || m.B == 0) return null;
        int i = m.B / 10 - 1;
        return i < ColourPalette.Kinds.Length ? ColourPalette.Kinds[i].Name : null;
    }

    /// <summary>Contrast of each kind against the road in one picture seen with <paramref name="seen"/>.</summary>
    static Dictionary<string, double> Contrasts(Png picture, Png mask, Deficiency seen)
    {
        var lum = new Dictionary<string, List<double>>();
        for (int y = 0; y < mask.Height; y++)
            for (int x = 0; x < mask.Width; x++)
                if (KindOf(mask[x, y]) is { } kind)
                {
                    if (!lum.TryGetValue(kind, out var list)) lum[kind] = list = new List<double>();
                    list.Add(ColourVision.Luminance(picture[x, y], seen));
                }
        var result = new Dictionary<string, double>();
        if (!lum.TryGetValue("road", out var road)) return result;
        double roadL = Median(road);
        foreach (var (kind, list) in lum)
            if (kind is not ("road" or "sky" or "ground") && list.Count >= MinPixels) result[kind] = ColourVision.Contrast(Median(list), roadL);
        return result;
    }

    static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    [WindowFact]
    public void Every_kind_stands_out_from_the_road_at_each_maps_start_in_each_colour_blind_palette()
    {
        File.WriteAllText(Path.Combine(_dir, "start.txt"), Start);
        var maps = Enumerable.Range(1, 10).Select(i => $"Map-{i:00}").ToArray();
        var env = new Dictionary<string, string> { ["SWERVE_COLOUR_CHECK"] = "1" };
        Parallel.ForEach(maps, new ParallelOptions { MaxDegreeOfParallelism = 4 }, map =>
        {
            var dir = Path.Combine(_dir, map);
            Directory.CreateDirectory(dir);
            var r = GameProcess.RunWith(env, "--scene", map, "--frames", Frame.ToString(CultureInfo.InvariantCulture), "--input", Path.Combine(_dir, "start.txt"), "--window", $"{W}x{H}",
                "--seed", "1", "--store", Path.Combine(dir, "store.db"), "--settings", Path.Combine(dir, "settings.json"), "--capture", $"{Frame}:{Path.Combine(dir, "start.png")}");
            Assert.True(r.ExitCode == 0, $"{map}: exit {r.ExitCode}:\n{r.Output}");
        });

        var failures = new List<string>();
        var seenKinds = new HashSet<string>();
        var figures = new List<string>();
        foreach (var map in maps)
        {
            var shot = Path.Combine(_dir, map, "start.png");
            var mask = Png.Read(shot + ".mask.png");
            var normalPicture = Png.Read(shot + ".normal.png");
            var normal = Contrasts(normalPicture, mask, Deficiency.None);
            figures.Add($"{map} normal: {Figures(normal)}");
            foreach (var (palette, seen) in Palettes)
            {
                var picture = Png.Read(shot + "." + palette + ".png");
                var (sky, changed) = SkyChanged(normalPicture, picture, mask);
                if (sky < MinPixels || changed > sky / 20) failures.Add($"{map} {palette}: {changed} of {sky} sky pixels not the race's sky");
                var c = Contrasts(picture, mask, seen);
                figures.Add($"{map} {palette}: {Figures(c)}");
                foreach (var (kind, ratio) in c)
                {
                    seenKinds.Add(kind);
                    if (ratio < 3.0) failures.Add($"{map} {palette}: {kind} {ratio:0.00}:1");
                }
            }
        }
        File.WriteAllLines(Path.Combine(AppContext.BaseDirectory, "colour-contrast.txt"), figures);
        Assert.True(seenKinds.Count >= 3, $"the map starts show too few kinds to check: {string.Join(", ", seenKinds)}");
        foreach (var f in figures) output.WriteLine(f);
        Assert.True(failures.Count == 0, "below 3:1 against the road, or the sky changed:\n" + string.Join("\n", failures));
    }

    /// <summary>The sky's pixels in the mask, and how many of them a palette drew otherwise than the normal colours.</summary>
    static (int Sky, int Changed) SkyChanged(Png normal, Png palette, Png mask)
    {
        int sky = 0, changed = 0;
        for (int y = 0; y < mask.Height; y++)
            for (int x = 0; x < mask.Width; x++)
            {
                if (KindOf(mask[x, y]) != "sky") continue;
                sky++;
                var (a, b) = (normal[x, y], palette[x, y]);
                if (Math.Abs(a.R - b.R) > 12 || Math.Abs(a.G - b.G) > 12 || Math.Abs(a.B - b.B) > 12) changed++;
            }
        return (sky, changed);
    }

    /// <summary>Median luminance of each mask kind's pixels (kinds with enough of them) seen with <paramref name="seen"/>.</summary>
    static Dictionary<string, double> Medians(IEnumerable<(Png Picture, Png Mask)> pictures, Deficiency seen)
    {
        var lum = new Dictionary<string, List<double>>();
        foreach (var (picture, mask) in pictures)
            for (int y = 0; y < mask.Height; y++)
                for (int x = 0; x < mask.Width; x++)
                    if (KindOf(mask[x, y]) is { } kind)
                    {
                        if (!lum.TryGetValue(kind, out var list)) lum[kind] = list = new List<double>();
                        list.Add(ColourVision.Luminance(picture[x, y], seen));
                    }
        return lum.Where(p => p.Value.Count >= MinPixels).ToDictionary(p => p.Key, p => Median(p.Value));
    }

    /// <summary>What each kind on the board is seen against: a locked map's stars sit on its button's
    /// face, the buttons stand against the sky and the grass.</summary>
    static readonly (string Kind, string Behind)[] BoardPairs =
    {
        ("board star won", "locked map"), ("board star", "locked map"), ("board star won", "board star"),
        ("finished map", "sky"), ("current map", "sky"), ("locked map", "sky"), ("video map", "sky"),
        ("finished map", "ground"), ("current map", "ground"), ("locked map", "ground"), ("video map", "ground"),
    };

    /// <summary>A player who has won three maps (3, 1 and 2 stars) plays the fourth; of the locked maps
    /// two kept stars from before a reset (2 and 3), so the board shows won and unwon stars, and one
    /// further map is a video map this run.</summary>
    static readonly (string Key, int Value)[] BoardStore =
    {
        ("Tutorial", 1), ("CurrentMap", 3), ("Map-01", 1), ("Map-02", 1), ("Map-03", 1),
        ("Map-01Stars", 3), ("Map-02Stars", 1), ("Map-03Stars", 2), ("Map-05Stars", 2), ("Map-06Stars", 3),
        ("_xRVM", 4), ("_yRVM", 7), ("_zRVM", 9),
        ("Coin", 300), ("Session", 3), ("LastReward", 1), ("CarRed", 1),
    };

    [WindowFact]
    public void Every_board_kind_stands_out_from_what_lies_behind_it_in_each_colour_blind_palette()
    {
        var store = Path.Combine(_dir, "board.db");
        using (var s = Swerve.Engine.Storage.SqliteStore.Open(store, _ => { }))
        {
            foreach (var (k, v) in BoardStore) s.SetInt(k, v);
            s.SetString("SelectedCar", "CarRed");
            s.SetString("LastRewardTime", DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
            s.Commit();
        }
        // The board opens on the current map; two presses of the right arrow bring the locked maps with stars in.
        File.WriteAllText(Path.Combine(_dir, "board.txt"), "wait 90\ndown 649 945\nwait 3\nup\nwait 40\ndown 649 945\nwait 3\nup\nwait 100\n");
        var shots = new[] { (90, Path.Combine(_dir, "board.png")), (240, Path.Combine(_dir, "board-right.png")) };
        var r = GameProcess.RunWith(new Dictionary<string, string> { ["SWERVE_COLOUR_CHECK"] = "1" }, "--scene", "MainMenu", "--frames", "240",
            "--input", Path.Combine(_dir, "board.txt"), "--window", $"{W}x{H}", "--seed", "1", "--store", store,
            "--settings", Path.Combine(_dir, "settings.json"), "--capture", $"90:{shots[0].Item2}", $"240:{shots[1].Item2}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}:\n{r.Output}");
        var keep = Environment.GetEnvironmentVariable("SWERVE_KEEP_BOARD");
        if (!string.IsNullOrEmpty(keep)) foreach (var f in Directory.GetFiles(_dir, "board*.png*")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);

        var failures = new List<string>();
        var figures = new List<string>();
        foreach (var (palette, seen) in Palettes.Prepend((ColourPalette.Normal, Deficiency.None)))
        {
            var m = Medians(shots.Select(p => (Png.Read(p.Item2 + "." + palette + ".png"), Png.Read(p.Item2 + ".mask.png"))), seen);
            var missing = BoardPairs.SelectMany(p => new[] { p.Kind, p.Behind }).Distinct().Where(k => !m.ContainsKey(k)).ToList();
            Assert.True(missing.Count == 0, $"{palette}: the board shows too little of {string.Join(", ", missing)}");
            var line = new List<string>();
            foreach (var (kind, behind) in BoardPairs)
            {
                double ratio = ColourVision.Contrast(m[kind], m[behind]);
                line.Add($"{kind}/{behind} {ratio:0.0}");
                if (palette != ColourPalette.Normal && ratio < 3.0) failures.Add($"{palette}: {kind} against {behind} {ratio:0.00}:1");
            }
            figures.Add($"board {palette}: {string.Join(", ", line)}");
        }
        File.WriteAllLines(Path.Combine(AppContext.BaseDirectory, "board-contrast.txt"), figures);
        foreach (var f in figures) output.WriteLine(f);
        Assert.True(failures.Count == 0, "below 3:1 on the board:\n" + string.Join("\n", failures));
    }

    static string Figures(Dictionary<string, double> c) => string.Join(", ", c.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value:0.0}"));
}
