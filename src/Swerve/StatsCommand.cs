using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Sounds;
using Swerve.Game.Stats;

namespace Swerve;

/// <summary>--dump-stats: the statistics panel's figures as JSON, without creating a store that was never made.</summary>
static class StatsCommand
{
    /// <summary>The maps of the build list, in its order (as the board shows them).</summary>
    static string[] Maps(string? assetsDir) =>
        GameSetup.LoadAssets(assetsDir ?? GameSetup.FindAssetsDir(), new SoundBank()).BuildList
            .Where(n => n.StartsWith("Map-", StringComparison.Ordinal)).ToArray();

    public static int Dump(string storePath, string? assetsDir)
    {
        var maps = Maps(assetsDir);   // bad data is told before the store is touched
        IPlayerStore? opened = null;
        try
        {
            IPlayerStore store = File.Exists(storePath) || File.Exists(storePath + ".bak")
                ? opened = SqliteStore.Open(storePath, line => Console.Error.WriteLine("swerve: " + line))
                : new MemoryStore();
            // Today as the runs are dated: the clock's date moved by the store's "DebugTime".
            var today = DateOnly.FromDateTime(Swerve.Game.State.GameDays.Local(DateTime.Now, store));
            Console.Out.WriteLine(StatsSummary.Of(new RunTable(store).All(), today, maps).ToJson());
            return 0;
        }
        finally { (opened as IDisposable)?.Dispose(); }
    }
}
