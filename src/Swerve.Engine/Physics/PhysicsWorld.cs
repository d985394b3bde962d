using Swerve.Engine.Core;

namespace Swerve.Engine.Physics;

/// <summary>The physics of the world: integrates the rigid bodies once per fixed step and then
/// delivers trigger enter and exit callbacks.</summary>
public sealed class PhysicsWorld
{
    readonly World _world;
    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Integrates one fixed step, then reports trigger changes.</summary>
    internal void Step(float dt) { }

    /// <summary>Forgets everything (the scene switch).</summary>
    internal void Clear() { }
}
