namespace Swerve.Desktop;

/// <summary>How a windowed run goes (filled from the command line).</summary>
public sealed class DesktopOptions
{
    /// <summary>Stop after this many frames (automation); null: until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last drawn frame of the run to this PNG file.</summary>
    public string? CapturePath { get; init; }
    /// <summary>Play this input script instead of the mouse, keyboard and gamepads.</summary>
    public string? InputScriptPath { get; init; }
    /// <summary>The desktop settings file; null: "desktop-settings.json" in <see cref="StoreFolder"/>
    /// (the launcher names the configuration folder's file when the store is the player's default one).</summary>
    public string? SettingsPath { get; init; }
    /// <summary>The folder of the player's store: the settings file and the "screenshots" folder go beside it.</summary>
    public string StoreFolder { get; init; } = DefaultStoreFolder();
    /// <summary>The scene to open; null: build index 0.</summary>
    public string? Scene { get; init; }
    /// <summary>Window size to open at (overrides the remembered one, and is not remembered).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Runs given frames or a script ignore focus, step a fixed 1/60 s and draw as fast as they can.</summary>
    public bool Automated => Frames != null || InputScriptPath != null;

    public string ResolvedSettingsPath => SettingsPath ?? Path.Combine(StoreFolder, "desktop-settings.json");
    public string ScreenshotFolder => Path.Combine(StoreFolder, "screenshots");

    /// <summary>$XDG_DATA_HOME/swerve, else ~/.local/share/swerve.</summary>
    public static string DefaultStoreFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "swerve");
    }
}
