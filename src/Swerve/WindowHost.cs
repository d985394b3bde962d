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
            // A player's own store keeps its settings in the configuration folder; a store named
            // with --store keeps them beside it, so such a run never touches the player's settings.
            SettingsPath = o.SettingsPath ?? (o.StorePath == null ? Swerve.Engine.Storage.StorePaths.DefaultSettingsPath(world.Log.Info) : null),
            StoreFolder = Path.GetDirectoryName(storePath)!,
            Scene = o.Scene,
            WindowSize = o.WindowSize,
        });
}
