using System.Diagnostics;
using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Game.Track;

namespace Swerve.Bench;

/// <summary>
/// The floor of the game's obstacle step: the same eight kinds as <see cref="ObstacleStep"/>, on
/// plain arrays, doing the arithmetic the game must keep to move them to the same bits (each turn,
/// slide and growth written through the parent as the transform writes it, the world placement
/// worked out again from the parent, the box's world shape and its grid cells), with none of the
/// engine's bookkeeping around it. Run beside the plain loop in the same process: if this loop alone
/// is above 1.5 times the plain loop, no arrangement of the game's data reaches that goal while the
/// race stays as it is. With <c>byKind</c> the obstacles lie kind after kind (each kind's arrays
/// side by side in memory, and each loop taking the same branches obstacle after obstacle), the
/// best order the arithmetic can have.
/// </summary>
static class ObstacleFloor
{
    public static void Run(bool byKind, int frames = 3000)
    {
        var floor = new Floor(ObstacleStep.Objects, byKind);
        var plain = new ObstacleStep.Plain(ObstacleStep.Objects);
        var ours = new double[frames];
        var bare = new double[frames];
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < frames; i++)
            {
                long a = Stopwatch.GetTimestamp();
                floor.Step(GameTime.FixedStep);
                long b = Stopwatch.GetTimestamp();
                plain.Step(GameTime.FixedStep);
                long c = Stopwatch.GetTimestamp();
                ours[i] = (b - a) * 1e9 / Stopwatch.Frequency / ObstacleStep.Objects;
                bare[i] = (c - b) * 1e9 / Stopwatch.Frequency / ObstacleStep.Objects;
            }
        Array.Sort(ours);
        Array.Sort(bare);
        double f = ours[frames / 2], p = bare[frames / 2];
        Console.WriteLine(FormattableString.Invariant($"the game's obstacle arithmetic on plain arrays{(byKind ? ", kind after kind" : "")}: {f:0.0} ns an object; the plain loop: {p:0.0} ns ({f / p:0.00}×)"));
    }

    sealed class Floor
    {
        readonly int _n;
        readonly byte[] _kind;
        readonly Vector3[] _lpos, _lscale, _wpos, _wscale, _center, _size, _offset, _half, _ax, _ay, _az, _ext, _min, _max;
        readonly Quaternion[] _lrot, _wrot;
        readonly float[] _speed, _timer, _hide, _origin, _limit;
        readonly bool[] _state, _shown;
        readonly int[] _cells;
        // The group the copies sit under, read from fields so that nothing folds it away.
        readonly Vector3 _parentPos = Vector3.Zero, _parentScale = Vector3.One;
        readonly Quaternion _parentRot = Quaternion.Identity;
        readonly AxisTurns[] _turns;

        public Floor(int n, bool byKind)
        {
            _n = n;
            _kind = new byte[n];
            Vector3[] V() => new Vector3[n];
            (_lpos, _lscale, _wpos, _wscale, _center, _size, _offset) = (V(), V(), V(), V(), V(), V(), V());
            (_half, _ax, _ay, _az, _ext, _min, _max) = (V(), V(), V(), V(), V(), V(), V());
            _lrot = new Quaternion[n]; _wrot = new Quaternion[n];
            _speed = new float[n]; _timer = new float[n]; _hide = new float[n]; _origin = new float[n]; _limit = new float[n];
            _state = new bool[n]; _shown = new bool[n]; _cells = new int[n * 4];
            _turns = new AxisTurns[n];
            var rnd = new Random(3);
            for (int i = 0; i < n; i++)
            {
                int k = rnd.Next(8);
                if (byKind) k = i * 8 / n;
                _kind[i] = (byte)k;
                _lpos[i] = new Vector3((float)rnd.NextDouble() * 6 - 3, 0, i * 1000f / n);
                _origin[i] = _lpos[i].X;
                _lscale[i] = Vector3.One;
                _lrot[i] = Quaternion.Identity;
                (_size[i], _center[i]) = k switch
                {
                    0 => (new Vector3(3.6f, 0.9f, 0.5f), new Vector3(0, 0.45f, 0)),
                    1 => (new Vector3(3.2f, 1f, 0.5f), new Vector3(0, 0.5f, 0)),
                    2 or 3 => (new Vector3(1.4f, 1.2f, 1f), new Vector3(0, 0.6f, 0)),
                    4 => (new Vector3(1f, 1f, 1f), new Vector3(0, 0.5f, 0)),
                    7 => (new Vector3(3f, 0.6f, 0.4f), new Vector3(0, 0.3f, 0)),
                    _ => (new Vector3(2.2f, 1.3f, 0.6f), new Vector3(0, 0.65f, 0)),
                };
                _speed[i] = k switch { 0 => 30, 1 => 20, 2 => 0.8f, 3 => -0.8f, 4 => 0.25f, 7 => -25, _ => 0 };
                _limit[i] = k switch { 1 => 50, 2 or 3 => 2.4f, 4 => 3.5f, 7 => 35, _ => 0 };
                _state[i] = _speed[i] >= 0;
                _shown[i] = true;
                _hide[i] = (float)rnd.NextDouble();
                Refresh(i, all: true);
                Shape(i, turned: true, scaled: true);
                Cells(i);
            }
        }

        public void Step(float dt)
        {
            var pr = _parentRot;
            for (int i = 0; i < _n; i++)
            {
                if (_timer[i] > 0.1f) { _timer[i] -= dt; continue; }
                switch (_kind[i])
                {
                    case 0:
                        // A turn about its own y: the local rotation, then the world one.
                        _lrot[i] = Quaternion.Normalize(_lrot[i] * _turns[i].Get(1, _speed[i] * 0.1f));
                        _wrot[i] = Quaternion.Normalize(pr * _lrot[i]);
                        Shape(i, turned: true, scaled: false);
                        break;
                    case 1:
                    case 7:
                    {
                        // A limited swing read back through its one Euler angle; the swing about
                        // the world's y is written through the parent.
                        bool world = _kind[i] == 1;
                        int axis = world ? 1 : 2;
                        float e = ObstacleManager.EulerAngle(_wrot[i], axis);
                        float a = e >= 180f ? e - 360f : e;
                        if (a >= _limit[i] && _state[i]) { _state[i] = false; _speed[i] = -_speed[i]; }
                        else if (a <= -_limit[i] && !_state[i]) { _state[i] = true; _speed[i] = -_speed[i]; }
                        var turn = _turns[i].Get(axis, _speed[i] * 0.1f);
                        _lrot[i] = world
                            ? Quaternion.Normalize(Quaternion.Conjugate(pr) * Quaternion.Normalize(turn * _wrot[i]))
                            : Quaternion.Normalize(_lrot[i] * turn);
                        _wrot[i] = Quaternion.Normalize(pr * _lrot[i]);
                        Shape(i, turned: true, scaled: false);
                        break;
                    }
                    case 2:
                    case 3:
                    {
                        float p = _wpos[i].X, s = _speed[i];
                        if (p >= _origin[i] + _limit[i] && _state[i]) { _state[i] = false; _speed[i] = -_speed[i]; }
                        else if (p <= _origin[i] - _limit[i] && !_state[i]) { _state[i] = true; _speed[i] = -_speed[i]; }
                        // The world position written through the parent, then worked out again.
                        var to = _wpos[i] + new Vector3(s * 0.1f, 0, 0);
                        var rel = Vector3.Transform(to - _parentPos, Quaternion.Conjugate(pr));
                        var ps = _parentScale;
                        _lpos[i] = new Vector3(rel.X / ps.X, rel.Y / ps.Y, rel.Z / ps.Z);
                        _wpos[i] = _parentPos + Vector3.Transform(_lpos[i] * ps, pr);
                        Shape(i, turned: false, scaled: false);
                        break;
                    }
                    case 4:
                    {
                        float c = _lscale[i].X, d = _speed[i] / 10f;
                        if (c >= _limit[i] && _state[i]) { _state[i] = false; _speed[i] = -_speed[i]; }
                        else if (c <= 1f && !_state[i]) { _state[i] = true; _speed[i] = -_speed[i]; }
                        _lscale[i].X = c + d;
                        _wscale[i] = _parentScale * _lscale[i];
                        Shape(i, turned: false, scaled: true);
                        break;
                    }
                    default:
                        _hide[i] += dt;
                        if (_hide[i] >= 1.2f && _shown[i]) { _shown[i] = false; _hide[i] = 0; }
                        else if (_hide[i] >= 0.9f && !_shown[i]) { _shown[i] = true; _hide[i] = 0; }
                        continue;
                }
                Cells(i);
            }
        }

        void Refresh(int i, bool all)
        {
            if (all) _wscale[i] = _parentScale * _lscale[i];
            _wrot[i] = Quaternion.Normalize(_parentRot * _lrot[i]);
            _wpos[i] = _parentPos + Vector3.Transform(_lpos[i] * _parentScale, _parentRot);
        }

        // The box's world shape, remaking only the parts whose inputs changed, as the box collider does.
        void Shape(int i, bool turned, bool scaled)
        {
            var rot = _wrot[i];
            var scale = _wscale[i];
            if (scaled) _half[i] = Vector3.Abs(_size[i] * scale) * 0.5f;
            if (turned)
            {
                _ax[i] = Vector3.Transform(Vector3.UnitX, rot);
                _ay[i] = Vector3.Transform(Vector3.UnitY, rot);
                _az[i] = Vector3.Transform(Vector3.UnitZ, rot);
            }
            if (turned || scaled)
            {
                _offset[i] = Vector3.Transform(_center[i] * scale, rot);
                var h = _half[i];
                _ext[i] = Vector3.Abs(_ax[i]) * h.X + Vector3.Abs(_ay[i]) * h.Y + Vector3.Abs(_az[i]) * h.Z;
            }
            var c = _wpos[i] + _offset[i];
            _min[i] = c - _ext[i];
            _max[i] = c + _ext[i];
        }

        // Its grid cells, compared with the ones it had (a change would move it in the grid).
        void Cells(int i)
        {
            const float inv = 1f / 3f;
            int x0 = (int)MathF.Floor(_min[i].X * inv), z0 = (int)MathF.Floor(_min[i].Z * inv);
            int x1 = (int)MathF.Floor(_max[i].X * inv), z1 = (int)MathF.Floor(_max[i].Z * inv);
            int at = i * 4;
            if (_cells[at] != x0 || _cells[at + 1] != z0 || _cells[at + 2] != x1 || _cells[at + 3] != z1)
                (_cells[at], _cells[at + 1], _cells[at + 2], _cells[at + 3]) = (x0, z0, x1, z1);
        }
    }
}
