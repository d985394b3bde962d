namespace Swerve.Engine.Core;

/// <summary>The screen the game draws to (a world service; the window provides it).</summary>
public interface IScreen
{
    int Width { get; }
    int Height { get; }
    bool FullScreen { get; }
    void SetResolution(int width, int height, bool fullScreen);
}
