/*
 * Plays one won race headless, then runs the share commands as separate game processes, so state
 * passes between the steps only through store files and the printed code. The order matters: the
 * export reads the ghost the race left in won.db, and the import and both spoiled codes are built
 * from the exported text. The temporary folder belongs to one test instance, and xUnit calls
 * Dispose when the test ends.
 */
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// Share codes on the command line: the code --export-ghost prints on one store, given to
/// --import-ghost on another, becomes that store's rival ghost; a bad code exits 2 with one line
/// and leaves no store behind.
/// </summary>
public sealed class GhostShareCommandTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-ghost-share-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void A_code_goes_from_one_store_to_another_and_a_bad_one_is_refused()
    {
        var won = Path.Combine(_dir, "won.db");
        var first = GameProcess.Start(new[] { "--headless", "--seed", "1", "--frames", "1500", "--store", won,
            "--input", Path.Combine(AppContext.BaseDirectory, "Scripts", "map01-win.txt") });
        Assert.True(first.Code == 0, first.Output);

        var export = GameProcess.Start(new[] { "--export-ghost", "Map-01", "--store", won });
        Assert.True(export.Code == 0, export.Output);
        string code = export.Out.Trim();
        Assert.Matches("^SWG1\\.[A-Za-z0-9_-]+$", code);
        Assert.True(code.Length <= 8000);

        var other = Path.Combine(_dir, "other.db");
        var import = GameProcess.Start(new[] { "--import-ghost", code, "--store", other });
        Assert.True(import.Code == 0, import.Output);
        Assert.Contains("rival ghost for Map-01: 35 coins", import.Out);
        var dump = GameProcess.Start(new[] { "--dump-records", "--store", other }).Out;
        Assert.Contains("\"rivals\": {\n    \"Map-01\": {\n      \"car\": \"CarRed\",\n      \"coins\": 35", dump);
        // The imported run is filed under rivals only, so the receiving store still has no ghost
        // of its own.
        Assert.Contains("\"ghosts\": {}", dump);

        var refused = Path.Combine(_dir, "refused.db");
        // The replacement must differ from the character it replaces, or the code would stay
        // valid: an 'A' becomes 'B', anything else becomes 'A'.
        char flip = code[60] == 'A' ? 'B' : 'A';
        foreach (var (args, says) in new[]
        {
            (new[] { "--import-ghost", code[..60] + flip + code[61..] }, "the code is damaged"),
            (new[] { "--import-ghost", "SWG9" + code[4..] }, "another version"),
            (new[] { "--export-ghost", "Map-99" }, "no map named 'Map-99'"),
            (new[] { "--export-ghost", "Map-02" }, "Map-02 has no ghost yet"),
        })
        {
            // Exports read the won store, which exists but holds no ghost for Map-02; imports name
            // a store not yet made, so the check after the loop can tell whether a refusal created
            // it.
            var r = GameProcess.Start(args.Concat(new[] { "--store", args[0] == "--export-ghost" ? won : refused }));
            Assert.True(r.Code == 2, $"{args[0]}: exit {r.Code}\n{r.Output}");
            Assert.Contains(says, r.Err);
            Assert.Single(r.Err.Trim().Split('\n'));
        }
        Assert.False(File.Exists(refused));
    }
}
