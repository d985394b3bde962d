using System.Diagnostics;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// Where a player's files go when no option names them: the store in the data folder and the
/// desktop settings in the configuration folder of a home that a new account may not have made
/// yet, never in the folder the game was started from; settings of an earlier version moved once.
/// </summary>
public sealed class PlayerFilesTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-home-").FullName;
    string Home => Path.Combine(_dir, "home");
    string StartFolder => Path.Combine(_dir, "start");

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    (int Code, string Out) Run(bool window, params string[] args)
    {
        Directory.CreateDirectory(StartFolder);
        var o = GameProcess.Start(args, window, setUp: psi =>
        {
            psi.WorkingDirectory = StartFolder;
            psi.Environment["HOME"] = Home;
            psi.Environment.Remove("XDG_DATA_HOME");
            psi.Environment.Remove("XDG_CONFIG_HOME");
        });
        return (o.Code, o.Output);
    }

    [UnixFact]
    public void A_new_home_gets_the_store_in_its_data_folder_and_the_start_folder_stays_empty()
    {
        var r = Run(false, "--headless", "--frames", "2");
        Assert.True(r.Code == 0, r.Out);
        Assert.True(File.Exists(Path.Combine(Home, ".local", "share", "swerve", "store.db")), r.Out);
        Assert.Empty(Directory.EnumerateFileSystemEntries(StartFolder));
    }

    [UnixWindowFact]
    public void Settings_beside_the_store_move_to_the_configuration_folder_once()
    {
        var old = Path.Combine(Home, ".local", "share", "swerve", "desktop-settings.json");
        var moved = Path.Combine(Home, ".config", "swerve", "desktop-settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        File.WriteAllText(old, "{ \"MusicVolume\": 0.25 }");

        var r = Run(true, "--frames", "2");
        Assert.True(r.Code == 0, r.Out);
        Assert.False(File.Exists(old));
        Assert.Contains("0.25", File.ReadAllText(moved));
        Assert.Contains("desktop settings moved", r.Out);

        // An old file that turns up again later does not replace the settings in use.
        File.WriteAllText(old, "{ \"MusicVolume\": 0.5 }");
        r = Run(true, "--frames", "2");
        Assert.True(r.Code == 0, r.Out);
        Assert.Contains("0.25", File.ReadAllText(moved));
        Assert.True(File.Exists(old));
    }
}
