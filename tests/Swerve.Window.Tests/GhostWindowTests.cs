using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// The ghost in the real window: after a won first race, the next race of the map shows the
/// ghost of that run when ghosts are on, and the very same frames without it when they are off.
/// </summary>
public sealed class GhostWindowTests : IDisposable
{
    const int W = 540, H = 960;
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-ghost-window-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>A copy of the store the won first race left, and desktop settings with ghosts on or off.</summary>
    (string Store, string Settings) Install(string name, string wonStore, bool ghosts)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir, name)).FullName;
        var store = Path.Combine(folder, "store.db");
        File.Copy(wonStore, store);
        var settings = Path.Combine(folder, "settings.json");
        File.WriteAllText(settings, $"{{ \"Ghosts\": {(ghosts ? "true" : "false")} }}");
        return (store, settings);
    }

    [WindowFact]
    public void The_next_race_shows_the_ghost_of_the_won_one_and_only_when_ghosts_are_on()
    {
        // The first race, won headless from the recorded script; it leaves the map's ghost.
        var won = Path.Combine(_dir, "won.db");
        var first = GameProcess.Run("--headless", "--seed", "1", "--frames", "1500", "--store", won,
            "--input", Path.Combine(AppContext.BaseDirectory, "Scripts", "map01-win.txt"));
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Contains("\"ghosts\": {\n    \"Map-01\"", GameProcess.Run("--dump-records", "--store", won).Output);

        // The map again in the window: "Race!" on the power-ups card, then 7 s of straight driving.
        var script = Path.Combine(_dir, "again.txt");
        File.WriteAllText(script, "wait 30\ndown 360 850\nwait 3\nup\nwait 420\n");
        var pictures = new[] { true, false }.Select(on =>
        {
            var (store, settings) = Install(on ? "on" : "off", won, on);
            var png = Path.Combine(_dir, (on ? "on" : "off") + ".png");
            var r = GameProcess.Run("--scene", "Map-01", "--seed", "1", "--frames", "454", "--input", script, "--window", $"{W}x{H}",
                "--store", store, "--settings", settings, "--capture", png);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}:\n{r.Output}");
            return Png.Read(png);
        }).ToArray();

        // Where the two pictures differ is the ghost: enough of it, and all of it on the road's lower half.
        int differ = 0, top = H, bottom = 0;
        for (int y = 0; y < pictures[0].Height; y++)
            for (int x = 0; x < pictures[0].Width; x++)
            {
                var (a, b) = (pictures[0][x, y], pictures[1][x, y]);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 45) continue;
                differ++;
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        Assert.True(differ > 1500, $"only {differ} pixels show a ghost (rows {top}..{bottom})");
        Assert.True(top > H / 3 && bottom < H * 5 / 6, $"the ghost spans rows {top} to {bottom}");
    }
}
