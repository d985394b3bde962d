using Raylib_cs;

namespace Swerve.Desktop;

/// <summary>
/// The window's icon: the game's icon picture (assets/icons, drawn by tools/SceneGen/Icons.cs),
/// the same one the desktop entry and the Windows program use.
/// </summary>
public static class WindowIcon
{
    /// <summary>The icon file of the given size beside the program, else in the nearest assets folder.</summary>
    public static string IconFile(int size = 64)
    {
        var name = $"swerve-{size}.png";
        var beside = Path.Combine(AppContext.BaseDirectory, "assets", "icons", name);
        if (File.Exists(beside)) return beside;
        try { return Path.Combine(Swerve.Game.GameSetup.FindAssetsDir(), "icons", name); }
        catch (DirectoryNotFoundException) { return beside; }
    }

    /// <summary>Sets the window's icon; a missing or unreadable file leaves the system's default.</summary>
    public static bool Apply(int size = 64)
    {
        var path = IconFile(size);
        if (!File.Exists(path)) return false;
        // Read as the game's other files are (never a pipe or a device), then decoded from memory.
        if (Swerve.Engine.Data.GameFile.ReadBytes(path, path, "picture", out _) is not { } png) return false;
        var img = Raylib.LoadImageFromMemory(".png", png);
        if (img.Width == 0) return false;
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
        return true;
    }
}
