using Swerve.Engine.Data;

namespace Swerve.Desktop;

/// <summary>
/// The gamepad database: a "gamecontrollerdb.txt" (one mapping a line, the community format)
/// beside the desktop settings file adds the layouts of gamepads the window library does not know.
/// It is read as every file of the game is (<see cref="GameFile"/>): a pipe, a device, a file over
/// the cap or one that is not UTF-8 is one warning, and the game goes on without it.
/// </summary>
public static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>Where the database beside <paramref name="settingsPath"/> would be.</summary>
    public static string? PathBeside(string settingsPath) =>
        Path.GetDirectoryName(Path.GetFullPath(settingsPath)) is { } dir ? Path.Combine(dir, FileName) : null;

    /// <summary>The database's text, or null when there is none or it cannot be read (then
    /// <paramref name="warn"/> is told once).</summary>
    public static string? Read(string path, Action<string> warn)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        var text = GameFile.ReadText(path, path, "gamepad database", out var problem);
        if (text == null) warn($"gamepad mappings not read: {problem}; the game goes on without them");
        return text;
    }

    /// <summary>The mapping lines of the database's text (comments and blank lines left out).</summary>
    public static int Count(string text) => text.Split('\n').Count(l => l.Length > 0 && !l.StartsWith('#') && l.Contains(','));
}
