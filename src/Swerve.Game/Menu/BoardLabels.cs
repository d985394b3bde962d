using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Rendering;
using Swerve.Engine.Text;
using Swerve.Engine.UI;

namespace Swerve.Game.Menu;

/// <summary>A label of the interface pinned to an object of the 3D board.</summary>
[DataRecord]
public sealed class BoardLabel
{
    public SceneObject? Target;
    /// <summary>The label element (a UIRect anchored at the play area's top-left corner).</summary>
    public SceneObject? Label;
    /// <summary>Added to the target's world position before it is projected.</summary>
    public Vector3 WorldOffset;
    /// <summary>Shown only while its whole box is on the screen (words that the edge would cut into others).</summary>
    public bool Whole;
}

/// <summary>
/// Keeps interface labels (map numbers, "PLAY", "VIDEO") over the board's 3D objects as the camera
/// moves: each label sits where its target lands on the screen and is shown only while the target
/// is shown and in front of the camera; a label marked <see cref="BoardLabel.Whole"/> (a record)
/// only while its box lies wholly on the screen (cut at the screen's edge, "best 55" read "t 55").
/// </summary>
public sealed class BoardLabels : Component
{
    public List<BoardLabel> Labels = new();

    protected override void LateUpdate()
    {
        var cam = Camera.Main(World);
        if (cam == null) return;
        foreach (var l in Labels)
        {
            if (l.Target == null || l.Label == null) continue;
            bool show = l.Target.ActiveInHierarchy;
            Vector2 point = default;
            if (show)
            {
                var (p, depth) = cam.WorldToScreenPoint(l.Target.Transform.Position + l.WorldOffset);
                float half = l.Whole ? (l.Label.GetComponent<UIRect>()?.Size.X ?? 0f) / 2f : -200f;
                show = depth > 0 && float.IsFinite(p.X) && p.X - half >= 0f && p.X + half <= Canvas.ReferenceWidth;
                point = p;
            }
            if (l.Label.ActiveSelf != show) l.Label.SetActive(show);
            if (show && l.Label.GetComponent<UIRect>() is { } rect) rect.Offset = point;
        }
    }
}

/// <summary>
/// The "play" pointer of a board button that may become the map to play beyond the board's six
/// current looks: its children are shown while the button can be pressed and still wears the
/// colour it was authored with (the board tints finished and locked maps otherwise).
/// </summary>
public sealed class CurrentLookBeacon : Component
{
    public SpriteRenderer? Button;
    public PressArea? Press;
    public Color AuthoredColor = Color.White;

    protected override void LateUpdate()
    {
        bool show = Button != null && Press != null && Press.Enabled && Button.Color == AuthoredColor;
        foreach (var child in Transform.Children)
            if (child.Object.ActiveSelf != show) child.Object.SetActive(show);
    }
}

/// <summary>
/// Shows a stored count or price (an integer key of the store) in a label, every frame.
/// <see cref="Prefix"/> and <see cref="Suffix"/> are the English words around the number; the label
/// shows the player's language's entry for "Prefix{0}Suffix" where the string tables have one.
/// </summary>
public sealed class StoreNumberLabel : Component
{
    public string Key = "";
    public TextLabel? Label;
    public string Prefix = "";
    public string Suffix = "";

    int _shown = int.MinValue;
    int _language = -1;
    string _text = "";

    protected override void Update()
    {
        if (Label == null) return;
        int n = World.Store.GetInt(Key);
        int language = World.GetService<Localization>()?.Version ?? 0;
        if (n != _shown || language != _language)
        {
            _shown = n;
            _language = language;
            _text = Localization.English(World, Prefix + "{0}" + Suffix)
                .Replace("{0}", n.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        if (Label.Text != _text) Label.Text = _text;
    }
}
