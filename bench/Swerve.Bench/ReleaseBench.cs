using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Swerve.Bench;

/// <summary>
/// Whole-process benchmarks of the native release build, each as a ratio from one run
/// (<c>release [--native PATH] [--against PATH] [--pairs N]</c>):
/// <list type="number">
/// <item>Start to the first window frame: the native game against a bare Raylib window program
/// (also a native build, bench/Swerve.BareWindow), alternated, N pairs; each process prints the
/// wall-clock time its first frame was shown (SWERVE_TRACE_STARTUP=1), measured from the moment it
/// was started. With --against, a second native build of the game takes its turn in every round
/// too, so two builds are compared in one run; each round starts with the next of them in turn.</item>
/// <item>Start to the end of the first headless Map-10 race of the native game (a fresh store, the
/// recorded race bench/scripts/map10-race.txt): the race's own speed (game time over the time from
/// the first scene to the end) and the whole process against the race's game time / 1000.</item>
/// <item>Peak memory (maximum resident set) of a windowed scripted race: the native build against
/// the JIT build (dotnet Swerve.dll), alternated.</item>
/// </list>
/// Windows open on one Xvfb server started for the run when no DISPLAY is set. It builds what it
/// needs first (dotnet publish). The machine may be shared: pin it with taskset and read medians.
/// </summary>
static partial class ReleaseBench
{
    [GeneratedRegex(@"startup: (.*?) at unix (\d+) us")]
    private static partial Regex Mark();

    [GeneratedRegex(@"([\d.]+) s of game time")]
    private static partial Regex GameTime();

    [GeneratedRegex(@"maxrss (\d+)")]
    private static partial Regex MaxRss();

    sealed class BenchFailure(string message) : Exception(message);

    static readonly string Root = FindRoot();

