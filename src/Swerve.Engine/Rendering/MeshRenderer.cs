using System.Numerics;
using Swerve.Engine.Core;

namespace Swerve.Engine.Rendering;

/// <summary>The shapes a mesh renderer can draw; models are built from several of them.</summary>
public enum Shape { Box, Sphere, Cylinder, Plane, Quad }

/// <summary>
/// Draws one flat-shaded shape at its object's placement, in its material colour. The component
/// switch (<see cref="Component.Enabled"/>) is the mesh renderer's switch: off draws nothing.
/// <see cref="Size"/> and <see cref="Offset"/> shape the mesh in the object's local space.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Shape Shape = Shape.Box;
    /// <summary>The material colour.</summary>
    public Color Color = Color.White;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset = Vector3.Zero;
}
