using Swerve.Engine.Storage;
using Xunit;
using static Swerve.Engine.Storage.StorePaths;

namespace Swerve.Engine.Tests.Storage;

public sealed class StorePathsTests
{
    [NotOnWindowsTheory]
    [InlineData("/data/xdg", "/data/xdg/swerve/store.db")]
    [InlineData(null, "/home/ann/.local/share/swerve/store.db")]
    [InlineData("", "/home/ann/.local/share/swerve/store.db")]
    [InlineData("relative/dir", "/home/ann/.local/share/swerve/store.db")]
    public void Unix_path_follows_xdg_data_home(string? xdgDataHome, string expected)
    {
        Assert.Equal(expected, StorePaths.UnixStorePath(xdgDataHome, "/home/ann"));
    }

    // platform, XDG_DATA_HOME, XDG_CONFIG_HOME, expected store, expected settings, expected old settings
    public static TheoryData<Platform, string?, string?, string, string, string?> Folders => new()
    {
        { Platform.Unix, null, null, "/home/ann/.local/share/swerve/store.db", "/home/ann/.config/swerve/desktop-settings.json", "/home/ann/.local/share/swerve/desktop-settings.json" },
        { Platform.Unix, "/d", "/c", "/d/swerve/store.db", "/c/swerve/desktop-settings.json", "/d/swerve/desktop-settings.json" },
        { Platform.Unix, "", "conf", "/home/ann/.local/share/swerve/store.db", "/home/ann/.config/swerve/desktop-settings.json", "/home/ann/.local/share/swerve/desktop-settings.json" },
        // macOS keeps both together and ignores the XDG variables.
        { Platform.MacOS, "/d", "/c", "/home/ann/Library/Application Support/Swerve/store.db", "/home/ann/Library/Application Support/Swerve/desktop-settings.json", "/home/ann/.local/share/swerve/desktop-settings.json" },
        { Platform.Windows, "/d", "/c", "/appdata/Swerve/store.db", "/appdata/Swerve/desktop-settings.json", null },
    };

    [NotOnWindowsTheory]
    [MemberData(nameof(Folders))]
    public void Each_platform_has_its_own_folders(Platform platform, string? data, string? config, string store, string settings, string? old)
    {
        var env = new StorePaths.Environment(platform, "/home/ann", data, config, "/appdata");
        Assert.Equal(store, StorePath(env));
        Assert.Equal(settings, SettingsPath(env));
        Assert.Equal(old, OldSettingsPath(env));
    }

    [NotOnWindowsTheory]
    [InlineData(true, false, "old")]    // only the old file: moved
    [InlineData(true, true, "new")]     // both: the new one stays, the old one is left alone
    [InlineData(false, false, null)]    // neither: nothing made
    public void Old_settings_move_to_the_config_folder_once(bool oldExists, bool newExists, string? expected)
    {
        var home = Directory.CreateTempSubdirectory("swerve-paths-").FullName;
        try
        {
            var env = new StorePaths.Environment(Platform.Unix, home);
            var oldPath = OldSettingsPath(env)!;
            var newPath = SettingsPath(env);
            if (oldExists) { Directory.CreateDirectory(Path.GetDirectoryName(oldPath)!); File.WriteAllText(oldPath, "old"); }
            if (newExists) { Directory.CreateDirectory(Path.GetDirectoryName(newPath)!); File.WriteAllText(newPath, "new"); }
            var said = new List<string>();

            Assert.Equal(newPath, MoveOldSettings(env, said.Add));
            Assert.Equal(expected, File.Exists(newPath) ? File.ReadAllText(newPath) : null);
            Assert.Equal(oldExists && newExists, File.Exists(oldPath));
            Assert.Equal(oldExists && !newExists ? 1 : 0, said.Count);
            // A second start changes nothing.
            MoveOldSettings(env, said.Add);
            Assert.Equal(expected, File.Exists(newPath) ? File.ReadAllText(newPath) : null);
        }
        finally { Directory.Delete(home, true); }
    }
}
