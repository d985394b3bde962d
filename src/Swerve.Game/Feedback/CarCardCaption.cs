using Swerve.Engine.Core;
using Swerve.Engine.Text;
using Swerve.Engine.UI;

namespace Swerve.Game.Feedback;

/// <summary>
/// A car card's caption that follows the car's state: how to get the car while it is locked (the
/// authored text), that it is the player's once it is owned, and that it is the car in use once it
/// is selected. It reads the state from the card's own buttons (the select button and the
/// selected mark), which the card sets from the store whenever it is shown or unlocked. The locked
/// text follows the caption's key, so a language chosen while the card is up shows on it too.
/// </summary>
public sealed class CarCardCaption : Component
{
    public TextLabel? Caption;
    public SceneObject? SelectButton;
    public SceneObject? SelectedMark;
    public string OwnedText = "Yours: select it to race";
    public string SelectedText = "The car you race with";

    string? _locked;

    protected override void LateUpdate()
    {
        if (Caption == null) return;
        _locked ??= Caption.Text;
        string text = SelectedMark != null && SelectedMark.ActiveSelf ? Localization.English(World, SelectedText)
            : SelectButton != null && SelectButton.ActiveSelf ? Localization.English(World, OwnedText)
            : Locked(_locked);
        if (Caption.Text != text) Caption.Text = text;
    }

    string Locked(string authored) =>
        Caption!.Key.Length > 0 && World.GetService<Localization>() is { } l && l.Get(Caption.Key, Caption.Arg) is { Length: > 0 } said
            ? said : authored;
}
