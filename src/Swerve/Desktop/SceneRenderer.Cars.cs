using System.Numerics;
using Raylib_cs;
using Swerve.Engine.Rendering;
using EColor = Swerve.Engine.Core.Color;
using Shape = Swerve.Engine.Rendering.Shape;
using Transform = Swerve.Engine.Core.Transform;

namespace Swerve.Desktop;

/// <summary>
/// Cars and obstacles drawn with more shape than their data's boxes, in the same places and sizes
/// (drawing only: nothing here is seen by the race). A car's body gets a raised top over a dark
/// sill (a bevel), a dark cabin its glass, each wheel a dark arch above it and a hub with two
/// spokes that turn with the camera's speed, and the head and tail lights glow (drawn unlit, the
/// tail lights with a soft red halo). A box-shaped obstacle wears a band of black and yellow
/// warning stripes round its top; in the colour checks' mask the band is black (it is no kind).
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    static readonly EColor Sill = new(0.07f, 0.07f, 0.08f, 1f), Glass = new(0.5f, 0.66f, 0.8f, 1f);
    static readonly EColor Arch = new(0.03f, 0.03f, 0.035f, 1f), Hub = new(0.62f, 0.63f, 0.66f, 1f), Spoke = new(0.42f, 0.43f, 0.46f, 1f);
    static readonly EColor HeadGlow = new(1f, 0.98f, 0.86f, 1f), TailGlow = new(1f, 0.12f, 0.08f, 1f);
    static readonly EColor StripeBand = new(1f, 0.8f, 0.08f, 1f);
    const float WheelRadius = 0.31f, BandHeight = 0.2f;

    /// <summary>The wheels' turn (radians), from the camera's speed along the track.</summary>
    float _wheelTurn;
    readonly Batch _halos = new() { Shape = Shape.Plane };
    readonly Batch _bands = new() { Shape = Shape.Box };

    /// <summary>Colours of the renderer's own drawn unlit: they give light.</summary>
    static bool Glows(EColor c) => c == HeadGlow || c == TailGlow || c == SparkleData || c == StarSparkleData;

    void TurnWheels(float dt) => _wheelTurn = (_wheelTurn + _speed * dt / WheelRadius) % (2 * MathF.PI);

    /// <summary>The details of one shape of the data (its centre, size and turn in the game's space).</summary>
    void AddDetail(Transform t, Shape shape, EColor colour, Vector3 center, Vector3 size, Quaternion rot)
    {
        if (shape == Shape.Box && ColourPalette.IsKind(colour) && IsObstacle(t))
        {
            AddBand(center, size, rot);
            return;
        }
        if (t.Parent != null) AddCarDetail(t.Object.Name, t.Parent.Rotation, shape, colour, center, size, rot);
    }

    /// <summary>The details of one named part of a car whose body is turned by <paramref name="body"/>.</summary>
    void AddCarDetail(string name, Quaternion body, Shape shape, EColor colour, Vector3 center, Vector3 size, Quaternion rot)
    {
        if (name.Length < 3) return;
        switch (name[0])
        {
            case 'W' when shape == Shape.Cylinder && name.StartsWith("Wheel", StringComparison.Ordinal):
                AddWheel(center, size, rot, body);
                break;
            case 'H' when shape == Shape.Box && name.StartsWith("Headlight", StringComparison.Ordinal):
                Put(Shape.Box, HeadGlow, center, size * 1.12f, rot);
                break;
            case 'T' when shape == Shape.Box && name.StartsWith("Tail", StringComparison.Ordinal):
                Put(Shape.Box, TailGlow, center, size * 1.12f, rot);
                var back = center + Vector3.Transform(new Vector3(0, 0, -0.5f * size.Z - 0.03f), body);
                _halos.Add(Model(ToRaylib(back), ToRaylib(body * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2)), new Vector3(size.X * 3.2f, 1f, size.Y * 4f)));
                break;
            case 'C' when shape == Shape.Box && name == "Cabin" && Luminance(colour) < 0.25f:
                // Glass round the cabin under its dark roof and pillars.
                Put(Shape.Box, Glass, center - Vector3.Transform(new Vector3(0, 0.1f * size.Y, 0), rot), new Vector3(size.X * 1.03f, size.Y * 0.55f, size.Z * 1.04f), rot);
                break;
            case 'B' when shape == Shape.Box && name is "Body" or "Box":
            case 'C' when shape == Shape.Box && name == "Chassis":
                // A raised top inset from the edges and a dark sill below: the body's edges stepped in.
                Put(Shape.Box, colour, center + Vector3.Transform(new Vector3(0, 0.5f * size.Y, 0), rot), new Vector3(size.X * 0.9f, 0.07f, size.Z * 0.95f), rot);
                Put(Shape.Box, Sill, center - Vector3.Transform(new Vector3(0, 0.42f * size.Y, 0), rot), new Vector3(size.X * 1.02f, size.Y * 0.2f, size.Z * 0.88f), rot);
                break;
        }
    }

    void AddWheel(Vector3 center, Vector3 size, Quaternion rot, Quaternion body)
    {
        // The wheel's axle is its own y (the cylinder lies on its side).
        float d = size.X, w = size.Y;
        Put(Shape.Box, Arch, center + Vector3.Transform(new Vector3(0, 0.5f * d + 0.04f, 0), body), new Vector3(w * 1.2f, 0.08f, d * 1.25f), body);
        var hub = rot;
        PutCylinder(Hub, center, new Vector3(d * 0.42f, w * 1.12f, d * 0.42f), hub);
        for (int k = 0; k < 2; k++)
        {
            var spin = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -_wheelTurn + k * MathF.PI / 2);
            Put(Shape.Box, Spoke, center, new Vector3(d * 0.9f, w * 1.06f, d * 0.12f), spin);
        }
    }

    void Put(Shape shape, EColor colour, Vector3 center, Vector3 size, Quaternion rot) =>
        Get(shape, colour).Add(Model(ToRaylib(center), ToRaylib(rot), size));

    void PutCylinder(EColor colour, Vector3 center, Vector3 size, Quaternion rot) =>
        Get(Shape.Cylinder, colour).Add(Model(ToRaylib(center - Vector3.Transform(new Vector3(0, 0.5f * size.Y, 0), rot)), ToRaylib(rot), size));

    /// <summary>The warning band round a box obstacle's top, a little proud of its faces.</summary>
    void AddBand(Vector3 center, Vector3 size, Quaternion rot)
    {
        if (MathF.Min(size.X, size.Z) < 0.25f || size.Y < 0.5f) return;
        float h = MathF.Min(BandHeight, 0.3f * size.Y);
        var at = center + Vector3.Transform(new Vector3(0, 0.5f * size.Y - 0.5f * h - 0.06f, 0), rot);
        _bands.Add(Model(ToRaylib(at), ToRaylib(rot), new Vector3(size.X + 0.04f, h, size.Z + 0.04f)));
    }

    static bool IsObstacle(Transform t)
    {
        for (int i = 0; i < 3 && t != null; i++, t = t.Parent!)
            if (t.Object.Tag == "Obstacle") return true;
        return false;
    }

    static float Luminance(EColor c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>The warning bands (mode 3: stripes across the world in black over the band's
    /// colour, lit) and the tail lights' halos; after the solid shapes.</summary>
    void DrawBandsAndHalos()
    {
        if (_bands.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            SetMode(KindMask ? 1 : 3);
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = KindMask ? new Raylib_cs.Color(0, 0, 0, 255) : ToRaylib(StripeBand);
            fixed (Matrix4x4* p = _bands.Transforms) DrawInstances(_meshes[(int)Shape.Box], p, _bands.Count);
            Rlgl.DrawRenderBatchActive();
            SetMode(KindMask ? 1 : 0);
        }
        if (_halos.Count > 0 && !KindMask)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            SetMode(2);
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Raylib_cs.Color(255, 40, 25, 120);
            fixed (Matrix4x4* p = _halos.Transforms) DrawInstances(_meshes[(int)Shape.Plane], p, _halos.Count);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            SetMode(0);
        }
        _bands.Count = _halos.Count = 0;
    }
}
