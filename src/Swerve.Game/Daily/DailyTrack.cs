using Swerve.Engine.Core;
using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Swerve.Game.Records;
using Swerve.Game.Track;

namespace Swerve.Game.Daily;

/// <summary>
/// Builds the daily challenge's track in the daily scene when it starts, from the date alone
/// (<see cref="DailyPlan"/>): the end and the car's push, the ground (shown only once it is set),
/// the bounds (shown once they have the day's length), and a placer for every obstacle row, coin line and star, as a map scene has them.
/// It sits on the scene's first object, so it starts before the race controller and the records
/// read the track's length.
/// </summary>
public sealed class DailyTrack : Component
{
    /// <summary>How far ahead of the car a piece appears and behind it it is removed, as on the maps.</summary>
    public float AppearAhead = 150f, RemoveBehind = 20f;
    /// <summary>The final menu's title line, which names the day.</summary>
    public TextLabel? Title;

    public DailyPlan? Plan { get; private set; }

    protected override void Start()
    {
        var plan = DailyPlan.For(DailyChallenge.DateOf(World));
        Plan = plan;
        if (Find("End")?.GetComponent<ObjectManager>() is { } end) end.StartPoint = plan.Length;
        if (Find("Player")?.GetComponent<CarEngine>() is { } car) car.ForwardSpeed = plan.ForwardSpeed;
        if (World.FindIncludingHidden("Bounds") is { } boundsObject && boundsObject.GetComponent<ObjectManager>() is { } bounds)
        {
            bounds.RepeatNumber = (int)Math.Ceiling((plan.Length + 150) / 50f);
            boundsObject.SetActive(true);
        }
        if (World.FindIncludingHidden("Ground") is { } groundObject && groundObject.GetComponent<GroundManager>() is { } ground)
        {
            ground.Ground = plan.Ground.Select(World.Template).ToArray();
            ground.MapLength = plan.Length + 150;
            groundObject.SetActive(true);
        }
        if (Find("Obstacles") is { } obstacles)
            foreach (var row in plan.Rows)
                foreach (var p in row.Pieces) Place(obstacles, p, 0);
        if (FindWithTag("PickUpGroup") is { } pickUps)
        {
            foreach (var c in plan.Coins) Place(pickUps, c, 3);
            foreach (var s in plan.Stars) Place(pickUps, s, 1);
        }
        if (Title != null) Title.Text = RaceRecords.Say(World, "daily.complete", "Daily race {0} complete", plan.Name);
    }

    void Place(SceneObject parent, DailyPiece piece, float repeatDistance)
    {
        var o = World.CreateObject(piece.Kind + " z" + piece.Z.ToString("0", System.Globalization.CultureInfo.InvariantCulture), parent.Transform);
        o.SetActive(false);   // a placer sets itself up when it is shown: after its fields are set
        var placer = o.AddComponent<ObjectManager>();
        placer.Object = new[] { World.Template(piece.Kind) };
        placer.StartPoint = piece.Z;
        placer.RepeatNumber = piece.Count;
        placer.RepeatDistance = repeatDistance;
        placer.BasicTranslateX = piece.X;
        placer.RepeatTranslateX = piece.StepX;
        placer.PlayerDistanceStart = AppearAhead;
        placer.destroy = true;
        placer.PlayerDistanceDestroy = RemoveBehind;
        o.SetActive(true);
    }
}
