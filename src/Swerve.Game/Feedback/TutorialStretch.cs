using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Game.State;
using Swerve.Game.Track;

namespace Swerve.Game.Feedback;

/// <summary>
/// The first race of an install teaches steering before anything is in the way: until the player
/// has steered once, the obstacle rows coming into reach ahead of the car are taken away and a hint
/// says how to steer. After the first steer the rows further on come as planned. The free stretch
/// never runs past <see cref="FreeUntil"/>: a player who still has not steered there meets every
/// later row with a <see cref="Block"/> in the car's own lane as well, so the first map is won by
/// steering, not by the free shield and the continues. Any later start of the map is left as it is.
/// </summary>
public sealed class TutorialStretch : Component
{
    /// <summary>The object whose children are the obstacle rows (each an ObjectManager).</summary>
    public SceneObject? Rows;
    public SceneObject? Hint;
    public CarEngine? Car;
    /// <summary>Put into each row past the free stretch in the car's lane while the player has not steered.</summary>
    public ObjectTemplate? Block;
    /// <summary>Rows this far ahead of the car are taken away while the player has not steered (they appear 150 ahead).</summary>
    public float Ahead = 160f;
    /// <summary>No row at or beyond this z is ever taken away.</summary>
    public float FreeUntil = 300f;
    /// <summary>The car's turn, in degrees, that counts as steering while a steering key or button is held.</summary>
    public float SteerAngle = 4f;
    /// <summary>The turn that counts as steering once the keys and buttons are let go, and while a
    /// finger drags the car: a short tap moves the car over and leaves it turned about 3.6 degrees,
    /// a drag over a lane (a third of the screen's width) turns it about 3, neither ever 4. Nothing
    /// but the player turns the car away from straight ahead.</summary>
    public float TapSteerAngle = 1f;

    bool _tutorial;
    readonly HashSet<SceneObject> _blocked = new();

    /// <summary>This race is the tutorial and the player has not steered yet.</summary>
    public bool Waiting { get; private set; }

    // Read before the race controller marks the tutorial as done when it starts.
    protected override void Awake() => _tutorial = World.Store.GetInt(StoreKeys.Tutorial) == 0;

    protected override void Start()
    {
        Waiting = _tutorial;
        Hint?.SetActive(false);
    }

    protected override void Update()
    {
        if (!Waiting || Car == null) return;
        if (Steered())
        {
            Waiting = false;
            Hint?.SetActive(false);
            return;
        }
        // The hint shows once the race runs (not over the steering choice).
        if (Hint != null && !Hint.ActiveSelf && Time.TimeScale > 0) Hint.SetActive(true);
        float reach = Car.Transform.Position.Z + Ahead;
        if (Rows == null) return;
        var kids = Rows.Transform.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var row = kids[i].Object;
            if (row.IsDestroyed || row.GetComponent<ObjectManager>() is not { } m) continue;
            if (m.StartPoint >= reach) continue;
            if (m.StartPoint < FreeUntil) Destroy(row);
            else if (Block != null && _blocked.Add(row))
                World.Instantiate(Block, new Vector3((Car.CarObject ?? Car.Object).Transform.Position.X, 0f, m.StartPoint), Quaternion.Identity, row.Transform);
        }
    }

    bool Steered()
    {
        var q = Car!.Transform.Rotation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;
        // In the drag scheme a finger that is down steers (a drag wins over the keys while it lasts).
        bool dragging = Car.SliderTouchCtrl && World.Input.Touches.Count > 0;
        bool held = (Car.RotateLeft || Car.RotateRight) && !dragging;
        return angle > (held ? SteerAngle : TapSteerAngle);
    }
}
