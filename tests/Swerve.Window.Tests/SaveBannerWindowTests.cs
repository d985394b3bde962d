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
        var (code, err) = HeldStore.Play(store, "--frames", "120", "--capture", png, "--window", "540x960", "--settings", Path.Combine(_dir, "settings.json"));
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
