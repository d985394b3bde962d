using System.Diagnostics;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// A windowed start that fails before the first scene shows its one line in a small window with a
/// Quit button, keeps its exit code, and prints the same line on standard error; a headless run
/// never opens that window.
/// </summary>
public sealed class StartFailureWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-start-failure-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    string BadAssets()
    {
        var dir = Path.Combine(_dir, "assets");
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "scenes", "manifest.json"), "{ \"format\": 1,\n  \"scenes\": [ 7 ] }");
        return dir;
    }

    [WindowTheory]
    [InlineData("store", 5, "the store path /dev/null is a device")]
    [InlineData("data", 3, "manifest.json:2:")]
    public void A_failed_windowed_start_shows_its_line_in_a_window_and_keeps_its_exit_code(string what, int code, string line)
    {
        var png = Path.Combine(_dir, "failure.png");
        var args = new List<string> { "--frames", "10", "--capture", png, "--settings", Path.Combine(_dir, "settings.json") };
        args.AddRange(what == "store" ? ["--store", "/dev/null"] : ["--assets", BadAssets(), "--store", Path.Combine(_dir, "store.db")]);
        var environment = new Dictionary<string, string> { ["XDG_STATE_HOME"] = Path.Combine(_dir, "state") };
        var r = GameProcess.RunWith(environment, args.ToArray());
        // A virtual screen that another test's took at the same moment leaves the bad data told
        // (it comes first) and no screen for the window: once more, on another screen.
        if (!File.Exists(png)) r = GameProcess.RunWith(environment, args.ToArray());
        Assert.True(r.ExitCode == code, $"exit {r.ExitCode}:\n{r.Output}");
        Assert.True(File.Exists(png), $"no picture of the window:\n{r.Output}");
        Assert.Single(r.Output.Split('\n'), l => l.StartsWith("swerve: ", StringComparison.Ordinal) && l.Contains(line, StringComparison.Ordinal));
        Assert.DoesNotContain("scene:", r.Output);
        // The small window, not the game's: its own size, a dark page and the blue Quit button in its lower right corner.
        var picture = Png.Read(png);
        Assert.Equal(600, picture.Width);
        Assert.InRange(picture.Height, 240, 400);
        var (red, green, blue) = picture[picture.Width - 60, picture.Height - 30];
        Assert.True(blue > 180 && red < 120, $"no Quit button where it belongs: {red},{green},{blue}");
        var (r0, g0, b0) = picture[10, 10];
        Assert.True(r0 < 60 && g0 < 60 && b0 < 80, $"not the dark page: {r0},{g0},{b0}");
    }

    [WindowFact]
    public void A_headless_failed_start_opens_no_window_and_ends_at_once()
    {
        // No --frames: a window waiting for its Quit button would hold the run until the timeout.
        var o = GameProcess.Start(["--headless", "--store", "/dev/null"], window: true, timeoutSeconds: 60);
        Assert.True(o.Code == 5, o.Output);
        Assert.Contains("swerve: cannot open the store", o.Output);
    }

    [Theory]
    [InlineData("key", "xdotool key Return")]
    [InlineData("escape", "xdotool key Escape")]
    [InlineData("mouse", "xdotool mousemove --window \"$w\" 520 200 click 1")]
    public async Task The_window_stays_until_the_player_quits_it(string how, string quit)
    {
        if (!OperatingSystem.IsLinux() || !GameProcess.OnPath("xvfb-run") || !GameProcess.OnPath("xdotool")) return;   // needs a virtual X screen and xdotool
        var sh = Path.Combine(_dir, $"quit-{how}.sh");
        File.WriteAllText(sh, $$"""
            dotnet '{{GameProcess.GameDll()}}' --store /dev/null --settings '{{Path.Combine(_dir, "s.json")}}' &
            pid=$!
            for i in $(seq 1 60); do w=$(xdotool search --name '^Swerve$' 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.5; done
            sleep 3
            kill -0 $pid || { echo "gone before Quit"; exit 9; }
            w=$(xdotool search --name "^Swerve$" 2>/dev/null | tail -1)
            xdotool windowfocus "$w" 2>/dev/null; sleep 0.3
            {{quit}}
            for i in $(seq 1 40); do kill -0 $pid 2>/dev/null || break; sleep 0.25; done
            kill -0 $pid 2>/dev/null && { echo "still open after Quit"; kill $pid; }
            wait $pid; echo "exit $?"
            """);
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-n", GameProcess.FreeDisplayNumber().ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x1024x24", "sh", sh }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(_dir, "state");
        using var p = Process.Start(psi)!;
        using var screen = new GameProcess.LeftoverScreen(psi);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not finish"); }
        string said = await output + await errors;
        Assert.DoesNotContain("gone before Quit", said);
        Assert.DoesNotContain("still open after Quit", said);
        Assert.Contains("exit 5", said);
    }
}
