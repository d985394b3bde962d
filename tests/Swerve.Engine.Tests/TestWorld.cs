/*
 * Builds worlds for tests without real assets: each Create call returns a new World with its own
 * memory store, log and random source, opened on an empty scene. The asset database is written and
 * loaded once, on first use, and shared by all of these worlds.
 */
using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Storage;

namespace Swerve.Engine.Tests;

/// <summary>A world over a one-scene data folder, for tests that build their objects in code.</summary>
static class TestWorld
{
    static readonly Lazy<AssetDatabase> Assets = new(() =>
    {
        // The process id keeps test processes that run side by side out of each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "swerve-engine-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "scenes", "manifest.json"), """{ "format": 1, "scenes": ["Empty"] }""");
        File.WriteAllText(Path.Combine(dir, "scenes", "Empty.json"), """{ "format": 1, "name": "Empty", "objects": [] }""");
        return AssetDatabase.Load(dir, new ComponentTypes());
    });

    public static World Create()
    {
        var w = new World(Assets.Value, new MemoryStore(), new GameLog(), new GameRandom(1)) { ThrowOnCallbackError = true };
        w.Scenes.OpenNow("Empty");
        return w;
    }

}
