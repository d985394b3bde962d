/*
 * Measures frame times of a recorded race frame replayed by a plain Raylib loop, and sets them
 * beside the game's own race and an older build's. Compare drives the runs: it starts one process
 * per measurement through Child, which turns the printed result line into a dictionary, and then
 * prints medians and ratios. Bare does the replay in two stages, first running the race to capture
 * one frame, then opening its own window to draw it repeatedly. DrawAllocations runs separately
 * from these and sums what the scene renderer reports allocating.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Swerve.Desktop;

namespace Swerve.RenderBench;

/// <summary>
/// The race frame against a bare Raylib-cs program drawing the same: the game runs a race to frame
/// <see cref="SnapshotFrame"/> and keeps every draw of that frame (meshes, colours, placements,
/// light and camera); then a plain loop opens a window of the same size and draws those meshes
/// with the same shader, the same sky and the same letterbox (straight into the window, as the
/// game does when the play area fills it), nothing of the game in the loop. Both take turns with
/// an older build's race (<c>race-compare OLD_RENDERBENCH_DLL</c>), three runs each per size.
/// </summary>
static unsafe class BareRace
{
    /// <summary>
    /// Recording is switched on once 239 frames are drawn and collected at 240, so the list holds
    /// the draws of one frame. The race is asked for 241 frames, which leaves room for both
    /// callbacks.
    /// </summary>
    const int SnapshotFrame = 240;

    /// <summary>
    /// Returns the median and p95 frame time in ms and the number of instanced draws, under the key
    /// names that Compare reads.
    /// </summary>
    public static Dictionary<string, double> Bare(int w, int h)
    {
        List<SceneRenderer.DrawRecord>? draws = null;
        SceneRenderer.LightRecord light = default;
        MapLook? look = null;
        bool straight = false;
        RaceFrames.Run(RaceFrames.RaceWorld(), RaceFrames.Options("Map-10", SnapshotFrame + 1, w, h), host =>
        {
            if (host.FramesDrawn == SnapshotFrame - 1) host.Scene.Recording = new();
            else if (host.FramesDrawn == SnapshotFrame)
            {
                draws = host.Scene.Recording;
                // Detaching the list keeps later frames from adding their draws to the captured
                // one.
                host.Scene.Recording = null;
                light = host.Scene.LastLight;
                look = host.Scene.Look;
                straight = host.DrawsStraight;
            }
        });
        if (draws == null || look == null) throw new InvalidOperationException("no race frame recorded");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(w, h, "bare race");
        // No frame limiter, or the times would measure its wait instead of the drawing.
        Raylib.SetTargetFPS(0);
        // Generating a mesh also uploads it, so the window must already be open. The order matters
        // at one place: index 3, the plane, is looked up again in the draw loop.
        var meshes = new[] { Raylib.GenMeshCube(1, 1, 1), Raylib.GenMeshSphere(0.5f, 10, 16), Raylib.GenMeshCylinder(0.5f, 1f, 16), Raylib.GenMeshPlane(1, 1, 1, 1), Raylib.GenMeshCone(0.5f, 1f, 12) };
        // Recorded meshes carry GPU handles from the race's window, so each is replaced by this
        // window's mesh with the same vertex and triangle counts. The shapes must therefore differ
        // in those counts, and a shape missing from the array makes First throw.
        Mesh Same(Mesh m) => meshes.First(x => x.VertexCount == m.VertexCount && x.TriangleCount == m.TriangleCount);
        var list = draws.Select(d => (mesh: Same(d.Mesh), d.Colour, d.Mode, d.Placements)).ToList();
        var shader = Raylib.LoadShaderFromMemory(SceneRenderer.VertexShader, SceneRenderer.FragmentShader);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // DrawMeshInstanced takes the per-instance matrix from the attribute in the model matrix
        // slot, hence an attribute location here and not a uniform one.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        void Set(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        // Light, fog and eye are set once, because the replayed frame never changes; only the mode
        // varies between draws.
        Set("lightDir", light.LightDir); Set("lightColor", light.LightColor); Set("skyFill", light.SkyFill); Set("groundFill", light.GroundFill);
        Set("viewPos", light.Eye); Set("fogColor", light.FogColor);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), light.Ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), light.FogRange, ShaderUniformDataType.Vec2);
        int locMode = Raylib.GetShaderLocation(shader, "mode");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // Expects channels from 0 to 1 and truncates: 0.5 gives 127.
        static Raylib_cs.Color C(Vector3 v) => new((byte)(v.X * 255), (byte)(v.Y * 255), (byte)(v.Z * 255), (byte)255);
        var area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int tw = (int)area.Width, th = (int)area.Height;
        var target = straight ? default : Raylib.LoadRenderTexture(tw, th);
        float pitch = MathF.Asin(-Vector3.Normalize(light.Camera.Target - light.Camera.Position).Y);
        // Height of the sky gradient, down to the horizon. Pitch is positive looking down, and
        // FovY * PI / 360 is half the field of view in radians. With th = 960, a 60 degree view
        // and a pitch of 15 degrees: 960 * (0.5 - 0.232) is about 257.2, plus 2 and rounded up
        // gives 260. A level camera gives 482.
        int skyH = (int)MathF.Ceiling(th * (0.5f - 0.5f * MathF.Tan(pitch) / MathF.Tan(light.Camera.FovY * MathF.PI / 360f)) + 2);
        var times = new List<double>();
        var sw = Stopwatch.StartNew();
        for (int f = 1; f <= RaceFrames.Frames && !Raylib.WindowShouldClose(); f++)
        {
            if (straight) Raylib.BeginDrawing(); else Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(C(look.Horizon));
            Raylib.DrawRectangleGradientV(0, 0, tw, skyH, C(look.SkyTop), C(look.Horizon));
            Raylib.BeginMode3D(light.Camera);
            foreach (var (mesh, colour, mode, m) in list)
            {
                Raylib.SetShaderValue(shader, locMode, mode, ShaderUniformDataType.Float);
                // The plane has a single face, so culling is off while it is drawn and it shows
                // from below too.
                bool flat = mesh.VertexCount == meshes[3].VertexCount;
                if (flat) Rlgl.DisableBackfaceCulling();
                // Draws with a mode above 1.5 are still depth tested but write no depth, so they
                // do not hide what is drawn after them. Both states are restored after the draw,
                // or they would leak into the next mesh.
                if (mode > 1.5f) Rlgl.DisableDepthMask();
                material.Maps[(int)MaterialMapIndex.Diffuse].Color = colour;
                // Pins the placements so the native call reads the managed array in place.
                fixed (Matrix4x4* p = m) Raylib.DrawMeshInstanced(mesh, material, p, m.Length);
                if (flat) Rlgl.EnableBackfaceCulling();
                if (mode > 1.5f) Rlgl.EnableDepthMask();
            }
            Raylib.EndMode3D();
            if (!straight)
            {
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(12, 12, 16, 255));
                // The negative source height flips the image, since OpenGL stores render textures
                // bottom up.
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(area.X, area.Y, area.Width, area.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
            Raylib.EndDrawing();
            // The time spans a whole loop turn, including the buffer swap in EndDrawing. Warm-up
            // frames are drawn but not counted.
            if (f > RaceFrames.Warmup) times.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
        }
        Raylib.CloseWindow();
        var sorted = times.Order().ToList();
        return new() { ["median"] = sorted[sorted.Count / 2], ["p95"] = sorted[(int)(sorted.Count * 0.95)], ["calls"] = list.Count };
    }

    /// <summary>Managed bytes the scene renderer allocates in racing frames (after the warm-up), in all and at most in one frame.</summary>
    public static Dictionary<string, double> DrawAllocations(int w, int h)
    {
        long total = 0, max = 0, frames = 0, allocating = 0;
        RaceFrames.Run(RaceFrames.RaceWorld(), RaceFrames.Options("Map-10", RaceFrames.Frames, w, h), host =>
        {
            if (host.FramesDrawn <= RaceFrames.Warmup) return;
            total += host.Scene.DrawBytes; max = Math.Max(max, host.Scene.DrawBytes); frames++;
            // Goes to standard error, apart from the standard output that carries results.
            if (host.Scene.DrawBytes > 0) { allocating++; Console.Error.WriteLine($"frame {host.FramesDrawn}: {host.Scene.DrawBytes} bytes"); }
        });
        return new() { ["frames"] = frames, ["allocatingFrames"] = allocating, ["drawBytes"] = total, ["maxDrawBytes"] = max };
    }

    /// <summary>Our race, the older build's race and the bare program, taking turns, <paramref name="runs"/> runs each, at each size (default 540×960 and 1080×1920).</summary>
    public static void Compare(string oldBench, int runs, params (int W, int H)[] sizes)
    {
        if (sizes.Length == 0) sizes = [(540, 960), (1080, 1920)];
        foreach (var (w, h) in sizes)
        {
            var ours = new List<Dictionary<string, double>>(); var old = new List<Dictionary<string, double>>(); var bare = new List<Dictionary<string, double>>();
            string size = w.ToString(CultureInfo.InvariantCulture), high = h.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < runs; i++)
            {
                var order = new (List<Dictionary<string, double>> into, Func<Dictionary<string, double>> run)[]
                {
                    (ours, () => Child(null, "race", size, high)), (old, () => Child(oldBench, "race", size, high)), (bare, () => Child(null, "race-bare", size, high)),
                };
                // Rotates the starting entry: run 0 goes ours, old, bare; run 1 old, bare, ours;
                // run 2 bare, ours, old. Over three runs each program takes each position once, so
                // drift in the machine's speed is shared.
                for (int k = 0; k < 3; k++) { var (into, run) = order[(k + i) % 3]; into.Add(run()); }
            }
            // Takes the middle of the ordered values, index 1 of 3, or the upper middle for an
            // even count. A key absent from any run throws, so the older build is asked only for
            // median, p95 and calls.
            double M(List<Dictionary<string, double>> runs, string key) => runs.Select(r => r[key]).Order().ToList()[runs.Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"race frame, Map-10, {w}x{h}: this build median {M(ours, "median"):0.00} ms p95 {M(ours, "p95"):0.00} ms ({M(ours, "calls")} draws, {M(ours, "bytesPerFrame"):0.0} B/frame, max {M(ours, "maxBytes")}); older build median {M(old, "median"):0.00} ms p95 {M(old, "p95"):0.00} ms ({M(old, "calls")} draws); bare program median {M(bare, "median"):0.00} ms p95 {M(bare, "p95"):0.00} ms ({M(bare, "calls")} draws); medians of {runs} runs each, taking turns"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ratios: this/older {M(ours, "median") / M(old, "median"):0.00}x (goal <= 1.3x); this/bare {M(ours, "median") / M(bare, "median"):0.00}x (goal <= 1.5x)"));
        }
    }

    /// <summary>
    /// Runs a benchmark in a fresh dotnet process, so no JIT state, heap or window carries over
    /// between measurements. A null dll means this same assembly.
    /// </summary>
    internal static Dictionary<string, double> Child(string? dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll ?? typeof(BareRace).Assembly.Location);
        // Another build starts in its own folder, so relative paths resolve there.
        if (dll != null) psi.WorkingDirectory = Path.GetDirectoryName(Path.GetFullPath(dll))!;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var result = new Dictionary<string, double>();
        string? line;
        // Output is read to its end before waiting for exit; a child blocked on a full pipe would
        // otherwise never finish. A line such as "RESULT median=4.1 calls=37" gives two entries,
        // other lines are ignored, and a repeated key keeps its last value.
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith("RESULT ", StringComparison.Ordinal))
                foreach (var kv in line[7..].Split(' ')) { var s = kv.Split('='); result[s[0]] = double.Parse(s[1], CultureInfo.InvariantCulture); }
        p.WaitForExit();
        if (result.Count == 0) throw new InvalidOperationException($"benchmark '{dll} {string.Join(' ', args)}' reported nothing");
        return result;
    }
}
