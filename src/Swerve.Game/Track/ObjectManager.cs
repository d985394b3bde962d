using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Rendering;

namespace Swerve.Game.Track;

/// <summary>
/// Fills a stretch of track with copies of track objects: <see cref="RepeatNumber"/> repeats from
/// <see cref="StartPoint"/> on, <see cref="RepeatDistance"/> apart, each copy placed, turned and
/// scaled by a basic value, a per-repeat change and a random spread; in two-sided mode a second
/// copy per repeat mirrored across the centre line (x = 0). Copies are coloured from a list or by a
/// fade between two colours. The group is created at enable or when the player comes near, and can
/// remove itself once the player has passed. A waiting group is not called every frame: it waits in
/// the world's <see cref="PlacementSchedule"/> until the player reaches the z of its next event, and
/// then makes the same test as every frame.
/// </summary>
public sealed class ObjectManager : Component
{
    public bool SetPlayerThere;
    public float PlayerDistanceTest;
    public SceneObject? Player;
    /// <summary>The templates (this field hides the component's own <c>Object</c>; use <c>base.Object</c> for the scene object).</summary>
    public new ObjectTemplate[] Object = Array.Empty<ObjectTemplate>();
    public Color[] ColorRange = Array.Empty<Color>();
    public bool TwoColorsFade;
    internal float _g;
    internal float _b;
    internal float _r;
    internal float _a;
    public float PlayerDistanceStart;
    internal bool InstanceDone;
    public float StartPoint;
    public int RepeatNumber;
    public float RepeatDistance;
    public float BasicRotationX;
    public float BasicRotationY;
    public float BasicRotationZ;
    public bool TwoSideX;
    public bool Symmetrical;
    public float BasicTranslateX;
    public float BasicTranslateY;
    public float BasicTranslateZ;
    public float BasicScaleX;
    public float BasicScaleY;
    public float BasicScaleZ;
    public float RepeatRotationX;
    public float RepeatRotationY;
    public float RepeatRotationZ;
    public float RepeatTranslateX;
    public float RepeatTranslateY;
    public float RepeatTranslateZ;
    public float RepeatScaleX;
    public float RepeatScaleY;
    public float RepeatScaleZ;
    public float RandomRotX;
    public float RandomRotY;
    public float RandomRotZ;
    public float RandomTransX;
    public float RandomTransY;
    public float RandomTransZ;
    public float RandomScale;
    internal float _defaultScaleX;
    internal float _defaultScaleY;
    internal float _defaultScaleZ;
    public bool destroy;
    public float PlayerDistanceDestroy;

    internal int _order;
    internal int _scheduleVersion;

    /// <summary>Most copies a waiting group builds ahead of each of its templates.</summary>
    const int MostPrepared = 4096;
    // Copies built ahead while the group waits for the player (at the scene's load), so that
    // creating the group in a race frame builds nothing new: for each template, as many as the
    // group can take.
    readonly List<(ObjectTemplate Template, Stack<PreparedCopy> Copies)> _prepared = new();

    protected override void Awake() => _order = PlacementSchedule.Of(World).NextOrder();

    protected override void OnDisable() => PlacementSchedule.Unschedule(this);

    protected override void OnEnable()
    {
        Player = World.Find("Player");
        InstanceDone = true;
        if (RandomScale == 0f) RandomScale = 1f;
        if (BasicScaleX == 0f) BasicScaleX = 1f;
        if (BasicScaleY == 0f) BasicScaleY = 1f;
        if (BasicScaleZ == 0f) BasicScaleZ = 1f;
        if (Object.Length > 0)
        {
            var s = Object[0].LocalScale;
            _defaultScaleX = s.X; _defaultScaleY = s.Y; _defaultScaleZ = s.Z;
        }
        if (ColorRange.Length > 0 && TwoColorsFade)
        {
            var c0 = ColorRange[0];
            var c1 = ColorRange[ColorRange.Length > 1 ? 1 : 0];
            float n = RepeatNumber;
            _g = (c1.G - c0.G) / n;
            _b = (c1.B - c0.B) / n;
            _r = (c1.R - c0.R) / n;
            _a = (c1.A - c0.A) / n;
        }
        if (PlayerDistanceStart == 0f)
        {
            InstanceDone = false;
            Instantiate();
        }
        else PrepareCopies();
        if (SetPlayerThere && Player != null)
        {
            var p = Player.Transform.Position;
            Player.Transform.Position = new Vector3(p.X, p.Y, StartPoint - PlayerDistanceTest);
        }
        if (IsActiveAndEnabled) PlacementSchedule.Of(World).Schedule(this);
    }

    /// <summary>The frame's test: create the group once the player is near, remove it once the player is past.</summary>
    internal void FrameCheck()
    {
        if (Player == null || Player.IsDestroyed) return;
        float z = Player.Transform.Position.Z;
        if (InstanceDone && StartPoint - z <= PlayerDistanceStart)
        {
            InstanceDone = false;
            Instantiate();
        }
        if (destroy && z >= DestroyZ) Destroy(base.Object);
    }

    float DestroyZ => PlayerDistanceDestroy + (StartPoint + RepeatDistance * RepeatNumber);

    /// <summary>
    /// The lowest player z at which <see cref="FrameCheck"/> can act, or +∞. The creation test is
    /// made on the difference, so the queue takes a z a little lower and the test decides; the
    /// removal test compares with the same sum.
    /// </summary>
    internal float NextEventZ()
    {
        float key = float.PositiveInfinity;
        if (InstanceDone)
        {
            float t = StartPoint - PlayerDistanceStart;
            t -= 1e-3f + 4e-6f * (MathF.Abs(StartPoint) + MathF.Abs(PlayerDistanceStart));
            key = float.IsNaN(t) ? float.NegativeInfinity : t;
        }
        if (destroy)
        {
            float d = DestroyZ;
            if (d < key) key = d;
        }
        return key;
    }

