using System.Diagnostics;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// Runs the real executable in a window: on the display when there is one, else under a virtual
/// X screen (xvfb-run). Without either, window tests are skipped and say how to enable them.
/// </summary>
public static class GameProcess
{
    public const string HowToEnable = "no display and no xvfb-run: install Xvfb (apt-get install xvfb) or run with a DISPLAY";

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    public static string? XvfbRun => FindOnPath("xvfb-run");
    public static bool CanRun => HasDisplay || XvfbRun != null;

    /// <summary>Whether a program of that name is on the PATH.</summary>
    internal static bool OnPath(string name) => FindOnPath(name) != null;

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The built Swerve.dll of the same configuration as these tests.</summary>
    public static string GameDll()
    {
        // tests/Swerve.Window.Tests/bin/<Configuration>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        var repo = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(repo, "src", "Swerve", "bin", config, tfm, "Swerve.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"build src/Swerve first: {dll} is missing");
        return dll;
    }

    public sealed record Result(int ExitCode, string Output);

    /// <summary>How a started game ended: its exit code and what it wrote to each stream.</summary>
    public sealed record Outcome(int Code, string Out, string Err)
    {
        public string Output => Out + Err;
    }

    /// <summary>Runs the game in a window (on the display, else on a virtual screen) with
    /// <paramref name="args"/> and waits for it to end.</summary>
    public static Result Run(params string[] args)
    {
        var o = Start(args, window: true);
        return new Result(o.Code, o.Output);
    }

    /// <summary>As <see cref="Run"/>, with extra environment variables.</summary>
    public static Result RunWith(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var o = Start(args, window: true, setUp: psi => { foreach (var (k, v) in environment) psi.Environment[k] = v; });
        return new Result(o.Code, o.Output);
    }

    /// <summary>
    /// The one way the tests start the game: the built Swerve.dll through dotnet (or
    /// <paramref name="program"/>, a native build), in a window when <paramref name="window"/> is
    /// true, with <paramref name="setUp"/> changing the environment or the working folder; it waits
    /// for the game to end (a game that does not end in <paramref name="timeoutSeconds"/> is killed
    /// and fails the test) and reads both streams whole.
    /// </summary>
    public static Outcome Start(IEnumerable<string> args, bool window = false, string? program = null,
        Action<ProcessStartInfo>? setUp = null, int timeoutSeconds = 120)
    {
        var list = args.ToArray();
        var outcome = StartOnce(list, window, program, setUp, timeoutSeconds);
        // Virtual screens started at the same moment (other test processes on this machine) can
        // take the same display number, and the loser's game then finds no screen: try once more
        // on another number.
        if (window && !HasDisplay && outcome.Output.Contains("Failed to open display", StringComparison.Ordinal))
            outcome = StartOnce(list, window, program, setUp, timeoutSeconds);
        return outcome;
    }