    public static int Run(string[] args)
    {
        string? native = null, against = null;
        int pairs = 7;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--native" when i + 1 < args.Length: native = args[++i]; break;
                case "--against" when i + 1 < args.Length: against = args[++i]; break;
                case "--pairs" when i + 1 < args.Length: pairs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: Swerve.Bench release [--native PATH] [--against PATH] [--pairs N]");
                    return 2;
            }
        }
        var tmp = Directory.CreateTempSubdirectory("swerve-bench-").FullName;
        Process? server = null;
        try
        {
            if (native == null)
            {
                Publish("src/Swerve/Swerve.csproj", Path.Combine(tmp, "game"));
                native = Path.Combine(tmp, "game", "Swerve");
            }
            Publish("bench/Swerve.BareWindow/Swerve.BareWindow.csproj", Path.Combine(tmp, "bare"));
            var bare = Path.Combine(tmp, "bare", "Swerve.BareWindow");
            Sh("dotnet", "build", "src/Swerve/Swerve.csproj", "-c", "Release", "-nologo", "-v", "q");
            string[] jit = ["dotnet", Path.Combine(Root, "src/Swerve/bin/Release/net10.0/Swerve.dll")];
            server = StartDisplay();

            FirstFrame(native, against, bare, tmp, pairs);
            HeadlessRace(native, tmp);
            PeakMemory(native, jit, tmp);
            return 0;
        }
        catch (Exception e) when (e is BenchFailure or System.ComponentModel.Win32Exception)
        {
            // A command that failed, or one that could not be started (a wrong --native path).
            Console.Error.WriteLine($"bench: {e.Message}");
            return 1;
        }
        finally
        {
            if (server != null) Terminate(server);
            try { Directory.Delete(tmp, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>1. First frame, alternated pairs. Each game run has a store of its own that it has
    /// seen before (a player's second start, not the first-run tutorial set-up).</summary>
    static void FirstFrame(string native, string? against, string bare, string tmp, int pairs)
    {
        var gameMs = new List<double>();
        var otherMs = new List<double>();
        var bareMs = new List<double>();
        string[] Game(string exe, string name) => [exe, "--frames", "1", "--window", "540x960",
            "--store", Path.Combine(tmp, name, "store.db"), "--settings", Path.Combine(tmp, name, "settings.json")];
        string[] game = Game(native, "ff"), other = against != null ? Game(against, "ff-against") : [];
        Exec(game, traced: false);  // makes the store
        if (against != null) Exec(other, traced: false);
        // Each round starts with the next one in turn: a run right after another game's window
        // came out a few per cent faster or slower than one after the bare window.
        var turns = new List<(string[] Command, List<double> Ms)> { (game, gameMs) };
        if (against != null) turns.Add((other, otherMs));
        turns.Add(([bare], bareMs));
        for (int i = 0; i < pairs; i++)
            for (int j = 0; j < turns.Count; j++)
            {
                var (command, ms) = turns[(i + j) % turns.Count];
                ms.Add(FirstFrameMs(Timed(command).Marks));
            }
        double g = Median(gameMs), b = Median(bareMs);
        Say($"first frame: native game median {g:0.0} ms {List(gameMs, 1)}");
        if (against != null) Say($"first frame: --against build median {Median(otherMs):0.0} ms {List(otherMs, 1)}");
        Say($"first frame: bare Raylib window median {b:0.0} ms {List(bareMs, 1)}");
        Say($"first frame: ratio {g / b:0.00}x (goal <= 1.2x)");
        if (against != null) Say($"first frame: --against build ratio {Median(otherMs) / b:0.00}x; game / --against {g / Median(otherMs):0.00}x");
    }

    /// <summary>2. The first headless Map-10 race of a process, on a fresh store each time.</summary>
    static void HeadlessRace(string native, string tmp)
    {
        var script = Path.Combine(Root, "bench/scripts/map10-race.txt");
        int frames = FramesOf(script);
        var races = new List<double>();
        var wholes = new List<double>();
        double gameTime = 0;
        for (int i = 0; i < 5; i++)
        {
            var store = Path.Combine(tmp, $"race{i}", "store.db");
            var (marks, total, _) = Timed([native, "--headless", "--scene", "Map-10", "--seed", "7", "--input", script,
                "--frames", frames.ToString(CultureInfo.InvariantCulture), "--store", store]);
            var end = marks.Keys.FirstOrDefault(k => k.StartsWith("headless end", StringComparison.Ordinal))
                ?? throw new BenchFailure($"no headless end mark in {string.Join(", ", marks.Keys)}");
            gameTime = double.Parse(GameTime().Match(end).Groups[1].Value, CultureInfo.InvariantCulture);
            races.Add((marks[end] - marks["headless first scene"]) / 1000.0);
            wholes.Add(total / 1000.0);
        }
        double r = Median(races), w = Median(wholes);
        Say($"headless Map-10: {frames} frames, {gameTime:0.00} s of game time");
        Say($"headless Map-10: the race {r:0.0} ms median {List(races, 1)} = {gameTime * 1000 / r:0}x real time (goal >= 2000x)");
        Say($"headless Map-10: the whole process {w:0.0} ms median {List(wholes, 1)}; game time / 1000 = {gameTime:0.0} ms; ratio {w / gameTime:0.00} (goal <= 2)");
    }

    /// <summary>3. Peak memory of a windowed scripted race (Map-01 won on the keys), native against JIT.</summary>
    static void PeakMemory(string native, string[] jit, string tmp)
    {
        var raceScript = Path.Combine(Root, "tests/Swerve.Window.Tests/Scripts/map01-win.txt");
        var rss = new Dictionary<string, List<double>> { ["native"] = [], ["jit"] = [] };
        for (int i = 0; i < 3; i++)
        {
            foreach (var (kind, cmd) in new[] { ("native", new[] { native }), ("jit", jit) })
            {
                var dir = Path.Combine(tmp, $"mem-{kind}-{i}");
                string[] full = ["/usr/bin/time", "-f", "maxrss %M", .. cmd, "--frames", "1420", "--input", raceScript,
                    "--window", "540x960", "--store", Path.Combine(dir, "store.db"), "--settings", Path.Combine(dir, "settings.json")];
                var output = Timed(full).Output;
                var kb = MaxRss().Matches(output).LastOrDefault() ?? throw new BenchFailure($"no maxrss line from {string.Join(' ', full)}");
                rss[kind].Add(int.Parse(kb.Groups[1].Value, CultureInfo.InvariantCulture) / 1024.0);
            }
        }
        double n = Median(rss["native"]), j = Median(rss["jit"]);
        Say($"peak memory, windowed Map-01 race: native {n:0} MB {List(rss["native"], 0)}, JIT {j:0} MB {List(rss["jit"], 0)}; ratio {n / j:0.00} (goal <= 1)");
    }

    /// <summary>The checkout this benchmark was built from: the nearest folder up holding Swerve.slnx.</summary>
    static string FindRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Swerve.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("no Swerve.slnx above the working folder or the benchmark");
    }

    static void Publish(string project, string output) =>
        Sh("dotnet", "publish", project, "-c", "Release", "-r", "linux-x64", "-o", output, "-nologo", "-v", "q");

    /// <summary>Runs a build step in the checkout, its output dropped and its errors shown; a failure stops the run.</summary>
    static void Sh(params string[] command)
    {
        var start = new ProcessStartInfo(command[0]) { WorkingDirectory = Root, RedirectStandardOutput = true };
        foreach (var arg in command.Skip(1)) start.ArgumentList.Add(arg);
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new BenchFailure($"{string.Join(' ', command)} exited {p.ExitCode}");
    }

    /// <summary>One virtual X screen for the whole run (unless there is a display): starting a server
    /// per process would add its own start-up to both sides of every ratio.</summary>
    static Process? StartDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd 1: the server writes the display number it found free on its standard output.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            Terminate(server);
            throw new BenchFailure("Xvfb did not start");
        }
        Environment.SetEnvironmentVariable("DISPLAY", ":" + number.Trim());
        return server;
    }

    /// <summary>Stops the server as a terminal would (SIGTERM), so it removes its socket and lock file.</summary>
    static void Terminate(Process server)
    {
        using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        if (!server.WaitForExit(5000)) server.Kill();
        server.Dispose();
    }

    /// <summary>Runs a command to its end: its exit code, standard output and standard error.</summary>
    static (int ExitCode, string Out, string Err) Exec(string[] command, bool traced)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in command.Skip(1)) start.ArgumentList.Add(arg);
        if (traced) start.Environment["SWERVE_TRACE_STARTUP"] = "1";
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    static long UnixMicroseconds() => (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10;

    /// <summary>Runs a command traced: its marks (microseconds after it was started, in the order
    /// first printed), its whole time in microseconds and its output.</summary>
    static (Dictionary<string, long> Marks, long Total, string Output) Timed(string[] command)
    {
        long start = UnixMicroseconds();
        var (code, stdout, stderr) = Exec(command, traced: true);
        long end = UnixMicroseconds();
        if (code != 0) throw new BenchFailure($"{string.Join(' ', command)} exited {code}\n{stdout}\n{stderr}");
        var marks = new Dictionary<string, long>();
        foreach (Match m in Mark().Matches(stderr))
            marks[m.Groups[1].Value] = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) - start;
        return (marks, end - start, stdout + stderr);
    }

    static double FirstFrameMs(Dictionary<string, long> marks)
    {
        foreach (var (what, us) in marks)
            if (what.StartsWith("first frame", StringComparison.Ordinal)) return us / 1000.0;
        throw new BenchFailure($"no first frame mark in {string.Join(", ", marks.Select(m => $"{m.Key}: {m.Value}"))}");
    }

    /// <summary>The frames a script runs: its waits, and one more for the last input.</summary>
    static int FramesOf(string script) =>
        File.ReadLines(script).Select(l => l.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            .Where(p => p.Length > 1 && p[0] == "wait").Sum(p => int.Parse(p[1], CultureInfo.InvariantCulture)) + 1;

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>The values sorted, each rounded to <paramref name="decimals"/>: "[12.7, 12.9]".</summary>
    static string List(List<double> values, int decimals) =>
        "[" + string.Join(", ", values.Order().Select(v => Math.Round(v, decimals).ToString(decimals == 0 ? "0" : "0.0", CultureInfo.InvariantCulture))) + "]";

    static void Say(FormattableString line) => Console.WriteLine(FormattableString.Invariant(line));
}
