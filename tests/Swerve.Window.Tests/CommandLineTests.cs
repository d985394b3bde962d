/*
 * Runs the game as a separate process and checks its exit code, its two output streams and what it
 * leaves on disk. Run starts the process through GameProcess and hands back code, output and
 * errors; the tests then inspect the store, either by checking that its file is absent or by a
 * second process with --dump-store. The exit codes expected here are 0 for success, 2 for a bad
 * option or input script, 3 for bad game data and 4 for a store already in use. The attribute
 * classes at the end skip tests by platform.
 */
using System.Diagnostics;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>The executable's command line, headless: what a player or a script sees when something is wrong.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row of a theory gets its
    /// own folder and cannot see another row's store.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-cli").FullName;
    /// <summary>
    /// Only a path: nothing here creates the file, so its existence after a run shows that the game
    /// opened a store.
    /// </summary>
    string Store => Path.Combine(_dir, "store.db");

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; that leaves a temporary
        // folder behind rather than failing a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static (int Code, string Out, string Err) Run(params string[] args) => Run(new Dictionary<string, string>(), args);

    static (int Code, string Out, string Err) Run(Dictionary<string, string> environment, params string[] args)
    {
        // ProcessStartInfo.Environment starts out as a copy of this process's variables, so the
        // given ones are added to those or replace them by name.
        var o = GameProcess.Start(args, setUp: psi => { foreach (var (k, v) in environment) psi.Environment[k] = v; });
        return (o.Code, o.Out, o.Err);
    }

    /// <summary>
    /// Each row gives the exit code, a part of the message, then the arguments. Attributes take
    /// only constants, so {dir} stands for the case's temporary folder and is filled in by the test
    /// body.
    /// </summary>
    [Theory]
    [InlineData(2, "--frames must be 1 or more", "--headless", "--frames", "0")]
    [InlineData(2, "Unrecognized command or argument '--bogus'", "--bogus")]
    [InlineData(2, "--window takes WIDTHxHEIGHT", "--window", "5x5")]
    [InlineData(2, "--window takes WIDTHxHEIGHT with each from 200 to 10000, not ' 540x960'", "--window", " 540x960")]
    [InlineData(2, "--window takes WIDTHxHEIGHT with each from 200 to 10000, not '540x99999999999'", "--window", "540x99999999999")]
    [InlineData(2, "no scene named 'Nowhere'", "--headless", "--scene", "Nowhere")]
    [InlineData(2, "--capture needs --frames", "--headless", "--capture", "x.png")]
    // Every bad value of an option, never an unhandled exception.
    [InlineData(2, "--frames must be 1 or more (a whole number up to 2147483647), not 'abc'", "--headless", "--frames", "abc")]
    [InlineData(2, "--frames must be 1 or more (a whole number up to 2147483647), not '99999999999'", "--headless", "--frames", "99999999999")]
    [InlineData(2, "--frames must be 1 or more (a whole number up to 2147483647), not '1e3'", "--headless", "--frames", "1e3")]
    [InlineData(2, "--seed must be a whole number from -2147483648 to 2147483647, not '1.5'", "--headless", "--seed", "1.5")]
    [InlineData(2, "--assets needs a folder, not an empty text", "--headless", "--assets", "")]
    [InlineData(2, "--scene needs a scene name, not an empty text", "--headless", "--scene", "")]
    [InlineData(2, "--capture needs a file, not an empty text", "--headless", "--frames", "1", "--capture", "")]
    [InlineData(2, "--window needs a size, not an empty text", "--window", "")]
    [InlineData(2, "--input needs a file, not an empty text", "--headless", "--input", "")]
    [InlineData(2, "--capture {dir}/none/x.png: the folder {dir}/none does not exist", "--frames", "1", "--capture", "{dir}/none/x.png")]
    [InlineData(2, "--capture {dir}: is a folder; name the PNG file to write", "--frames", "1", "--capture", "{dir}")]
    [InlineData(2, "--capture 0:x.png: the frame must be 1 or more", "--headless", "--frames", "5", "--capture", "0:x.png")]
    [InlineData(2, "--capture 99999999999:x.png: the frame must be 1 or more", "--headless", "--frames", "5", "--capture", "99999999999:x.png")]
    [InlineData(2, "--capture 3:: name the PNG file to write after the frame", "--headless", "--frames", "5", "--capture", "3:")]
    [InlineData(2, "--capture 9:x.png: frame 9 comes after the last one (--frames 5)", "--headless", "--frames", "5", "--capture", "2:y.png", "9:x.png")]
    [InlineData(2, "--capture {dir}/none/x.png: the folder {dir}/none does not exist", "--frames", "5", "--capture", "3:{dir}/a.png", "--capture", "4:{dir}/none/x.png")]
    // A control character from the command line is echoed as an escape, on the one line.
    [InlineData(2, "no scene named 'a\\nb'", "--headless", "--scene", "a\nb")]
    // No response files: '@FILE' is not replaced by the file's contents.
    [InlineData(2, "Unrecognized command or argument '@{dir}/args.txt'", "@{dir}/args.txt")]
    [InlineData(3, "the game data has a problem: /etc/hostname: is a file, not the data folder", "--headless", "--assets", "/etc/hostname")]
    // Input scripts that cannot be read, and a bad line, are refused before the store is opened.
    [InlineData(2, "{dir}/none.txt: no such input script", "--headless", "--input", "{dir}/none.txt")]
    [InlineData(2, "{dir}: is a folder, not a file", "--headless", "--input", "{dir}")]
    [InlineData(2, "/dev/zero: is a device, a pipe or a socket, not a file", "--headless", "--input", "/dev/zero")]
    [InlineData(2, "{dir}/pipe.txt: is a device, a pipe or a socket, not a file", "--headless", "--input", "{dir}/pipe.txt")]
    [InlineData(2, "{dir}/large.txt: larger than 16 MB, too large for an input script", "--headless", "--input", "{dir}/large.txt")]
    [InlineData(2, "{dir}/latin1.txt:1:7: invalid UTF-8 (byte 0xE9), not UTF-8 text", "--headless", "--input", "{dir}/latin1.txt")]
    [InlineData(2, "{dir}/keys.txt:2: unknown key 'A,D'", "--headless", "--input", "{dir}/keys.txt")]
    public void Bad_options_end_with_one_line_and_leave_the_store_alone(int code, string message, params string[] args)
    {
        File.WriteAllText(Path.Combine(_dir, "args.txt"), "--headless\n--frames\n1\n");
        // The text "wait 1" fills bytes 1 to 6, so the bad byte is the seventh, which gives the
        // expected position 1:7. In UTF-8, 0xE9 opens a three-byte sequence, and the newline after
        // it cannot continue one.
        File.WriteAllBytes(Path.Combine(_dir, "latin1.txt"), [(byte)'w', (byte)'a', (byte)'i', (byte)'t', (byte)' ', (byte)'1', 0xE9, (byte)'\n']);
        File.WriteAllText(Path.Combine(_dir, "keys.txt"), "wait 1\nkey A,D down\n");
        // 17 << 20 is 17,825,792 bytes, just over the limit of 16 MB (16,777,216). SetLength gives
        // the file its size without writing any content.
        using (var large = File.Create(Path.Combine(_dir, "large.txt"))) large.SetLength(17 << 20);
        // Opening a pipe for reading normally blocks until something opens it for writing, and
        // nothing does here. The game must therefore tell what it is before reading, or the case
        // would hang.
        if (OperatingSystem.IsLinux())
            using (var mkfifo = Process.Start("mkfifo", new[] { Path.Combine(_dir, "pipe.txt") })!) mkfifo.WaitForExit();
        message = message.Replace("{dir}", _dir);
        // The store is named in every case, so the last assertion looks at the very file the game
        // would have opened.
        var r = Run(args.Select(a => a.Replace("{dir}", _dir)).Concat(new[] { "--store", Store }).ToArray());
        Assert.Equal(code, r.Code);
        // Assert.Single returns the one line and fails on more, so a stack trace or a usage text
        // after the message breaks the test. Dropping empty entries ignores the final line break.
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("swerve: ", line);
        Assert.Contains(message, line);
        Assert.False(File.Exists(Store));
    }

    [Theory]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("pipe", "is a device, a pipe or a socket, not a file")]
    public void A_settings_file_that_is_a_folder_or_a_pipe_is_bad_data(string kind, string told)
    {
        // Off Linux the pipe row returns early and counts as passed, not as skipped.
        if (kind == "pipe" && !OperatingSystem.IsLinux()) return;
        var assets = Path.Combine(_dir, "assets");
        // The data is copied from beside the game's DLL because the test damages it; changing it
        // in place would break the other tests that run the same build.
        CopyDir(Path.Combine(Path.GetDirectoryName(GameProcess.GameDll())!, "assets"), assets);
        var settings = Path.Combine(assets, "settings.json");
        // The name has to be free first: mkfifo fails on an existing path, and so does creating a
        // folder where a file stands.
        File.Delete(settings);
        if (kind == "folder") Directory.CreateDirectory(settings);
        else using (var mkfifo = Process.Start("mkfifo", new[] { settings })!) mkfifo.WaitForExit();
        var r = Run("--headless", "--frames", "5", "--assets", assets, "--store", Store);
        Assert.Equal(3, r.Code);
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Compared whole: the file is named from the data folder's own name on, without the
        // temporary path above it.
        Assert.Equal("swerve: the game data has a problem: assets/settings.json: " + told, line);
        Assert.False(File.Exists(Store));
    }

    [UnixFact]
    public void Help_names_the_store_and_settings_files_the_game_would_use()
    {
        // Both variables point into the temporary folder, so the defaults printed in the help are
        // known in advance and do not depend on the user's own settings.
        var r = Run(new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"), ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config") }, "--help");
        Assert.Equal(0, r.Code);
        // Splitting on white space and joining with single spaces undoes the line wrapping and
        // column padding of the help, so a text can be matched wherever it was broken.
        var help = string.Join(" ", r.Out.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"--store <PATH> The store file to play on (default: {Path.Combine(_dir, "data", "swerve", "store.db")})", help);
        Assert.Contains($"(default: {Path.Combine(_dir, "config", "swerve", "desktop-settings.json")}; with --store, desktop-settings.json beside that store)", help);
        // Asking for help must not create the folder it names.
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")));
    }

    [Fact]
    public void Dumping_a_store_that_does_not_exist_prints_an_empty_object_and_creates_nothing()
    {
        var r = Run("--dump-store", "--store", Store);
        Assert.Equal(0, r.Code);
        Assert.Equal("{}", r.Out.Trim());
        Assert.False(File.Exists(Store));
    }

    [Fact]
    public void A_bad_input_script_names_its_line()
    {
        var script = Path.Combine(_dir, "bad.txt");
        // "jump" is no command of the script language and stands on the second line, hence
        // bad.txt:2 below.
        File.WriteAllText(script, "wait 2\njump 3\n");
        var r = Run("--headless", "--frames", "5", "--input", script, "--store", Store);
        Assert.Equal(2, r.Code);
        Assert.Contains("bad.txt:2", r.Err);
        Assert.False(File.Exists(Store));
    }

    [Fact]
    public void Bad_game_data_names_file_line_and_field_and_leaves_the_store_alone()
    {
        var assets = Path.Combine(_dir, "assets");
        CopyDir(Path.Combine(Path.GetDirectoryName(GameProcess.GameDll())!, "assets"), assets);
        var startup = Path.Combine(assets, "scenes", "Startup.json");
        // Misspells one field name in the copied scene. If the scene no longer held "shieldPrice",
        // Replace would change nothing and the exit code check below would fail.
        File.WriteAllText(startup, File.ReadAllText(startup).Replace("\"shieldPrice\"", "\"shieldPrise\""));
        var r = Run("--headless", "--frames", "5", "--assets", assets, "--store", Store);
        Assert.Equal(3, r.Code);
        // Line and column are matched as any digits, since they shift whenever the scene file is
        // edited.
        Assert.Matches(@"swerve: the game data has a problem: .*Startup\.json:\d+:\d+: object 'StartUp', component InitialLoadHandler: unknown field 'shieldPrise'", r.Err);
        // .NET starts each stack trace line with "   at ", so this rules out a raw exception dump.
        Assert.DoesNotContain("   at ", r.Err);
        Assert.False(File.Exists(Store));
    }

    [Fact]
    public void A_run_counts_itself_in_the_store_and_a_second_game_on_the_same_store_is_refused()
    {
        var first = Run("--headless", "--frames", "60", "--seed", "4", "--store", Store);
        Assert.Equal(0, first.Code);
        Assert.Contains("scene: Startup", first.Out);
        Assert.Contains("scene: Map-01", first.Out);

        // Started directly, since Run gives its result only once the process has ended and this
        // game must stay alive while the second one tries the store.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.GameDll(), "--headless", "--store", Store }) psi.ArgumentList.Add(a);
        using var running = Process.Start(psi)!;
        try
        {
            // ReadLine blocks until the first game has printed. Without this wait the second game
            // could reach the store first and not be refused.
            Assert.Equal("scene: Startup", running.StandardOutput.ReadLine());   // the store is open by now
            var second = Run("--headless", "--frames", "5", "--store", Store);
            Assert.Equal(4, second.Code);
            Assert.Contains("already running", second.Err);
        }
        finally { running.Kill(true); running.WaitForExit(); }

        // Read only after the running game is killed and waited for. Three games were started on
        // this store, but the count is 2: the finished run and the killed one count, the refused
        // one does not.
        var dump = Run("--dump-store", "--store", Store);
        Assert.Equal(0, dump.Code);
        Assert.Contains("\"Session\": 2", dump.Out);
        Assert.Contains("\"Coin\": 500", dump.Out);
        Assert.Contains("\"Tutorial\": 1", dump.Out);       // the first run reached the tutorial race
    }

    /// <summary>A stream the console cannot write: standard output, or standard error with a warning
    /// to tell (the German table lacks a text), sent to a full disk. The game plays its race and keeps it.</summary>
    [LinuxTheory]
    [InlineData(">/dev/full", false)]
    [InlineData("2>/dev/full", true)]
    public void A_log_stream_on_a_full_disk_neither_stops_the_game_nor_loses_the_race(string redirect, bool warning)
    {
        var assets = Path.Combine(_dir, "assets");
        CopyDir(Path.Combine(Path.GetDirectoryName(GameProcess.GameDll())!, "assets"), assets);
        if (warning)
        {
            var de = Path.Combine(assets, "strings", "de.json");
            var table = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(de))!;
            var strings = table["strings"]!.AsObject();
            // Any missing text will do to raise the warning, so the first entry is taken whatever
            // its key.
            strings.Remove(strings.First().Key);
            File.WriteAllText(de, table.ToJsonString());
        }
        var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "map01-win.txt");
        // The shell takes the first argument after the command text as $0 (dotnet) and the rest as
        // "$@", which keeps paths with spaces whole. The redirect is part of the command text, and
        // writes to /dev/full fail as on a full disk. With exec the game replaces the shell, so
        // the exit code is the game's own.
        var o = GameProcess.Start(
            new[] { "-c", "exec \"$0\" \"$@\" " + redirect, GameProcess.Dotnet, GameProcess.GameDll(),
                "--headless", "--input", script, "--frames", "1441", "--assets", assets, "--store", Store },
            program: "/bin/sh");
        Assert.Equal(0, o.Code);
        var dump = Run("--dump-store", "--store", Store);
        // The dump is a new process, so these values come from the store file and prove that the
        // win was saved.
        Assert.Contains("\"Map-01\": 1", dump.Out);
        Assert.Contains("\"CurrentMap\": 1", dump.Out);
    }

    /// <summary>
    /// Copies a folder tree. The target must not yet hold the files, because File.Copy without the
    /// overwrite flag throws on an existing one.
    /// </summary>
    static void CopyDir(string from, string to)
    {
        // Folders come first, since File.Copy does not create a missing parent. The next line
        // covers a source without subfolders, for which this loop makes nothing.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
    }
}

/// <summary>A test of the Linux and Unix folder rules (XDG variables): skipped on Windows and macOS.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        // xUnit reports a test as skipped, with this text, when Skip is not null; leaving it unset
        // lets the test run.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) Skip = "the XDG folder rules are the Linux and Unix ones";
    }
}

/// <summary>A theory of the X11 display on Linux: skipped elsewhere, where desktops always have a display.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        // Only the operating system is checked, not whether a display exists, so the theory on
        // /dev/full above can use it too. All rows of the theory are skipped together.
        if (!OperatingSystem.IsLinux()) Skip = "the X11 display is Linux's";
    }
}

/// <summary>A window test of the Linux and Unix folder rules: skipped on Windows and macOS, and where no window can be had.</summary>
public sealed class UnixWindowFactAttribute : FactAttribute
{
    public UnixWindowFactAttribute()
    {
        // The platform is tested first, so on Windows and macOS the reason given is the folder
        // rules, even where a window could not be had either.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) Skip = "the XDG folder rules are the Linux and Unix ones";
        else if (!GameProcess.CanRun) Skip = GameProcess.HowToEnable;
    }
}
