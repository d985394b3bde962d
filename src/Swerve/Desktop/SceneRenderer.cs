using System.Numerics;
using Raylib_cs;
using Swerve.Engine.Core;
using Swerve.Engine.Rendering;
using EColor = Swerve.Engine.Core.Color;
using Shape = Swerve.Engine.Rendering.Shape;

namespace Swerve.Desktop;

/// <summary>
/// Draws the 3D scene through the main camera: every running mesh renderer and sprite renderer
/// that the camera can see (sphere-against-frustum culling), flat shaded by the scene's directional
/// light with distance fog, in one instanced draw per shape and colour. The game's space is
/// left-handed (x right, y up, z forward) and Raylib's right-handed: every position and direction
/// is mirrored in x on the way (a rotation (x, y, z, w) becomes (x, −y, −z, w)); the shapes are
/// symmetric in x, so their triangles keep their winding.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    public const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPos;
        void main()
        {
            vec4 w = instanceTransform * vec4(vertexPosition, 1.0);
            worldPos = w.xyz;
            gl_Position = mvp * w;
        }
        """;

    // Flat shading: the face normal comes from the screen-space slopes of the position, so every
    // triangle is lit as one flat face whatever the mesh's own normals.
    public const string FragmentShader = """
        #version 330
        in vec3 worldPos;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 c = colDiffuse.rgb * (ambient + (1.0 - ambient) * diffuse * lightColor);
            float f = 0.0;
            if (fogRange.y > fogRange.x) f = clamp((length(worldPos - viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f), colDiffuse.a);
        }
        """;

    const int ShapeCount = 5;
    readonly Mesh[] _meshes = new Mesh[ShapeCount];
    readonly Shader _shader;
    Material _material;
    readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogRange;
    readonly Dictionary<(Shape, EColor), Batch> _batches = new();
    readonly List<Batch> _order = new();

    sealed class Batch
    {
        public Shape Shape;
        public EColor Color;
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;
        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    /// <summary>The colours coins, stars, power-ups and obstacles are drawn in (the player's setting).</summary>
    public ColourPalette Palette { get; set; } = ColourPalette.Of(ColourPalette.Normal);

    /// <summary>Draw each kind of <see cref="ColourPalette.Kinds"/> and the road in its own flat
    /// colour (<see cref="ColourPalette.MaskColour"/>) and everything else black, unlit and without
    /// fog: a map of where each kind is on the screen, for the colour checks.</summary>
    public bool KindMask { get; set; }

    /// <summary>Shapes in the scene last frame.</summary>
    public int ObjectsInScene { get; private set; }
    /// <summary>Shapes the camera saw and were drawn last frame.</summary>
    public int ObjectsDrawn { get; private set; }
    /// <summary>Instanced draws issued last frame.</summary>
    public int DrawCalls { get; private set; }

    public SceneRenderer()
    {
        _meshes[(int)Shape.Box] = Raylib.GenMeshCube(1, 1, 1);
        _meshes[(int)Shape.Sphere] = Raylib.GenMeshSphere(0.5f, 10, 16);
        _meshes[(int)Shape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 16);
        _meshes[(int)Shape.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        _meshes[(int)Shape.Quad] = Raylib.GenMeshPlane(1, 1, 1, 1);
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>The mirror between the game's space and Raylib's.</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(-v.X, v.Y, v.Z);
    public static Quaternion ToRaylib(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>Model matrix in Raylib's layout: translate · rotate · scale (column vectors).</summary>
    public static Matrix4x4 Model(Vector3 t, Quaternion q, Vector3 s)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r00 = 1 - 2 * (y * y + z * z), r01 = 2 * (x * y - w * z), r02 = 2 * (x * z + w * y);
        float r10 = 2 * (x * y + w * z), r11 = 1 - 2 * (x * x + z * z), r12 = 2 * (y * z - w * x);
        float r20 = 2 * (x * z - w * y), r21 = 2 * (y * z + w * x), r22 = 1 - 2 * (x * x + y * y);
        return new Matrix4x4(
            r00 * s.X, r01 * s.Y, r02 * s.Z, t.X,
            r10 * s.X, r11 * s.Y, r12 * s.Z, t.Y,
            r20 * s.X, r21 * s.Y, r22 * s.Z, t.Z,
            0, 0, 0, 1);
    }

    static readonly Quaternion QuadTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);   // plane (facing +y) to quad (facing −z)

    /// <summary>Clear colour of the main camera (the bars' colour is the window's).</summary>
    public static Raylib_cs.Color ClearColor(World world) => Camera.Main(world) is { } c ? ToRaylib(c.ClearColor) : new Raylib_cs.Color(30, 30, 30, 255);

    /// <summary>The clear colour in the player's palette (the board's sky at dusk in the colour-blind ones).</summary>
    public Raylib_cs.Color SkyColor(World world) => Camera.Main(world) is { } c
        ? ToRaylib(Palette.Sky(c.ClearColor, board: world.Scenes.ActiveSceneName == Swerve.Game.State.SceneNames.MainMenu))
        : new Raylib_cs.Color(30, 30, 30, 255);

    public static Raylib_cs.Color ToRaylib(EColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    /// <summary>Draws the scene into the current target (the play area's texture) of the given aspect.</summary>
    public void Draw(World world, float aspect)
    {
        ObjectsInScene = ObjectsDrawn = DrawCalls = 0;
        var cam = Camera.Main(world);
        if (cam == null) return;
        cam.Aspect = aspect;
        var lists = world.System<RenderLists>();
        var frustum = cam.Frustum();
        foreach (var b in _order) b.Count = 0;

        foreach (var o in _outlines) o.Count = 0;
        var meshes = lists.Meshes;
        ObjectsInScene = meshes.Count + lists.Sprites.Count;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            var t = m.Transform;
            var pos = t.Position; var rot = t.Rotation; var scale = t.LossyScale;
            var size = m.Size * scale;
            var center = pos + Vector3.Transform(m.Offset * scale, rot);
            if (!frustum.Intersects(center, 0.5f * size.Length())) continue;
            var local = Quaternion.Identity;
            var c = center;
            if (m.Shape == Shape.Cylinder) c -= Vector3.Transform(new Vector3(0, 0.5f * size.Y, 0), rot);   // the mesh stands on its base
            var q = ToRaylib(rot);
            if (m.Shape == Shape.Quad) q *= QuadTurn;
            var s = m.Shape == Shape.Quad ? new Vector3(size.X, 1, size.Y) : size;
            Get(m.Shape, m.Color).Add(Model(ToRaylib(c), q, s));
            if (ColourPalette.HasOutline(m.Color) && m.Shape is Shape.Box or Shape.Sphere or Shape.Cylinder)
            {
                // A dark shell a little larger than the shape, its front faces culled: an outline.
                var o = c;
                if (m.Shape == Shape.Cylinder) o -= Vector3.Transform(new Vector3(0, OutlineWidth, 0), rot);
                _outlines[(int)m.Shape].Add(Model(ToRaylib(o), q, s + new Vector3(2 * OutlineWidth)));
            }
            ObjectsDrawn++;
        }
        var sprites = lists.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sp = sprites[i];
            var t = sp.Transform;
            var scale = t.LossyScale;
            var size = new Vector3(sp.Size.X * scale.X, 1, sp.Size.Y * scale.Y);
            if (!frustum.Intersects(t.Position, 0.5f * new Vector2(size.X, size.Z).Length())) continue;
            Get(Shape.Quad, sp.Color).Add(Model(ToRaylib(t.Position), ToRaylib(t.Rotation) * QuadTurn, size));
            ObjectsDrawn++;
        }

        // Light, fog and camera.
        var lights = lists.Lights;
        Vector3 lightDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        Vector3 lightColor = Vector3.One; float ambient = 0.45f;
        if (lights.Count > 0)
        {
            var l = lights[0];
            lightDir = l.Transform.Forward;
            lightColor = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            ambient = l.Ambient;
        }
        lightDir = ToRaylib(lightDir);
        var ct = cam.Transform;
        var eye = ToRaylib(ct.Position);
        var camera = new Camera3D(eye, eye + ToRaylib(ct.Forward), ToRaylib(ct.Up), cam.FieldOfView, CameraProjection.Perspective);
        if (KindMask) { lightColor = Vector3.Zero; ambient = 1f; }
        Raylib.SetShaderValue(_shader, _locLightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, FogOf(Palette.Map(cam.FogColor)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, KindMask ? Vector2.Zero : new Vector2(cam.FogStart, cam.FogEnd), ShaderUniformDataType.Vec2);

        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        Raylib.BeginMode3D(camera);
        for (int pass = 0; pass < 2; pass++)   // opaque first, then see-through
        {
            foreach (var b in _order)
            {
                if (b.Count == 0 || (b.Color.A < 0.999f && !KindMask) != (pass == 1)) continue;
                bool flat = b.Shape is Shape.Plane or Shape.Quad;
                if (flat) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
                _material.Maps[(int)MaterialMapIndex.Diffuse].Color = KindMask ? ColourPalette.MaskColour(b.Color) : ToRaylib(Palette.Map(b.Color));
                fixed (Matrix4x4* p = b.Transforms) Raylib.DrawMeshInstanced(_meshes[(int)b.Shape], _material, p, b.Count);
                if (flat) Rlgl.EnableBackfaceCulling();
                DrawCalls++;
            }
        }
        if (!KindMask) DrawOutlines();
        if (!KindMask) DrawGhosts(world, frustum);
        Raylib.EndMode3D();
    }

    static Vector3 FogOf(EColor c) => new(c.R, c.G, c.B);

    const float OutlineWidth = 0.07f;
    readonly Batch[] _outlines = Enumerable.Range(0, ShapeCount).Select(i => new Batch { Shape = (Shape)i, Color = new EColor(0.05f, 0.05f, 0.07f, 1f) }).ToArray();

    void DrawOutlines()
    {
        bool any = false;
        foreach (var b in _outlines) any |= b.Count > 0;
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);   // front faces: only the shell's far side shows, around the shape
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRaylib(_outlines[0].Color);
        foreach (var b in _outlines)
        {
            if (b.Count == 0) continue;
            fixed (Matrix4x4* p = b.Transforms) Raylib.DrawMeshInstanced(_meshes[(int)b.Shape], _material, p, b.Count);
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
    }

    Batch Get(Shape shape, EColor color)
    {
        if (!_batches.TryGetValue((shape, color), out var b))
        {
            b = new Batch { Shape = shape, Color = color };
            _batches[(shape, color)] = b;
            _order.Add(b);
        }
        return b;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadShader(_shader);
    }
}
