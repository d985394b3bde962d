using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>The window while the store cannot save: the banner over the play area, one line on
/// standard error, and quitting with unsaved progress exits 6 naming the store.</summary>
public sealed class SaveBannerWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-banner-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [WindowFact]
    public void While_another_program_holds_the_store_the_banner_says_so_and_quitting_exits_6()
    {
        string store = Path.Combine(_dir, "store.db"), png = Path.Combine(_dir, "banner.png");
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
        foreach (var a in new[] { GameProcess.GameDll(), "--frames", "120", "--capture", png, "--window", "540x960", "--store", store, "--settings", Path.Combine(_dir, "settings.json") })
            psi.ArgumentList.Add(a);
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
            Assert.True(game.WaitForExit(120_000), "the game should end after its frames");
        }

        var (code, err) = GameProcess.HasDisplay ? (game.ExitCode, stderr.Result) : GameProcess.GameExit(game.ExitCode, stderr.Result);
        Assert.True(code == 6, $"exit {code}, not 6: {err}");
        var errors = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(errors, e => e.Contains("progress can't be saved") && e.Contains("another program is using the save file"));
        Assert.Contains(errors, e => e.StartsWith($"swerve: progress could not be saved to {store}: another program is using the save file", StringComparison.Ordinal));
        var shot = Png.Read(png);
        double k = shot.Width / 540.0;
        var strip = shot[(int)(530 * k), (int)(6 * k)];      // the banner's corner, right of its text
        Assert.True(strip.R > 90 && strip.G < 50 && strip.B < 50, $"the banner's dark red, not {strip}");
        var below = shot[(int)(530 * k), (int)(300 * k)];
        Assert.False(below.R > 90 && below.G < 50 && below.B < 50, "the banner covers only the top of the play area");
    }
}
