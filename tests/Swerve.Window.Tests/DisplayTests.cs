using System.Diagnostics;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>Playing in a window where there is no display to open it on.</summary>
public sealed class DisplayTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-display").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static int FreeDisplayNumber()
    {
        for (int n = 59371; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
    }

    [Theory]
    [InlineData("unset")]
    [InlineData("empty")]
    [InlineData("no server")]
    public async Task Without_a_display_the_game_says_so_in_one_line_and_exits_7(string display)
    {
        if (!OperatingSystem.IsLinux()) return;   // other desktops always have a display
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameProcess.GameDll());
        foreach (var a in new[] { "--store", Path.Combine(_dir, "store.db"), "--frames", "5" }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        switch (display)
        {
            case "unset": psi.Environment.Remove("DISPLAY"); break;
            case "empty": psi.Environment["DISPLAY"] = ""; break;
            default: psi.Environment["DISPLAY"] = ":" + FreeDisplayNumber(); break;
        }
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not finish"); }

        string output = await o, errors = await e;

        Assert.Equal(7, p.ExitCode);
        Assert.Equal("swerve: no display: set DISPLAY or run with --headless", Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain("GLFW", output + errors);
    }
}

/// <summary>Starting in a window on a machine without a sound device.</summary>
public sealed class SilentStartTests
{
    [WindowFact]
    public void Without_a_sound_device_only_the_games_own_line_says_so()
    {
        var dir = Directory.CreateTempSubdirectory("swerve-silent").FullName;
        try
        {
            var r = GameProcess.Run("--store", Path.Combine(dir, "store.db"), "--frames", "20");
            Assert.Equal(0, r.ExitCode);
            if (!r.Output.Contains("audio: no sound device")) return;   // this machine has one
            Assert.Single(r.Output.Split('\n'), l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("AUDIO"));
            Assert.DoesNotContain("ALSA lib", r.Output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
