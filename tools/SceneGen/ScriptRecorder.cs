using Swerve.Testing;

namespace Swerve.SceneGen;

/// <summary>
/// Records input scripts (docs/input-script.md) of a fresh install's first race of "Map-01",
/// played headless at the fixed 1/60 s a scripted run uses, so that the window tests can replay
/// them: one won by the lane bot on the keys A and D, one driven straight into the obstacles.
/// </summary>
public static class ScriptRecorder
{
    /// <summary>The won race: the steering choice, the lane bot on the keys, the final menu, then the next map.</summary>
    public static string Win(string assetsDir)
    {
        var r = new ScriptSession(assetsDir, seed: 1);
        r.Line("# A fresh install's first race of Map-01, won on the keys A and D (recorded by tools/SceneGen).");
        r.Until(() => r.World.Scenes.ActiveSceneName == "Map-01" && r.At("Canvas/ControlChoice").ActiveInHierarchy);
        r.Frame();
        r.Click(r.At("Canvas/ControlChoice/Card/Buttons"));
        r.DriveToFinish("Map-01");
        for (int i = 0; i < 90; i++) r.Frame();
        r.Line($"# frame {r.FrameNumber}: the final menu");
        r.Click(r.At("Canvas/FinalMenu/Card/Next"));
        r.Until(() => r.World.Scenes.ActiveSceneName == "Map-02");
        for (int i = 0; i < 20; i++) r.Frame();
        r.Line($"# frame {r.FrameNumber}: Map-02 on its power-ups");
        return r.Finish();
    }

    /// <summary>The lost race: the steering choice, straight on until the shield is spent and the car
    /// crashes, the lose menu with its video offer, then the video.</summary>
    public static string Crash(string assetsDir)
    {
        var r = new ScriptSession(assetsDir, seed: 1);
        r.Line("# A fresh install's first race of Map-01, driven straight into the obstacles (recorded by tools/SceneGen).");
        r.Until(() => r.World.Scenes.ActiveSceneName == "Map-01" && r.At("Canvas/ControlChoice").ActiveInHierarchy);
        r.Frame();
        r.Click(r.At("Canvas/ControlChoice/Card/Buttons"));
        // One short steer, as the first race asks, so the obstacles begin; then straight on.
        r.Steer(false, true);
        for (int i = 0; i < 10; i++) r.Frame();
        r.Steer(false, false);
        var video = r.At("Canvas/LoseMenu/Card/Video");
        r.Until(() => video.ActiveInHierarchy, 4000);
        for (int i = 0; i < 60; i++) r.Frame();   // the card slides up once the crash has been seen (0.6 s, then 0.35 s)
        r.Line($"# frame {r.FrameNumber}: the lose menu offers a video continue");
        r.Click(video);
        var service = r.World.GetService<Swerve.Game.Ads.SimulatedVideoService>()!;
        r.Until(() => service.IsShowing);
        for (int i = 0; i < 60; i++) r.Frame();
        r.Line($"# frame {r.FrameNumber}: the video plays");
        return r.Finish();
    }
}
