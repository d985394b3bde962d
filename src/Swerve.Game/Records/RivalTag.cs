using System.Globalization;
using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Rendering;
using Swerve.Engine.Text;
using Swerve.Engine.UI;

namespace Swerve.Game.Records;

/// <summary>
/// The name tag over the rival ghost in a race: "RIVAL", its coins and how far it got, pinned a
/// little above the car while the rival is shown and in front of the camera.
/// </summary>
public sealed class RivalTag : Component
{
    /// <summary>The tag (moved to the car) and its text.</summary>
    public SceneObject? Label;
    public TextLabel? Text;
    /// <summary>How far above the car's origin the tag sits, in metres.</summary>
    public float Height = 1.6f;

    RaceRecords? _records;
    int _language = -1;

    protected override void Start() => _records = World.FindComponents<RaceRecords>().FirstOrDefault();

    protected override void LateUpdate()
    {
        if (Label == null) return;
        var rival = _records?.Rival;
        // The camera is looked up only for a rival on show (a race without one looks for nothing).
        var cam = rival != null && rival.Shown ? Camera.Main(World) : null;
        bool show = cam != null;
        Vector2 point = default;
        if (show)
        {
            var (p, depth) = cam!.WorldToScreenPoint(rival!.Transform.Position + new Vector3(0, Height, 0));
            show = depth > 0 && float.IsFinite(p.X) && float.IsFinite(p.Y);
            point = p;
        }
        if (Label.ActiveSelf != show) Label.SetActive(show);
        if (!show) return;
        if (Label.GetComponent<UIRect>() is { } rect) rect.Offset = point;
        int language = World.GetService<Localization>()?.Version ?? 0;
        if (language != _language && Text is { } text && _records!.RivalRun is { } run)
        {
            _language = language;
            text.Text = RaceRecords.Say(World, Localization.CountKey(World, "records.rivalTag", run.Coins), "RIVAL  {0} coins  ·  {1} %",
                run.Coins.ToString(CultureInfo.InvariantCulture), "100");
        }
    }
}
