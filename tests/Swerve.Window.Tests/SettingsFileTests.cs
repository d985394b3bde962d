using Swerve.Desktop;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>A settings file the game cannot read is never written over: the defaults are used, and
/// the first save keeps the old text beside it, so a slip in a hand edit (or another program's file
/// named by --settings) loses nothing.</summary>
public sealed class SettingsFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-settings-file").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("{\n  \"MusicVolume\": 0.2,\n  \"Language\": \"fr\",\n}\n", true)]   // a trailing comma left by a hand edit
    [InlineData("export PATH=$HOME/bin:$PATH\n", true)]                              // another program's file
    [InlineData("[0.2, \"fr\"]", true)]                                               // JSON, but not settings
    [InlineData("{ \"MusicVolume\": 0.2, \"Language\": \"fr\" }", false)]               // readable: simply saved over
    public void An_unreadable_settings_file_is_kept_beside_at_the_first_save(string text, bool unreadable)
    {
        var path = Path.Combine(_dir, "desktop-settings.json");
        var aside = path + ".unreadable";
        File.WriteAllText(path, text);
        var warnings = new List<string>();

        var s = DesktopSettings.Load(path, warnings.Add);
        Assert.Equal(unreadable ? 0.7f : 0.2f, s.MusicVolume);
        if (unreadable) Assert.Contains(aside, Assert.Single(warnings));
        else Assert.Empty(warnings);
        s.MusicVolume = 0.4f;
        s.Save(warnings.Add);
        s.Save(warnings.Add);   // a later save leaves the kept file alone

        Assert.Equal(unreadable, File.Exists(aside));
        if (unreadable) Assert.Equal(text, File.ReadAllText(aside));
        warnings.Clear();
        Assert.Equal(0.4f, DesktopSettings.Load(path, warnings.Add).MusicVolume);
        Assert.Empty(warnings);
    }

    /// <summary>A folder named as the settings file (--settings FOLDER): one warning, the defaults,
    /// and nothing written beside it at any save (no FOLDER.tmp).</summary>
    [Fact]
    public void A_folder_at_the_settings_path_is_told_once_and_nothing_is_written_beside_it()
    {
        var path = Path.Combine(_dir, "settings");
        Directory.CreateDirectory(path);
        var warnings = new List<string>();

        var s = DesktopSettings.Load(path, warnings.Add);
        s.MusicVolume = 0.4f;
        s.Save(warnings.Add);
        s.Save(warnings.Add);

        Assert.Contains("is a folder, not a file", Assert.Single(warnings));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(_dir));
        Assert.Empty(Directory.GetFileSystemEntries(path));
    }

    /// <summary>A save that fails (a folder made at the settings path after the start) leaves no
    /// temporary file and is told once, not at every later save.</summary>
    [Fact]
    public void A_failed_save_is_told_once_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(_dir, "desktop-settings.json");
        var s = DesktopSettings.Load(path);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "kept.txt"), "x");
        var warnings = new List<string>();

        s.Save(warnings.Add);
        s.Save(warnings.Add);

        Assert.Contains("not saved", Assert.Single(warnings));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>A socket (or a device) named as the settings file is left as it is: the defaults are
    /// used and never saved over it.</summary>
    [UnixFact]
    public void A_socket_at_the_settings_path_is_neither_read_nor_replaced()
    {
        var path = Path.Combine(_dir, "desktop-settings.json");
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        var warnings = new List<string>();

        var s = DesktopSettings.Load(path, warnings.Add);
        Assert.Contains("is a device, a pipe or a socket, not a file", Assert.Single(warnings));
        s.MusicVolume = 0.4f;
        s.Save(warnings.Add);

        Assert.False(Swerve.Engine.Storage.StorePaths.IsPlainFile(path));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>A pipe named as the settings file: the game starts on the defaults instead of waiting
    /// for ever for the pipe to be written.</summary>
    [WindowFact]
    public void A_pipe_at_the_settings_path_does_not_hold_up_the_start()
    {
        Needs.Linux("the XDG configuration folder");
        var pipe = Path.Combine(_dir, "settings.pipe");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { pipe })!) mkfifo.WaitForExit();
        var o = GameProcess.Start(new[] { "--scene", "UiTest", "--frames", "5", "--window", "540x960", "--store", Path.Combine(_dir, "store.db"), "--settings", pipe },
            window: true, timeoutSeconds: 60);
        Assert.True(o.Code == 0, o.Output);
        Assert.Contains("is a device, a pipe or a socket, not a file", o.Err);
    }
}
