using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// The window's kept size on a screen smaller than the one it was kept on (a laptop after a large
/// monitor): the window opens within the screen, with the play area's shape, so no button lies
/// beyond its edge; a size that fits opens as it was kept.
/// </summary>
public sealed class WindowPlacementTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-placement-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    const int ScreenWidth = 1280, ScreenHeight = 1024;

    /// <summary>Opens the menu on a virtual screen with the kept window size, reads the window's size
    /// from the X server, and quits the game; returns that size and what the game printed.</summary>
    (int Width, int Height, string Printed) Open(string settings)
    {
        var sh = Path.Combine(_dir, "open.sh");
        File.WriteAllText(sh, $$"""
            dotnet '{{GameProcess.GameDll()}}' --scene MainMenu --store '{{Path.Combine(_dir, "store.db")}}' --settings '{{settings}}' &
            pid=$!
            for i in $(seq 1 60); do w=$(xdotool search --name '^Swerve$' 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.5; done
            sleep 3
            xdotool getwindowgeometry --shell "$w"
            kill $pid; wait $pid
            """);
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-n", GameProcess.FreeDisplayNumber().ToString(CultureInfo.InvariantCulture), "-s", $"-screen 0 {ScreenWidth}x{ScreenHeight}x24", "sh", sh })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var screen = new GameProcess.LeftoverScreen(psi);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not finish"); }
        string printed = output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult();
        int Value(string name) => int.Parse(printed.Split('\n').First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
        return (Value("WIDTH"), Value("HEIGHT"), printed);
    }

    [SkippableTheory]
    [InlineData(1080, 1900)]   // a tall window of a portrait monitor
    [InlineData(2400, 900)]    // a wide one of a monitor wider than this screen
    [InlineData(540, 960)]     // fits: kept as it is
    public void A_kept_window_opens_within_the_screen_with_its_shape(int keptWidth, int keptHeight)
    {
        Needs.Clicks();
        var settings = Path.Combine(_dir, "desktop-settings.json");
        File.WriteAllText(settings, $$"""{ "WindowX": 0, "WindowY": 0, "WindowWidth": {{keptWidth}}, "WindowHeight": {{keptHeight}} }""");

        var (width, height, printed) = Open(settings);

        if (keptWidth <= ScreenWidth && keptHeight <= ScreenHeight)
        {
            Assert.True((width, height) == (keptWidth, keptHeight), printed);
            return;
        }
        Assert.True(width <= ScreenWidth && height <= ScreenHeight, $"a {width} x {height} window on a {ScreenWidth} x {ScreenHeight} screen\n{printed}");
        Assert.True(Math.Abs((float)width / height - (float)keptWidth / keptHeight) < 0.02f, $"{width} x {height} from {keptWidth} x {keptHeight}\n{printed}");
        // The size the game keeps at its end is the one it opened with.
        var kept = File.ReadAllText(settings);
        Assert.Contains($"\"WindowWidth\": {width}", kept);
        Assert.Contains($"\"WindowHeight\": {height}", kept);
    }
}
