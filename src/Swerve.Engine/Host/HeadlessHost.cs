using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Storage;

namespace Swerve.Engine.Host;

/// <summary>
/// Runs the game without a window or sound, stepping frames with a chosen frame time. Tests,
/// benchmarks and the --headless mode all use it; a seeded run with the same input repeats exactly.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(AssetDatabase assets, IPlayerStore store, int? seed = null, GameLog? log = null)
    {
        World = new World(assets, store, log ?? new GameLog(), new GameRandom(seed));
    }

    public HeadlessHost(World world) => World = world;

    public World World { get; }

    /// <summary>Opens the scene at build index 0, or the named scene.</summary>
    public HeadlessHost Boot(string? scene = null)
    {
        World.Scenes.OpenNow(scene ?? World.Assets.BuildList[0]);
        return this;
    }

    public void Step(float frameTime = DefaultFrameTime) => World.Frame(frameTime);

    public void RunFrames(int frames, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < frames && !World.QuitRequested; i++) World.Frame(frameTime);
    }

    /// <summary>Runs frames for this many seconds of real (unscaled) time.</summary>
    public void RunSeconds(float seconds, float frameTime = DefaultFrameTime) =>
        RunFrames((int)MathF.Ceiling(seconds / frameTime - 1e-4f), frameTime);

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Frame(frameTime);
        }
        return condition();
    }
}
