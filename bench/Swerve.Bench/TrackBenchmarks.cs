using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Swerve.Engine.Core;
using Swerve.Game.Track;

namespace Swerve.Bench;

/// <summary>
/// One whole frame of one physics step on a 1,000-unit track holding 5,000 placed obstacles, every
/// one animated (turning, sliding, growing or blinking), with the real player rig driving through
/// (it cannot lose, so it keeps driving and meeting them). Per-object cost = the mean / 5,000.
/// Beside it, <see cref="ObstacleStep.PlainLoop"/>: the same motions on plain arrays with nothing of
/// the engine around them, the floor an obstacle step can reach.
/// </summary>
[MemoryDiagnoser]
public class TrackBenchmarks
{
    World _world = null!;
    CarEngine _car = null!;
    ObstacleStep.Plain _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_world, _car) = ObstacleStep.Field();
        _plain = new ObstacleStep.Plain(ObstacleStep.Objects);
    }

    [Benchmark(Baseline = true)]
    public void FixedStepFrame() => ObstacleStep.Frame(_world, _car);

    [Benchmark]
    public void PlainLoop() => _plain.Step(GameTime.FixedStep);
}

static class ObstacleStep
{
    public const int Objects = 5_000;
    static readonly string[] Kinds = { "ObstacleSpinner", "ObstacleSwing", "ObstacleSlider", "ObstacleSliderBack", "ObstaclePulse", "ObstacleBlinker", "ObstacleGhost", "ObstacleWiper" };

    public static (World, CarEngine) Field()
    {
        var world = BenchWorld.Create();
        world.CreateObject("RankSlider");
        world.Instantiate(world.Template("PlayerSet"));
        var car = world.Find("Player")!.GetComponent<CarEngine>()!;
        car.DontLose = true;
        var group = world.CreateObject("Groups");
        group.SetActive(false);
        var om = group.AddComponent<ObjectManager>();
        om.Object = Kinds.Select(world.Template).ToArray();
        om.RepeatNumber = Objects;
        om.RepeatDistance = 1000f / Objects;
        om.RandomTransX = 3f;
        group.SetActive(true);
        for (int i = 0; i < 100; i++) world.Frame(GameTime.FixedStep);   // starts, delays run out
        return (world, car);
    }

    public static void Frame(World world, CarEngine car)
    {
        // Keep the car on the track: back to the start once it passes the end.
        if (car.Transform.Position.Z > 990f) car.Transform.Position = new Vector3(0, car.Transform.Position.Y, 0);
        world.Frame(GameTime.FixedStep);
    }

    /// <summary>Median nanoseconds per object of one frame of one fixed step: the game's, and the plain loop's.</summary>
    public static (double Ours, double Plain) Measure(int frames = 3000)
    {
        var (world, car) = Field();
        var plain = new Plain(Objects);
        var ours = new double[frames];
        var bare = new double[frames];
        for (int round = 0; round < 2; round++)          // the first round warms both up
            for (int i = 0; i < frames; i++)
            {
                long a = Stopwatch.GetTimestamp();
                Frame(world, car);
                long b = Stopwatch.GetTimestamp();
                plain.Step(GameTime.FixedStep);
                long c = Stopwatch.GetTimestamp();
                ours[i] = (b - a) * 1e9 / Stopwatch.Frequency / Objects;
                bare[i] = (c - b) * 1e9 / Stopwatch.Frequency / Objects;
            }
        Array.Sort(ours);
        Array.Sort(bare);
        return (ours[frames / 2], bare[frames / 2]);
    }

    /// <summary>
    /// The obstacles' work on plain arrays: the same mix of kinds (a turn about y, a limited swing
    /// read back through its one Euler angle, a limited slide either way, a pulse on x, two blinkers, a
    /// limited wiper about z), a start delay, then each moved object's box bounds for the physics.
    /// </summary>
    public sealed class Plain
    {
        readonly int _n;
        readonly byte[] _kind;
        readonly Vector3[] _pos, _scale, _half, _min, _max;
        readonly Quaternion[] _rot;
        readonly float[] _speed, _timer, _hide, _origin;
        readonly bool[] _state, _shown;

