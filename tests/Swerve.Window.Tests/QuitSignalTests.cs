using System.Diagnostics;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// A quit asked from outside, as the desktop session does when it ends (SIGTERM) or Ctrl+C in a
/// terminal (SIGINT), ends the game through its own quit: what is still pending is saved and the
/// exit code says how that went (0 here; 6 when progress could not be saved), instead of the
/// process dying of the signal with nothing said.
/// </summary>
public sealed class QuitSignalTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-signal-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_signal_to_quit_ends_the_game_by_its_own_quit(string signal)
    {
        Needs.Linux("POSIX signals");
        Skip.If(signal == "INT" && InterruptIgnored(), "this test run ignores SIGINT (started in the background by a shell), so the game it starts inherits that");
        var psi = new ProcessStartInfo(GameProcess.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.GameDll(), "--headless", "--store", Path.Combine(_dir, "store.db") }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        // Running once the first map's scene is up (a fresh store opens the tutorial race).
        var seen = new List<string>();
        for (string? line; (line = game.StandardOutput.ReadLine()) != null && !line.StartsWith("scene: Map-01", StringComparison.Ordinal);) seen.Add(line);
        var stdout = game.StandardOutput.ReadToEndAsync();
        using (var kill = Process.Start("kill", new[] { "-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!) kill.WaitForExit();
        if (!game.WaitForExit(60_000)) { game.Kill(); Assert.Fail("the game did not end after SIG" + signal); }
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode} after SIG{signal}:\n{string.Join("\n", seen)}\n{await stdout}\n{await stderr}");
    }

    /// <summary>Whether this process ignores SIGINT (the SigIgn mask of /proc/self/status): a
    /// shell's background job does, and a program started from it inherits the ignored signal.</summary>
    static bool InterruptIgnored()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (ulong.Parse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture) & 2UL) != 0;
    }
}
