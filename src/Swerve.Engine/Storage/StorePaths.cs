namespace Swerve.Engine.Storage;

/// <summary>Where the game keeps its store by default.</summary>
public static class StorePaths
{
    /// <summary>
    /// Windows: %LOCALAPPDATA%\Swerve\store.db. Elsewhere: $XDG_DATA_HOME/swerve/store.db, or
    /// ~/.local/share/swerve/store.db when XDG_DATA_HOME is unset, empty or not absolute (the XDG
    /// base directory rules say a relative value is to be ignored).
    /// </summary>
    public static string DefaultStorePath()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Swerve", "store.db");
        return UnixStorePath(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>The non-Windows rule of <see cref="DefaultStorePath"/> for a given XDG_DATA_HOME and home folder.</summary>
    public static string UnixStorePath(string? xdgDataHome, string homeDirectory)
    {
        string dataHome = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(homeDirectory, ".local", "share");
        return Path.Combine(dataHome, "swerve", "store.db");
    }
}
