using Swerve.Engine.Core;

namespace Swerve.Engine.Rendering;

/// <summary>A perspective camera. The renderer draws through the first running camera tagged
/// "MainCamera" (or the first running camera).</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 400f;
    public Color ClearColor = new(0.55f, 0.78f, 0.95f, 1f);
    /// <summary>Fog that starts at <see cref="FogStart"/> and hides everything at <see cref="FogEnd"/>; 0 turns it off.</summary>
    public float FogStart = 80f;
    public float FogEnd = 300f;
    public Color FogColor = new(0.75f, 0.86f, 0.95f, 1f);

    /// <summary>Width divided by height of what the camera draws to; the window keeps it current.</summary>
    public float Aspect { get; set; } = 720f / 1280f;

    /// <summary>The camera the game draws through.</summary>
    public static Camera? Main(World world)
    {
        Camera? first = null;
        foreach (var c in world.FindComponents<Camera>())
        {
            if (c.Object.Tag == "MainCamera") return c;
            first ??= c;
        }
        return first;
    }
}
