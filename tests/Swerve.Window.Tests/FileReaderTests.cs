using System.Text;
using Swerve.Desktop;
using Swerve.Engine.Data;
using Swerve.Engine.Input;
using Swerve.Engine.Text;
using Swerve.Game;
using Swerve.Game.Settings;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// Every file the game reads goes through one reader: a pipe, a device or a link to one is refused
/// without waiting on it, a file over the cap is refused before it is read, text that is not UTF-8
/// (a UTF-16 byte order mark, FF FE) is refused at its line and column, and a UTF-8 byte order mark
/// is skipped. The same cases for each reader of the game.
/// </summary>
public sealed class FileReaderTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-files").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>A reader of the game: the file it reads in a folder, a good text for it, and the
    /// read itself (null when the file was taken, else what the player or developer is told).</summary>
    sealed record Reader(string File, string GoodText, Func<string, string?> Read);

    static readonly string RealAssets = GameSetup.FindAssetsDir();

    static readonly Dictionary<string, Reader> Readers = new()
    {
        ["data file"] = new("scenes/S.json", """{ "format": 1, "name": "S", "objects": [] }""",
            path => DataFile.Read(path, "S.json", out var problem) == null ? problem : null),
        ["build settings"] = new("settings.json", File.ReadAllText(Path.Combine(RealAssets, "settings.json")), path =>
        {
            try { GameSettings.Load(Path.GetDirectoryName(path)!); return null; }
            catch (AssetException ex) { return string.Join("\n", ex.Problems); }
        }),
        ["text table"] = new("strings/en.json", """{ "format": 1, "language": "en", "name": "English", "strings": { "a.b": "Ünder" } }""", path =>
        {
            var problems = new List<string>();
            var tables = StringTables.Load(Path.GetDirectoryName(Path.GetDirectoryName(path))!, problems);
            return problems.Count > 0 ? string.Join("\n", problems) : tables.Get("en", "a.b") == "Ünder" ? null : "not read";
        }),
        ["input script"] = new("script.txt", "wait 2\nkey D down\n", path =>
        {
            try { return InputScript.Load(path).Commands.Count == 2 ? null : "not read"; }
            catch (InputScriptException ex) { return ex.Message; }
        }),
        ["desktop settings"] = new("desktop-settings.json", """{ "MusicVolume": 0.2 }""", path =>
        {
            var warnings = new List<string>();
            var s = DesktopSettings.Load(path, warnings.Add);
            return warnings.Count > 0 ? string.Join("\n", warnings) : s.MusicVolume == 0.2f ? null : "not read";
        }),
        ["gamepad database"] = new("gamecontrollerdb.txt", "# mappings\n030000005e0400008e02000014010000,Pad,a:b0,b:b1,platform:Linux,\n", path =>
        {
            var warnings = new List<string>();
            var text = GamepadMappings.Read(path, warnings.Add);
            return warnings.Count > 0 ? Assert.Single(warnings) : text != null && GamepadMappings.Count(text) == 1 ? null : "not read";
        }),
    };

    public static TheoryData<string, string, string?> Cases()
    {
        var data = new TheoryData<string, string, string?>();
        foreach (var reader in Readers.Keys)
        {
            data.Add(reader, "pipe", "is a device, a pipe or a socket, not a file");
            data.Add(reader, "link to a device", "is a device, a pipe or a socket, not a file");
            data.Add(reader, "link to /dev/zero", "is a device, a pipe or a socket, not a file");
            data.Add(reader, "17 MB", "larger than 16 MB");
            data.Add(reader, "UTF-16 byte order mark", ":1:1: ");
            data.Add(reader, "UTF-8 byte order mark", null);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Each_reader_refuses_what_is_not_a_regular_UTF8_file_of_its_size(string reader, string file, string? told)
    {
        if (!OperatingSystem.IsLinux()) return;   // pipes and /dev are the Linux ones
        var r = Readers[reader];
        var path = Path.Combine(_dir, r.File);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (reader == "data file") File.WriteAllText(Path.Combine(_dir, "scenes", "manifest.json"), """{ "format": 1, "scenes": ["S"] }""");
        var good = Encoding.UTF8.GetBytes(r.GoodText);
        switch (file)
        {
            case "pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { path })!) mkfifo.WaitForExit();
                break;
            case "link to a device": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "17 MB":
                using (var f = File.Create(path)) { f.Write(good); f.SetLength(17 << 20); }
                break;
            case "UTF-16 byte order mark": File.WriteAllBytes(path, [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(r.GoodText)]); break;
            case "UTF-8 byte order mark": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. good]); break;
        }

        // A reader that waits on the pipe would hold the test here: it is given a minute.
        var read = Task.Run(() => r.Read(path));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromMinutes(1))) == read, $"{reader}: the read of a {file} did not come back");
        var result = await read;
        if (told == null) Assert.Null(result);
        else
        {
            Assert.NotNull(result);
            Assert.Contains(told, result);
            Assert.DoesNotContain("\n", result);   // one line
        }
    }

    /// <summary>The font files are read the same way: a pipe in a font's place gives Raylib's own
    /// font instead of a start that waits for ever.</summary>
    [Fact]
    public async Task A_pipe_in_place_of_a_font_is_not_waited_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(_dir, "DejaVuSans.ttf");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { path })!) mkfifo.WaitForExit();
        var read = GameFont.Prepare(path);
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromMinutes(1))) == read, "the font read did not come back");
        Assert.Null(await read);
    }
}
