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
    // Lit per pixel: the sun (diffuse and a little shine), a fill from the sky above and the
    // ground below, and distance fog into the horizon's colour. The normal matrix of a placement
    // made of a turn and a scale is that placement with each column divided by its squared length.
    // mode: 0 lit, 1 unlit (lights, lava, the colour checks' masks), 2 a soft round shadow, 3 lit
    // with black warning stripes across the world.
    public const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        void main()
        {
            vec4 w = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 c0 = instanceTransform[0].xyz, c1 = instanceTransform[1].xyz, c2 = instanceTransform[2].xyz;
            worldNormal = c0 * (vertexNormal.x / max(dot(c0, c0), 1e-8)) + c1 * (vertexNormal.y / max(dot(c1, c1), 1e-8)) + c2 * (vertexNormal.z / max(dot(c2, c2), 1e-8));
            worldPos = w.xyz;
            uv = vertexTexCoord;
            gl_Position = mvp * w;
        }
        """;

    const string FragmentBody = """
        {
            float f = 0.0;
            if (fogRange.y > fogRange.x) f = clamp((length(worldPos - viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            if (mode > 1.5 && mode < 2.5)
            {
                vec2 d = uv * 2.0 - 1.0;
                float a = colDiffuse.a * (1.0 - smoothstep(0.1, 1.0, dot(d, d))) * (1.0 - f);
                if (a < 0.01) discard;
                OUT = vec4(colDiffuse.rgb, a);
                return;
            }
            vec3 c = colDiffuse.rgb;
            if (mode > 2.5 && fract((worldPos.x + worldPos.y) * 2.2) < 0.5) c = vec3(0.07, 0.07, 0.08);
            if (mode < 0.5 || mode > 2.5)
            {
                vec3 n = normalize(worldNormal);
                if (!gl_FrontFacing) n = -n;
                float sun = max(dot(n, -lightDir), 0.0);
                vec3 fill = mix(groundFill, skyFill, n.y * 0.5 + 0.5);
                vec3 v = normalize(viewPos - worldPos);
                float shine = pow(max(dot(n, normalize(v - lightDir)), 0.0), 28.0) * 0.22 * sun * max(c.r, max(c.g, c.b));
                c = mix(c * (ambient * fill + (1.0 - ambient) * sun * lightColor) + shine * lightColor, c, lift);
            }
            OUT = vec4(mix(c, fogColor, f), colDiffuse.a);
        }
        """;

    const string FragmentUniforms = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 skyFill;
        uniform vec3 groundFill;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float mode;
        uniform float lift;
        """;

    public static readonly string FragmentShader = "#version 330\nin vec3 worldPos;\nin vec3 worldNormal;\nin vec2 uv;\n" + FragmentUniforms + "\nout vec4 finalColor;\nvoid main()\n" + FragmentBody.Replace("OUT", "finalColor", StringComparison.Ordinal);

    // The same light for drivers without GLSL 3.30: no instancing, each placement is its own draw.
    public const string VertexShader100 = """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec3 vertexNormal;
        attribute vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        varying vec3 worldPos;
        varying vec3 worldNormal;
        varying vec2 uv;
        void main()
        {
            vec4 w = matModel * vec4(vertexPosition, 1.0);
            vec3 c0 = matModel[0].xyz, c1 = matModel[1].xyz, c2 = matModel[2].xyz;
            worldNormal = c0 * (vertexNormal.x / max(dot(c0, c0), 1e-8)) + c1 * (vertexNormal.y / max(dot(c1, c1), 1e-8)) + c2 * (vertexNormal.z / max(dot(c2, c2), 1e-8));
            worldPos = w.xyz;
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static readonly string FragmentShader100 = "#version 100\nprecision mediump float;\nvarying vec3 worldPos;\nvarying vec3 worldNormal;\nvarying vec2 uv;\n" + FragmentUniforms + "\nvoid main()\n" + FragmentBody.Replace("OUT", "gl_FragColor", StringComparison.Ordinal);

    const int ShapeCount = 5;
    readonly Mesh[] _meshes = new Mesh[ShapeCount];
    readonly Shader _shader;
    readonly bool _perPlacement;
    Material _material;
    readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogRange, _locSkyFill, _locGroundFill, _locMode, _locLift;
    readonly BatchTable _batches = new(256);
    List<Batch> _order => _batches.Order;

    /// <summary>The batches of one pass: one per shape and colour, in the order first asked for;
    /// a new one is taken from the spares made ahead, so a racing frame makes none.</summary>
    sealed class BatchTable(int capacity)
    {
        readonly Dictionary<(Shape, EColor), Batch> _byKey = new(capacity);
        readonly Stack<Batch> _spare = new();
        public readonly List<Batch> Order = new();

        public Batch Get(Shape shape, EColor color)
        {
            if (!_byKey.TryGetValue((shape, color), out var b))
            {
                b = _spare.Count > 0 ? _spare.Pop() : new Batch();
                b.Shape = shape; b.Color = color; b.Count = 0;
                _byKey[(shape, color)] = b;
                Order.Add(b);
            }
            return b;
        }

        /// <summary>Makes batches ahead for colours not asked for yet.</summary>
        public void MakeSpares(int count)
        {
            while (_spare.Count < count) _spare.Push(new Batch());
        }
    }

    sealed class Batch
    {
        public Shape Shape;
        public EColor Color;
        public Matrix4x4[] Transforms = new Matrix4x4[256];   // room for a busy stretch of road without growing mid-race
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
        _shader = Raylib.LoadShaderFromMemory(VertexShader, ForceGlsl100 ? "#version 330\nnot a shader" : FragmentShader);
        if (!Usable(_shader))
        {
            // No GLSL 3.30 here: the same light in GLSL 1.00, one draw per placement.
            _shader = Raylib.LoadShaderFromMemory(VertexShader100, FragmentShader100);
            _perPlacement = true;
            if (!Usable(_shader)) throw new InvalidOperationException("the scene's shader compiles neither as GLSL 3.30 nor as GLSL 1.00 on this graphics driver");
        }
        else _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
        _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locSkyFill = Raylib.GetShaderLocation(_shader, "skyFill");
        _locGroundFill = Raylib.GetShaderLocation(_shader, "groundFill");
        _locMode = Raylib.GetShaderLocation(_shader, "mode");
        _locLift = Raylib.GetShaderLocation(_shader, "lift");
        _cone = Raylib.GenMeshCone(0.5f, 1f, 12);
        _star = StarMesh();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    // A shader that failed to build comes back as raylib's own (or none at all, when only one of its halves failed).
    static bool Usable(Shader s) => Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>SWERVE_GLSL100=1 draws with the GLSL 1.00 shaders, one draw per placement (to see the fallback).</summary>
    static readonly bool ForceGlsl100 = Environment.GetEnvironmentVariable("SWERVE_GLSL100") == "1";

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

    /// <summary>The clear colour in the player's palette (the board's sky at dusk in the colour-blind
    /// ones); a map with a look of its own clears to its horizon, the same in every palette.</summary>
    public Raylib_cs.Color SkyColor(World world) => LookOf(world) is { } look ? ToRaylib(new EColor(look.Horizon.X, look.Horizon.Y, look.Horizon.Z, 1f))
        : Camera.Main(world) is { } c
        ? ToRaylib(Palette.Sky(c.ClearColor, board: world.Scenes.ActiveSceneName == Swerve.Game.State.SceneNames.MainMenu))
        : new Raylib_cs.Color(30, 30, 30, 255);

    public static Raylib_cs.Color ToRaylib(EColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    /// <summary>Draws the scene into the current target (the play area's texture) of the given aspect.</summary>
    public void Draw(World world, float aspect) => Draw(world, aspect, 0, 0);

    /// <summary>Draws the scene into the current target, <paramref name="width"/> by
    /// <paramref name="height"/> pixels (0: no sky gradient, only the clear colour).</summary>
    public void Draw(World world, float aspect, int width, int height)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        try { DrawScene(world, aspect, width, height); }
        finally { DrawBytes = GC.GetAllocatedBytesForCurrentThread() - bytes; }
    }

    /// <summary>Managed bytes the last <see cref="Draw(World, float, int, int)"/> allocated (benchmarks: a racing frame allocates none).</summary>
    public long DrawBytes { get; private set; }

    void DrawScene(World world, float aspect, int width, int height)
    {
        ObjectsInScene = ObjectsDrawn = DrawCalls = ShadowsDrawn = SceneryDrawn = 0;
        _footprints.Clear();
        var cam = Camera.Main(world);
        if (cam == null) return;
        cam.Aspect = aspect;
        var look = LookOf(world);
        var lists = world.System<RenderLists>();
        var frustum = cam.Frustum();
        foreach (var b in _order) b.Count = 0;
        _blobs.Count = 0;

        var (lightDir, lightColor, ambient) = Sun(lists, look);
        // Shadows fall away from the sun, a little longer the lower it stands.
        var shadowLean = new Vector2(lightDir.X, lightDir.Z) / MathF.Max(0.35f, -lightDir.Y);
        Gather(lists, frustum);

        lightDir = ToRaylib(lightDir);
        var ct = cam.Transform;
        var eye = ToRaylib(ct.Position);
        var up = ToRaylib(ct.Up);
        var forward = ToRaylib(ct.Forward);
        // The game's step of this frame (1/60 s in a scripted run), the same clock the camera moves by.
        float step = world.Time.UnscaledDeltaTime;
        up = Lean(look != null, eye, forward, up, step);
        TrackSpeed(eye.Z, step);
        TurnWheels(step);
        if (!KindMask) AddParticles(world, world.Time.DeltaTime);
        var camera = new Camera3D(eye, eye + forward, up, cam.FieldOfView, CameraProjection.Perspective);
        var fogRange = SetLight(look, cam, lightDir, lightColor, ambient, eye, camera);

        if (look != null && !KindMask && width > 0) DrawSky(look, cam, forward, width, height);
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        Raylib.BeginMode3D(camera);
        DrawPasses(look, cam, eye, fogRange, shadowLean);
        SetLift(0f);
        if (look != null) DrawStreaks(eye);
        if (!KindMask) DrawOutlines();
        if (!KindMask) DrawGhosts(world, frustum);
        Raylib.EndMode3D();
    }

    /// <summary>The sun of the frame: the map's look, else the scene's first light, else a default.</summary>
    static (Vector3 Direction, Vector3 Color, float Ambient) Sun(RenderLists lists, MapLook? look)
    {
        if (look != null) return (look.SunDirection, look.Sun, look.Ambient);
        var lights = lists.Lights;
        if (lights.Count == 0) return (Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), Vector3.One, 0.45f);
        var l = lights[0];
        return (l.Transform.Forward, new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity, l.Ambient);
    }

    /// <summary>Every mesh and sprite in view into its batch, with its outline, shadow and detail.</summary>
    void Gather(RenderLists lists, in Frustum frustum)
    {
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
            var c = center;
            if (m.Shape == Shape.Cylinder) c -= Vector3.Transform(new Vector3(0, 0.5f * size.Y, 0), rot);   // the mesh stands on its base
            var q = ToRaylib(rot);
            if (m.Shape == Shape.Quad) q *= QuadTurn;
            var s = m.Shape == Shape.Quad ? new Vector3(size.X, 1, size.Y) : size;
            Get(m.Shape, m.Color).Add(Model(ToRaylib(c), q, s));
            if (m.Shape == Shape.Cylinder && m.Color == CoinData)
            {
                // The coin's raised face inside its rim: a narrower, thicker disc on the same centre.
                var face = center - Vector3.Transform(new Vector3(0, 0.7f * size.Y, 0), rot);
                Get(Shape.Cylinder, CoinFace).Add(Model(ToRaylib(face), q, new Vector3(0.7f * s.X, 1.4f * s.Y, 0.7f * s.Z)));
            }
            if (ColourPalette.HasOutline(m.Color) && m.Shape is Shape.Box or Shape.Sphere or Shape.Cylinder)
            {
                // A dark shell a little larger than the shape, its front faces culled: an outline.
                var o = c;
                if (m.Shape == Shape.Cylinder) o -= Vector3.Transform(new Vector3(0, OutlineWidth, 0), rot);
                _outlines[(int)m.Shape].Add(Model(ToRaylib(o), q, s + new Vector3(2 * OutlineWidth)));
            }
            if (!KindMask) { _current = t; AddShadow(m.Shape, center, size, rot, m.Color.A); }
            AddDetail(t, m.Shape, m.Color, center, size, rot);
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
    }

    /// <summary>Hands the frame's light, fills, fog and eye to the shader; the fog's range.</summary>
    Vector2 SetLight(MapLook? look, Camera cam, Vector3 lightDir, Vector3 lightColor, float ambient, Vector3 eye, Camera3D camera)
    {
        var fogColor = look != null ? look.Horizon : FogOf(Palette.Map(cam.FogColor));
        var fogRange = look != null ? look.Fog : new Vector2(cam.FogStart, cam.FogEnd);
        var skyFill = look != null ? Vector3.Lerp(Vector3.One, Vector3.Normalize(look.SkyTop + new Vector3(0.2f)) * 1.6f, 0.35f) : new Vector3(1.05f, 1.05f, 1.1f);
        var groundFill = look != null ? Vector3.Lerp(Vector3.One, Vector3.Normalize(new Vector3(look.Grass.R, look.Grass.G, look.Grass.B) + new Vector3(0.2f)) * 1.5f, 0.35f) * 0.75f : new Vector3(0.8f, 0.78f, 0.72f);
        if (KindMask) { lightColor = Vector3.Zero; ambient = 1f; skyFill = groundFill = Vector3.One; fogRange = Vector2.Zero; }
        Raylib.SetShaderValue(_shader, _locLightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locSkyFill, skyFill, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locGroundFill, groundFill, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, fogRange, ShaderUniformDataType.Vec2);
        SetMode(KindMask ? 1 : 0);
        LastLight = new LightRecord(lightDir, lightColor, ambient, skyFill, groundFill, eye, fogColor, fogRange, camera);
        return fogRange;
    }

    /// <summary>The batches, opaque first, then see-through; the scenery, the stripes and halos and
    /// the shadows after the opaque pass.</summary>
    void DrawPasses(MapLook? look, Camera cam, Vector3 eye, Vector2 fogRange, Vector2 shadowLean)
    {
        var ct = cam.Transform;
        for (int pass = 0; pass < 2; pass++)   // opaque first, then see-through
        {
            foreach (var b in _order)
            {
                if (b.Count == 0 || (b.Color.A < 0.999f && !KindMask) != (pass == 1)) continue;
                if (b.Shape == Shape.Box && b.Color == StarTilt) continue;   // the star's second box: the star mesh has its points
                bool flat = b.Shape is Shape.Plane or Shape.Quad;
                if (flat) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
                _material.Maps[(int)MaterialMapIndex.Diffuse].Color = KindMask ? ColourPalette.MaskColour(DataOf(b.Color)) : DetailColour(b.Color, look);
                var mesh = b.Shape == Shape.Box && b.Color == StarData ? _star : _meshes[(int)b.Shape];
                SetLift(ColourPalette.IsKind(DataOf(b.Color)) ? KindLift : 0f);
                bool glow = !KindMask && Glows(b.Color);
                if (glow) SetMode(1);
                fixed (Matrix4x4* p = b.Transforms) DrawInstances(mesh, p, b.Count);
                if (glow) SetMode(0);
                if (flat) Rlgl.EnableBackfaceCulling();
            }
            if (pass == 0) SetLift(0f);
            if (pass == 0 && look != null) DrawScenery(look, ct.Position.Z - SceneryBehind, ct.Position.Z + MathF.Min(cam.FarClip, fogRange.Y > 0 ? fogRange.Y + 40f : cam.FarClip), eye);
            if (pass == 0) DrawBandsAndHalos();
            if (pass == 0 && !KindMask) DrawShadows(look, shadowLean, ct.Position.Z - SceneryBehind, ct.Position.Z + 120f);
        }
    }

    /// <summary>How much of their own colour the kinds on the road keep whatever the light (dusk,
    /// night, a low sun): they must stand out from the road in every map.</summary>
    const float KindLift = 0.45f;
    float _mode, _lift = -1f;
    void SetLift(float lift)
    {
        if (lift == _lift) return;
        _lift = lift;
        Raylib.SetShaderValue(_shader, _locLift, lift, ShaderUniformDataType.Float);
    }
    void SetMode(float mode) { _mode = mode; Raylib.SetShaderValue(_shader, _locMode, mode, ShaderUniformDataType.Float); }

    /// <summary>One draw of many placements of a mesh (or, without instancing, one draw each).</summary>
    void DrawInstances(Mesh mesh, Matrix4x4* p, int count)
    {
        if (count <= 0) return;
        Recording?.Add(new DrawRecord(mesh, _material.Maps[(int)MaterialMapIndex.Diffuse].Color, _mode, new ReadOnlySpan<Matrix4x4>(p, count).ToArray()));
        if (_perPlacement) for (int i = 0; i < count; i++) Raylib.DrawMesh(mesh, _material, p[i]);
        else Raylib.DrawMeshInstanced(mesh, _material, p, count);
        DrawCalls++;
    }

    /// <summary>The colour drawn for a colour of the data: the player's palette, and the map's own
    /// grass and (in the normal palette) road tint.</summary>
    EColor Shown(EColor data, MapLook? look)
    {
        if (look != null)
        {
            if (data == GrassData) return look.Grass;
            if (data == ColourPalette.Road && Palette.Name == ColourPalette.Normal) return look.Road;
        }
        return Palette.Map(data);
    }

    /// <summary>One draw of a frame, kept while <see cref="Recording"/> is set (benchmarks draw the same frame bare).</summary>
    public sealed record DrawRecord(Mesh Mesh, Raylib_cs.Color Colour, float Mode, Matrix4x4[] Placements);
    /// <summary>The light, fog and camera of the last frame.</summary>
    public readonly record struct LightRecord(Vector3 LightDir, Vector3 LightColor, float Ambient, Vector3 SkyFill, Vector3 GroundFill, Vector3 Eye, Vector3 FogColor, Vector2 FogRange, Camera3D Camera);
    /// <summary>When set, every draw is added to it (benchmarks only: it allocates).</summary>
    public List<DrawRecord>? Recording { get; set; }
    public LightRecord LastLight { get; private set; }

    /// <summary>The grass beside the road in the ground tiles' data.</summary>
    static readonly EColor GrassData = new(0.36f, 0.62f, 0.31f, 1f);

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
        SetMode(1);   // unlit: one dark line whatever the light
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRaylib(_outlines[0].Color);
        foreach (var b in _outlines)
        {
            if (b.Count == 0) continue;
            fixed (Matrix4x4* p = b.Transforms) DrawInstances(_meshes[(int)b.Shape], p, b.Count);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        SetMode(0);
    }

    Batch Get(Shape shape, EColor color) => _batches.Get(shape, color);

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(_cone);
        Raylib.UnloadMesh(_star);
        Raylib.UnloadShader(_shader);
    }
}
