using System.Globalization;
using Raylib_cs;

namespace Swerve.RenderBench;

/// <summary>
/// How different the maps look (<c>looks DIR|FILE.png ...</c>): for race captures counts the
/// distinct colours of the race view (below the heads-up bar) and groups the maps whose colour
/// histograms (8 levels a channel, half the L1 distance) are within 0.25 of each other into one
/// look. A folder stands for its PNG files in name order.
/// </summary>
public static class Looks
{
    /// <summary>The heads-up bar's height at 540×960, scaled with the capture's height.</summary>
    const int Top = 100;
    const double SameLook = 0.25;

    public static int Run(IEnumerable<string> args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var files = args.SelectMany<string, string>(a => Directory.Exists(a)
            ? Directory.GetFiles(a, "*.png").Order(StringComparer.Ordinal)
            : [a]).ToList();
        if (files.Count == 0) { Console.Error.WriteLine("looks: name a folder of captures or the PNG files"); return 2; }
        var counts = new List<int>();
        var hists = new List<double[]>();
        foreach (var f in files)
        {
            var (colours, hist) = Measure(f);
            counts.Add(colours);
            hists.Add(hist);
        }
        foreach (var (f, c) in files.Zip(counts)) Console.WriteLine($"{f}: {c} colours");
        Console.WriteLine(FormattableString.Invariant($"median colours {Median(counts)}, looks {CountLooks(hists)} of {files.Count} maps"));
        return 0;
    }

    /// <summary>The distinct colours below the bar and their histogram (512 bins, fractions of the pixels).</summary>
    public static (int Colours, double[] Histogram) Measure(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"looks: {path}: no such file", path);
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) throw new InvalidDataException($"looks: {path}: not an image");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height, top = Top * h / 960;
            var seen = new HashSet<int>();
            var bins = new double[512];
            unsafe
            {
                var px = (byte*)image.Data;
                for (int y = top; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        byte* p = px + 4 * (y * w + x);
                        seen.Add(p[0] << 16 | p[1] << 8 | p[2]);
                        bins[(p[0] >> 5) << 6 | (p[1] >> 5) << 3 | p[2] >> 5]++;
                    }
            }
            double n = (double)w * (h - top);
            for (int i = 0; i < bins.Length; i++) bins[i] /= n;
            return (seen.Count, bins);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Half the L1 distance between two histograms: 0 the same, 1 nothing in common.</summary>
    public static double Distance(double[] a, double[] b)
    {
        double s = 0;
        for (int i = 0; i < a.Length; i++) s += Math.Abs(a[i] - b[i]);
        return 0.5 * s;
    }

    /// <summary>One look per group of maps joined by distances under 0.25 (a chain of near ones is one look).</summary>
    public static int CountLooks(IReadOnlyList<double[]> hists)
    {
        var group = Enumerable.Range(0, hists.Count).ToArray();
        int Find(int i) { while (group[i] != i) i = group[i]; return i; }
        for (int i = 0; i < hists.Count; i++)
            for (int j = i + 1; j < hists.Count; j++)
                if (Distance(hists[i], hists[j]) < SameLook) group[Find(i)] = Find(j);
        return Enumerable.Range(0, hists.Count).Select(Find).Distinct().Count();
    }

    static double Median(List<int> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2.0;
    }
}
