namespace Swerve;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? StorePath { get; init; }
    public string? AssetsDir { get; init; }
    public int? Seed { get; init; }
    public bool DumpStore { get; init; }
    public bool DumpRecords { get; init; }
    public string? Scene { get; init; }
    public string? InputScript { get; init; }
    public string? CapturePath { get; init; }
    public string? SettingsPath { get; init; }
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>The language to show ("de", "pseudo"), instead of the player's choice.</summary>
    public string? Language { get; init; }

    public static (int, int)? ParseWindowSize(string text)
    {
        var parts = text.Split('x', 'X');
        // Plain digits only: no sign, spaces or group separators.
        const System.Globalization.NumberStyles digits = System.Globalization.NumberStyles.None;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length != 2 || !int.TryParse(parts[0], digits, culture, out int w) || !int.TryParse(parts[1], digits, culture, out int h)) return null;
        if (w < 200 || h < 200 || w > 10000 || h > 10000) return null;
        return (w, h);
    }
}
