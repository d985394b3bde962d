/*
 * Most of these tests are plain string checks: a StorePaths.Environment is filled with made-up
 * folders and the resulting paths are compared, with no need for the folders to exist. Only the
 * settings move works on real files, in a temporary home that it deletes again. The expected paths
 * use forward slashes, so the tests are left out on Windows, even the case that passes
 * Platform.Windows.
 */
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
        // Only an absolute XDG_DATA_HOME is used. Unset, empty and relative values fall back to
        // .local/share under the home folder.
        Assert.Equal(expected, StorePaths.UnixStorePath(xdgDataHome, "/home/ann"));
    }

    // platform, XDG_DATA_HOME, XDG_CONFIG_HOME, expected store, expected settings, expected old settings
    // The XDG variables given are the data, config and state homes, in that order.
    public static TheoryData<Platform, string?, string, string, string?, string> Folders => new()
    {
        { Platform.Unix, null, "/home/ann/.local/share/swerve/store.db", "/home/ann/.config/swerve/desktop-settings.json", "/home/ann/.local/share/swerve/desktop-settings.json", "/home/ann/.local/state/swerve" },
        { Platform.Unix, "/d /c /s", "/d/swerve/store.db", "/c/swerve/desktop-settings.json", "/d/swerve/desktop-settings.json", "/s/swerve" },
        { Platform.Unix, "_ conf state", "/home/ann/.local/share/swerve/store.db", "/home/ann/.config/swerve/desktop-settings.json", "/home/ann/.local/share/swerve/desktop-settings.json", "/home/ann/.local/state/swerve" },
        // macOS keeps both together and ignores the XDG variables.
        { Platform.MacOS, "/d /c /s", "/home/ann/Library/Application Support/Swerve/store.db", "/home/ann/Library/Application Support/Swerve/desktop-settings.json", "/home/ann/.local/share/swerve/desktop-settings.json", "/home/ann/Library/Logs/Swerve" },
        { Platform.Windows, "/d /c /s", "/appdata/Swerve/store.db", "/appdata/Swerve/desktop-settings.json", null, "/appdata/Swerve" },
    };

    [NotOnWindowsTheory]
    [MemberData(nameof(Folders))]
    public void Each_platform_has_its_own_folders(Platform platform, string? xdg, string store, string settings, string? old, string state)
    {
        // "_" stands for a variable set empty, which counts as unset.
        var v = (xdg ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => x == "_" ? "" : x).ToArray();
        // A position past the end counts as unset. "/d /c /s" gives "/d", "/c" and "/s", while
        // null gives no entries and so null for all three.
        string? At(int i) => i < v.Length ? v[i] : null;
        // The order is data, config, application data, state: the third XDG value goes last, after
        // the Windows folder.
        var env = new StorePaths.Environment(platform, "/home/ann", At(0), At(1), "/appdata", At(2));
        Assert.Equal(store, StorePath(env));
        Assert.Equal(settings, SettingsPath(env));
        // Null for Windows, where there is no old location to move from.
        Assert.Equal(old, OldSettingsPath(env));
        Assert.Equal(state, StateFolder(env));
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
            // With no XDG values the old path is under .local/share and the new one under .config,
            // so the two differ.
            var env = new StorePaths.Environment(Platform.Unix, home);
            var oldPath = OldSettingsPath(env)!;
            var newPath = SettingsPath(env);
            // Each file holds its own name as text, so the content read later tells which of the
            // two survived.
            if (oldExists) { Directory.CreateDirectory(Path.GetDirectoryName(oldPath)!); File.WriteAllText(oldPath, "old"); }
            if (newExists) { Directory.CreateDirectory(Path.GetDirectoryName(newPath)!); File.WriteAllText(newPath, "new"); }
            var said = new List<string>();

            // The new path is returned in each case, even when there is no file at it.
            Assert.Equal(newPath, MoveOldSettings(env, said.Add));
            Assert.Equal(expected, File.Exists(newPath) ? File.ReadAllText(newPath) : null);
            // The old file remains only when both existed. If it was the only one, it has been
            // moved away.
            Assert.Equal(oldExists && newExists, File.Exists(oldPath));
            // One line is reported for an actual move, and none when nothing was moved.
            Assert.Equal(oldExists && !newExists ? 1 : 0, said.Count);
            // A second start changes nothing.
            MoveOldSettings(env, said.Add);
            Assert.Equal(expected, File.Exists(newPath) ? File.ReadAllText(newPath) : null);
        }
        finally { Directory.Delete(home, true); }
    }
}
