using System.Numerics;
using Swerve.Engine.Core;

namespace Swerve.Engine.Rendering;

/// <summary>The shapes a mesh renderer can draw; models are built from several of them.</summary>
public enum Shape { Box, Sphere, Cylinder, Plane, Quad }

/// <summary>
/// Draws one flat-shaded shape at its object's placement, in its material colour. The component
/// switch (<see cref="Component.Enabled"/>) is the mesh renderer's switch: off draws nothing.
/// <see cref="Size"/> and <see cref="Offset"/> shape the mesh in the object's local space: a box of
/// that size, a sphere of that diameter, an upright cylinder (diameter x/z, height y), a plane lying
/// flat (x by z, facing up), a quad standing up (x by y, facing −z). All are centred on the offset.
/// </summary>
public sealed class MeshRenderer : Component, IRegistered
{
    public Shape Shape = Shape.Box;
    /// <summary>The material colour.</summary>
    public Color Color = Color.White;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset = Vector3.Zero;

    int IRegistered.Slot { get; set; } = -1;

    protected internal override void OnEnable() => World.System<RenderLists>().Meshes.Add(this);
    protected internal override void OnDisable() => World.System<RenderLists>().Meshes.Remove(this);
}
