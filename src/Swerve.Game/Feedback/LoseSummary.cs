using System.Globalization;
using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Swerve.Game.Race;

namespace Swerve.Game.Feedback;

/// <summary>
/// The lose menu's words: while it offers a continue it asks whether to keep going; with nothing
/// left to offer it says plainly that the run is over and how far it went (metres and share of
/// the track). It follows the offer buttons that the race controller shows or hides. Without the
/// question the rows under it (<see cref="Lift"/>) move up into its place by <see cref="LiftBy"/>
/// and the card (<see cref="Card"/>) is as much shorter, so no empty line is left under the title.
/// </summary>
public sealed class LoseSummary : Component
{
    public MapMenuHandler? Race;
    public SceneObject[] Offers = Array.Empty<SceneObject>();
    public SceneObject? Ask;
    public SceneObject? Over;
    public TextLabel? Distance;
    public SceneObject[] Lift = Array.Empty<SceneObject>();
    public float LiftBy;
    public SceneObject? Card;

    // Where the lifted rows and the card's height are with the question shown, taken once.
    Vector2[]? _homes;
    float _cardHeight;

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
        Place(offering ? 0f : LiftBy);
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

    void Place(float lift)
    {
        if (_homes == null)
        {
            _homes = new Vector2[Lift.Length];
            for (int i = 0; i < Lift.Length; i++) _homes[i] = Lift[i]?.GetComponent<UIRect>()?.Offset ?? Vector2.Zero;
            _cardHeight = Card?.GetComponent<UIRect>()?.Size.Y ?? 0f;
        }
        for (int i = 0; i < Lift.Length; i++)
            if (Lift[i]?.GetComponent<UIRect>() is { } r && r.Offset.Y != _homes[i].Y - lift) r.Offset = _homes[i] with { Y = _homes[i].Y - lift };
        if (Card?.GetComponent<UIRect>() is { } card && card.Size.Y != _cardHeight - lift) card.Size = card.Size with { Y = _cardHeight - lift };
    }
}
