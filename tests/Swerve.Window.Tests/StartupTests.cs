using System.Diagnostics;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// A windowed start reads and checks the game data while the window opens; bad data still ends
/// the run before any scene, with its position, exit 3 and no store made, whether or not a
/// window could be opened.
/// </summary>
public sealed class StartupTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-startup-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    string BadAssets()
    {
        var dir = Path.Combine(_dir, "assets");
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "scenes", "manifest.json"), "{ \"format\": 1,\n  \"scenes\": [ 7 ] }");
        return dir;
    }

    (int Code, string Out) Run(bool display, params string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display && !GameProcess.HasDisplay)
        {
            psi.FileName = GameProcess.XvfbRun!;
            foreach (var a in new[] { "-n", GameProcess.FreeDisplayNumber().ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x1024x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        if (!display) psi.Environment.Remove("DISPLAY");
        psi.ArgumentList.Add(GameProcess.GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var screen = new GameProcess.LeftoverScreen(psi);
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not finish"); }
        return (p.ExitCode, o.Result + e.Result);
    }

    [WindowTheory]
    [InlineData(true)]    // the window opens, then the data check fails
    [InlineData(false)]   // no display at all: the data is still told first
    public void Bad_data_ends_a_windowed_start_before_any_scene_with_its_position(bool display)
    {
        var store = Path.Combine(_dir, "store", "store.db");
        var r = Run(display, "--frames", "5", "--assets", BadAssets(), "--store", store, "--settings", Path.Combine(_dir, "settings.json"));
        // xvfb-run now and then fails to remove its own temporary folder and then exits 5 itself,
        // hiding the game's code; the game's own line below still says what happened.
        if (!r.Out.Contains("xvfb-run: error: problem while cleaning up"))
            Assert.True(r.Code == 3, $"exit {r.Code}:\n{r.Out}");
        Assert.Contains("manifest.json:2:", r.Out);
        Assert.DoesNotContain("scene:", r.Out);
        Assert.False(File.Exists(store));
    }
}

/// <summary>Options that name what the data lacks are told before a missing display, as before the window opened early.</summary>
public sealed class StartupWithoutDisplayTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-nodisplay-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("--scene", "Nowhere", "no scene named 'Nowhere'")]
    [InlineData("--language", "xx", "--language: no language 'xx'")]
    public async Task A_bad_name_exits_2_even_without_a_display(string option, string value, string message)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var a in new[] { GameProcess.GameDll(), option, value, "--store", Path.Combine(_dir, "store.db"), "--settings", Path.Combine(_dir, "s.json") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        string said = await err;
        Assert.True(p.ExitCode == 2, $"exit {p.ExitCode}: {said}");
        Assert.Contains(message, said);
        Assert.False(File.Exists(Path.Combine(_dir, "store.db")));
    }
}

/// <summary>A table of window tests: skipped (with the way to enable them) where no window can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!GameProcess.CanRun) Skip = GameProcess.HowToEnable;
    }
}