        public Plain(int n)
        {
            _n = n;
            _kind = new byte[n]; _pos = new Vector3[n]; _scale = new Vector3[n]; _half = new Vector3[n];
            _min = new Vector3[n]; _max = new Vector3[n]; _rot = new Quaternion[n];
            _speed = new float[n]; _timer = new float[n]; _hide = new float[n]; _origin = new float[n];
            _state = new bool[n]; _shown = new bool[n];
            var rnd = new Random(3);
            for (int i = 0; i < n; i++)
            {
                _kind[i] = (byte)rnd.Next(8);
                _pos[i] = new Vector3((float)rnd.NextDouble() * 6 - 3, 0, i * 1000f / n);
                _origin[i] = _pos[i].X;
                _scale[i] = Vector3.One;
                _half[i] = new Vector3(1.5f, 0.5f, 0.3f);
                _rot[i] = Quaternion.Identity;
                _speed[i] = _kind[i] switch { 0 => 30, 1 => 20, 2 => 0.8f, 3 => -0.8f, 4 => 0.25f, 7 => -25, _ => 0 };
                _state[i] = _speed[i] >= 0;
                _shown[i] = true;
                _hide[i] = (float)rnd.NextDouble();
            }
        }

        public void Step(float dt)
        {
            for (int i = 0; i < _n; i++)
            {
                if (_timer[i] > 0.1f) { _timer[i] -= dt; continue; }
                switch (_kind[i])
                {
                    case 0:
                        _rot[i] = _rot[i] * Rotations.Euler(0, _speed[i] * 0.1f, 0);
                        break;
                    case 1:
                    case 7:
                    {
                        // Only the swing's own Euler angle, as the game's step reads it.
                        var r = _rot[i];
                        float a = (_kind[i] == 1
                            ? MathF.Atan2(2f * (r.X * r.Z + r.W * r.Y), 1f - 2f * (r.X * r.X + r.Y * r.Y))
                            : MathF.Atan2(2f * (r.X * r.Y + r.W * r.Z), 1f - 2f * (r.X * r.X + r.Z * r.Z))) * (180f / MathF.PI);
                        if (a < 0) a += 360;
                        if (a >= 180) a -= 360;
                        float limit = _kind[i] == 1 ? 50 : 35;
                        if (a >= limit && _state[i]) { _state[i] = false; _speed[i] = -_speed[i]; }
                        else if (a <= -limit && !_state[i]) { _state[i] = true; _speed[i] = -_speed[i]; }
                        _rot[i] = _kind[i] == 1 ? Rotations.Euler(0, _speed[i] * 0.1f, 0) * _rot[i] : _rot[i] * Rotations.Euler(0, 0, _speed[i] * 0.1f);
                        break;
                    }
                    case 2:
                    case 3:
                    {
                        float p = _pos[i].X, s = _speed[i];
                        if (p >= _origin[i] + 2.4f && _state[i]) { _state[i] = false; _speed[i] = -_speed[i]; }
                        else if (p <= _origin[i] - 2.4f && !_state[i]) { _state[i] = true; _speed[i] = -_speed[i]; }
                        _pos[i].X += s * 0.1f;
                        break;
                    }
                    case 4:
                    {
                        float c = _scale[i].X, d = _speed[i] / 10f;
                        if (c >= 3.5f && _state[i]) { _state[i] = false; _speed[i] = -_speed[i]; }
                        else if (c <= 1f && !_state[i]) { _state[i] = true; _speed[i] = -_speed[i]; }
                        _scale[i].X = c + d;
                        break;
                    }
                    default:
                        _hide[i] += dt;
                        if (_hide[i] >= 1.2f && _shown[i]) { _shown[i] = false; _hide[i] = 0; }
                        else if (_hide[i] >= 0.9f && !_shown[i]) { _shown[i] = true; _hide[i] = 0; }
                        continue;
                }
                // The moved box's bounds, as the physics reads them.
                var q = _rot[i];
                var h = _half[i] * _scale[i];
                var e3 = Vector3.Abs(Vector3.Transform(Vector3.UnitX, q)) * h.X + Vector3.Abs(Vector3.Transform(Vector3.UnitY, q)) * h.Y + Vector3.Abs(Vector3.Transform(Vector3.UnitZ, q)) * h.Z;
                _min[i] = _pos[i] - e3;
                _max[i] = _pos[i] + e3;
            }
        }
    }
}
