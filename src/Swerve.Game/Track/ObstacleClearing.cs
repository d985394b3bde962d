using Swerve.Engine.Core;
using Swerve.Engine.Physics;

namespace Swerve.Game.Track;

/// <summary>Removes every obstacle that enters this object's trigger: the car's clearing sphere
/// after a hit and the pickups (so no obstacle is left on top of a coin) share it.</summary>
public abstract class ObstacleClearing : Component
{
    protected sealed override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "Obstacle") Destroy(other.Object);
    }
}
