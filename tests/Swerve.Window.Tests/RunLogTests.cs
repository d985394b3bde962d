using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// Each windowed run keeps its log in the state folder ($XDG_STATE_HOME/swerve/swerve.log), the
/// runs before it beside it up to the last five; a log that cannot be written never stops the game.
/// </summary>
public sealed class RunLogTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-run-log-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    string Log(int older = 0) => Path.Combine(_dir, "state", "swerve", older == 0 ? "swerve.log" : $"swerve.{older}.log");

    GameProcess.Outcome Run(string state, params string[] args) => GameProcess.Start(
        args.Concat(new[] { "--store", Path.Combine(_dir, "store.db"), "--settings", Path.Combine(_dir, "s.json") }),
        window: true, setUp: psi => psi.Environment["XDG_STATE_HOME"] = state);

    [WindowFact]
    public void A_windowed_run_keeps_what_it_printed_and_its_warnings()
    {
        var o = Run(Path.Combine(_dir, "state"), "--frames", "30", "--window", "540x960");
        Assert.True(o.Code == 0, o.Output);
        var log = File.ReadAllText(Log());
        Assert.StartsWith("Swerve ", log, StringComparison.Ordinal);
        Assert.Contains("scene: Startup", log);
        foreach (var line in o.Err.Split('\n').Where(l => l.StartsWith("warning:", StringComparison.Ordinal)))
            Assert.Contains(line, log);
    }

    [Fact]
    public void The_last_five_runs_are_kept_the_newest_in_swerve_log()
    {
        // With no display the run ends at once with exit 7, its line logged: quick enough to run six times.
        for (int run = 1; run <= 6; run++)
        {
            var o = GameProcess.Start(["--seed", run.ToString(System.Globalization.CultureInfo.InvariantCulture), "--store", Path.Combine(_dir, "store.db")],
                setUp: psi => { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); psi.Environment["XDG_STATE_HOME"] = Path.Combine(_dir, "state"); });
            Assert.True(o.Code == 7, o.Output);
        }
        Assert.Equal(new[] { "swerve.1.log", "swerve.2.log", "swerve.3.log", "swerve.4.log", "swerve.log" },
            Directory.GetFiles(Path.Combine(_dir, "state", "swerve")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        for (int older = 0; older < 5; older++)
        {
            var log = File.ReadAllText(Log(older));
            Assert.Contains($"--seed {6 - older} ", log);
            Assert.Contains("swerve: no display", log);
        }
    }

    [Theory]
    [InlineData("a file")]      // the state folder is a file: no folder can be made in it
    [InlineData("relative")]    // not absolute: ignored, as the XDG rules say, so ~/.local/state is used
    public void A_state_folder_that_cannot_hold_the_log_never_stops_the_game(string what)
    {
        string state = Path.Combine(_dir, "blocker");
        File.WriteAllText(state, "");
        var o = GameProcess.Start(["--store", Path.Combine(_dir, "store.db")],
            setUp: psi =>
            {
                psi.WorkingDirectory = _dir;
                psi.Environment.Remove("DISPLAY");
                psi.Environment.Remove("WAYLAND_DISPLAY");
                psi.Environment["XDG_STATE_HOME"] = what == "relative" ? "relative/state" : state;
                psi.Environment["HOME"] = what == "relative" ? state : _dir;
            });
        // The run goes as without a log: the one line and its exit code.
        Assert.True(o.Code == 7, o.Output);
        Assert.Contains("swerve: no display", o.Err);
        Assert.False(Directory.Exists(Path.Combine(_dir, "relative")));
    }
}