    static Outcome StartOnce(string[] args, bool window, string? program, Action<ProcessStartInfo>? setUp, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var command = new List<string>();
        bool xvfb = window && !HasDisplay;
        if (xvfb)
        {
            psi.FileName = XvfbRun!;
            command.AddRange(UnderXvfb(program ?? Dotnet));
        }
        else psi.FileName = program ?? Dotnet;
        if (program == null) command.Add(GameDll());
        command.AddRange(args);
        foreach (var a in command) psi.ArgumentList.Add(a);
        setUp?.Invoke(psi);
        using var p = Process.Start(psi)!;
        using var screen = xvfb ? new LeftoverScreen(psi) : null;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish in {timeoutSeconds} s");
        }
        if (!xvfb) return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
        var (code, err) = GameExit(p.ExitCode, stderr.Result);
        return new Outcome(code, stdout.Result, err);
    }

    const string ExitMark = "swerve-test: exit ";

    /// <summary>The arguments of xvfb-run that run <paramref name="program"/> (and the arguments
    /// that follow) on a display of its own and tell the program's exit code on standard error:
    /// xvfb-run now and then fails to remove its own temporary folder and then exits 5 itself,
    /// which is also a code of the game's.</summary>
    internal static IEnumerable<string> UnderXvfb(string program) => new[]
    {
        "-n", FreeDisplayNumber().ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x1024x24",
        "sh", "-c", "\"$0\" \"$@\"; c=$?; echo \"" + ExitMark + "$c\" >&2; exit $c", program,
    };

    /// <summary>The game's own exit code and its standard error without the line that told it.</summary>
    internal static (int Code, string Err) GameExit(int reported, string stderr)
    {
        int at = stderr.LastIndexOf(ExitMark, StringComparison.Ordinal);
        if (at < 0) return (reported, stderr);
        int end = stderr.IndexOf('\n', at);
        var number = stderr[(at + ExitMark.Length)..(end < 0 ? stderr.Length : end)].Trim();
        var rest = stderr[..at] + (end < 0 ? "" : stderr[(end + 1)..]);
        return (int.TryParse(number, out int code) ? code : reported, rest);
    }

    /// <summary>
    /// Ends, when it is disposed, the virtual screen that an xvfb-run started with <paramref name="psi"/>
    /// (its "-n" display) if that screen outlived it: xvfb-run that cannot remove its temporary
    /// folder exits 5 before it stops its screen, which then runs on for ever, keeping every file
    /// the test run had open (a lock held by whoever started the tests, say). Only an Xvfb of that
    /// display, as its lock file names it, whose xvfb-run is gone, is ended.
    /// </summary>
    internal sealed class LeftoverScreen(ProcessStartInfo psi) : IDisposable
    {
        public void Dispose()
        {
            var args = psi.ArgumentList;
            int at = args.IndexOf("-n");
            if (at < 0 || at + 1 >= args.Count || !int.TryParse(args[at + 1], out int display)) return;
            try
            {
                var lockFile = $"/tmp/.X{display}-lock";
                if (!File.Exists(lockFile) || !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid)) return;
                var command = File.ReadAllText($"/proc/{pid}/cmdline").Split('\0');
                if (command.Length < 2 || Path.GetFileName(command[0]) != "Xvfb" || command[1] != ":" + args[at + 1]) return;
                // A screen whose xvfb-run still runs is in use (the number taken again by another run).
                var stat = File.ReadAllText($"/proc/{pid}/stat");
                var parent = stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1];
                if (File.Exists($"/proc/{parent}/cmdline") && File.ReadAllText($"/proc/{parent}/cmdline").Contains("xvfb-run", StringComparison.Ordinal)) return;
                using var server = Process.GetProcessById(pid);
                // SIGTERM first, so that the screen takes its lock file and socket with it.
                using (var term = Process.Start("kill", new[] { pid.ToString(System.Globalization.CultureInfo.InvariantCulture) })) term?.WaitForExit();
                if (!server.WaitForExit(10_000)) server.Kill();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
    }

    /// <summary>The dotnet host running these tests, else the one on the path.</summary>
    internal static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>A display number no X server holds, picked at random from a wide range so that
    /// test runs started together rarely pick the same one (xvfb-run -a takes the lowest free one,
    /// which parallel runs race for).</summary>
    internal static int FreeDisplayNumber()
    {
        while (true)
        {
            int n = Random.Shared.Next(1000, 50000);
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        }
    }
}

/// <summary>A test that needs a window: skipped (with the way to enable it) where none can be had.
/// It may also skip itself while it runs (<see cref="Needs"/>).</summary>
public sealed class WindowFactAttribute : SkippableFactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.CanRun) Skip = GameProcess.HowToEnable;
    }
}

/// <summary>What a test needs of this machine: each call reports the test skipped, with the reason,
/// where the need is not met (the test must be a skippable fact or theory).</summary>
static class Needs
{
    /// <summary>A virtual X screen and xdotool to press keys and click the window as a player;
    /// <paramref name="screenshots"/>: also ImageMagick's import to read the window back.</summary>
    public static void Clicks(bool screenshots = false)
    {
        Linux("the tests click an X11 window");
        Skip.If(!GameProcess.OnPath("xvfb-run"), "needs xvfb-run to click a window: sudo apt-get install xvfb xauth");
        Skip.If(!GameProcess.OnPath("xdotool"), "needs xdotool to click the window: sudo apt-get install xdotool");
        Skip.If(screenshots && !GameProcess.OnPath("import"), "needs ImageMagick's import to read the window: sudo apt-get install imagemagick");
    }

    public static void Linux(string why) => Skip.IfNot(OperatingSystem.IsLinux(), "Linux only: " + why);
}
