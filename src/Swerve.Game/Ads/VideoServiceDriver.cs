using Swerve.Engine.Core;

namespace Swerve.Game.Ads;

/// <summary>Runs the simulated video service on the game's loop (it lives across scene loads) and
/// shows the video while one plays.</summary>
public sealed class VideoServiceDriver : Component
{
    public SimulatedVideoService? Service;

    protected override void Update() => Service?.Tick(World, Time.UnscaledDeltaTime);
}
