using Swerve.Engine.Core;
using Swerve.Engine.Physics;

namespace Swerve.Game.Track;

/// <summary>Clears the obstacles that enter its trigger (the car shows it around itself after a hit).</summary>
public sealed class ObstacleDestroyer : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "Obstacle") Destroy(other.Object);
    }
}
