using System.Globalization;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// Every panel in the pseudo-language (each text 40 % longer, with accents) at 540 × 960, measured
/// from the layout the window drew: with SWERVE_LAYOUT_CHECK=1 each capture comes with a line for
/// every label drawn in that frame, laid out with the real fonts' metrics in the label's box. No
/// label's text may fall outside its box or under a button it is not part of, and every character
/// must be in the fonts (none drawn as "?"), and no label may still show the English of a text the
/// language says otherwise (one made before the language was chosen). German (long words) is checked the same way. The panels: the hub and its daily prizes, the first map's power-ups, race and final menu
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
        ("crash", new[] { "--input", Script("map01-crash.txt") }, new[] { ("lose", 710), ("video", 822) }),
    };

    static (float X, float Y, float W, float H) Box(string s)
    {
        var v = s.Split(',').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return (v[0], v[1], v[2], v[3]);
    }

    /// <summary>The lines of one frame's layout that show a fault: text outside its box (OUT), a
    /// character the fonts lack (GLYPH), or text that a button of the same panel, drawn after it,
    /// covers (a panel drawn over the race's buttons covers them by design, and so does a
    /// button's own caption).</summary>
    public static IEnumerable<string> Faults(string[] lines)
    {
        var rows = lines.Select(l => l.Split('\t')).ToArray();
        for (int i = 0; i < rows.Length; i++)
        {
            var f = rows[i];
            if (f[0] == "button") continue;
            if (f[0] != "fits") { yield return lines[i]; continue; }
            var text = Box(f[2]);
            for (int j = i + 1; j < rows.Length; j++)
            {
                if (rows[j][0] != "button" || SharedDepth(f[4], rows[j][2]) < 2) continue;
                var b = Box(rows[j][1]);
                float ox = Math.Min(text.X + text.W, b.X + b.W) - Math.Max(text.X, b.X);
                float oy = Math.Min(text.Y + text.H, b.Y + b.H) - Math.Max(text.Y, b.Y);
                if (ox > 0.5f && oy > 0.5f) yield return $"under {rows[j][2]}: {lines[i]}";
            }
        }
    }

    /// <summary>How many leading path parts two objects share ("Canvas/Card/What" and
    /// "Canvas/Card/Use": 2).</summary>
    static int SharedDepth(string a, string b)
    {
        var p = a.Split('/');
        var q = b.Split('/');
        int n = 0;
        while (n < p.Length && n < q.Length && p[n] == q[n]) n++;
        return n;
    }

    [Theory]
    [InlineData("fits\t10,10,100,40\t10,14,90,30\t20\tCanvas/Card/What\tok\nbutton\t120,10,80,40\tCanvas/Card/Use", 0)]
    [InlineData("fits\t10,10,112,40\t10,14,111,30\t20\tCanvas/Card/What\tlong\nbutton\t110,10,80,40\tCanvas/Card/Use", 1)]   // runs under the button
    [InlineData("button\t110,10,80,40\tCanvas/Card/Use\nfits\t110,10,80,40\t120,14,60,30\t20\tCanvas/Card/Use/Label\tUse", 0)]   // the button's caption
    [InlineData("fits\t10,10,112,40\t10,14,111,30\t20\tCanvas/Hud/Name\tlong\nbutton\t110,10,80,40\tCanvas/Menu/Use", 0)]   // another panel over it
    [InlineData("OUT\t10,10,100,40\t10,14,130,30\t20\tCanvas/Card/What\ttoo long", 1)]
    [InlineData("GLYPH\t10,10,100,40\t10,14,90,30\t20\tCanvas/Card/What\t\u0263", 1)]
    public void A_layout_line_is_a_fault_when_its_text_leaves_its_box_or_goes_under_another_button(string layout, int faults) =>
        Assert.Equal(faults, Faults(layout.Split('\n')).Count());

    /// <summary>The lines of one frame's layout whose text is the English of a table entry that
    /// <paramref name="language"/> says otherwise.</summary>
    public static IEnumerable<string> StillEnglish(string[] lines, Swerve.Engine.Text.StringTables tables, string language)
    {
        foreach (var line in lines)
        {
            var f = line.Split('\t');
            if (f[0] == "button" || f.Length < 6) continue;
            if (tables.KeyOf(f[5]) is { } key && tables.In(language, key) is { } said && said != f[5])
                yield return $"{key} ({said}): {line}";
        }
    }

    [Theory]
    [InlineData("pseudo", "fits\t0,75,720,90\t200,96,320,48\t40\tVideoService/VideoOverlay/Title\tSponsored video", 1)]
    [InlineData("de", "fits\t0,75,720,90\t200,96,320,48\t40\tVideoService/VideoOverlay/Title\tSponsored video", 1)]
    [InlineData("de", "fits\t0,75,720,90\t200,96,320,48\t40\tVideoService/VideoOverlay/Title\tGesponsertes Video", 0)]
    [InlineData("de", "fits\t0,75,720,90\t200,96,320,48\t40\tCanvas/CarPanel/Title\tGarage", 0)]   // the same word in both
    [InlineData("de", "fits\t88,30,120,66\t88,40,90,45\t38\tCanvas/TopBar/Coins/Count\t5465", 0)]
    public void A_layout_line_is_still_english_when_the_language_has_its_own_text(string language, string layout, int found)
    {
        var tables = Swerve.Engine.Text.StringTables.Load(AssetsDir(), new List<string>());
        Assert.Equal(found, StillEnglish(layout.Split('\n'), tables, language).Count());
    }

    static string AssetsDir() => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll())!, "assets");

    [WindowTheory]
    [InlineData("pseudo")]
    [InlineData("de")]
    public void No_text_falls_outside_its_box_on_any_panel(string language)
    {
        var env = new Dictionary<string, string> { ["SWERVE_LAYOUT_CHECK"] = "1" };
        Parallel.ForEach(Runs, run =>
        {
            var dir = Path.Combine(_dir, run.Run);
            Directory.CreateDirectory(dir);
            var args = new List<string>(run.Options) { "--language", language, "--window", "540x960", "--frames", run.Shots.Max(s => s.Frame).ToString(CultureInfo.InvariantCulture),
                "--store", Path.Combine(dir, "store.db"), "--settings", Path.Combine(dir, "settings.json"), "--capture" };
            args.AddRange(run.Shots.Select(s => $"{s.Frame}:{Path.Combine(dir, s.Name + ".png")}"));
            var r = GameProcess.RunWith(env, args.ToArray());
            Assert.True(r.ExitCode == 0, $"{run.Run}: exit {r.ExitCode}:\n{r.Output}");
        });

        var tables = Swerve.Engine.Text.StringTables.Load(AssetsDir(), new List<string>());
        var bad = new List<string>();
        var english = new List<string>();
        int labels = 0;
        foreach (var run in Runs)
            foreach (var (name, _) in run.Shots)
            {
                var lines = File.ReadAllLines(Path.Combine(_dir, run.Run, name + ".png.layout.txt"));
                labels += lines.Count(l => !l.StartsWith("button\t", StringComparison.Ordinal));
                bad.AddRange(Faults(lines).Select(l => $"{name}: {l}"));
                english.AddRange(StillEnglish(lines, tables, language).Select(l => $"{name}: {l}"));
            }
        Assert.True(labels > 50, $"only {labels} labels drawn in all the panels");
        Assert.True(bad.Count == 0, "labels whose text does not fit its box (OUT), has characters the fonts lack (GLYPH) or reaches under a button:\n" + string.Join("\n", bad));
        Assert.True(english.Count == 0, $"labels still in English in '{language}':\n" + string.Join("\n", english));
    }
}
