namespace Swerve.Game.Track;

/// <summary>On a pickup: removes any obstacle that enters the pickup's trigger, so overlapping
/// groups never leave an obstacle on top of a coin.</summary>
public sealed class PickUpManager : ObstacleClearing
{
}
