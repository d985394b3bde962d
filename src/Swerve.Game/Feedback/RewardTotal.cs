using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Swerve.Game.Race;

namespace Swerve.Game.Feedback;

/// <summary>
/// What the final menu says was won: the win's coins, and once the triple reward has been paid
/// (its button was offered and is gone) those coins plus the video's, with a caption that says
/// so. It writes the total into <see cref="Total"/>, which a rolling counter shows.
/// </summary>
public sealed class RewardTotal : Component
{
    public SceneObject? Triple;
    public TextLabel? Normal;
    public TextLabel? Video;
    public TextLabel? Total;
    public TextLabel? Caption;
    /// <summary>Shown in the triple reward's place once it is paid.</summary>
    public SceneObject? PaidNote;
    public string WonText = "coins won";
    public string TripledText = "coins won, the video's included";

    bool _offered;

    /// <summary>The triple reward was offered and has been paid.</summary>
    public bool Paid => _offered && Triple != null && !Triple.ActiveSelf;

    protected override void OnEnable() => _offered = false;

    protected override void LateUpdate()
    {
        if (Triple != null && Triple.ActiveSelf) _offered = true;
        int total = Number(Normal) + (Paid ? Number(Video) : 0);
        var text = NumberText.Of(total);
        if (Total != null && Total.Text != text) Total.Text = text;
        var caption = Localization.English(World, Paid ? TripledText : WonText);
        if (Caption != null && Caption.Text != caption) Caption.Text = caption;
        if (PaidNote != null && PaidNote.ActiveSelf != Paid) PaidNote.SetActive(Paid);
    }

    static int Number(TextLabel? l) =>
        l != null && int.TryParse(l.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
}
