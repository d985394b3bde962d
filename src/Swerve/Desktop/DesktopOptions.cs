using Swerve.Engine.Input;

namespace Swerve.Desktop;

/// <summary>How a windowed run goes (filled from the command line).</summary>
public sealed class DesktopOptions
{
    /// <summary>Stop after this many frames (automation); null: until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>The frames (from 1) to write as PNG files, and the full path of each.</summary>
    public IReadOnlyList<(int Frame, string Path)> Captures { get; init; } = [];
    /// <summary>Play this input script (read and checked by the launcher) instead of the mouse,
    /// keyboard and gamepads.</summary>
    public InputScript? Script { get; init; }
    /// <summary>The desktop settings file; null: "desktop-settings.json" in <see cref="StoreFolder"/>
    /// (the launcher names the configuration folder's file when the store is the player's default one).</summary>
    public string? SettingsPath { get; init; }
    /// <summary>The folder of the player's store: the settings file and the "screenshots" folder go beside it.</summary>
    public required string StoreFolder { get; init; }
    /// <summary>The scene to open; null: build index 0.</summary>
    public string? Scene { get; init; }
    /// <summary>Window size to open at (overrides the remembered one, and is not remembered).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Runs given frames or a script ignore focus, step a fixed 1/60 s and draw as fast as they can.</summary>
    public bool Automated => Frames != null || Script != null;

    public string ResolvedSettingsPath => SettingsPath ?? Path.Combine(StoreFolder, "desktop-settings.json");
    public string ScreenshotFolder => Path.Combine(StoreFolder, "screenshots");
}
