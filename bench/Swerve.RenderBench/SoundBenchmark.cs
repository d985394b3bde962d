using Swerve.Desktop;
using Swerve.Engine.Core;
using Swerve.Engine.Input;
using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Sounds;

namespace Swerve.RenderBench;

/// <summary>
/// race-sound: the recorded Map-10 race in the window, with the sound device when there is one
/// (the hum, the map's tune streamed, a sound at every coin, the crash's duck), counting the bytes
/// the main thread allocates in each racing frame. Run it with and without a sound device: the
/// difference is what the audio costs a frame.
/// </summary>
static class SoundBenchmark
{
    public static Dictionary<string, double> Race(string script)
    {
        var dir = GameSetup.FindAssetsDir();
        var assets = GameSetup.LoadAssets(dir, SoundBank.Shared);
        var world = new World(assets, new MemoryStore(), new GameLog(), new GameRandom(7));
        GameServices.Install(world, GameSetup.LoadSettings(dir));
        var input = InputScript.Load(script);
        long frames = 0, racing = 0, allocating = 0, bytes = 0, maxBytes = 0, last = 0;
        var perFrame = new List<long>(4000);
        DesktopHost.Run(world, new DesktopOptions
        {
            Scene = "Map-10", Frames = 3700, WindowSize = (540, 960), Script = input,
            StoreFolder = Path.Combine(Path.GetTempPath(), "swerve-bench"),
            SettingsPath = Path.Combine(Path.GetTempPath(), "swerve-bench", "settings.json"),
        }, host =>
        {
            frames++;
            long now = GC.GetAllocatedBytesForCurrentThread();
            // Racing: past the start and its first moments, the clock running.
            if (frames > 400 && world.Time.TimeScale > 0f)
            {
                long d = now - last;
                racing++;
                bytes += d;
                if (d > 0) allocating++;
                maxBytes = Math.Max(maxBytes, d);
                perFrame.Add(d);
            }
            last = now;
        });
        // Most frames allocate the same few bytes (the host's own, with or without sound); the
        // frames above that are where anything else allocated.
        long usual = perFrame.Count == 0 ? 0 : perFrame.Order().ElementAt(perFrame.Count / 2);
        long over = perFrame.Count(d => d > usual), overBytes = perFrame.Where(d => d > usual).Sum(d => d - usual);
        return new() { ["usualBytes"] = usual, ["framesOverUsual"] = over, ["bytesOverUsual"] = overBytes, ["frames"] = frames, ["racingFrames"] = racing, ["allocatingFrames"] = allocating, ["bytes"] = bytes, ["maxBytes"] = maxBytes };
    }
}
