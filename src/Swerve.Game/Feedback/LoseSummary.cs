using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Swerve.Game.Race;

namespace Swerve.Game.Feedback;

/// <summary>
/// The lose menu's words: while it offers a continue it asks whether to keep going; with nothing
/// left to offer it says plainly that the run is over and how far it went (metres and share of
/// the track). It follows the offer buttons that the race controller shows or hides.
/// </summary>
public sealed class LoseSummary : Component
{
    public MapMenuHandler? Race;
    public SceneObject[] Offers = Array.Empty<SceneObject>();
    public SceneObject? Ask;
    public SceneObject? Over;
    public TextLabel? Distance;

    /// <summary>The menu has a continue to offer now.</summary>
    public bool Offering
    {
        get
        {
            foreach (var o in Offers) if (o != null && o.ActiveSelf) return true;
            return false;
        }
    }

    int _metres = -1, _share = -1, _version = -1;
    // How far the run went when it was lost: the car rolls on under the menu, and the figures
    // stay those of the loss, as the record line beside them does.
    float _lostAt;
    bool _lostAtTaken;

    protected override void OnEnable() => _lostAtTaken = false;

    protected override void LateUpdate()
    {
        if (!_lostAtTaken && Race != null)
        {
            _lostAt = MathF.Max(0f, Race.playerCurrentDistance);
            _lostAtTaken = true;
        }
        bool offering = Offering;
        Ask?.SetActive(offering);
        Over?.SetActive(!offering);
        if (offering || Distance == null || Race == null) return;
        float length = Race.maxValue;
        float metres = _lostAt;
        int share = length > 0 ? (int)MathF.Floor(MathF.Min(100f, metres / length * 100f)) : 0;
        // The text is made only when what it says changes (or the language does).
        int shown = (int)MathF.Round(metres, MidpointRounding.AwayFromZero);   // as "{0:0}" rounds
        int version = World.GetService<Localization>()?.Version ?? 0;
        if (shown == _metres && share == _share && version == _version && Distance.Text.Length > 0) return;
        (_metres, _share, _version) = (shown, share, version);
        Distance.Text = Localization.Format(World, "feedback.drove", "You drove {0:0} m, {1} % of the track.", metres, share);
    }
}
