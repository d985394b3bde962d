using Swerve.Engine.Physics;
using Swerve.Game.Track;
using Swerve.MapPlans;

namespace Swerve.Testing;

/// <summary>How a human-like driver plays: what it sees, how late it acts and how well it presses.</summary>
/// <param name="ReactionMs">It acts on what it saw this long ago.</param>
/// <param name="PressNoiseMs">Each press lasts up to this much longer or shorter than the move needs.</param>
/// <param name="LateMs">Each press starts up to this much after the driver has decided on it.</param>
/// <param name="MinPressMs">No press is shorter.</param>
/// <param name="Sight">Metres of track ahead of the car it sees.</param>
public sealed record HumanSkill(float ReactionMs, float PressNoiseMs = 60f, float LateMs = 50f, float MinPressMs = 50f, float Sight = 60f);

/// <summary>
/// A human-like player of a planned map, on the steering buttons: it looks for the lane through
/// the next row it can see (<see cref="HumanSkill.Sight"/> ahead of the car), but acts on what it
/// saw <see cref="HumanSkill.ReactionMs"/> ago. To get into a lane it makes one press, as long as
/// the move needs by the car's full-lock sideways speed, started a little late and held a little
/// too long or too short (uniformly within the skill's bounds, from its own seeded generator);
/// it corrects what is left only once it has seen the car settle after the press. Unlike the lane
/// bot it can crash: the difficulty benchmark counts how often it wins each map.
/// </summary>
public sealed class HumanDriver
{
    /// <summary>Sideways speed below which the car counts as settled after a press.</summary>
    const float Settled = 0.3f;
    /// <summary>A miss of the lane smaller than this is left alone (the shortest press moves about 0.55).</summary>
    const float Deadband = 0.3f;
    const float RigRadius = 14f;
    const float FrameSeconds = 1f / 60f;

    readonly IReadOnlyList<Row> _rows;
    readonly CarEngine _car;
    readonly Rigidbody _body;
    readonly HumanSkill _skill;
    readonly Random _random;
    readonly int _delayFrames;
    // What the driver saw in each frame so far: the car's z, x and sideways speed.
    readonly List<(float Z, float X, float Vx)> _seen = new(4096);
    int _frame;
    int _pressStart = -1, _pressEnd = -1, _lastRelease = -1;
    bool _pressRight;
    bool _left, _right;

    public HumanDriver(MapPlan plan, CarEngine car, HumanSkill skill, int seed)
    {
        _rows = plan.Rows;
        _car = car;
        _body = car.GetComponent<Rigidbody>()!;
        _skill = skill;
        _random = new Random(seed);
        _delayFrames = (int)MathF.Round(skill.ReactionMs / 1000f / FrameSeconds);
    }

    /// <summary>Presses made so far.</summary>
    public int Presses { get; private set; }

    /// <summary>Looks at the car and sets the buttons for the coming frame.</summary>
    public void Drive()
    {
        float x = LaneBot.CarX(_car);
        _seen.Add((_car.Transform.Position.Z, x, _body.AngularVelocity.Z * RigRadius));
        if (_pressEnd < 0) Plan();
        bool pressing = _pressEnd >= 0 && _frame >= _pressStart && _frame < _pressEnd;
        if (_pressEnd >= 0 && _frame >= _pressEnd) { _lastRelease = _pressEnd; _pressEnd = -1; }
        Set(pressing && _pressRight, pressing && !_pressRight);
        _frame++;
    }

    /// <summary>Decides on a press from what was seen a reaction time ago, once the last press has
    /// been seen to settle.</summary>
    void Plan()
    {
        int at = _frame - _delayFrames;
        if (at < 0 || at <= _lastRelease) return;
        var (z, x, vx) = _seen[at];
        if (MathF.Abs(vx) > Settled) return;
        var row = NextRow(z);
        if (row == null) return;
        float miss = row.LaneX - x;
        if (MathF.Abs(miss) < Deadband) return;
        float seconds = MathF.Abs(miss) / Maps.FullLockSpeed
            + (float)(_random.NextDouble() * 2 - 1) * _skill.PressNoiseMs / 1000f;
        seconds = MathF.Max(seconds, _skill.MinPressMs / 1000f);
        float late = (float)_random.NextDouble() * _skill.LateMs / 1000f;
        _pressStart = _frame + (int)MathF.Round(late / FrameSeconds);
        _pressEnd = _pressStart + Math.Max(1, (int)MathF.Round(seconds / FrameSeconds));
        _pressRight = miss > 0;
        Presses++;
    }

    /// <summary>The first row the car at <paramref name="z"/> has not yet cleared with its tail, if it is in sight.</summary>
    Row? NextRow(float z)
    {
        foreach (var row in _rows)
        {
            if (z - 1.9f > row.Z + row.HalfZ) continue;
            return row.Z - row.HalfZ - z <= _skill.Sight ? row : null;
        }
        return null;
    }

    /// <summary>Lets go of both buttons.</summary>
    public void Release() => Set(false, false);

    void Set(bool right, bool left)
    {
        if (right != _right) { _right = right; if (right) _car.TurnRightOn(); else _car.TurnRightOff(); }
        if (left != _left) { _left = left; if (left) _car.TurnLeftOn(); else _car.TurnLeftOff(); }
    }
}
