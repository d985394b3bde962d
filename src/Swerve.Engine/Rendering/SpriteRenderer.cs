using System.Numerics;
using Swerve.Engine.Core;

namespace Swerve.Engine.Rendering;

/// <summary>A flat coloured picture in the 3D scene (the map board's buttons), tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Component, IRegistered
{
    public Color Color = Color.White;
    /// <summary>Width and height in world units, facing −z (towards a camera that looks along +z).</summary>
    public Vector2 Size = Vector2.One;
    /// <summary>A picture name the renderer knows ("" draws a plain rounded panel).</summary>
    public string Sprite = "";

    int IRegistered.Slot { get; set; } = -1;

    protected internal override void OnEnable() => World.System<RenderLists>().Sprites.Add(this);
    protected internal override void OnDisable() => World.System<RenderLists>().Sprites.Remove(this);
}
