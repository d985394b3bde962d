using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Swerve;
using Swerve.Desktop;
using Swerve.Engine.Core;
using Swerve.Engine.Rendering;
using Swerve.Game;
using Swerve.Game.Sounds;

namespace Swerve.RenderBench;

/// <summary>
/// Whole-process drawing benchmarks, side by side in one run so the figures are ratios (under a
/// virtual X screen the drawing is software, so absolute times mean little):
/// <list type="bullet">
/// <item>4,000 boxes through the game's renderer vs a bare Raylib loop drawing the same boxes with
///   instancing and the same shader into the same letterboxed play-area texture (median and p95
///   frame time; the two take turns, three runs each);</item>
/// <item>objects drawn per frame vs in the scene, on a 4,000-object track (culling);</item>
/// <item>time from process start to the first drawn frame vs a bare Raylib program;</item>
/// <item>managed bytes allocated per frame in steady state and the longest GC pause;</item>
/// <item>a Map-10 race drawn with and without a ghost car (<c>-- ghost</c> runs only this);</item>
/// <item>a Map-10 race frame at 540×960 and 1080×1920 against an older build's and against a bare
///   program drawing the same frame (<c>-- race-compare OLD_RENDERBENCH_DLL [RUNS [WxH ...]]</c>, see <see cref="BareRace"/>).</item>
/// <item>the pause menu, the lose card, the main menu's board and the shop over it against an older
///   build's (<c>-- panel CASE W H [PNG]</c>, <c>-- panel-compare OLD_RENDERBENCH_DLL [RUNS [WxH ...]]</c>, see <see cref="PanelFrames"/>).</item>
/// <item>how many looks the maps' race captures fall into, and their colours (<c>-- looks DIR</c>, see <see cref="Looks"/>).</item>
/// </list>
/// Run: <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Swerve.RenderBench</c>
/// (optional: seconds of play for the allocation run, default 20).
/// </summary>
public static class RenderBenchmarks
{
    const int Frames = 300, Warmup = 60;
    const int W = 540, H = 960;

    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "ours": return Report(Ours("RenderBench", Frames));
            case "bare": return Report(Bare(Frames));
            case "cull": return Report(Ours("CullBench", 30));
            case "first-ours": Ours("UiTest", 1, firstFrameOnly: true); return 0;
            case "first-bare": BareFirstFrame(); return 0;
            case "play": return Play(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 20);
            case "ghost-on": return Report(Ghost(true, 2 * Frames));
            case "ghost-off": return Report(Ghost(false, 2 * Frames));
            case "ghost": GhostCost(); return 0;
            case "race-sound": return Report(SoundBenchmark.Race(args.Length > 1 ? args[1] : "bench/scripts/map10-race.txt"));
            case "race": return RaceFrames.Report(RaceFrames.Race(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture)));
            case "race-bare": return RaceFrames.Report(BareRace.Bare(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture)));
            case "race-alloc": return RaceFrames.Report(BareRace.DrawAllocations(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture)));
            case "looks": return Looks.Run(args.Skip(1));
            case "panel": return RaceFrames.Report(PanelFrames.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture), args.Length > 4 ? args[4] : null));
            case "panel-compare":
                PanelFrames.Compare(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3,
                    args.Skip(3).Select(a => a.Split('x')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToArray());
                return 0;
            case "race-compare":
                BareRace.Compare(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3,
                    args.Skip(3).Select(a => a.Split('x')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToArray());
                return 0;
        }
        // The driver: each case in its own process (one window per process), then the ratios.
        // Ours and the bare loop take turns, three processes each, so a busy moment of the machine
        // falls on both; each figure is the median of its three runs.
        var oursRuns = new List<Dictionary<string, double>>(); var bareRuns = new List<Dictionary<string, double>>();
        for (int i = 0; i < 3; i++)
        {
            if (i % 2 == 0) { oursRuns.Add(Child("ours")); bareRuns.Add(Child("bare")); }
            else { bareRuns.Add(Child("bare")); oursRuns.Add(Child("ours")); }
        }
        double om = Median(oursRuns.Select(r => r["median"]).ToList()), op = Median(oursRuns.Select(r => r["p95"]).ToList());
        double bm = Median(bareRuns.Select(r => r["median"]).ToList()), bp = Median(bareRuns.Select(r => r["p95"]).ToList());
        Console.WriteLine($"4000 boxes, {W}x{H}, both into a letterboxed play-area texture: ours median {om:0.00} ms p95 {op:0.00} ms ({oursRuns[0]["calls"]} draws); bare instanced median {bm:0.00} ms p95 {bp:0.00} ms (medians of 3 runs each, taking turns)");
        Console.WriteLine($"  ratio ours/bare: median {om / bm:0.00}x, p95 {op / bp:0.00}x (goal <= 1.1x)");
        var cull = Child("cull");
        Console.WriteLine($"culling: {cull["drawn"]} of {cull["inScene"]} objects drawn per frame ({cull["drawn"] / cull["inScene"]:P1})");
        var firstOurs = new List<double>(); var firstBare = new List<double>();
        for (int i = 0; i < 5; i++) { firstOurs.Add(Child("first-ours")["first"]); firstBare.Add(Child("first-bare")["first"]); }
        double fo = Median(firstOurs), fb = Median(firstBare);
        Console.WriteLine($"time to first frame (median of 5): ours {fo:0} ms, bare {fb:0} ms, ratio {fo / fb:0.00}x (goal <= 1.3x)");
        GhostCost();
        var play = Child("play", args.FirstOrDefault() ?? "20");
        Console.WriteLine($"steady state over {play["seconds"]:0} s ({play["frames"]} frames): {play["bytesPerFrame"]:0.0} managed bytes per frame (max {play["maxBytes"]}), {play["gcs"]} GCs, longest GC pause {play["maxPause"]:0.00} ms");
        return 0;
    }

    static Dictionary<string, double> Child(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(RenderBenchmarks).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var result = new Dictionary<string, double>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith("RESULT ", StringComparison.Ordinal)) foreach (var kv in line[7..].Split(' ')) { var s = kv.Split('='); result[s[0]] = double.Parse(s[1], System.Globalization.CultureInfo.InvariantCulture); }
        p.WaitForExit();
        if (result.Count == 0) throw new InvalidOperationException($"benchmark '{string.Join(' ', args)}' reported nothing");
        return result;
    }

    static int Report(Dictionary<string, double> r)
    {
        Console.WriteLine("RESULT " + string.Join(' ', r.Select(kv => FormattableString.Invariant($"{kv.Key}={kv.Value}"))));
        return 0;
    }

    static double Median(List<double> xs) { var s = xs.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
    static double P95(List<double> xs) { var s = xs.OrderBy(x => x).ToList(); return s[(int)(s.Count * 0.95)]; }
    static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    static World MakeWorld()
    {
        var assets = GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank());
        return new World(assets, new Swerve.Engine.Storage.MemoryStore(), new GameLog(), new GameRandom(1));
    }

    static DesktopOptions Options(string scene, int frames) => new()
    {
        Scene = scene, Frames = frames, WindowSize = (W, H),
        StoreFolder = Path.Combine(Path.GetTempPath(), "swerve-bench"),
        SettingsPath = Path.Combine(Path.GetTempPath(), "swerve-bench", "settings.json"),
    };

    static Dictionary<string, double> Ours(string scene, int frames, bool firstFrameOnly = false)
    {
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        var r = new Dictionary<string, double>();
        DesktopHost.Run(MakeWorld(), Options(scene, frames), host =>
        {
            if (host.FramesDrawn == 1)
            {
                r["first"] = SinceProcessStart();
                if (firstFrameOnly) Report(r);
            }
            if (host.FramesDrawn > Warmup) times.Add(sw.Elapsed.TotalMilliseconds);
            r["drawn"] = host.Scene.ObjectsDrawn;
            r["inScene"] = host.Scene.ObjectsInScene;
            r["calls"] = host.Scene.DrawCalls;
            sw.Restart();
        });
        if (times.Count > 0) { r["median"] = Median(times); r["p95"] = P95(times); }
        return r;
    }

    /// <summary>The same boxes with nothing of ours in the loop: matrices made once, one instanced draw per colour.</summary>
    static unsafe Dictionary<string, double> Bare(int frames)
    {
        // The boxes' placements come from the same scene, read once before the window opens.
        var world = MakeWorld();
        world.Scenes.OpenNow("RenderBench");
        var groups = new Dictionary<Swerve.Engine.Core.Color, List<Matrix4x4>>();
        var lists = world.System<RenderLists>();
        for (int i = 0; i < lists.Meshes.Count; i++)
        {
            var m = lists.Meshes[i];
            var t = m.Transform;
            if (!groups.TryGetValue(m.Color, out var g)) groups[m.Color] = g = new();
            g.Add(SceneRenderer.Model(SceneRenderer.ToRaylib(t.Position), SceneRenderer.ToRaylib(t.Rotation), m.Size * t.LossyScale));
        }
        var cam = Camera.Main(world)!;
        var eye = SceneRenderer.ToRaylib(cam.Transform.Position);
        var camera = new Camera3D(eye, eye + SceneRenderer.ToRaylib(cam.Transform.Forward), SceneRenderer.ToRaylib(cam.Transform.Up), cam.FieldOfView, CameraProjection.Perspective);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(W, H, "bare");
        Raylib.SetTargetFPS(0);
        var mesh = Raylib.GenMeshCube(1, 1, 1);
        var shader = Raylib.LoadShaderFromMemory(SceneRenderer.VertexShader, SceneRenderer.FragmentShader);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), Vector3.Normalize(new Vector3(-0.3f, -1, 0.5f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), Vector3.One, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), 0.45f, ShaderUniformDataType.Float);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var arrays = groups.Select(kv => (color: SceneRenderer.ToRaylib(kv.Key), m: kv.Value.ToArray())).ToList();
        // The same play area as the game: drawn into a texture at the letterboxed size, then that
        // texture drawn into the window with the bars around it.
        var area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var dpi = Raylib.GetWindowScaleDPI();
        int tw = Math.Max(1, (int)MathF.Round(area.Width * dpi.X)), th = Math.Max(1, (int)MathF.Round(area.Height * dpi.Y));
        var target = Raylib.LoadRenderTexture(tw, th);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var times = new List<double>();
        var sw = Stopwatch.StartNew();
        for (int f = 1; f <= frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(140, 199, 242, 255));
            Raylib.BeginMode3D(camera);
            foreach (var (color, m) in arrays)
            {
                material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
                fixed (Matrix4x4* p = m) Raylib.DrawMeshInstanced(mesh, material, p, m.Length);
            }
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(12, 12, 16, 255));
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(area.X, area.Y, area.Width, area.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            if (f > Warmup) times.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
        }
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return new() { ["median"] = Median(times), ["p95"] = P95(times) };
    }

    /// <summary>
    /// A race on Map-10 drawn with a ghost car beside the player's (on) or without (off), the
    /// same frames otherwise: the cost of drawing a ghost.
    /// </summary>
    static Dictionary<string, double> Ghost(bool on, int frames)
    {
        var store = new Swerve.Engine.Storage.MemoryStore();
        store.SetInt("Tutorial", 1);
        var world = new World(GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank()), store, new GameLog(), new GameRandom(1));
        var times = new List<double>(frames);
        var pass = new List<double>(frames);
        var sw = new Stopwatch();
        Swerve.Game.Records.GhostCar? ghost = null;
        var r = new Dictionary<string, double>();
        DesktopHost.Run(world, Options("Map-10", frames), host =>
        {
            var car = world.Find("Player")?.GetComponent<Swerve.Game.Track.CarEngine>();
            if (host.FramesDrawn == 1 && car != null)
            {
                var race = world.FindComponents<Swerve.Game.Race.MapMenuHandler>()[0];
                race.DontLoseOn();
                race.StartRace();
                if (on) ghost = Swerve.Game.Records.GhostCar.Create(world, car.Car[0]);
            }
            if (ghost != null && car?.CarPosition is { } at)
                ghost.Place(at.Position + new Vector3(-2.4f, 0, 2.5f), at.Rotation);
            if (host.FramesDrawn > Warmup) { times.Add(sw.Elapsed.TotalMilliseconds); pass.Add(host.Scene.GhostPassMilliseconds); }
            r["ghostParts"] = host.Scene.GhostPartsDrawn;
            sw.Restart();
        });
        r["median"] = Median(times);
        r["p95"] = P95(times);
        r["pass"] = Median(pass);
        return r;
    }

    /// <summary>A race with and without a ghost, taking turns, three processes each: the ghost's share of a frame.</summary>
    static void GhostCost()
    {
        var on = new List<Dictionary<string, double>>(); var off = new List<Dictionary<string, double>>();
        for (int i = 0; i < 5; i++)
        {
            if (i % 2 == 0) { on.Add(Child("ghost-on")); off.Add(Child("ghost-off")); }
            else { off.Add(Child("ghost-off")); on.Add(Child("ghost-on")); }
        }
        double onM = Median(on.Select(r => r["median"]).ToList()), offM = Median(off.Select(r => r["median"]).ToList());
        double onP = Median(on.Select(r => r["p95"]).ToList()), offP = Median(off.Select(r => r["p95"]).ToList());
        Console.WriteLine($"ghost, Map-10 race at {W}x{H}: on median {onM:0.00} ms p95 {onP:0.00} ms ({on[0]["ghostParts"]} parts, twice); off median {offM:0.00} ms p95 {offP:0.00} ms (medians of 5 runs each, taking turns)");
        double pass = Median(on.Select(r => r["pass"]).ToList());
        Console.WriteLine($"  frame time on against off: {(onM - offM) / offM:+0.0%;-0.0%} of the median (the difference is within the noise of a shared machine when it is negative)");
        Console.WriteLine($"  the ghost pass itself: median {pass:0.000} ms a frame = {pass / onM:P2} of the median frame, {pass / (1000.0 / 60):P2} of a 60 fps frame (goal <= 2 %)");
    }

    /// <summary>A bare program: open a window, draw one frame.</summary>
    static void BareFirstFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.DrawCube(Vector3.Zero, 1, 1, 1, Raylib_cs.Color.Red);
        Raylib.EndDrawing();
        Report(new() { ["first"] = SinceProcessStart() });
        Raylib.CloseWindow();
    }

    /// <summary>Plays the interface test scene (scene, UI, text) for a while and watches the collector.</summary>
    static int Play(double seconds)
    {
        long frames = 0, maxBytes = 0, total = 0, measured = 0;
        long last = 0;
        int gcs0 = 0;
        double maxPause = 0;
        var pauseSeen = TimeSpan.Zero;
        var clock = new Stopwatch();
        int limit = (int)(seconds * 60);
        DesktopHost.Run(MakeWorld(), Options("UiTest", limit + Warmup), host =>
        {
            frames++;
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (frames == Warmup) { gcs0 = GC.CollectionCount(0); pauseSeen = GC.GetTotalPauseDuration(); clock.Start(); }
            else if (frames > Warmup)
            {
                long d = now - last;
                total += d; measured++;
                maxBytes = Math.Max(maxBytes, d);
                var pause = GC.GetTotalPauseDuration();
                if (pause > pauseSeen) { maxPause = Math.Max(maxPause, (pause - pauseSeen).TotalMilliseconds); pauseSeen = pause; }
            }
            last = now;
        });
        return Report(new()
        {
            ["seconds"] = clock.Elapsed.TotalSeconds, ["frames"] = measured, ["bytesPerFrame"] = measured == 0 ? 0 : total / (double)measured,
            ["maxBytes"] = maxBytes, ["gcs"] = GC.CollectionCount(0) - gcs0, ["maxPause"] = maxPause,
        });
    }
}
