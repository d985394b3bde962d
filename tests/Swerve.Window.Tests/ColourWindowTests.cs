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
/// luminance of the kind's pixels against the median of the road's).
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

    /// <summary>The kind each mask colour stands for ("road" for the road), or null.</summary>
    static string? KindOf((byte R, byte G, byte B) m)
    {
        if (m is (0, 255, 0)) return "road";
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
            if (kind != "road" && list.Count >= MinPixels) result[kind] = ColourVision.Contrast(Median(list), roadL);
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
            var r = GameProcess.RunWith(env, "--scene", map, "--frames", Frame.ToString(), "--input", Path.Combine(_dir, "start.txt"), "--window", $"{W}x{H}",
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
            var normal = Contrasts(Png.Read(shot + ".normal.png"), mask, Deficiency.None);
            figures.Add($"{map} normal: {Figures(normal)}");
            foreach (var (palette, seen) in Palettes)
            {
                var c = Contrasts(Png.Read(shot + "." + palette + ".png"), mask, seen);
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
        Assert.True(failures.Count == 0, "below 3:1 against the road:\n" + string.Join("\n", failures));
    }

    static string Figures(Dictionary<string, double> c) => string.Join(", ", c.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value:0.0}"));
}
