using System.Globalization;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// Starts the real game in a window on the interface test scene, plays input scripts, captures
/// the last frame and looks at the picture.
/// </summary>
public sealed class WindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-window-tests-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    Png Capture(string name, int w, int h, string? script = null, int frames = 30)
    {
        var png = Path.Combine(_dir, name + ".png");
        var args = new List<string> { "--scene", "UiTest", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--capture", png, "--window", $"{w}x{h}",
            "--settings", Path.Combine(_dir, "settings.json"), "--store", Path.Combine(_dir, "store.db") };
        if (script != null)
        {
            var file = Path.Combine(_dir, name + ".txt");
            File.WriteAllText(file, script);
            args.AddRange(new[] { "--input", file });
        }
        var r = GameProcess.Run(args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}:\n{r.Output}");
        Assert.True(File.Exists(png), $"no capture written:\n{r.Output}");
        return Png.Read(png);
    }

    static bool IsBar((byte R, byte G, byte B) p) => Math.Abs(p.R - 12) <= 3 && Math.Abs(p.G - 12) <= 3 && Math.Abs(p.B - 16) <= 3;

    /// <summary>The play area as found in the picture: the box of pixels that are not the bars' colour.</summary>
    static (int X, int Y, int W, int H) FindPlayArea(Png png)
    {
        int midY = png.Height / 2, midX = png.Width / 2;
        int left = 0; while (left < png.Width && IsBar(png[left, midY])) left++;
        int right = png.Width - 1; while (right > 0 && IsBar(png[right, midY])) right--;
        int top = 0; while (top < png.Height && IsBar(png[midX, top])) top++;
        int bottom = png.Height - 1; while (bottom > 0 && IsBar(png[midX, bottom])) bottom--;
        return (left, top, right - left + 1, bottom - top + 1);
    }

    /// <summary>A picture asked for with --capture that cannot be written fails the run with its own
    /// line, instead of ending as if it had been taken; the other pictures of the run are still written.</summary>
    [WindowTheory]
    [InlineData("/proc/swerve-capture.png")]   // a folder nobody can write in
    [InlineData("/dev/full")]                  // a disk that is full
    [InlineData("{dir}/picture")]              // a name that says no picture format
    public void A_capture_that_cannot_be_written_fails_the_run(string path)
    {
        path = path.Replace("{dir}", _dir);
        var good = Path.Combine(_dir, "good.png");
        var r = GameProcess.Run("--scene", "UiTest", "--frames", "5", "--capture", "2:" + good, "5:" + path, "--window", "540x960",
            "--settings", Path.Combine(_dir, "settings.json"), "--store", Path.Combine(_dir, "store.db"));
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}:\n{r.Output}");
        Assert.Contains($"swerve: --capture {path}: the picture could not be written", r.Output);
        Assert.True(File.Exists(good), r.Output);
    }

    [WindowFact]
    public void The_play_area_is_letterboxed_in_wide_and_tall_windows()
    {
        foreach (var (w, h) in new[] { (1000, 500), (400, 1000), (540, 960) })
        {
            var png = Capture($"box{w}x{h}", w, h, frames: 5);
            Assert.Equal((w, h), (png.Width, png.Height));
            float s = Math.Min(w / 720f, h / 1280f);
            int ew = (int)Math.Round(720 * s), eh = (int)Math.Round(1280 * s);
            var (x, y, aw, ah) = FindPlayArea(png);
            Assert.InRange(aw, ew - 2, ew + 1);
            Assert.InRange(ah, eh - 2, eh + 1);
            Assert.InRange(x, (w - ew) / 2 - 1, (w - ew) / 2 + 1);
            Assert.InRange(y, (h - eh) / 2 - 1, (h - eh) / 2 + 1);
        }
    }

    [WindowFact]
    public void A_scripted_click_changes_the_button_and_its_label_and_a_press_reaches_the_3D_box()
    {
        var before = Capture("before", 540, 960, frames: 5);
        var after = Capture("after", 540, 960, "wait 5\ndown 360 900\nwait 3\nup\nwait 3\ndown 360 600\nwait 3\nup\nwait 3\n", frames: 25);
        const float k = 540 / 720f;

        var b0 = before[(int)(200 * k), (int)(900 * k)];   // on the button, beside its text
        var b1 = after[(int)(200 * k), (int)(900 * k)];
        Assert.True(b0.B > b0.R + 80 && b0.B > b0.G + 40, $"the button starts blue, not {b0}");
        Assert.True(b1.G > b1.R + 60 && b1.G > b1.B + 60, $"the clicked button is green, not {b1}");

        var (x0, w0) = TextExtent(before, (int)(990 * k));
        var (x1, w1) = TextExtent(after, (int)(990 * k));
        Assert.True(w0 > 100, $"'Not clicked' is drawn ({w0} px)");
        Assert.True(w1 > w0 * 1.5, $"the longer text 'Button clicked 1 time' is drawn wider ({w1} vs {w0} px)");
        Assert.InRange(x0 + w0 / 2, 265, 275);                              // both centred
        Assert.InRange(x1 + w1 / 2, 265, 275);

        var box0 = before[(int)(360 * k), (int)(600 * k)];
        var box1 = after[(int)(360 * k), (int)(600 * k)];
        Assert.True(box0.G < 150, $"the box starts orange, not {box0}");
        Assert.True(box1.R > 180 && box1.G > 150 && box1.B < 80, $"the pressed box is yellow, not {box1}");
    }

    /// <summary>Left edge and width of the yellow text on a row band around <paramref name="y"/>.</summary>
    static (int X, int W) TextExtent(Png png, int y)
    {
        int min = int.MaxValue, max = -1;
        for (int yy = y - 14; yy <= y + 14; yy++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png[x, yy];
                if (p.R > 200 && p.G > 200 && p.B < 140) { min = Math.Min(min, x); max = Math.Max(max, x); }
            }
        return max < 0 ? (0, 0) : (min, max - min + 1);
    }

    [WindowFact]
    public void What_lies_to_plus_x_in_the_game_is_drawn_to_the_right()
    {
        var png = Capture("sides", 540, 960, frames: 3);
        double Mean(Func<(byte R, byte G, byte B), bool> match)
        {
            long sum = 0, n = 0;
            for (int y = 0; y < png.Height; y++)
                for (int x = 0; x < png.Width; x++)
                    if (match(png[x, y])) { sum += x; n++; }
            Assert.True(n > 200, "the marker is visible");
            return sum / (double)n;
        }
        double magenta = Mean(p => p.R > 120 && p.B > 120 && p.G < 60);   // at x = +5
        double cyan = Mean(p => p.G > 120 && p.B > 120 && p.R < 60);      // at x = −5
        Assert.True(magenta > 400 && cyan < 140, $"magenta at {magenta:0}, cyan at {cyan:0}");
    }
}
