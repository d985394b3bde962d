using Raylib_cs;
using Swerve.Engine.Core;
using Swerve.Engine.Rendering;

namespace Swerve.Desktop;

/// <summary>
/// The window's screen capture: a request made during a frame is carried out when that frame has
/// been drawn (the whole window, bars included), scaled and written as PNG. Relative paths go to
/// the screenshots folder beside the store.
/// </summary>
public sealed class DesktopCapture(GameLog log, string folder) : IScreenCapture
{
    readonly List<(string path, int scale)> _pending = new();

    public string Folder { get; } = folder;
    public bool HasPending => _pending.Count > 0;

    /// <summary>The pictures that could not be written, by the path they were asked for.</summary>
    public HashSet<string> Failed { get; } = new();

    public void Capture(string path, int scale = 1) =>
        _pending.Add((Path.IsPathRooted(path) ? path : Path.Combine(Folder, path), Math.Max(1, scale)));

    /// <summary>Writes the requested pictures of the frame just drawn (call before the buffers swap).</summary>
    public void Flush()
    {
        if (_pending.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var (path, scale) in _pending) Write(image, path, scale);
        }
        finally
        {
            Raylib.UnloadImage(image);
            _pending.Clear();
        }
    }

    void Write(Image screen, string path, int scale)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.ImageCopy(screen);
            if (scale != 1) Raylib.ImageResize(ref img, img.Width * scale, img.Height * scale);
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            log.Info(ok ? $"screen captured to {path}" : $"error: screen capture to {path} failed");
            if (!ok) Failed.Add(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"screen capture to {path} failed: {ex.Message}");
            Failed.Add(path);
        }
    }
}
