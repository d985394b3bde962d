using Swerve.Engine.Data;
using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Records;
using Swerve.Game.Sounds;

namespace Swerve;

/// <summary>
/// --export-ghost MAP prints the share code of the map's own best run; --import-ghost CODE keeps a
/// code's run as the rival ghost of its map. A map the game does not have, a map without a ghost
/// and a refused code each end with one line and exit 2; a refused code stores nothing.
/// </summary>
static class GhostCommands
{
    /// <summary>The board's maps the game data has: a code for any other name is refused.</summary>
    static Func<string, bool> Maps(string? assetsDir)
    {
        var assets = GameSetup.LoadAssets(assetsDir ?? GameSetup.FindAssetsDir(), new SoundBank());
        return name => name.StartsWith("Map-", StringComparison.Ordinal) && assets.HasScene(name);
    }

    public static int Export(string storePath, string? assetsDir, string map)
    {
        if (!Maps(assetsDir)(map))
        {
            Console.Error.WriteLine($"swerve: --export-ghost: no map named '{OneLine.Of(map)}'");
            return Launcher.ExitBadArguments;
        }
        string? code = null;
        if (File.Exists(storePath) || File.Exists(storePath + ".bak"))
        {
            using var store = SqliteStore.Open(storePath, line => Console.Error.WriteLine("swerve: " + line));
            code = new RecordBook(store).ShareCode(map);
        }
        if (code == null)
        {
            Console.Error.WriteLine($"swerve: --export-ghost: {map} has no ghost yet (win it without a continue)");
            return Launcher.ExitBadArguments;
        }
        Console.Out.WriteLine(code);
        return 0;
    }

    public static int Import(string storePath, string? assetsDir, string code)
    {
        // The code is checked before the store is opened: a refused one leaves no store behind.
        var maps = Maps(assetsDir);
        var (map, run, problem) = GhostShare.Decode(code, maps);
        if (problem != GhostShare.Problem.None)
        {
            Console.Error.WriteLine("swerve: --import-ghost: " + Why(problem, map));
            return Launcher.ExitBadArguments;
        }
        using var store = SqliteStore.Open(storePath, line => Console.Error.WriteLine("swerve: " + line));
        new RecordBook(store).SetRival(map!, run!);
        store.Save();
        Console.Out.WriteLine($"rival ghost for {map}: {run!.Coins} coins, 100 %, {run.Car}, {run.Steps} steps");
        return 0;
    }

    static string Why(GhostShare.Problem problem, string? map) => problem switch
    {
        GhostShare.Problem.Empty => "the code is empty",
        GhostShare.Problem.TooLong => $"the code is longer than {GhostShare.MaxLength} characters",
        GhostShare.Problem.OtherVersion => $"the code is from another version of the game (this one reads version {GhostShare.Version})",
        GhostShare.Problem.NoSuchMap => $"the code is for a map this game does not have ('{OneLine.Of(map ?? "")}')",
        GhostShare.Problem.NotACode => "that is not a ghost code",
        _ => "the code is damaged",
    };
}
