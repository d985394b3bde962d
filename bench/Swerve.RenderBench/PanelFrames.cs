using System.Diagnostics;
using System.Globalization;
using Swerve.Desktop;
using Swerve.Engine.Core;
using Swerve.Engine.Input;
using Swerve.Game;
using Swerve.Game.Race;
using Swerve.Game.Sounds;

namespace Swerve.RenderBench;

/// <summary>
/// Frames of the screens that put a full-screen panel over the view (<c>-- panel CASE W H [PNG]</c>):
/// <c>pause</c> (the pause menu over a frozen Map-10 race), <c>lose</c> (the lose card over the
/// crashed car), <c>menu</c> (the main menu's board, from a player who has won the first map) and
/// <c>shop</c> (the shop's dimmed card over the board). Reports the median and p95 frame time of
/// the frames the screen is up (after a warm-up); with a PNG path it also captures frame
/// <see cref="CaptureFrame"/>. Written against the desktop host's and the game's public surface
/// only, so the same file measures an older build side by side (<c>panel-compare OLD_DLL</c>).
/// </summary>
static class PanelFrames
{
    public const int Frames = 480, Warmup = 120, CaptureFrame = 400;

    public static readonly string[] Cases = ["pause", "lose", "menu", "shop"];

    public static Dictionary<string, double> Run(string which, int w, int h, string? capture)
    {
        var times = new List<double>(Frames);
        var sw = new Stopwatch();
        var store = new Swerve.Engine.Storage.MemoryStore();
        store.SetInt("Tutorial", 1);
        bool race = which is "pause" or "lose";
        if (!race)
        {
            foreach (var (k, v) in new[] { ("CurrentMap", 1), ("Map-01", 1), ("Coin", 500), ("Shield", 2), ("SlowMo", 2), ("ShieldPrice", 100),
                                           ("SlowMoPrice", 80), ("Session", 3), ("LastReward", 1), ("CarRed", 1) })
                store.SetInt(k, v);
            store.SetString("SelectedCar", "CarRed");
            store.SetString("LastRewardTime", DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        }
        var world = new World(GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank()), store, new GameLog(), new GameRandom(1));
        var folder = Path.Combine(Path.GetTempPath(), "swerve-bench-panel");
        var options = new DesktopOptions
        {
            Scene = race ? "Map-10" : "MainMenu", Frames = Frames, WindowSize = (w, h), StoreFolder = folder,
            SettingsPath = Path.Combine(folder, "settings.json"),
            Captures = capture == null ? [] : [(CaptureFrame, capture)],
            Script = which == "shop" ? InputScript.Parse("wait 20\ndown 278 152\nwait 3\nup\nwait 600\n") : null,
        };
        MapMenuHandler? handler = null;
        DesktopHost.Run(world, options, host =>
        {
            if (race && host.FramesDrawn == 1)
            {
                handler = world.FindComponents<MapMenuHandler>()[0];
                if (which == "pause") handler.DontLoseOn();
                handler.StartRace();
            }
            if (which == "pause" && host.FramesDrawn == 60) handler!.PauseMenuController();
            bool up = which != "lose" || handler?.loseMenu is { ActiveInHierarchy: true };
            if (host.FramesDrawn > Warmup && up) times.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
        });
        if (times.Count < 60) throw new InvalidOperationException($"'{which}' was up for {times.Count} measured frames only");
        var sorted = times.Order().ToList();
        return new() { ["median"] = sorted[sorted.Count / 2], ["p95"] = sorted[(int)(sorted.Count * 0.95)], ["frames"] = sorted.Count };
    }

    /// <summary>Each case in this build and in an older one, taking turns, <paramref name="runs"/> runs each, at each size.</summary>
    public static void Compare(string oldBench, int runs, params (int W, int H)[] sizes)
    {
        if (sizes.Length == 0) sizes = [(540, 960), (1080, 1920)];
        foreach (var (w, h) in sizes)
            foreach (var which in Cases)
            {
                var ours = new List<double>(); var old = new List<double>();
                string size = w.ToString(CultureInfo.InvariantCulture), high = h.ToString(CultureInfo.InvariantCulture);
                for (int i = 0; i < runs; i++)
                {
                    if (i % 2 == 0) { ours.Add(BareRace.Child(null, "panel", which, size, high)["median"]); old.Add(BareRace.Child(oldBench, "panel", which, size, high)["median"]); }
                    else { old.Add(BareRace.Child(oldBench, "panel", which, size, high)["median"]); ours.Add(BareRace.Child(null, "panel", which, size, high)["median"]); }
                }
                double om = ours.Order().ToList()[runs / 2], bm = old.Order().ToList()[runs / 2];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{which}, {w}x{h}: this build median {om:0.00} ms, older build {bm:0.00} ms, ratio {om / bm:0.00}x (medians of {runs} runs each, taking turns)"));
            }
    }
}
