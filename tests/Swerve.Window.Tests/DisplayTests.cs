/*
 * Two starts on a poorly equipped machine are checked: one without a display, one without a sound
 * device. The first takes the display away through the child's environment, so it also works on a
 * desktop; the second depends on the machine and skips itself once the output shows that sound was
 * found.
 */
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

    /// <summary>
    /// Counts up from 59371, above the 1000 to 49999 that GameProcess picks for its virtual
    /// screens, so tests running alongside do not take this number. A number is free when it has
    /// neither socket nor lock file.
    /// </summary>
    static int FreeDisplayNumber()
    {
        for (int n = 59371; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
    }

    [LinuxTheory]
    [InlineData("unset")]
    [InlineData("empty")]
    [InlineData("no server")]
    public void Without_a_display_the_game_says_so_in_one_line_exits_7_and_makes_no_store(string display)
    {
        // The window argument stays false, so Start does not wrap the game in xvfb-run, which
        // would supply a display.
        var p = GameProcess.Start(new[] { "--store", Path.Combine(_dir, "store.db"), "--frames", "5" }, setUp: psi =>
        {
            // Removed in all three cases, so that a Wayland session does not count as a display.
            psi.Environment.Remove("WAYLAND_DISPLAY");
            switch (display)
            {
                case "unset": psi.Environment.Remove("DISPLAY"); break;
                case "empty": psi.Environment["DISPLAY"] = ""; break;
                default: psi.Environment["DISPLAY"] = ":" + FreeDisplayNumber(); break;
            }
        });
        string output = p.Out, errors = p.Err;

        Assert.Equal(7, p.Code);
        // Assert.Single also returns the element, so this checks both that there is one non-empty
        // line and what it says.
        Assert.Equal("swerve: no display: set DISPLAY or run with --headless", Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain("GLFW", output + errors);
        // The store opens beside the window only once the display is found: none is made here.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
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
            Skip.IfNot(r.Output.Contains("audio: no sound device", StringComparison.Ordinal), "this machine has a sound device");
            // "sound" in any case matches the game's own line, so any further match, such as an
            // upper-case AUDIO line from a library, makes the count two and fails.
            Assert.Single(r.Output.Split('\n'), l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("AUDIO"));
            Assert.DoesNotContain("ALSA lib", r.Output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
