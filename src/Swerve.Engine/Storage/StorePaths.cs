namespace Swerve.Engine.Storage;

/// <summary>
/// Where the game keeps the player's files by default, by the platform's own rules:
/// <list type="bullet">
/// <item>Linux and other Unix: the store in $XDG_DATA_HOME/swerve (else ~/.local/share/swerve), the
/// desktop settings in $XDG_CONFIG_HOME/swerve (else ~/.config/swerve). A variable that is unset,
/// empty or not absolute is ignored, as the XDG base directory rules say.</item>
/// <item>macOS: both in ~/Library/Application Support/Swerve.</item>
/// <item>Windows: both in %LOCALAPPDATA%\Swerve.</item>
/// </list>
/// </summary>
public static class StorePaths
{
    public const string StoreFileName = "store.db";
    public const string SettingsFileName = "desktop-settings.json";

    public enum Platform { Unix, MacOS, Windows }

    /// <summary>What the rules depend on: the platform, the home folder and the variables that move the folders.</summary>
    public sealed record Environment(Platform Platform, string Home, string? XdgDataHome = null, string? XdgConfigHome = null, string? LocalAppData = null, string? XdgStateHome = null)
    {
        /// <summary>
        /// This process's environment. The home folder need not exist yet (a new account): it is
        /// taken as named, never replaced by the current folder.
        /// </summary>
        public static Environment Current() => new(
            OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Unix,
            Folder(System.Environment.SpecialFolder.UserProfile),
            System.Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            System.Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"),
            Folder(System.Environment.SpecialFolder.LocalApplicationData),
            System.Environment.GetEnvironmentVariable("XDG_STATE_HOME"));

        static string Folder(System.Environment.SpecialFolder folder)
        {
            var path = System.Environment.GetFolderPath(folder, System.Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(path)) path = System.Environment.GetEnvironmentVariable("HOME") ?? "";
            if (!Path.IsPathRooted(path))
                throw new IOException("the home folder is not known (set HOME), so the game has no place for its store; pass --store PATH");
            return path;
        }
    }

    public static string DefaultStorePath() => StorePath(Environment.Current());

    /// <summary>False for a device, a pipe or a socket: a path the game never reads or writes as its own file.</summary>
    public static bool IsPlainFile(string path) => StoreFaults.IsPlainFile(path);

    /// <summary>The default store file under the given environment.</summary>
    public static string StorePath(Environment env) => Path.Combine(DataFolder(env), StoreFileName);

    /// <summary>The default desktop settings file under the given environment.</summary>
    public static string SettingsPath(Environment env) => env.Platform switch
    {
        Platform.Unix => Path.Combine(XdgOr(env.XdgConfigHome, env.Home, ".config"), "swerve", SettingsFileName),
        _ => Path.Combine(DataFolder(env), SettingsFileName),
    };

    /// <summary>
    /// Where earlier versions kept the desktop settings when it differs from <see cref="SettingsPath"/>:
    /// beside the store in the data folder (Unix), or in ~/.local/share/swerve (macOS); else null.
    /// </summary>
    public static string? OldSettingsPath(Environment env) => env.Platform switch
    {
        Platform.Unix => Path.Combine(XdgOr(env.XdgDataHome, env.Home, ".local", "share"), "swerve", SettingsFileName),
        Platform.MacOS => Path.Combine(env.Home, ".local", "share", "swerve", SettingsFileName),
        _ => null,
    };

    /// <summary>The non-Windows rule of <see cref="DefaultStorePath"/> for a given XDG_DATA_HOME and home folder.</summary>
    public static string UnixStorePath(string? xdgDataHome, string homeDirectory) =>
        StorePath(new Environment(Platform.Unix, homeDirectory, XdgDataHome: xdgDataHome));

    /// <summary>
    /// The desktop settings file of a player who did not name one: <see cref="SettingsPath"/>, with
    /// a file found at the old place moved there first (once: an existing new file is never
    /// replaced). A move that fails leaves the old file where it is and reads the new place.
    /// </summary>
    public static string DefaultSettingsPath(Action<string>? log = null) => MoveOldSettings(Environment.Current(), log);

    public static string MoveOldSettings(Environment env, Action<string>? log = null)
    {
        var path = SettingsPath(env);
        var old = OldSettingsPath(env);
        if (old == null || old == path || File.Exists(path) || !File.Exists(old)) return path;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.Move(old, path);
            log?.Invoke($"desktop settings moved from {old} to {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"desktop settings not moved from {old} to {path}: {ex.Message}");
        }
        return path;
    }

    /// <summary>Where the game keeps what a run leaves behind for a bug report (its logs):
    /// $XDG_STATE_HOME/swerve (else ~/.local/state/swerve) on Linux, the store's folder on Windows,
    /// ~/Library/Logs/Swerve on macOS.</summary>
    public static string StateFolder(Environment env) => env.Platform switch
    {
        Platform.Windows => LocalFolder(env),
        Platform.MacOS => Path.Combine(env.Home, "Library", "Logs", "Swerve"),
        _ => Path.Combine(XdgOr(env.XdgStateHome, env.Home, ".local", "state"), "swerve"),
    };

    static string LocalFolder(Environment env) => Path.Combine(env.LocalAppData ?? Path.Combine(env.Home, "AppData", "Local"), "Swerve");

    static string DataFolder(Environment env) => env.Platform switch
    {
        Platform.Windows => LocalFolder(env),
        Platform.MacOS => Path.Combine(env.Home, "Library", "Application Support", "Swerve"),
        _ => Path.Combine(XdgOr(env.XdgDataHome, env.Home, ".local", "share"), "swerve"),
    };

    static string XdgOr(string? variable, string home, params string[] fallback) =>
        !string.IsNullOrEmpty(variable) && Path.IsPathRooted(variable) ? variable : Path.Combine([home, .. fallback]);
}
