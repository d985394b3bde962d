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
    /// <summary>The map whose ghost's share code to print (--export-ghost), and a code to keep as a rival (--import-ghost).</summary>
    public string? ExportGhost { get; init; }
    public string? ImportGhost { get; init; }
    /// <summary>The daily challenge to open (--daily) or whose track to print (--dump-daily).</summary>
    public DateOnly? Daily { get; init; }
    public DateOnly? DumpDaily { get; init; }
    public bool DumpStats { get; init; }
    public string? Scene { get; init; }
    public string? InputScript { get; init; }
    /// <summary>The pictures to take (--capture), in the order given.</summary>
    public IReadOnlyList<FrameCapture> Captures { get; init; } = [];
    public string? SettingsPath { get; init; }
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>The language to show ("de", "pseudo"), instead of the player's choice.</summary>
    public string? Language { get; init; }
    /// <summary>Print the development lines too (--verbose).</summary>
    public bool Verbose { get; init; }
    /// <summary>The folder to write every sound into as WAV files (--export-sounds), instead of playing.</summary>
    public string? ExportSounds { get; init; }

    /// <summary>A one-shot command that prints or changes something and ends (the dumps, the ghost
    /// codes, the sound export), as opposed to a run of the game.</summary>
    public bool IsCommand => DumpStore || DumpRecords || DumpStats || DumpDaily != null || ExportGhost != null || ImportGhost != null || ExportSounds != null;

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

/// <summary>One picture of a windowed run: frame <see cref="Frame"/> (from 1; null: the last
/// frame) written as a PNG file at <see cref="Path"/>.</summary>
public sealed record FrameCapture(int? Frame, string Path)
{
    /// <summary>Reads "PATH" or "FRAME:PATH" (FRAME in plain digits, 1 or more); a path whose
    /// text before its first ':' is not all digits ("C:\\shot.png") is a path.</summary>
    public static (FrameCapture? Capture, string? Error) Parse(string text)
    {
        int colon = text.IndexOf(':');
        if (colon > 0 && text[..colon].All(char.IsAsciiDigit))
        {
            var path = text[(colon + 1)..];
            if (!int.TryParse(text[..colon], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frame) || frame < 1)
                return (null, $"{text}: the frame must be 1 or more (a whole number up to {int.MaxValue})");
            if (string.IsNullOrWhiteSpace(path)) return (null, $"{text}: name the PNG file to write after the frame");
            return (new FrameCapture(frame, path), null);
        }
        if (string.IsNullOrWhiteSpace(text)) return (null, "needs a file, not an empty text");
        return (new FrameCapture(null, text), null);
    }
}