    /// <summary>Creates the whole group.</summary>
    public void Instantiate()
    {
        if (RepeatNumber < 1 || Object.Length == 0) return;
        var random = World.Random;
        float rotX = RandomRotX, rotY = RandomRotY, rotZ = RandomRotZ;
        float transX = RandomTransX, transY = RandomTransY, transZ = RandomTransZ;
        for (int i = 1; i <= RepeatNumber; i++)
        {
            float k = i - 1;
            RandomRotX = random.Range(-RandomRotX, RandomRotX);
            RandomRotY = random.Range(-RandomRotY, RandomRotY);
            RandomRotZ = random.Range(-RandomRotZ, RandomRotZ);
            RandomTransX = random.Range(-RandomTransX, RandomTransX);
            RandomTransY = random.Range(-RandomTransY, RandomTransY);
            RandomTransZ = random.Range(-RandomTransZ, RandomTransZ);

            var template = Object[random.Range(0, Object.Length)];
            float y = RandomTransY + (BasicTranslateY + RepeatTranslateY * k);
            float z = RandomTransZ + (BasicTranslateZ + RepeatTranslateZ * k) + (StartPoint + RepeatDistance * k);
            var position = new Vector3(RandomTransX + (BasicTranslateX + RepeatTranslateX * k), y, z);
            var rotation = Euler(
                RandomRotX + (BasicRotationX + RepeatRotationX * k),
                RandomRotY + (BasicRotationY + RepeatRotationY * k),
                RandomRotZ + (BasicRotationZ + RepeatRotationZ * k));
            Place(template, position, rotation, i, k);

            if (TwoSideX)
            {
                if (!Symmetrical)
                {
                    RandomTransX = random.Range(-RandomTransX, RandomTransX);
                    RandomTransY = random.Range(-RandomTransY, RandomTransY);
                    RandomTransZ = random.Range(-RandomTransZ, RandomTransZ);
                }
                template = Object[random.Range(0, Object.Length)];
                var mirrored = new Vector3(
                    RepeatTranslateX * k - BasicTranslateX - RandomTransX,
                    RandomTransY + (BasicTranslateY + RepeatTranslateY * k),
                    RandomTransZ + (BasicTranslateZ + RepeatTranslateZ * k) + (StartPoint + RepeatDistance * k));
                Place(template, mirrored, rotation, i, k);
            }

            RandomRotX = rotX; RandomRotY = rotY; RandomRotZ = rotZ;
            RandomTransX = transX; RandomTransY = transY; RandomTransZ = transZ;
        }
    }

    // The rotation of the last copy's angles: most groups turn every copy the same way, and making
    // a rotation from angles costs more than the rest of placing a copy. Kept by the angles' bits.
    int _eulerX, _eulerY, _eulerZ;
    bool _eulerMade;
    Quaternion _euler;

    Quaternion Euler(float x, float y, float z)
    {
        int bx = BitConverter.SingleToInt32Bits(x), by = BitConverter.SingleToInt32Bits(y), bz = BitConverter.SingleToInt32Bits(z);
        if (!_eulerMade || bx != _eulerX || by != _eulerY || bz != _eulerZ)
        {
            (_eulerMade, _eulerX, _eulerY, _eulerZ) = (true, bx, by, bz);
            _euler = Rotations.Euler(x, y, z);
        }
        return _euler;
    }

    void PrepareCopies()
    {
        if (RepeatNumber < 1 || Object.Length == 0) return;
        int need = Math.Min(MostPrepared, RepeatNumber * (TwoSideX ? 2 : 1));
        foreach (var template in Object)
        {
            if (template == null) continue;
            var stock = Stock(template);
            while (stock.Count < need) stock.Push(World.Prepare(template));
        }
        // The whole group comes in under this object in one frame: its child list is made big enough now.
        PreparedCopy.MakeRoom(Transform, Transform.ChildCount + RepeatNumber * (TwoSideX ? 2 : 1));
    }

    Stack<PreparedCopy> Stock(ObjectTemplate template)
    {
        foreach (var (t, copies) in _prepared) if (t == template) return copies;
        var stack = new Stack<PreparedCopy>();
        _prepared.Add((template, stack));
        return stack;
    }

    SceneObject Build(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        foreach (var (t, copies) in _prepared)
            if (t == template && copies.Count > 0) return World.Instantiate(copies.Pop(), position, rotation, Transform);
        return World.Instantiate(template, position, rotation, Transform);
    }

    void Place(ObjectTemplate template, Vector3 position, Quaternion rotation, int i, float k)
    {
        var copy = Build(template, position, rotation);
        if (ColorRange.Length > 0)
        {
            Color colour;
            if (!TwoColorsFade) colour = ColorRange[World.Random.Range(0, ColorRange.Length)];
            else
            {
                var c0 = ColorRange[0];
                colour = new Color(c0.R + _r * i, c0.G + _g * i, c0.B + _b * i, c0.A + _a * i);
            }
            var renderer = copy.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.Color = colour;
        }
        float f = World.Random.Range(1f, RandomScale);
        copy.Transform.LocalScale = new Vector3(
            f * _defaultScaleX * BasicScaleX + RepeatScaleX * k,
            f * _defaultScaleY * BasicScaleY + RepeatScaleY * k,
            f * _defaultScaleZ * BasicScaleZ + RepeatScaleZ * k);
    }
}
