/*
 * Puts something unusable at a store path, starts the game on it and checks the exit code, the
 * error line and that the folder tree is unchanged. Each row of the table names an obstacle, which
 * the test's switch builds, a mode to start the game in and a fragment of the expected message.
 * Obstacles made of file modes go through a run without root rights, the others through a plain
 * one. A last test lifts such an obstacle and expects the same store to open again.
 */
using System.Diagnostics;
using Swerve.Tests.Shared;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>A store that cannot be opened or written ends the game before any scene with one line
/// on standard error and exit 5: no stack trace, no frozen screen, no files left behind.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]   // it sets Unix file modes
public sealed class StoreCommandLineTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-store-cli-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = GameProcess.Start(args, timeoutSeconds: 60);   // the game should stop at once
        return (o.Code, o.Out, o.Err);
    }

    /// <summary>As <see cref="Run"/>, but never as root, for whom file modes stop nothing.</summary>
    (int Code, string Out, string Err) RunUnprivileged(params string[] args)
    {
        // The process settings are changed just before the start, and the test's folder is passed
        // along because the store under test lies in it.
        var o = GameProcess.Start(args, timeoutSeconds: 60, setUp: psi => Unprivileged.Run(psi, _dir));
        return (o.Code, o.Out, o.Err);
    }

    /// <summary>
    /// These rows are refused only because of permission bits, so they need the unprivileged run
    /// and are skipped where that is impossible. The names must match the table and the switch
    /// exactly.
    /// </summary>
    static bool NeedsModes(string store) => store is "an unreadable file" or "a read-only file" or "a read-only folder";

    /// <summary>
    /// The columns are the obstacle, the game's mode and a part of the error line. Some obstacles
    /// appear under both --headless and --dump-store, since both must refuse them.
    /// </summary>
    public static TheoryData<string, string, string> Stores() => new()
    {
        { "the root folder", "--headless", "the store path / is a folder, not a file" },
        { "a folder", "--headless", "is a folder, not a file" },
        { "a folder", "--dump-store", "is a folder, not a file" },
        { "under a file", "--headless", "which is a file, not a folder" },
        { "a dangling link", "--headless", "which does not exist" },
        { "a dangling link", "--dump-store", "which does not exist" },
        { "a path too long", "--headless", "it can be at most 480" },
        { "an unreadable file", "--headless", "cannot be read: permission denied" },
        { "a read-only file", "--headless", "is read-only" },
        { "a read-only folder", "--headless", "cannot be written: permission denied" },
        // Neither read from (a pipe waits for ever) nor moved aside as a damaged store.
        { "a pipe", "--headless", "is a device, a pipe or a socket, not a file" },
        { "a pipe", "--dump-store", "is a device, a pipe or a socket, not a file" },
        { "a socket", "--headless", "is a device, a pipe or a socket, not a file" },
        // A file of a system folder that holds no files of its own (and reports no free space).
        { "/proc/self/status", "--headless", "the folder /proc/self of the store cannot hold its files" },
    };

    [SkippableTheory, MemberData(nameof(Stores))]
    public void A_store_that_cannot_be_used_stops_the_game_with_one_line_and_exit_5(string store, string mode, string message)
    {
        // Comes before any setup, so a skipped row starts no game and changes no modes.
        Skip.If(NeedsModes(store) && Unprivileged.CannotRun != null, Unprivileged.CannotRun);
        string path = Path.Combine(_dir, "store.db");
        // Kept outside the switch so that the socket stays bound while the game runs; it is
        // disposed after the checks.
        System.Net.Sockets.Socket? socket = null;
        switch (store)
        {
            case "the root folder": path = "/"; break;
            case "/proc/self/status":
                Skip.IfNot(OperatingSystem.IsLinux(), "Linux's /proc");
                path = store;
                // The table's message holds for root, who gets past the mode check and meets the
                // folder's own limits.
                if (!Unprivileged.IsRoot) message = "is read-only";   // its mode refuses another user first
                break;
            case "a folder": Directory.CreateDirectory(path); break;
            // The parent of the store path is an ordinary file, so no folder can be made there.
            case "under a file": File.WriteAllText(Path.Combine(_dir, "notes"), "x"); path = Path.Combine(_dir, "notes", "store.db"); break;
            case "a dangling link": File.CreateSymbolicLink(path, Path.Combine(_dir, "moved.db")); break;
            // Each long name has 250 characters, within the usual limit of 255 for one name, but
            // together with the separators and "store.db" they add 510 to the folder's own length,
            // well over 480.
            case "a path too long": path = Path.Combine(_dir, new string('a', 250), new string('b', 250), "store.db"); break;
            // The store is made first and locked afterwards, so that the mode is the only thing
            // wrong with it.
            case "an unreadable file": Make(path); File.SetUnixFileMode(path, UnixFileMode.None); break;
            case "a read-only file": Make(path); File.SetUnixFileMode(path, UnixFileMode.UserRead); break;
            case "a pipe":
                using (var mkfifo = Process.Start("mkfifo", new[] { path })!) mkfifo.WaitForExit();
                break;
            case "a socket":
                socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                break;
            case "a read-only folder":
                path = Path.Combine(_dir, "saves", "store.db");
                // The test does not create "saves" itself; the game's first start makes it along
                // with the store.
                Make(path);
                // Read and execute let the folder be listed and entered, but without write no file
                // can be created or removed in it.
                File.SetUnixFileMode(Path.GetDirectoryName(path)!, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
        }
        // Taken after the obstacle is built and before the game starts, so a difference later is
        // the game's doing. Sorting makes the two lists comparable, as the file system promises no
        // order.
        var before = Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order().ToList();

        var (code, stdout, stderr) = NeedsModes(store) ? RunUnprivileged(mode, "--frames", "5", "--store", path) : Run(mode, "--frames", "5", "--store", path);

        Assert.Equal(5, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("swerve: cannot open the store: ", line);
        Assert.Contains(message, line);
        Assert.DoesNotContain("scene:", stdout);                 // stopped before any scene
        Assert.DoesNotContain("   at ", stdout + stderr);        // no stack trace
        // Compares names only: a new store, side file or folder fails here, and so does an
        // obstacle that was moved aside or deleted.
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order().ToList());
        // Gives write permission back so that Dispose can empty the folder; a refusal there would
        // raise UnauthorizedAccessException, which its catch of IOException does not cover.
        if (store == "a read-only folder") File.SetUnixFileMode(Path.GetDirectoryName(path)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        socket?.Dispose();
    }

    /// <summary>A store made by one short headless run (the game's own first start).</summary>
    static void Make(string path)
    {
        // Uses the plain run, so the store belongs to the user running the tests. A failed start
        // stops the test here, before it could pass for the refusal being tested.
        var (code, _, stderr) = Run("--headless", "--frames", "2", "--store", path);
        Assert.True(code == 0, stderr);
    }

    /// <summary>
    /// Makes a store, locks it, sees it refused, then unlocks it and starts the game again, all on
    /// one path.
    /// </summary>
    [SkippableFact]
    public void A_store_fixed_after_being_read_only_takes_writes_again()
    {
        Skip.If(Unprivileged.CannotRun != null, Unprivileged.CannotRun);
        string path = Path.Combine(_dir, "store.db");
        Make(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead);
        // The refusal has to be seen first; without it the later success would not show that the
        // game recovers.
        Assert.Equal(5, RunUnprivileged("--headless", "--frames", "2", "--store", path).Code);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);   // the player fixes it
        // Runs unprivileged like the refused start, so the file mode is the only difference
        // between exit 5 and exit 0.
        var (code, _, stderr) = RunUnprivileged("--headless", "--frames", "2", "--store", path);
        Assert.True(code == 0, stderr);
    }
}
