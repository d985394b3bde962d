using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.UI;

namespace Swerve.Engine.Rendering;

/// <summary>A perspective camera. The renderer draws through the first running camera tagged
/// "MainCamera" (or the first running camera).</summary>
public sealed class Camera : Component, IRegistered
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

    int IRegistered.Slot { get; set; } = -1;

    /// <summary>Width divided by height of what the camera draws to; the window keeps it current.</summary>
    public float Aspect { get; set; } = Canvas.ReferenceWidth / Canvas.ReferenceHeight;

    protected internal override void OnEnable() => World.System<RenderLists>().Cameras.Add(this);
    protected internal override void OnDisable() => World.System<RenderLists>().Cameras.Remove(this);

    /// <summary>The camera the game draws through.</summary>
    public static Camera? Main(World world)
    {
        var cams = world.System<RenderLists>().Cameras;
        Camera? first = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.Object.Tag == "MainCamera") return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>The ray (world origin and unit direction) from the camera through a point of the
    /// play area given in reference pixels (origin top-left, y down).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 referencePixel)
    {
        float nx = referencePixel.X / Canvas.ReferenceWidth * 2f - 1f;
        float ny = 1f - referencePixel.Y / Canvas.ReferenceHeight * 2f;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return (Transform.Position, dir);
    }

    /// <summary>Where a world point lands on the play area in reference pixels, and its depth
    /// along the view (negative: behind the camera).</summary>
    public (Vector2 point, float depth) WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        if (local.Z == 0f) return (new Vector2(float.NaN), 0f);
        float nx = local.X / (local.Z * tan * Aspect), ny = local.Y / (local.Z * tan);
        return (new Vector2((nx + 1f) * 0.5f * Canvas.ReferenceWidth, (1f - ny) * 0.5f * Canvas.ReferenceHeight), local.Z);
    }

    /// <summary>The camera's view volume in world space, for culling.</summary>
    public Frustum Frustum() => Rendering.Frustum.Of(Transform.Position, Transform.Rotation, FieldOfView, Aspect, NearClip, FarClip);
}
