using Swerve.Desktop;
using Swerve.Engine.Core;

namespace Swerve;

/// <summary>Plays the game in the desktop window.</summary>
public static class WindowHost
{
    public static int Run(World world, LaunchOptions o, string storePath) =>
        DesktopHost.Run(world, new DesktopOptions
        {
            Frames = o.Frames,
            CapturePath = o.CapturePath,
            InputScriptPath = o.InputScript,
            SettingsPath = o.SettingsPath,
            StoreFolder = Path.GetDirectoryName(storePath)!,
            Scene = o.Scene,
            WindowSize = o.WindowSize,
        });
}
