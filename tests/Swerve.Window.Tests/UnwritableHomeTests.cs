using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// A home folder the game cannot make its store in is named in the one line: the folder that is
/// missing (HOME=/nonexistent names /nonexistent, not the / it cannot be made in). Root can make
/// any folder, so as root the game runs as the user nobody (setpriv); without setpriv it is skipped.
/// </summary>
public sealed class UnwritableHomeTests
{
    [Theory]
    [InlineData("/nonexistent", "the folder /nonexistent of the store does not exist and cannot be made: permission denied")]
    [InlineData("/nonexistent/deeper", "the folder /nonexistent of the store does not exist and cannot be made: permission denied")]
    [InlineData("/proc", "the folder /proc/.local of the store does not exist and cannot be made: permission denied")]   // not "the disk is full"
    public void The_line_names_the_folder_that_cannot_be_made(string home, string line)
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/nonexistent")) return;
        bool root = Environment.UserName == "root";
        if (root && !GameProcess.OnPath("setpriv")) return;
        var o = GameProcess.Start(["--headless", "--frames", "1"], timeoutSeconds: 60, setUp: psi =>
        {
            if (root)
            {
                // The same command, as nobody.
                var command = new List<string> { "--reuid=65534", "--regid=65534", "--clear-groups", psi.FileName };
                command.AddRange(psi.ArgumentList);
                psi.FileName = "setpriv";
                psi.ArgumentList.Clear();
                foreach (var a in command) psi.ArgumentList.Add(a);
                psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
            }
            psi.Environment["HOME"] = home;
            psi.Environment.Remove("XDG_DATA_HOME");
            psi.Environment.Remove("XDG_CONFIG_HOME");
            psi.WorkingDirectory = "/";
        });
        Assert.True(o.Code == 5, o.Output);
        Assert.Contains("swerve: cannot open the store: " + line, o.Err);
    }
}
