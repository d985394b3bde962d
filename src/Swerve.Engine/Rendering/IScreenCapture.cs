using Swerve.Engine.Core;

namespace Swerve.Engine.Rendering;

/// <summary>
/// Saves a picture of the screen as a PNG file (the window's service; <c>World.GetService</c>).
/// A relative path is placed in the capture folder (on the desktop, "screenshots" beside the
/// store). The picture is of the frame being made: it is written once that frame is drawn.
/// </summary>
public interface IScreenCapture
{
    /// <summary>Where relative paths go.</summary>
    string Folder { get; }
    /// <summary>Saves the screen scaled by <paramref name="scale"/> (1: the window's size) to <paramref name="path"/>.</summary>
    void Capture(string path, int scale = 1);
}

/// <summary>The capture of a run without a window: it draws nothing, so it only says what it would have saved.</summary>
public sealed class LoggingScreenCapture(GameLog log, string folder = "screenshots") : IScreenCapture
{
    public string Folder { get; } = folder;
    public List<string> Requests { get; } = new();

    public void Capture(string path, int scale = 1)
    {
        var full = Path.IsPathRooted(path) ? path : Path.Combine(Folder, path);
        Requests.Add(full);
        log.Info($"screen capture to {full} skipped: no window");
    }
}
