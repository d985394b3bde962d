using System.Diagnostics;

namespace Swerve.Tests.Shared;

/// <summary>
/// Root writes a read-only file and reads an unreadable one, so a test that needs a file the game
/// may not touch runs the game (or another child) as the unprivileged user nobody, through
/// util-linux's setpriv, over a folder handed to that user. For any other user nothing changes.
/// </summary>
static class Unprivileged
{
    const string Nobody = "65534";

    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    static readonly string? Setpriv = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, "setpriv"))
        .FirstOrDefault(File.Exists);

    /// <summary>Why such a test cannot run here, or null when it can.</summary>
    public static string? CannotRun =>
        IsRoot && Setpriv == null ? "running as root, and without setpriv (util-linux) the game cannot run as another user" : null;

    /// <summary>As root: hands <paramref name="folder"/> and everything in it to nobody (keeping
    /// the files' modes) and makes <paramref name="psi"/> start its program as nobody, with that
    /// folder as its home.</summary>
    public static void Run(ProcessStartInfo psi, string folder)
    {
        if (!IsRoot) return;
        using (var chown = Process.Start("chown", ["-R", Nobody + ":" + Nobody, folder])!) chown.WaitForExit();
        var command = new List<string> { "--reuid=" + Nobody, "--regid=" + Nobody, "--clear-groups", psi.FileName };
        command.AddRange(psi.ArgumentList);
        psi.ArgumentList.Clear();
        foreach (var a in command) psi.ArgumentList.Add(a);
        psi.FileName = Setpriv!;
        psi.Environment["HOME"] = folder;
    }
}
