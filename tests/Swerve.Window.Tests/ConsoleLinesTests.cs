using Xunit;

namespace Swerve.Window.Tests;

/// <summary>Which lines go where: standard output has the progress lines (scene: NAME) and, only
/// with --verbose, the development chatter; what a player must know about the store (set aside,
/// restored) goes to standard error with the warnings.</summary>
public sealed class ConsoleLinesTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-lines").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Theory]
    // A damaged store is set aside and a new one started: told on standard error.
    [InlineData("damaged store", "", "scene: MainMenu", "moved aside", "moved aside")]
    [InlineData("menu", "", "scene: MainMenu", "current : ", null)]
    [InlineData("menu", "--verbose", "current : 0", null, null)]
    public void Each_line_goes_to_its_stream(string setUp, string option, string stdoutHas, string? stdoutLacks, string? stderrHas)
    {
        var store = Path.Combine(_dir, "store.db");
        if (setUp == "damaged store") File.WriteAllText(store, "not a store at all, long enough to be read as a database header......");
        var args = new List<string> { "--headless", "--scene", "MainMenu", "--frames", "20", "--store", store };
        if (option.Length > 0) args.Add(option);
        var r = GameProcess.Start(args, timeoutSeconds: 60);
        Assert.True(r.Code == 0, r.Output);
        Assert.Contains(stdoutHas, r.Out);
        if (stdoutLacks != null) Assert.DoesNotContain(stdoutLacks, r.Out);
        if (stderrHas != null) Assert.Contains(stderrHas, r.Err);
    }
}
