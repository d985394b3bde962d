using Swerve.Engine.Core;
using Swerve.Engine.Input;
using Swerve.Engine.Rendering;

namespace Swerve.Game.Menu;

/// <summary>
/// Authoring aid: releasing the space key freezes the game and saves a picture of the screen as
/// "0.png", "1.png", ... in the capture folder (screenshots beside the store); the next release
/// lets the game run again at time scale 1.
/// </summary>
public sealed class TakeScreenShot : Component
{
    int index;
    /// <summary>Scale of the picture relative to the screen (1: screen size).</summary>
    public int size = 1;
    bool screenShot;

    protected override void Start() => screenShot = false;

    protected override void Update()
    {
        if (!World.Input.GetKeyUp(Key.Space)) return;
        if (!screenShot)
        {
            Time.TimeScale = 0f;
            var capture = World.GetService<IScreenCapture>();
            if (capture != null) capture.Capture(index + ".png", Math.Max(1, size));
            else World.Log.Info($"screen capture {index}.png skipped: no capture service");
            screenShot = true;
            index++;
        }
        else
        {
            Time.TimeScale = 1f;
            screenShot = false;
        }
    }
}
