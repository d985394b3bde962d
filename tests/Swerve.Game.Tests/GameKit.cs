using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Host;
using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Sounds;

namespace Swerve.Game.Tests;

/// <summary>The real game data, read once for all tests, and headless runs on it.</summary>
public static class GameKit
{
    static readonly Lazy<AssetDatabase> Data = new(() => GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank()));

    /// <summary>The build's settings as they ship (a fresh copy each time, so a test may change it).</summary>
    public static Swerve.Game.Settings.GameSettings Settings() => GameSetup.LoadSettings(GameSetup.FindAssetsDir());

    public static AssetDatabase Assets => Data.Value;

    /// <summary>A headless run of the real game on <paramref name="store"/>, not booted yet.</summary>
    public static HeadlessHost Host(IPlayerStore store, int seed = 1)
    {
        var host = new HeadlessHost(Assets, store, seed);
        host.World.ThrowOnCallbackError = true;
        GameServices.Install(host.World, Settings());
        return host;
    }
}
