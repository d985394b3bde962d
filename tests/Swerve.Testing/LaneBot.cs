using Swerve.Engine.Physics;
using Swerve.Game.Track;
using Swerve.MapPlans;

namespace Swerve.Testing;

/// <summary>
/// A careful player for a planned map: it holds the steering buttons (through the car's own
/// button handlers) to bring the car into the lane of the next obstacle row, and moves on to the
/// next lane only once the car's tail has cleared a row. Used by the tests that prove every map
/// can be won and by the benchmarks; it allocates nothing while driving.
/// </summary>
public sealed class LaneBot
{
    /// <summary>Seconds ahead the bot predicts the car's sideways position (its steering stops in about 0.05 s).</summary>
    const float Lead = 0.08f;
    const float Deadband = 0.1f;
    const float RigRadius = 14f;

    readonly IReadOnlyList<Row> _rows;
    readonly CarEngine _car;
    readonly Rigidbody _body;
    int _next;
    bool _left, _right;

    public LaneBot(MapPlan plan, CarEngine car)
    {
        _rows = plan.Rows;
        _car = car;
        _body = car.GetComponent<Rigidbody>()!;
    }

    public float TargetX { get; private set; }
    public int RowsPassed => _next;

    /// <summary>Sets the buttons for the coming frame.</summary>
    public void Drive()
    {
        var (left, right) = Decide();
        Set(right, left);
    }

    /// <summary>Which way to steer in the coming frame.</summary>
    public (bool Left, bool Right) Decide()
    {
        float z = _car.Transform.Position.Z;
        while (_next < _rows.Count && z - 1.9f > _rows[_next].Z + _rows[_next].HalfZ) _next++;
        TargetX = _next < _rows.Count ? _rows[_next].LaneX : 0f;
        float x = _car.CarObject != null ? _car.CarObject.Transform.Position.X : 0f;
        float vx = _body.AngularVelocity.Z * RigRadius;
        float error = TargetX - (x + vx * Lead);
        return (error < -Deadband, error > Deadband);
    }

    /// <summary>Lets go of both buttons.</summary>
    public void Release() => Set(false, false);

    void Set(bool right, bool left)
    {
        if (right != _right) { _right = right; if (right) _car.TurnRightOn(); else _car.TurnRightOff(); }
        if (left != _left) { _left = left; if (left) _car.TurnLeftOn(); else _car.TurnLeftOff(); }
    }

    /// <summary>The car body's sideways position.</summary>
    public static float CarX(CarEngine car) => car.CarObject?.Transform.Position.X ?? 0f;

}
