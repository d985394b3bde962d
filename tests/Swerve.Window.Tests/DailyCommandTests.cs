/*
 * The game is run as a separate process, first to print tracks, then to play a day for 120 frames,
 * then with dates it must refuse. Results are read from the exit code, the separate streams and
 * the store path. Runs share one temporary folder, but refused dates get a store name of their
 * own, so that its absence can be checked at the end.
 */
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>The daily challenge on the command line: its track printed as JSON, the day opened headless, a day that does not exist refused.</summary>
public sealed class DailyCommandTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-daily-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void A_days_track_prints_the_same_every_time_and_the_day_opens_headless()
    {
        var first = GameProcess.Start(new[] { "--dump-daily", "2027-01-04" });
        Assert.True(first.Code == 0, first.Output);
        Assert.Equal(first.Out, GameProcess.Start(new[] { "--dump-daily", "2027-01-04" }).Out);
        // Another date must give another track; otherwise a fixed output would pass the comparison
        // above.
        Assert.NotEqual(first.Out, GameProcess.Start(new[] { "--dump-daily", "2027-01-05" }).Out);
        using var doc = System.Text.Json.JsonDocument.Parse(first.Out);
        Assert.InRange(doc.RootElement.GetProperty("length").GetSingle(), 1150, 1600);
        // A set is enough here: the checks ask whether a kind occurs on the track, not how often.
        var kinds = doc.RootElement.GetProperty("pieces").EnumerateArray().Select(p => p.GetProperty("kind").GetString()).ToHashSet();
        Assert.Contains("GroundTileA", kinds);
        Assert.Contains("Coin", kinds);
        Assert.Contains("Star", kinds);
        Assert.Contains(kinds, k => k!.StartsWith("Obstacle", StringComparison.Ordinal));

        var store = Path.Combine(_dir, "store.db");
        var played = GameProcess.Start(new[] { "--headless", "--daily", "2027-01-04", "--frames", "120", "--store", store });
        Assert.True(played.Code == 0, played.Output);
        Assert.Contains("scene: Daily", played.Output);

        // 2027 is not a leap year, so 29 February is missing; month 00 and a word are no dates;
        // 2027-1-4 names a real day but lacks the padding zeros. Each must end with exit code 2
        // under both options.
        foreach (var bad in new[] { "2027-02-29", "2027-00-10", "tomorrow", "2027-1-4" })
            foreach (var option in new[] { "--daily", "--dump-daily" })
            {
                var r = GameProcess.Start(new[] { option, bad, "--store", Path.Combine(_dir, "never.db") });
                Assert.True(r.Code == 2, $"{option} {bad}: exit {r.Code}\n{r.Output}");
                Assert.Contains("a date that exists", r.Err);
            }
        Assert.False(File.Exists(Path.Combine(_dir, "never.db")));
    }
}
