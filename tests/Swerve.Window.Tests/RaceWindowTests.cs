using System.Globalization;
using System.Text.Json;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// A fresh install plays the first map in the real window from recorded scripts (recorded headless
/// by tools/SceneGen, so they drive the same fixed-step game): won to the final menu and on to
/// the next map's power-ups, or driven into the obstacles to the lose menu's video offer and the
/// video. Each capture is looked at where its panel's buttons are.
/// </summary>
public sealed class RaceWindowTests : IDisposable
{
    const int W = 540, H = 960;
    const float K = W / 720f;
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-race-window-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "Scripts", name);

    /// <summary>The frame a recorded script marks with "# frame N: what".</summary>
    static int FrameOf(string script, string what) =>
        File.ReadLines(Script(script)).Where(l => l.StartsWith("# frame ", StringComparison.Ordinal) && l.Contains(what))
            .Select(l => int.Parse(l["# frame ".Length..l.IndexOf(':')], CultureInfo.InvariantCulture)).Single();

    /// <summary>Plays <paramref name="scriptPath"/> once in the window up to its last capture, taking a
    /// picture at each of <paramref name="frames"/>.</summary>
    (Png[] Pngs, string Output) Play(string scriptPath, string store, params (string Name, int Frame)[] frames)
    {
        var args = new List<string> { "--frames", frames.Max(f => f.Frame).ToString(CultureInfo.InvariantCulture), "--input", scriptPath, "--window", $"{W}x{H}",
            "--store", Path.Combine(_dir, store, "store.db"), "--settings", Path.Combine(_dir, store, "settings.json"), "--capture" };
        args.AddRange(frames.Select(f => $"{f.Frame}:{Path.Combine(_dir, f.Name + ".png")}"));
        var r = GameProcess.Run(args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}:\n{r.Output}");
        return (frames.Select(f => Png.Read(Path.Combine(_dir, f.Name + ".png"))).ToArray(), r.Output);
    }

    /// <summary>The colour at a point given in reference pixels of the 720 × 1280 play area.</summary>
    static (byte R, byte G, byte B) At(Png png, float x, float y) => png[(int)(x * K), (int)(y * K)];

    static bool IsGreen((byte R, byte G, byte B) p) => p.G > 140 && p.G > p.R + 60 && p.G > p.B + 40;
    static bool IsOrange((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 100 and < 180 && p.B < 80;

    [WindowFact]
    public void A_fresh_install_wins_the_first_map_and_goes_on_to_the_next()
    {
        var (pngs, output) = Play(Script("map01-win.txt"), "next",
            ("final", FrameOf("map01-win.txt", "final menu")), ("next", FrameOf("map01-win.txt", "Map-02")));
        var (final, next) = (pngs[0], pngs[1]);
        Assert.True(IsOrange(At(final, 112, 611)), $"the triple-reward button, not {At(final, 112, 611)}");
        Assert.True(IsGreen(At(final, 150, 765)), $"the next-map button, not {At(final, 150, 765)}");

        Assert.Contains("scene: Map-02", output);
        Assert.True(IsGreen(At(next, 150, 850)), $"Map-02's power-ups with their race button, not {At(next, 150, 850)}");
        var dump = GameProcess.Run("--dump-store", "--store", Path.Combine(_dir, "next", "store.db"));
        using var store = JsonDocument.Parse(dump.Output[dump.Output.IndexOf('{')..]);
        var text = store.RootElement.GetRawText();
        Assert.Contains("\"CurrentMap\"", text);
        Assert.Equal(1, Find(store.RootElement, "CurrentMap"));
        Assert.Equal(1, Find(store.RootElement, "Map-01"));
        Assert.Equal(3, Find(store.RootElement, "Map-01Stars"));
    }

    static int Find(JsonElement e, string key)
    {
        var v = e.GetProperty(key);
        return v.ValueKind == JsonValueKind.Object ? v.EnumerateObject().First(p => p.Value.ValueKind == JsonValueKind.Number).Value.GetInt32() : v.GetInt32();
    }

    [WindowFact]
    public void A_crash_shows_the_video_offer_and_the_video_plays()
    {
        var (pngs, _) = Play(Script("map01-crash.txt"), "lose",
            ("lose", FrameOf("map01-crash.txt", "lose menu")), ("video", FrameOf("map01-crash.txt", "video plays")));
        var (lose, video) = (pngs[0], pngs[1]);
        Assert.True(IsOrange(At(lose, 112, 535)), $"the video-continue button, not {At(lose, 112, 535)}");
        var screen = At(video, 100, 400);
        Assert.True(Math.Max(screen.R, Math.Max(screen.G, screen.B)) > 150, $"the video's coloured screen, not {screen}");
        var backdrop = At(video, 360, 1000);
        Assert.True(backdrop.R < 40 && backdrop.G < 40 && backdrop.B < 50, $"the video covers the race, not {backdrop}");
        // Below the progress bar, where the lose card's footnote is: nothing of it shows through.
        var plain = At(video, 20, 1100);
        for (int y = 955; y < 1010; y += 2)
            for (int x = 60; x < 660; x += 2)
            {
                var p = At(video, x, y);
                Assert.True(Math.Abs(p.R - plain.R) + Math.Abs(p.G - plain.G) + Math.Abs(p.B - plain.B) <= 3,
                    $"the video's backdrop at ({x}, {y}) shows what is behind it: {p} against {plain}");
            }
    }

    [WindowFact]
    public void The_back_key_pauses_the_race()
    {
        // The recorded start up to the steering choice, then a second of racing and the back key.
        var start = File.ReadLines(Script("map01-crash.txt")).TakeWhile(l => !l.StartsWith("up", StringComparison.Ordinal)).Append("up").Append("wait 60").Append("back").Append("wait 10");
        var path = Path.Combine(_dir, "pause.txt");
        File.WriteAllLines(path, start);
        int frames = File.ReadLines(path).Where(l => l.StartsWith("wait ", StringComparison.Ordinal)).Sum(l => int.Parse(l[5..], CultureInfo.InvariantCulture));
        var pause = Play(path, "pause", ("pause", frames)).Pngs[0];
        Assert.True(IsGreen(At(pause, 150, 515)), $"the resume button, not {At(pause, 150, 515)}");
    }
}
