using Swerve.Engine.Core;

namespace Swerve.Engine.Rendering;

/// <summary>The scene's one directional light, shining along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Light that reaches every face, 0 to 1.</summary>
    public float Ambient = 0.45f;
}
