using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// Every panel in the pseudo-language (each text 40 % longer, with accents) at 540 × 960, measured
/// from the layout the window drew: with SWERVE_LAYOUT_CHECK=1 each capture comes with a line for
/// every label drawn in that frame, laid out with the real fonts' metrics in the label's box. No
/// label's text may fall outside its box, and every character must be in the fonts (none drawn as
/// "?"). The panels: the hub and its daily prizes, the first map's power-ups, race and final menu
/// (the recorded win), the lose menu and the video (the recorded crash).
/// </summary>
public sealed class PseudoLayoutTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-pseudo-layout-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "Scripts", name);

    /// <summary>One run: its extra options and the frames to capture, by name.</summary>
    static readonly (string Run, string[] Options, (string Name, int Frame)[] Shots)[] Runs =
    {
        ("hub", new[] { "--scene", "MainMenu" }, new[] { ("hub", 60) }),
        ("win", new[] { "--input", Script("map01-win.txt") }, new[] { ("start", 30), ("race", 400), ("final", 1416), ("power-ups", 1440) }),
        ("crash", new[] { "--input", Script("map01-crash.txt") }, new[] { ("lose", 690), ("video", 802) }),
    };

    [WindowFact]
    public void No_text_falls_outside_its_box_on_any_panel_in_the_pseudo_language()
    {
        var env = new Dictionary<string, string> { ["SWERVE_LAYOUT_CHECK"] = "1" };
        Parallel.ForEach(Runs, run =>
        {
            var dir = Path.Combine(_dir, run.Run);
            Directory.CreateDirectory(dir);
            var args = new List<string>(run.Options) { "--language", "pseudo", "--window", "540x960", "--frames", run.Shots.Max(s => s.Frame).ToString(),
                "--store", Path.Combine(dir, "store.db"), "--settings", Path.Combine(dir, "settings.json"), "--capture" };
            args.AddRange(run.Shots.Select(s => $"{s.Frame}:{Path.Combine(dir, s.Name + ".png")}"));
            var r = GameProcess.RunWith(env, args.ToArray());
            Assert.True(r.ExitCode == 0, $"{run.Run}: exit {r.ExitCode}:\n{r.Output}");
        });

        var bad = new List<string>();
        int labels = 0;
        foreach (var run in Runs)
            foreach (var (name, _) in run.Shots)
            {
                var lines = File.ReadAllLines(Path.Combine(_dir, run.Run, name + ".png.layout.txt"));
                labels += lines.Length;
                bad.AddRange(lines.Where(l => !l.StartsWith("fits\t", StringComparison.Ordinal)).Select(l => $"{name}: {l}"));
            }
        Assert.True(labels > 50, $"only {labels} labels drawn in all the panels");
        Assert.True(bad.Count == 0, "labels whose text does not fit its box (OUT) or has characters the fonts lack (GLYPH):\n" + string.Join("\n", bad));
    }
}
