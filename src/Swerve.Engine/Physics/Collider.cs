using Swerve.Engine.Core;

namespace Swerve.Engine.Physics;

/// <summary>Base of the box and sphere colliders: a volume attached to the rigid body of the
/// nearest ancestor that has one. Trigger pairs are reported to both sides' components.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger;
}
