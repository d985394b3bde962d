namespace Swerve.Engine.Rendering;

/// <summary>The screen the game draws to: its rendering resolution and full-screen mode.</summary>
public interface IScreen
{
    int Width { get; }
    int Height { get; }
    bool FullScreen { get; }
    /// <summary>Asks for a rendering resolution; the desktop keeps it within the display.</summary>
    void SetResolution(int width, int height, bool fullScreen);
}

/// <summary>The screen of a run without a window: it only remembers what was asked.</summary>
public sealed class HeadlessScreen : IScreen
{
    public int Width { get; private set; } = 720;
    public int Height { get; private set; } = 1280;
    public bool FullScreen { get; private set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        Width = width;
        Height = height;
        FullScreen = fullScreen;
    }
}
