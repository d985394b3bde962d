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

    /// <summary>Runs the game with <paramref name="args"/> and waits for it to end.</summary>
    public static Result Run(params string[] args)
    {
        var result = RunOnce(args);
        // Virtual screens started at the same moment (other test processes on this machine) can
        // take the same display number, and the loser's game then finds no screen: try once more
        // on another number.
        if (!HasDisplay && result.Output.Contains("Failed to open display", StringComparison.Ordinal)) result = RunOnce(args);
        return result;
    }

    static Result RunOnce(string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay) psi.FileName = "dotnet";
        else
        {
            psi.FileName = XvfbRun!;
            foreach (var a in new[] { "-n", FreeDisplayNumber().ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x1024x24", "dotnet" })
                psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException("the game did not finish in 2 minutes"); }
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>A display number no X server holds, picked at random from a wide range so that
    /// test runs started together rarely pick the same one (xvfb-run -a takes the lowest free one,
    /// which parallel runs race for).</summary>
    static int FreeDisplayNumber()
    {
        while (true)
        {
            int n = Random.Shared.Next(1000, 50000);
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        }
    }
}

/// <summary>A test that needs a window: skipped (with the way to enable it) where none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.CanRun) Skip = GameProcess.HowToEnable;
    }
}
