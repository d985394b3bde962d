namespace Swerve.Game.Track;

/// <summary>Clears the obstacles that enter its trigger (the car shows it around itself after a hit).</summary>
public sealed class ObstacleDestroyer : ObstacleClearing
{
}
