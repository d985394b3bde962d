using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Host;
using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Sounds;

namespace Swerve.Bench;

/// <summary>A headless world on the real assets, no scene open, with a store that keeps nothing.</summary>
static class BenchWorld
{
    sealed class NullStore : IPlayerStore
    {
        readonly Dictionary<string, int> _ints = new();
        public int GetInt(string key) => _ints.GetValueOrDefault(key);
        public void SetInt(string key, int value) => _ints[key] = value;
        public string GetString(string key) => "";
        public void SetString(string key, string value) { }
        public void DeleteAll() => _ints.Clear();
        public void DeleteKey(string key) => _ints.Remove(key);
        public void Save() { }
        public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => Array.Empty<KeyValuePair<string, object>>();
    }

    static AssetDatabase? _assets;

    public static World Create(int seed = 1)
    {
        _assets ??= GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank());
        return new HeadlessHost(_assets, new NullStore(), seed).World;
    }
}
