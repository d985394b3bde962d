using System.Globalization;
using System.Text.Json;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// Reduced motion in the window: the first map driven into the obstacles (the recorded crash
/// script) with the setting on and off, every frame around the crash captured. A full-screen change
/// of brightness is a frame in which at least a quarter of the play area changes its relative
/// luminance by 0.1 or more from the frame before; with reduced motion on there are at most three
/// in any second, and the crash itself (whose flash the run with the setting off shows) makes none.
/// </summary>
public sealed class MotionWindowTests : IDisposable
{
    const int W = 540, H = 960, From = 630, To = 700;
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-motion-window-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    static string Script => Path.Combine(AppContext.BaseDirectory, "Scripts", "map01-crash.txt");

    /// <summary>Plays the crash with the setting as given; the share of the picture that changed
    /// brightness at each captured frame (index 0 is frame <see cref="From"/> + 1).</summary>
    double[] Changes(bool reduced)
    {
        var dir = Path.Combine(_dir, reduced ? "on" : "off");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), JsonSerializer.Serialize(new { ReducedMotion = reduced }));
        var args = new List<string> { "--frames", To.ToString(CultureInfo.InvariantCulture), "--input", Script, "--window", $"{W}x{H}",
            "--store", Path.Combine(dir, "store.db"), "--settings", Path.Combine(dir, "settings.json"), "--capture" };
        for (int f = From; f <= To; f++) args.Add($"{f}:{Path.Combine(dir, $"f{f}.png")}");
        var r = GameProcess.Run(args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}:\n{r.Output}");
        double[]? before = null;
        var changes = new List<double>();
        for (int f = From; f <= To; f++)
        {
            var now = Luminances(Png.Read(Path.Combine(dir, $"f{f}.png")));
            if (before != null)
            {
                int changed = 0;
                for (int i = 0; i < now.Length; i++) if (Math.Abs(now[i] - before[i]) >= 0.1) changed++;
                changes.Add(changed / (double)now.Length);
            }
            before = now;
        }
        return changes.ToArray();
    }

    static double[] Luminances(Png png)
    {
        var l = new double[png.Width * png.Height];
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++) l[y * png.Width + x] = ColourVision.Luminance(png[x, y], ColourVision.Deficiency.None);
        return l;
    }

    static bool FullScreen(double share) => share >= 0.25;

    [WindowFact]
    public void With_reduced_motion_the_crash_does_not_flash_and_the_screen_changes_brightness_at_most_three_times_a_second()
    {
        var results = new double[2][];
        Parallel.For(0, 2, i => results[i] = Changes(reduced: i == 1));
        var (off, on) = (results[0], results[1]);

        int flash = Array.IndexOf(off, off.Max());
        Assert.True(FullScreen(off[flash]), $"without reduced motion the crash flashes the screen (largest change {off[flash]:P0} at frame {From + 1 + flash})");
        Assert.False(FullScreen(on[flash]), $"with reduced motion frame {From + 1 + flash} changed {on[flash]:P0} of the screen");
        for (int start = 0; start + 60 <= on.Length || start == 0; start++)
        {
            int count = on.Skip(start).Take(60).Count(FullScreen);
            Assert.True(count <= 3, $"{count} full-screen changes of brightness in the second from frame {From + 1 + start}: {string.Join(" ", on.Select(c => c.ToString("0.00", CultureInfo.InvariantCulture)))}");
        }
    }
}
