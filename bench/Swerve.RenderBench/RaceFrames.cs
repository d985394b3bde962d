using System.Diagnostics;
using System.Globalization;
using Swerve.Desktop;
using Swerve.Engine.Core;
using Swerve.Game;
using Swerve.Game.Sounds;

namespace Swerve.RenderBench;

/// <summary>
/// A race frame as a player sees it: Map-10 started at once (the tutorial done, losing switched
/// off, so every run draws the same stretch), at a window size given on the command line. Reports
/// the median and p95 frame time after a warm-up, the draws of the last frame and the managed bytes
/// allocated per racing frame. Written against the desktop host's public surface only, so the same
/// file measures an older build of the game side by side.
/// </summary>
static class RaceFrames
{
    public const int Frames = 600, Warmup = 90;

    public static DesktopOptions Options(string scene, int frames, int w, int h) => new()
    {
        Scene = scene, Frames = frames, WindowSize = (w, h),
        StoreFolder = Path.Combine(Path.GetTempPath(), "swerve-bench-race"),
        SettingsPath = Path.Combine(Path.GetTempPath(), "swerve-bench-race", "settings.json"),
    };

    public static World RaceWorld()
    {
        var store = new Swerve.Engine.Storage.MemoryStore();
        store.SetInt("Tutorial", 1);
        return new World(GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank()), store, new GameLog(), new GameRandom(1));
    }

    /// <summary>Starts the race on the first frame; calls <paramref name="each"/> after that.</summary>
    public static void Run(World world, DesktopOptions options, Action<DesktopHost> each)
    {
        DesktopHost.Run(world, options, host =>
        {
            if (host.FramesDrawn == 1)
            {
                var race = world.FindComponents<Swerve.Game.Race.MapMenuHandler>()[0];
                race.DontLoseOn();
                race.StartRace();
            }
            each(host);
        });
    }

    public static Dictionary<string, double> Race(int w, int h)
    {
        var times = new List<double>(Frames);
        long bytes = 0, maxBytes = 0, measured = 0, last = 0;
        var sw = new Stopwatch();
        var r = new Dictionary<string, double>();
        var world = RaceWorld();
        Run(world, Options("Map-10", Frames, w, h), host =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (host.FramesDrawn > Warmup)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
                long d = now - last;
                bytes += d; measured++; maxBytes = Math.Max(maxBytes, d);
            }
            last = now;
            r["calls"] = host.Scene.DrawCalls;
            r["drawn"] = host.Scene.ObjectsDrawn;
            sw.Restart();
        });
        var sorted = times.Order().ToList();
        r["median"] = sorted[sorted.Count / 2];
        r["p95"] = sorted[(int)(sorted.Count * 0.95)];
        r["bytesPerFrame"] = measured == 0 ? 0 : bytes / (double)measured;
        r["maxBytes"] = maxBytes;
        return r;
    }

    public static int Report(Dictionary<string, double> r)
    {
        Console.WriteLine("RESULT " + string.Join(' ', r.Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key}={kv.Value}"))));
        return 0;
    }
}
