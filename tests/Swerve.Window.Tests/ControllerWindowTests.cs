/*
 * Each recorded script is replayed by the built game in its own process, and the result is judged
 * from outside through the exit code, the output and the store left on disk. FrameOf takes the
 * length of the run from a comment in the script itself, so a re-recorded script carries its own
 * end frame. The store can be read only after the process has ended.
 */
using System.Globalization;
using Swerve.Engine.Storage;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>The real window played without a pointer: the recorded keys-only and gamepad-only scripts
/// take a fresh install from the steering choice to "Map-02", the ring doing every press.</summary>
public sealed class ControllerWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-controller-window-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "Scripts", name);

    /// <summary>
    /// A line "# frame 900: Map-02 on its power-ups" gives 900, the text between the prefix and the
    /// first colon. Single throws when no line or several lines match.
    /// </summary>
    static int FrameOf(string script, string what) =>
        File.ReadLines(Script(script)).Where(l => l.StartsWith("# frame ", StringComparison.Ordinal) && l.Contains(what))
            .Select(l => int.Parse(l["# frame ".Length..l.IndexOf(':')], CultureInfo.InvariantCulture)).Single();

    [WindowTheory]
    [InlineData("keys-only.txt")]
    [InlineData("pad-only.txt")]
    public void A_fresh_install_reaches_the_second_map_on_keys_or_pad_alone(string script)
    {
        var store = Path.Combine(_dir, "store.db");
        var png = Path.Combine(_dir, "end.png");
        var r = GameProcess.Run("--frames", FrameOf(script, "Map-02 on its power-ups").ToString(CultureInfo.InvariantCulture), "--input", Script(script),
            "--capture", png, "--window", "540x960", "--store", store, "--settings", Path.Combine(_dir, "settings.json"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}:\n{r.Output}");
        Assert.Contains("scene: Map-02", r.Output);
        using var s = SqliteStore.Open(store, _ => { });
        Assert.Equal("CarBlueRacer", s.GetString("SelectedCar"));
        Assert.Equal("Touch", s.GetString("Control"));
        Assert.Equal(1, s.GetInt("Map-01"));
    }
}
