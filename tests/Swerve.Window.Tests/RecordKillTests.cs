using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// The record of a won race lands with the win itself: a game killed (SIGKILL) right after the
/// win reached the store file keeps the new record and the map's ghost.
/// </summary>
public sealed class RecordKillTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-kill").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>"CurrentMap" as the file holds it now (read beside the running game), or 0.</summary>
    static int CurrentMapOnDisk(string store)
    {
        if (!File.Exists(store)) return 0;
        try
        {
            // Read-only mode keeps the poll from creating the file before the game does, and
            // without pooling each poll really closes its connection instead of keeping the file
            // open.
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            db.Open();
            using var read = db.CreateCommand();
            read.CommandText = "SELECT ival FROM kv WHERE key = 'CurrentMap'";
            // SQLite integers arrive as long; a missing row gives null, which counts as 0 like a
            // missing file.
            return read.ExecuteScalar() is long v ? (int)v : 0;
        }
        catch (SqliteException) { return 0; }   // the file is still being made
    }

    static (int Code, string Out) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameProcess.GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs, because a full one would block the game
        // and turn the wait into a timeout.
        var o = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the game did not finish"); }
        return (p.ExitCode, o.Result);
    }

    /// <summary>Plays map01-win.txt headless on <paramref name="store"/> and kills the game (SIGKILL:
    /// no clean-up of any kind) <paramref name="afterMs"/> after the win reached the store file.</summary>
    static void KillAfterTheWin(string store, int seed, int afterMs)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "map01-win.txt");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.GameDll(), "--headless", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", script, "--store", store }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        _ = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        try
        {
            while (CurrentMapOnDisk(store) < 1)
            {
                // A game that ended (it runs on after its script, so only a failure ends it) may still
                // have won since the look above; if not, say how it ended.
                if (game.HasExited)
                {
                    Assert.True(CurrentMapOnDisk(store) >= 1, $"the game ended (exit {game.ExitCode}) before it won: {stderr.Result}");
                    return;
                }
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "no win reached the store");
                Thread.Sleep(1);
            }
            if (afterMs > 0) Thread.Sleep(afterMs);
        }
        finally
        {
            game.Kill();
            game.WaitForExit();
        }
    }

    static int RankIn(string store)
    {
        var dump = Run("--dump-store", "--store", store);
        Assert.Equal(0, dump.Code);
        var rank = System.Text.RegularExpressions.Regex.Match(dump.Out, "\"Rank\": (\\d+)");
        Assert.True(rank.Success, dump.Out);
        return int.Parse(rank.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(15)]
    public void A_game_killed_right_after_the_final_menu_keeps_the_new_record(int afterMs)
    {
        var store = Path.Combine(_dir, $"store-{afterMs}.db");
        KillAfterTheWin(store, 3, afterMs);

        var records = Run("--dump-records", "--store", store);
        Assert.Equal(0, records.Code);
        Assert.Matches("\"Map-01\": \\{\\s*\"CarRed\": \\{\\s*\"coins\": [1-9]", records.Out);
        Assert.Contains("\"wins\": 1", records.Out);
        Assert.Matches("\"ghosts\": \\{\\s*\"Map-01\": \\{\\s*\"car\": \"CarRed\"", records.Out);
        var keys = Run("--dump-store", "--store", store);
        Assert.Contains("\"CurrentMap\": 1", keys.Out);
        Assert.DoesNotContain("Map-01/", keys.Out);   // records are rows of their own, not keys
        // The run's place in the tables and its row in the runs table landed in the same frame.
        Assert.Matches("\"top\": \\[\\s*\\{\\s*\"coins\": [1-9][0-9]*,\\s*\"progress\": 100,\\s*\"won\": true", records.Out);
        var stats = Run("--dump-stats", "--store", store);
        Assert.Contains("\"runs\": 1,\n  \"wins\": 1", stats.Out);
    }

    /// <summary>The win's rank reward lands whole with the win: a kill at any moment while the
    /// rank bar still counts it up (about 1.6 s of game time after the finish) loses no point.</summary>
    [Fact]
    public void A_game_killed_while_the_rank_bar_counts_keeps_every_rank_point_of_the_win()
    {
        var whole = Path.Combine(_dir, "whole.db");
        var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "map01-win.txt");
        Assert.Equal(0, Run("--headless", "--seed", "7", "--input", script, "--frames", "1330", "--store", whole).Code);
        int expected = RankIn(whole);

        var kills = new[] { 0, 1, 2, 4, 7, 11, 16, 23, 32, 45, 60, 80, 110, 150, 200 };
        var lost = new List<string>();
        Parallel.ForEach(kills, new ParallelOptions { MaxDegreeOfParallelism = 4 }, afterMs =>
        {
            var store = Path.Combine(_dir, $"rank-{afterMs}.db");
            KillAfterTheWin(store, 7, afterMs);
            int rank = RankIn(store);
            if (rank != expected) lock (lost) lost.Add($"killed {afterMs} ms after the win: Rank {rank}, not {expected}");
        });
        Assert.Empty(lost);
    }

    [Fact]
    public void Dumping_the_records_of_a_store_that_does_not_exist_prints_none_and_creates_nothing()
    {
        var store = Path.Combine(_dir, "never.db");
        var r = Run("--dump-records", "--store", store);
        Assert.Equal(0, r.Code);
        // The exact text is compared, with only the outer white space trimmed, so an empty store
        // must still print both sections.
        Assert.Equal("{\n  \"records\": {},\n  \"ghosts\": {}\n}", r.Out.Trim());
        Assert.False(File.Exists(store));
    }
}
