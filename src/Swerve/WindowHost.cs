using Swerve.Engine.Core;
using Swerve.Engine.Host;
using Swerve.Engine.Rendering;

namespace Swerve;

/// <summary>Plays the game in a window. Until the desktop window lands, the run is headless.</summary>
public static class WindowHost
{
    public static int Run(World world, LaunchOptions o, string storePath)
    {
        world.Log.Info("window: not available in this build; running headless");
        world.SetService<IScreen>(new HeadlessScreen());
        var host = new HeadlessHost(world).Boot(o.Scene);
        if (o.Frames is int n) host.RunFrames(n);
        else while (!world.QuitRequested) host.Step();
        return 0;
    }
}
