using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Host;
using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Sounds;

namespace Swerve.Bench;

/// <summary>A headless world on the real assets, no scene open, with a store in memory.</summary>
static class BenchWorld
{
    static AssetDatabase? _assets;

    public static World Create(int seed = 1)
    {
        _assets ??= GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank());
        return new HeadlessHost(_assets, new MemoryStore(), seed).World;
    }
}
