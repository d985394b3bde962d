using System.Numerics;
using Swerve.Desktop;
using Swerve.Engine.Host;
using Swerve.Engine.Storage;
using Swerve.Game;
using Swerve.Game.Records;
using Swerve.Game.Sounds;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// Reduced motion keeps every drawn car level while steering: the ghost of the best run, which
/// leans as the run it was recorded from did, stands level while a frame is drawn, in its place,
/// and leans again for the game once the frame is drawn.
/// </summary>
public sealed class MotionGhostTests
{
    const float LeanDegrees = 12f;

    [Theory]
    [InlineData(false, LeanDegrees)]
    [InlineData(true, 0f)]
    public void The_ghost_leans_as_recorded_unless_motion_is_reduced(bool reduced, float drawnRoll)
    {
        var store = new MemoryStore();
        store.SetInt("Tutorial", 1);
        store.SetInt("Map-01", 1);
        // A run that swerved to the right lane leaning the whole way.
        var recording = new GhostRun.Recorder();
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, LeanDegrees * MathF.PI / 180f);
        for (int step = 0; step < 600; step++) recording.Add(new Vector3(1.5f, 0f, step * 0.5f), lean);
        new RecordBook(store).SetGhost("Map-01", GhostRun.FromRecording("CarRed", 10, 0, recording));

        var assets = GameSetup.LoadAssets(GameSetup.FindAssetsDir(), new SoundBank());
        var host = new HeadlessHost(assets, store, 1);
        GameServices.Install(host.World, GameSetup.LoadSettings(GameSetup.FindAssetsDir()));
        host.Boot("Map-01");
        host.RunFrames(5);
        var ghost = Assert.Single(host.World.FindComponents<GhostCar>());
        var place = ghost.Transform.Position;
        Assert.Equal(LeanDegrees, GhostRun.Roll(ghost.Transform.Rotation), 1);

        var motion = new MotionFilter();
        motion.Hold(host.World, reduced);
        Assert.Equal(drawnRoll, GhostRun.Roll(ghost.Transform.Rotation), 1);
        Assert.Equal(place, ghost.Transform.Position);
        motion.Release();
        Assert.Equal(LeanDegrees, GhostRun.Roll(ghost.Transform.Rotation), 1);
        Assert.Equal(place, ghost.Transform.Position);
    }
}
