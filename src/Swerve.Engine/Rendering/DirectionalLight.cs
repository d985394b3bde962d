using Swerve.Engine.Core;

namespace Swerve.Engine.Rendering;

/// <summary>The scene's one directional light, shining along its object's forward axis.</summary>
public sealed class DirectionalLight : Component, IRegistered
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Light that reaches every face, 0 to 1.</summary>
    public float Ambient = 0.45f;

    int IRegistered.Slot { get; set; } = -1;

    protected internal override void OnEnable() => World.System<RenderLists>().Lights.Add(this);
    protected internal override void OnDisable() => World.System<RenderLists>().Lights.Remove(this);
}
