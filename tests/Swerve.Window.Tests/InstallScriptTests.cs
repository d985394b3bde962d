/*
 * Runs the real install.sh with sh on a mock archive whose program, metadata and icon are empty
 * files, so only the script's placing, linking and quoting are under test. One test installs under
 * awkward folder names and reads the Exec line back through CommandLine, which undoes the quoting
 * layers in order. The other installs, uninstalls, and checks what is gone and which cache tools
 * were called. Both find the script by climbing from the test's output folder to the repository
 * root, and both work inside a temporary folder of their own.
 */
using System.Diagnostics;
using System.Text;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// The archive's install script, run on a small copy of the unpacked archive into a folder whose
/// name has the characters a home folder may have, or named relative to where it is run: the menu
/// entry it writes must start the installed program, read by the rules of desktop entries (string
/// escapes, then the quoting of the command line, then %%), and so must its command in bin.
/// </summary>
public sealed class InstallScriptTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-install-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [SkippableTheory]
    [InlineData("plain", false)]
    [InlineData("My Games", false)]
    [InlineData("R&D \"team\" $HOME 100% back\\slash `x`|y", false)]
    [InlineData("games", true)]                 // PREFIX=games, from the folder the script is run in
    public void The_menu_entry_and_the_command_start_the_installed_program_whatever_the_folder_is_called(string folder, bool relative)
    {
        Needs.Linux("the archive and its script are for Linux");
        // Climbs until a folder holds Swerve.slnx, so the tests must run from somewhere below the
        // repository root; above it, Parent ends as null.
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repo.FullName, "Swerve.slnx"))) repo = repo.Parent!;
        string packaging = Path.Combine(repo.FullName, "tools", "packaging");
        string archive = Path.Combine(_dir, "archive");
        foreach (var sub in new[] { "lib/swerve", "share/applications", "share/metainfo", "share/icons/hicolor/16x16/apps" })
            Directory.CreateDirectory(Path.Combine(archive, sub));
        // Empty contents are enough, because the installed program is never run; the test only
        // compares paths and checks that the file exists.
        File.WriteAllText(Path.Combine(archive, "lib/swerve/Swerve"), "");
        File.WriteAllText(Path.Combine(archive, "share/metainfo/org.swerve.Swerve.metainfo.xml"), "");
        File.WriteAllText(Path.Combine(archive, "share/icons/hicolor/16x16/apps/swerve.png"), "");
        File.Copy(Path.Combine(packaging, "org.swerve.Swerve.desktop"), Path.Combine(archive, "share/applications/org.swerve.Swerve.desktop"));
        File.Copy(Path.Combine(packaging, "install.sh"), Path.Combine(archive, "install.sh"));

        string prefix = Path.Combine(_dir, folder);
        var run = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        run.ArgumentList.Add(Path.Combine(archive, "install.sh"));
        run.WorkingDirectory = _dir;
        // In the relative case the script gets just "games" and runs in _dir, so it must resolve
        // that to the same absolute folder the test holds in prefix; a menu entry with a relative
        // path would fail the comparison below.
        run.Environment["PREFIX"] = relative ? folder : prefix;
        using var p = Process.Start(run)!;
        string said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, said);

        string entry = File.ReadAllText(Path.Combine(prefix, "share/applications/org.swerve.Swerve.desktop"));
        // Single throws unless the entry has exactly one Exec line, so a duplicated or missing
        // line fails here.
        string exec = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        var args = CommandLine(exec);
        string program = Path.Combine(prefix, "lib/swerve/Swerve");
        // Comparing the whole list also proves that the path stayed one argument: "My Games" left
        // unquoted would split at its space into two.
        Assert.Equal(new[] { program }, args);
        // The result is null when bin/swerve is not a link, hence the null-conditional access in
        // the comparison that follows.
        var command = File.ResolveLinkTarget(Path.Combine(prefix, "bin/swerve"), returnFinalTarget: true);
        Assert.Equal(program, command?.FullName);
        // A link's target path can be right while nothing is there, so existence is checked
        // separately.
        Assert.True(command!.Exists, $"bin/swerve leads to {command.FullName}, which is not there");
    }

    [Fact]
    public void Uninstall_removes_what_install_put_there_and_refreshes_the_menu_and_icon_caches()
    {
        if (!OperatingSystem.IsLinux()) return;
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repo.FullName, "Swerve.slnx"))) repo = repo.Parent!;
        string packaging = Path.Combine(repo.FullName, "tools", "packaging");
        string archive = Path.Combine(_dir, "archive");
        foreach (var sub in new[] { "lib/swerve", "share/applications", "share/metainfo", "share/icons/hicolor/16x16/apps", "share/man/man6" })
            Directory.CreateDirectory(Path.Combine(archive, sub));
        foreach (var file in new[] { "lib/swerve/Swerve", "share/metainfo/org.swerve.Swerve.metainfo.xml", "share/icons/hicolor/16x16/apps/swerve.png", "share/man/man6/swerve.6.gz" })
            File.WriteAllText(Path.Combine(archive, file), "");
        File.Copy(Path.Combine(packaging, "org.swerve.Swerve.desktop"), Path.Combine(archive, "share/applications/org.swerve.Swerve.desktop"));
        File.Copy(Path.Combine(packaging, "install.sh"), Path.Combine(archive, "install.sh"));
        // The cache tools, standing in for the system's: each says what it was asked to refresh.
        string tools = Path.Combine(_dir, "tools"), calls = Path.Combine(_dir, "calls.txt");
        Directory.CreateDirectory(tools);
        foreach (var tool in new[] { "update-desktop-database", "gtk-update-icon-cache" })
        {
            // Each call appends one line, the tool's name and its arguments joined by spaces,
            // which is the form the assertions at the end look for.
            File.WriteAllText(Path.Combine(tools, tool), $"#!/bin/sh\necho \"{tool} $*\" >> '{calls}'\n");
            // The shell runs a command found through PATH only if it is executable, and a newly
            // written file is not.
            File.SetUnixFileMode(Path.Combine(tools, tool), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        string prefix = Path.Combine(_dir, "prefix");
        string Run(params string[] args)
        {
            var run = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
            run.ArgumentList.Add(Path.Combine(archive, "install.sh"));
            foreach (var a in args) run.ArgumentList.Add(a);
            run.Environment["PREFIX"] = prefix;
            run.Environment["PATH"] = tools + ":" + Environment.GetEnvironmentVariable("PATH");
            using var p = Process.Start(run)!;
            string said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, said);
            return said;
        }
        Run();
        // Shows that the man page really was installed, so that its absence after the uninstall
        // means something.
        Assert.True(File.Exists(Path.Combine(prefix, "share/man/man6/swerve.6.gz")));
        // Forgets the calls made while installing, so the lines read later can come only from the
        // uninstall.
        File.Delete(calls);
        Run("--uninstall");
        // Path.Exists is used because the list mixes files with a folder, lib/swerve, for which
        // File.Exists would be false either way.
        foreach (var gone in new[] { "bin/swerve", "lib/swerve", "share/applications/org.swerve.Swerve.desktop", "share/metainfo/org.swerve.Swerve.metainfo.xml",
                                     "share/icons/hicolor/16x16/apps/swerve.png", "share/man/man6/swerve.6.gz" })
            Assert.False(Path.Exists(Path.Combine(prefix, gone)), $"{gone} is still there");
        var refreshed = File.ReadAllLines(calls);
        Assert.Contains($"update-desktop-database -q {prefix}/share/applications", refreshed);
        Assert.Contains($"gtk-update-icon-cache -q -t {prefix}/share/icons/hicolor", refreshed);
    }

    /// <summary>The arguments of a desktop entry's Exec value.</summary>
    static List<string> CommandLine(string value)
    {
        // The string escapes of every value come first.
        var s = new StringBuilder();
        // A backslash and the character after it become one character; an unlisted one such as \\
        // or \$ gives the second character itself, and a lone backslash at the end is kept. A
        // backslash in a folder name is thus written as four in the file: this pass leaves two,
        // and the quoting pass below leaves one.
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length) { s.Append(value[i]); continue; }
            char c = value[++i];
            s.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => c });
        }
        // Then the command line: arguments apart by spaces; a quoted one keeps its spaces, and in it
        // a backslash makes the next " ` $ or \ plain. An unquoted argument may hold none of the
        // reserved characters.
        var args = new List<string>();
        string line = s.ToString();
        // The loop header has no step: each branch moves i itself, past a space, past a closing
        // quote, or up to the space that ends an unquoted argument.
        for (int i = 0; i < line.Length;)
        {
            if (line[i] == ' ') { i++; continue; }
            var arg = new StringBuilder();
            if (line[i] == '"')
            {
                // Starts after the opening quote and stops on the closing one. An escaped quote
                // does not end the argument, because the backslash is skipped and the character
                // behind it is appended in the same turn.
                for (i++; i < line.Length && line[i] != '"'; i++)
                {
                    if (line[i] == '\\' && i + 1 < line.Length && "\"`$\\".Contains(line[i + 1])) i++;
                    arg.Append(line[i]);
                }
                // Reaching the end of the line here means no closing quote was found.
                Assert.True(i < line.Length, $"an argument's quotes are not closed: {value}");
                i++;
            }
            else
            {
                for (; i < line.Length && line[i] != ' '; i++)
                {
                    Assert.False("\t\n\"'\\><~|&;$*?#()`".Contains(line[i]), $"a reserved character outside quotes: {value}");
                    arg.Append(line[i]);
                }
            }
            // Percent signs are undone last, on the finished argument: "100%%" in the entry gives
            // "100%" in the path. A single % is left as it is, so a folder name whose % was not
            // doubled passes this step unchanged.
            args.Add(arg.ToString().Replace("%%", "%"));
        }
        return args;
    }
}
