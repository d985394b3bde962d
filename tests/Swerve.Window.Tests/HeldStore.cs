using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>The game in a window on a store that another program takes the write lock of once the
/// game is up, so every commit of the game fails (its save banner, its exit 6).</summary>
static class HeldStore
{
    /// <summary>Makes <paramref name="store"/> with a short headless run, plays the game in a
    /// window on it with <paramref name="args"/>, holds the store's write lock from the first
    /// scene until the game ends, and gives the game's exit code and standard error.</summary>
    public static (int Code, string Err) Play(string store, params string[] args)
    {
        var made = Process.Start(new ProcessStartInfo("dotnet") { ArgumentList = { GameProcess.GameDll(), "--headless", "--frames", "2", "--store", store }, RedirectStandardOutput = true })!;
        made.WaitForExit();
        Assert.Equal(0, made.ExitCode);

        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (GameProcess.HasDisplay) psi.FileName = "dotnet";
        else
        {
            psi.FileName = GameProcess.XvfbRun!;
            foreach (var a in GameProcess.UnderXvfb("dotnet")) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(GameProcess.GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--store");
        psi.ArgumentList.Add(store);
        using var game = Process.Start(psi)!;
        using var screen = new GameProcess.LeftoverScreen(psi);
        var stderr = game.StandardError.ReadToEndAsync();
        for (string? line = game.StandardOutput.ReadLine(); line != "scene: Startup"; line = game.StandardOutput.ReadLine())
            Assert.True(line != null, "the game ended before its first scene");

        // Another program takes the store's write lock: every commit of the game now fails.
        using (var other = new SqliteConnection($"Data Source={store};Pooling=False"))
        {
            other.Open();
            using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
            game.StandardOutput.ReadToEnd();
            Assert.True(game.WaitForExit(120_000), "the game should end");
        }
        return GameProcess.HasDisplay ? (game.ExitCode, stderr.Result) : GameProcess.GameExit(game.ExitCode, stderr.Result);
    }
}
