using System.Numerics;
using Raylib_cs;
using Swerve.Engine.Core;
using Swerve.Engine.Rendering;
using Swerve.Game.Records;
using EColor = Swerve.Engine.Core.Color;
using Shape = Swerve.Engine.Rendering.Shape;

namespace Swerve.Desktop;

/// <summary>
/// The ghost cars, drawn after the scene: each car first into the depth buffer only, then in its
/// colours at the ghost's opacity over that depth, so a ghost shows as one see-through surface
/// (its nearest faces) instead of every overlapping part of the model showing through the others.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    readonly List<(Shape Shape, EColor Color, Matrix4x4 Model)> _ghostParts = new();

    /// <summary>Ghost parts drawn last frame.</summary>
    public int GhostPartsDrawn { get; private set; }

    void DrawGhosts(World world, in Frustum frustum)
    {
        GhostPartsDrawn = 0;
        var layer = world.System<GhostLayer>();
        if (layer.Cars.Count == 0) return;
        _ghostParts.Clear();
        foreach (var car in layer.Cars)
        {
            if (!car.Shown) continue;
            foreach (var part in car.Parts)
            {
                var t = part.Transform;
                var rot = t.Rotation; var scale = t.LossyScale;
                var size = part.Size * scale;
                var center = t.Position + Vector3.Transform(part.Offset * scale, rot);
                if (!frustum.Intersects(center, 0.5f * size.Length())) continue;
                var c = center;
                if (part.Shape == Shape.Cylinder) c -= Vector3.Transform(new Vector3(0, 0.5f * size.Y, 0), rot);
                var q = ToRaylib(rot);
                if (part.Shape == Shape.Quad) q *= QuadTurn;
                var s = part.Shape == Shape.Quad ? new Vector3(size.X, 1, size.Y) : size;
                _ghostParts.Add((part.Shape, part.Color with { A = part.Color.A * layer.Alpha }, Model(ToRaylib(c), q, s)));
            }
        }
        if (_ghostParts.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        DrawGhostParts();
        Rlgl.ColorMask(true, true, true, true);
        DrawGhostParts();
        Rlgl.EnableBackfaceCulling();
        GhostPartsDrawn = _ghostParts.Count;
    }

    void DrawGhostParts()
    {
        for (int i = 0; i < _ghostParts.Count; i++)
        {
            var (shape, color, model) = _ghostParts[i];
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRaylib(color);
            Raylib.DrawMeshInstanced(_meshes[(int)shape], _material, &model, 1);
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
    }
}
