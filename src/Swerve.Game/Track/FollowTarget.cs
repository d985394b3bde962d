using Swerve.Engine.Core;

namespace Swerve.Game.Track;

/// <summary>Puts its object where <see cref="target"/> is after everything else moved this frame
/// (the camera rig follows the car).</summary>
public sealed class FollowTarget : Component
{
    public SceneObject? target;
    public bool followRotation;

    protected override void Start() { }

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        Transform.Position = target.Transform.Position;
        if (followRotation) Transform.Rotation = target.Transform.Rotation;
    }
}
