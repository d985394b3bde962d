using System.Numerics;
using Raylib_cs;
using Swerve.Engine.Core;
using Swerve.Engine.Physics;
using Swerve.Engine.Rendering;
using EColor = Swerve.Engine.Core.Color;
using Shape = Swerve.Engine.Rendering.Shape;
using Transform = Swerve.Engine.Core.Transform;

namespace Swerve.Desktop;

/// <summary>
/// A map's own look (<see cref="MapLook"/>): its sky from top to horizon, its sun, the land beyond
/// the grass and the scenery beside the road, drawn only near the camera; soft round shadows
/// under everything that can be hit or picked up (one per collider, as wide as its shapes); and
/// the camera's gentle lean into a steer, which reduced motion switches off.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    /// <summary>Scenery beyond this distance behind the camera is not drawn.</summary>
    const float SceneryBehind = 25f;
    /// <summary>The grass's top beside the road.</summary>
    const float GrassTop = -0.11f;

    Mesh _cone;
    string? _lookScene;
    MapLook? _look;
    readonly Batch _blobs = new() { Shape = Shape.Plane };
    readonly Dictionary<Transform, Footprint> _footprints = new(128);
    readonly Matrix4x4[] _land = new Matrix4x4[1];
    float _lean, _lastEyeX = float.NaN;

    struct Footprint { public Vector2 Min, Max; public float Bottom; }

    /// <summary>Reduced motion: the camera does not lean.</summary>
    public bool ReducedMotion { get; set; }
    /// <summary>Soft shadows drawn last frame (things on the road and scenery).</summary>
    public int ShadowsDrawn { get; private set; }
    /// <summary>Scenery parts drawn last frame.</summary>
    public int SceneryDrawn { get; private set; }
    /// <summary>The active scene's look, or null (the menus and test scenes have none).</summary>
    public MapLook? Look => _look;

    MapLook? LookOf(World world)
    {
        var name = world.Scenes.ActiveSceneName;
        if (name != _lookScene) LoadLook(world, name);
        return _look;
    }

    // Apart from LookOf, which runs every frame: the problem callback's closure is made on entry.
    void LoadLook(World world, string name)
    {
        _lookScene = name;
        _look = string.IsNullOrEmpty(name) ? null : MapLook.Load(world.Assets.Root, name, p => world.Log.Error(p));
        _lastEyeX = _lastEyeZ = float.NaN;
        _lean = _speed = 0;
        // The batches of every kind on the road made now, before the race: a kind first seen
        // mid-race would otherwise make its batch in a racing frame.
        foreach (var k in ColourPalette.Kinds)
            foreach (var shape in KindShapes) Get(shape, k.Data);
        Get(Shape.Cylinder, CoinFace);
        foreach (var c in (ReadOnlySpan<EColor>)[Sill, Glass, Arch, Spoke, HeadGlow, TailGlow]) Get(Shape.Box, c);
        Get(Shape.Cylinder, Hub);
        foreach (var c in ParticleColours) Get(Shape.Box, c);
        // And some spare ones for the colours that are no kind (a gate, a part of an obstacle).
        _batches.MakeSpares(SpareBatches);
    }

    const int SpareBatches = 24;

    static readonly Shape[] KindShapes = [Shape.Box, Shape.Sphere, Shape.Cylinder];

    /// <summary>The sky above the horizon, a gradient from the map's top colour to its horizon (the
    /// window is cleared to the horizon's colour, and the fog fades into it).</summary>
    static void DrawSky(MapLook look, Camera cam, Vector3 forward, int width, int height)
    {
        float pitch = MathF.Asin(Math.Clamp(-forward.Y / forward.Length(), -1f, 1f));
        float horizon = height * (0.5f - 0.5f * MathF.Tan(pitch) / MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        int h = (int)MathF.Ceiling(Math.Clamp(horizon + 2, 0, height));
        if (h <= 0) return;
        Raylib.DrawRectangleGradientV(0, 0, width, h, ToRaylib(Colour(look.SkyTop)), ToRaylib(Colour(look.Horizon)));
    }

    static EColor Colour(Vector3 v) => new(v.X, v.Y, v.Z, 1f);

    /// <summary>The camera's up, turned about its view a little into the direction the camera is
    /// sliding (it follows the car), eased so a steer leans in and straightens out softly.</summary>
    Vector3 Lean(bool racing, Vector3 eye, Vector3 forward, Vector3 up, float dt)
    {
        float target = 0f;
        if (racing && !ReducedMotion && dt > 0 && !float.IsNaN(_lastEyeX))
            target = Math.Clamp((eye.X - _lastEyeX) / dt * 0.004f, -0.045f, 0.045f);
        _lastEyeX = eye.X;
        if (ReducedMotion) _lean = 0f;
        else if (dt > 0) _lean += (target - _lean) * (1f - MathF.Exp(-dt * 5f));
        if (MathF.Abs(_lean) < 1e-4f) return up;
        return Vector3.Transform(up, Quaternion.CreateFromAxisAngle(Vector3.Normalize(forward), _lean));
    }

    /// <summary>Gathers the footprint of a solid shape under the thing it belongs to (the nearest
    /// object with a collider): the car, an obstacle, a coin or a star.</summary>
    void AddShadow(Shape shape, Vector3 center, Vector3 size, Quaternion rot, float alpha)
    {
        if (alpha < 0.999f || shape is Shape.Plane or Shape.Quad) return;
        if (MathF.Max(size.X, size.Z) < 0.35f) return;   // sparks and debris
        if (_current?.Object.GetComponent<Swerve.Game.Feedback.Burst>() != null) return;   // flashes are light, not things
        var owner = ColliderOf(_current);
        if (owner == null) return;
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var half = 0.5f * size;
        float ex = MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z;
        float ey = MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z;
        float ez = MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z;
        if (ex > 3f || ez > 3f) return;   // the bounds and gates: along the whole road
        var min = new Vector2(center.X - ex, center.Z - ez);
        var max = new Vector2(center.X + ex, center.Z + ez);
        float bottom = center.Y - ey;
        if (bottom > 5f) return;
        if (_footprints.TryGetValue(owner, out var f))
        {
            f.Min = Vector2.Min(f.Min, min); f.Max = Vector2.Max(f.Max, max); f.Bottom = MathF.Min(f.Bottom, bottom);
            _footprints[owner] = f;
        }
        else _footprints[owner] = new Footprint { Min = min, Max = max, Bottom = bottom };
    }

    Transform? _current;

    static Transform? ColliderOf(Transform? t)
    {
        for (int i = 0; i < 4 && t != null; i++, t = t.Parent)
            if (t.Object.GetComponent<Collider>() != null) return t;
        return null;
    }

    /// <summary>The shadows: one soft disc under each footprint, shifted away from the sun the
    /// higher it floats, and the scenery's own; drawn after the solid shapes, before see-through ones.</summary>
    void DrawShadows(MapLook? look, Vector2 lean, float fromZ, float toZ)
    {
        foreach (var (_, f) in _footprints)
        {
            var c = 0.5f * (f.Min + f.Max);
            var size = f.Max - f.Min;
            float lift = MathF.Max(0f, f.Bottom);
            var at = c + lean * lift * 0.5f;
            float grow = 1.25f + 0.12f * lift;
            _blobs.Add(Model(ToRaylib(new Vector3(at.X, 0.025f, at.Y)), Quaternion.Identity, new Vector3(size.X * grow + 0.3f, 1f, size.Y * grow + 0.3f)));
        }
        _footprints.Clear();
        bool any = _blobs.Count > 0 || look != null;
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        SetMode(2);
        if (_blobs.Count > 0)
        {
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Raylib_cs.Color(0, 0, 0, 105);
            fixed (Matrix4x4* p = _blobs.Transforms) DrawInstances(_meshes[(int)Shape.Plane], p, _blobs.Count);
            ShadowsDrawn += _blobs.Count;
        }
        var groups = look?.Groups;
        for (int i = 0; groups != null && i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Part != MapLook.Part.Shadow) continue;
            var (first, count) = MapLook.Slice(g, fromZ, toZ);
            if (count == 0) continue;
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = g.Glow ? ToRaylib(new EColor(g.Colour.X, g.Colour.Y, g.Colour.Z, 0.3f)) : new Raylib_cs.Color(0, 0, 0, 80);
            fixed (Matrix4x4* p = g.Transforms) DrawInstances(_meshes[(int)Shape.Plane], p + first, count);
            ShadowsDrawn += count;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        SetMode(KindMask ? 1 : 0);
    }

    /// <summary>The scenery near the camera (a slice of each group along the track) and the land
    /// out to the horizon under it.</summary>
    void DrawScenery(MapLook look, float fromZ, float toZ, Vector3 eye)
    {
        float mode = KindMask ? 1 : 0;
        var groups = look.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Part == MapLook.Part.Shadow) continue;
            var (first, count) = MapLook.Slice(g, fromZ, toZ);
            if (count == 0) continue;
            float want = KindMask || g.Glow ? 1 : 0;
            if (want != mode) { SetMode(want); mode = want; }
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = KindMask ? new Raylib_cs.Color(0, 0, 0, 255) : ToRaylib(Colour(g.Colour));
            var mesh = g.Part switch
            {
                MapLook.Part.Sphere => _meshes[(int)Shape.Sphere],
                MapLook.Part.Cylinder => _meshes[(int)Shape.Cylinder],
                MapLook.Part.Cone => _cone,
                _ => _meshes[(int)Shape.Box],
            };
            fixed (Matrix4x4* p = g.Transforms) DrawInstances(mesh, p + first, count);
            SceneryDrawn += count;
        }
        if (mode != (KindMask ? 1 : 0)) SetMode(KindMask ? 1 : 0);
        // The land beyond the grass, as far as the fog, under everything.
        _land[0] = Model(new Vector3(eye.X, GrassTop - 0.12f, eye.Z + 150f), Quaternion.Identity, new Vector3(700f, 1f, 700f));
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = KindMask ? new Raylib_cs.Color(0, 0, 0, 255) : ToRaylib(Colour(look.Land));
        fixed (Matrix4x4* p = _land) DrawInstances(_meshes[(int)Shape.Plane], p, 1);
    }
}
