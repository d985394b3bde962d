using System.Diagnostics;
using Swerve.Engine.Storage;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// The real game, headless, playing a fresh install's first race to its win, SIGKILLed at random
/// moments before, during and after the win: whatever the moment, the next start finds the maps
/// won equal to "CurrentMap", and the coins matching them (the first win pays 100 coins, more than
/// the race's pickups before it).
/// </summary>
public sealed class StoreKillTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-kill-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    static string WinScript => Path.Combine(AppContext.BaseDirectory, "Scripts", "map01-win.txt");

    static Process Start(string store)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { GameProcess.GameDll(), "--headless", "--frames", "1500", "--seed", "3", "--store", store, "--input", WinScript })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Reads the child's progress lines up to <paramref name="line"/>.</summary>
    static void WaitFor(Process p, string line)
    {
        for (string? l = p.StandardOutput.ReadLine(); l != line; l = p.StandardOutput.ReadLine())
            Assert.True(l != null, $"the game ended before '{line}'");
    }

    [Fact]
    public void A_game_killed_at_any_moment_of_its_first_win_keeps_maps_and_coins_matching()
    {
        // One whole run first: how long the race to the win takes here ("scene: Map-01" to the next map).
        string whole = Path.Combine(_dir, "whole", "store.db");
        double raceMs;
        using (var p = Start(whole))
        {
            WaitFor(p, "scene: Map-01");
            var clock = Stopwatch.StartNew();
            WaitFor(p, "scene: Map-02");
            raceMs = clock.Elapsed.TotalMilliseconds;
            Assert.True(p.WaitForExit(120_000) && p.ExitCode == 0, "the unkilled run should end by itself");
        }
        using (var s = SqliteStore.Open(whole, _ => { })) Assert.Equal(1, s.GetInt("CurrentMap"));

        var random = new Random(1224);
        var delays = Enumerable.Range(0, 30).Select(_ => random.NextDouble() * raceMs * 1.5).ToArray();
        var won = new int[delays.Length];
        Parallel.For(0, delays.Length, new ParallelOptions { MaxDegreeOfParallelism = 3 }, kill =>
        {
            string store = Path.Combine(_dir, $"k{kill}", "store.db");
            using (var p = Start(store))
            {
                WaitFor(p, "scene: Map-01");
                Thread.Sleep(TimeSpan.FromMilliseconds(delays[kill]));
                if (!p.HasExited) p.Kill();   // SIGKILL: nothing flushed, nothing disposed
                p.WaitForExit();
            }
            won[kill] = Check(store);
        });
        int wonAtKill = won.Count(w => w == 1), notWonAtKill = won.Count(w => w == 0);
        output.WriteLine($"{delays.Length} kills within {raceMs * 1.5:0} ms of the race's start: {wonAtKill} after the win, {notWonAtKill} before it, no store out of step");
        Assert.True(wonAtKill > 0 && notWonAtKill > 0, $"the kills should fall on both sides of the win: {wonAtKill} after, {notWonAtKill} before");
    }

    /// <summary>Opens the store a killed game left and checks it; returns the number of maps won.</summary>
    static int Check(string store)
    {
        var log = new List<string>();
        using var s = SqliteStore.Open(store, log.Add);
        Assert.DoesNotContain(log, l => l.Contains("moved aside"));   // never a corrupt store
        int won = s.Snapshot().Count(k => System.Text.RegularExpressions.Regex.IsMatch(k.Key, @"^Map-\d\d$") && k.Value is 1);
        Assert.Equal(s.GetInt("CurrentMap"), won);
        Assert.Equal(won == 1, s.GetInt("Coin") >= 600);           // 500 to start, + 100 for the first win
        Assert.Equal(won == 1, s.GetInt("Map-01Stars") > 0);
        return won;
    }
}
