/*
 * Runs the game three times: --dump-stats on a path with no store, a headless scripted run that
 * makes one, and --dump-stats on that store, whose JSON must show the one run and its crash.
 */
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>--dump-stats: the statistics of a played store as JSON, and of a store never made without making it.</summary>
public sealed class StatsCommandTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-stats-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void The_figures_of_a_played_store_and_of_none()
    {
        var never = Path.Combine(_dir, "never.db");
        var none = GameProcess.Start(new[] { "--dump-stats", "--store", never });
        Assert.True(none.Code == 0, none.Output);
        Assert.Contains("\"runs\": 0", none.Out);
        Assert.False(File.Exists(never));

        var store = Path.Combine(_dir, "store.db");
        var crash = GameProcess.Start(new[] { "--headless", "--seed", "1", "--frames", "900", "--store", store,
            "--input", Path.Combine(AppContext.BaseDirectory, "Scripts", "map01-crash.txt") });
        Assert.True(crash.Code == 0, crash.Output);
        var r = GameProcess.Start(new[] { "--dump-stats", "--store", store });
        Assert.True(r.Code == 0, r.Output);
        using var doc = System.Text.Json.JsonDocument.Parse(r.Out);
        Assert.Equal(1, doc.RootElement.GetProperty("runs").GetInt32());
        Assert.Equal(30, doc.RootElement.GetProperty("days").GetArrayLength());
        // Thirty days have indexes 0 to 29, so the run just played must be counted in the last
        // entry.
        Assert.Equal(1, doc.RootElement.GetProperty("days")[29].GetProperty("runs").GetInt32());
        // The map's crashes are an array of counts; the sum asks for one crash without fixing
        // which entry holds it.
        Assert.Equal(1, doc.RootElement.GetProperty("crashes").GetProperty("Map-01").EnumerateArray().Sum(b => b.GetInt32()));
    }
}
