using Swerve.Engine.Storage;
using Swerve.Game.Stats;

namespace Swerve;

/// <summary>--dump-stats: the statistics panel's figures as JSON, without creating a store that was never made.</summary>
static class StatsCommand
{
    static readonly string[] Maps = Enumerable.Range(1, 10).Select(i => $"Map-{i:00}").ToArray();

    public static int Dump(string storePath)
    {
        IPlayerStore? opened = null;
        try
        {
            IPlayerStore store = File.Exists(storePath) || File.Exists(storePath + ".bak")
                ? opened = SqliteStore.Open(storePath, line => Console.Error.WriteLine("swerve: " + line))
                : new MemoryStore();
            // Today as the runs are dated: the clock's date moved by the store's "DebugTime".
            var today = DateOnly.FromDateTime(Swerve.Game.State.ClampedDates.AddDays(DateTime.Now.Date, store.GetInt(Swerve.Game.State.StoreKeys.DebugTime)));
            Console.Out.WriteLine(StatsSummary.Of(new RunTable(store).All(), today, Maps).ToJson());
            return 0;
        }
        finally { (opened as IDisposable)?.Dispose(); }
    }
}
