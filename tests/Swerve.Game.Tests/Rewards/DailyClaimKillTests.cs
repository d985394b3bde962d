using Swerve.Engine.Storage;
using Swerve.Game.Rewards;
using Xunit;

namespace Swerve.Game.Tests.Rewards;

/// <summary>
/// A daily claim on the store on disk, looked at after every save it asks for as a game killed at
/// that moment would leave the file: the claim ("LastReward") is never there without its prize, so
/// the next start neither has lost the prize nor offers it again.
/// </summary>
public sealed class DailyClaimKillTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-claim-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>The store of the game, which after each of its saves copies the store file and its
    /// WAL (what a SIGKILL leaves) and notes the claim and the prize key found there.</summary>
    sealed class LookAfterSaves(SqliteStore inner, string dir, string prizeKey) : IPlayerStore
    {
        public readonly List<(int Claimed, int Prize)> OnDisk = new();

        public (int Claimed, int Prize) Killed()
        {
            string copy = Path.Combine(dir, "killed" + OnDisk.Count);
            Directory.CreateDirectory(copy);
            foreach (var suffix in new[] { "", "-wal" })
                if (File.Exists(inner.StorePath + suffix)) CopyLocked(inner.StorePath + suffix, Path.Combine(copy, "store.db" + suffix));
            using var s = SqliteStore.Open(Path.Combine(copy, "store.db"), _ => { });
            return (s.GetInt("LastReward"), s.GetInt(prizeKey));
        }

        /// <summary>The game holds the file locked against .NET's own readers; cp is not one.</summary>
        static void CopyLocked(string from, string to)
        {
            if (OperatingSystem.IsWindows()) { File.Copy(from, to); return; }
            using var cp = System.Diagnostics.Process.Start("cp", [from, to]);
            cp.WaitForExit();
            Assert.Equal(0, cp.ExitCode);
        }

        public void Save() { inner.Save(); OnDisk.Add(Killed()); }
        public SaveHold HoldSaves() => inner.HoldSaves();
        public int GetInt(string key) => inner.GetInt(key);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public string GetString(string key) => inner.GetString(key);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void DeleteAll() => inner.DeleteAll();
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => inner.Snapshot();
        public void Commit() => inner.Commit();
        public bool HasPending => inner.HasPending;
        public StoreProblem? Problem => inner.Problem;
        public IStoreTable Table(string name) => inner.Table(name);
    }

    [Theory]
    [InlineData(1, "Coin", 150)]      // paid by the calendar panel
    [InlineData(2, "Shield", 2)]
    [InlineData(5, "Coin", 300)]      // "Coin" and "Shield": paid by the hook, after the panel has saved
    [InlineData(6, "Shield", 3)]
    public void A_claim_never_reaches_the_disk_without_its_prize(int day, string key, int amount)
    {
        var sqlite = SqliteStore.Open(Path.Combine(_dir, "store.db"), _ => { });
        foreach (var (k, v) in MenuRun.NewStore(MenuRun.Noon.AddDays(-1)).Snapshot())
            if (v is int n) sqlite.SetInt(k, n); else sqlite.SetString(k, (string)v);
        sqlite.SetInt("LastReward", day - 1);
        sqlite.SetInt(key, 0);
        sqlite.Save();
        var store = new LookAfterSaves(sqlite, _dir, key);
        try
        {
            var m = new MenuRun(store);
            Assert.Equal(day, DailyCalendar.Instance(m.World)!.NextDay);
            store.OnDisk.Clear();

            m.Click("Canvas/DailyRewardCanvas/Card/Claim");
            Assert.NotEmpty(store.OnDisk);
            foreach (var (claimed, prize) in store.OnDisk)
                Assert.True(claimed == day - 1 && prize == 0 || claimed == day && prize == amount,
                    $"on disk after a save: LastReward {claimed}, {key} {prize}");
            Assert.Equal((day, amount), store.Killed());
        }
        finally { sqlite.Dispose(); }
    }
}
