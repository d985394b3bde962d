using System.Numerics;
using Raylib_cs;
using Swerve.Engine.Rendering;
using EColor = Swerve.Engine.Core.Color;
using Shape = Swerve.Engine.Rendering.Shape;

namespace Swerve.Desktop;

/// <summary>One shape of a car as its template places it, in the car's own space (the game's axes).</summary>
public readonly record struct StandPart(string Name, Shape Shape, EColor Color, Vector3 Center, Vector3 Size, Quaternion Rotation);

/// <summary>
/// The garage's car on its stand: the car's own shapes with the same detail and light as on the
/// road, turned by the stand about its middle, on a dark turntable with a soft shadow, seen from
/// a little above and to the front. Drawn into the current target (the card's picture texture),
/// which the caller has cleared; no fog, no sky, nothing of the scene.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    static readonly EColor StandTop = new(0.2f, 0.22f, 0.28f, 1f), StandRim = new(0.55f, 0.58f, 0.66f, 1f);
    static readonly Vector3 StandSun = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

    /// <summary>Draws <paramref name="parts"/> turned by <paramref name="turn"/> radians about the
    /// car's upright axis through <paramref name="middle"/> (its footprint's centre);
    /// <paramref name="reach"/> is the car's half length, <paramref name="aspect"/> the target's.</summary>
    public void DrawStand(StandPart[] parts, float turn, Vector3 middle, float reach, float aspect)
    {
        foreach (var b in _order) b.Count = 0;
        _bands.Count = _halos.Count = 0;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            var center = Vector3.Transform(p.Center - middle, spin);
            var rot = spin * p.Rotation;
            var c = center;
            if (p.Shape == Shape.Cylinder) c -= Vector3.Transform(new Vector3(0, 0.5f * p.Size.Y, 0), rot);   // the mesh stands on its base
            var q = ToRaylib(rot);
            if (p.Shape == Shape.Quad) q *= QuadTurn;
            var s = p.Shape == Shape.Quad ? new Vector3(p.Size.X, 1, p.Size.Y) : p.Size;
            Get(p.Shape, p.Color).Add(Model(ToRaylib(c), q, s));
            AddCarDetail(p.Name, spin, p.Shape, p.Color, center, p.Size, rot);
        }
        // The turntable: a low disc a little wider than the car, with a light rim.
        float r = reach * 1.08f;
        PutCylinder(StandRim, new Vector3(0, -0.09f, 0), new Vector3(2 * r + 0.12f, 0.1f, 2 * r + 0.12f), spin);
        PutCylinder(StandTop, new Vector3(0, -0.05f, 0), new Vector3(2 * r, 0.1f, 2 * r), spin);

        // Seen from the car's front right, a little above; far enough that the car fits turned any way.
        var eyeDir = Vector3.Normalize(new Vector3(0.15f, 0.36f, 1f));
        const float fov = 24f;
        float fit = reach * 0.74f / MathF.Tan(0.5f * fov * MathF.PI / 180f) / MathF.Min(1f, aspect * 0.5f);
        var target = new Vector3(0, 0.35f, 0);
        var eye = ToRaylib(target + eyeDir * fit);
        var camera = new Camera3D(eye, ToRaylib(target), Vector3.UnitY, fov, CameraProjection.Perspective);

        var lightDir = ToRaylib(StandSun);
        Raylib.SetShaderValue(_shader, _locLightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, new Vector3(1f, 0.97f, 0.92f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, 0.5f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locSkyFill, new Vector3(1.05f, 1.08f, 1.18f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locGroundFill, new Vector3(0.7f, 0.7f, 0.74f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, Vector2.Zero, ShaderUniformDataType.Vec2);
        SetMode(0);
        SetLift(0f);

        Rlgl.SetClipPlanes(0.1f, 4f * fit);
        Raylib.BeginMode3D(camera);
        foreach (var b in _order)
        {
            if (b.Count == 0) continue;
            bool flat = b.Shape is Shape.Plane or Shape.Quad;
            if (flat) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = DetailColour(b.Color, null);
            bool glow = Glows(b.Color);
            if (glow) SetMode(1);
            fixed (Matrix4x4* m = b.Transforms) DrawInstances(_meshes[(int)b.Shape], m, b.Count);
            if (glow) SetMode(0);
            if (flat) Rlgl.EnableBackfaceCulling();
        }
        DrawBandsAndHalos();
        // The car's soft shadow on the turntable, straight below it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        SetMode(2);
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Raylib_cs.Color(0, 0, 0, 150);
        var shadow = Model(new Vector3(0, 0.005f, 0), ToRaylib(spin), new Vector3(reach * 1.05f, 1f, reach * 2.1f));
        DrawInstances(_meshes[(int)Shape.Plane], &shadow, 1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        SetMode(0);
        Raylib.EndMode3D();
        foreach (var b in _order) b.Count = 0;
    }
}
