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
    // The ghosts' shapes, gathered each frame: by shape for the depth pass, by shape and colour for
    // the colour pass, so each pass is a few instanced draws whatever the number of parts.
    readonly Batch[] _ghostDepth = { new() { Shape = Shape.Box }, new() { Shape = Shape.Sphere }, new() { Shape = Shape.Cylinder }, new() { Shape = Shape.Plane }, new() { Shape = Shape.Quad } };
    readonly BatchTable _ghostBatches = new(32);
    List<Batch> _ghostOrder => _ghostBatches.Order;

    /// <summary>Ghost parts drawn last frame.</summary>
    public int GhostPartsDrawn { get; private set; }
    /// <summary>Time the ghost pass took last frame on this thread, in milliseconds (benchmarks).</summary>
    public double GhostPassMilliseconds { get; private set; }

    void DrawGhosts(World world, in Frustum frustum)
    {
        GhostPartsDrawn = 0;
        GhostPassMilliseconds = 0;
        var layer = world.System<GhostLayer>();
        if (layer.Cars.Count == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var b in _ghostDepth) b.Count = 0;
        foreach (var b in _ghostOrder) b.Count = 0;
        int parts = 0;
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
                var model = Model(ToRaylib(c), q, s);
                _ghostDepth[(int)part.Shape].Add(model);
                GhostBatch(part.Shape, part.Color with { A = part.Color.A * layer.Alpha }).Add(model);
                parts++;
            }
        }
        if (parts == 0) return;
        // Instanced draws and the colour mask go to GL at once; only what rlgl still holds is flushed first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        foreach (var b in _ghostDepth) DrawGhostBatch(b);
        Rlgl.ColorMask(true, true, true, true);
        foreach (var b in _ghostOrder) DrawGhostBatch(b);
        GhostPartsDrawn = parts;
        GhostPassMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    Batch GhostBatch(Shape shape, EColor color) => _ghostBatches.Get(shape, color);

    void DrawGhostBatch(Batch b)
    {
        if (b.Count == 0) return;
        bool flat = b.Shape is Shape.Plane or Shape.Quad;   // seen from both sides, like the scene's own
        if (flat) Rlgl.DisableBackfaceCulling();
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRaylib(b.Color);
        fixed (Matrix4x4* p = b.Transforms) DrawInstances(_meshes[(int)b.Shape], p, b.Count);
        if (flat) Rlgl.EnableBackfaceCulling();
    }
}
