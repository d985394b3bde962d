using Swerve.Engine.Core;
using Swerve.Engine.Text;

namespace Swerve.Engine.UI;

public enum TextAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// A text label of the user interface, drawn in its rectangle (the parent's when it has no UIRect)
/// in DejaVu Sans (bold for headings). Text never spills: with <see cref="Wrap"/> it breaks into
/// lines at spaces, and with <see cref="ShrinkToFit"/> the size comes down (to <see cref="MinFontSize"/>
/// at least) until it fits. "\n" starts a new line. A label with a <see cref="Key"/> takes its text
/// from the string tables in the player's language when it is created and when the language
/// changes ("{0}" in the text becomes <see cref="Arg"/>); <see cref="Text"/> in the data is then
/// the English text, which the data check holds equal to the English table.
/// </summary>
public sealed class TextLabel : Component
{
    public string Text = "";
    /// <summary>Font size in reference pixels.</summary>
    public float FontSize = 36f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public VerticalAlign VerticalAlign = VerticalAlign.Middle;
    public bool Bold;
    public bool Wrap = true;
    public bool ShrinkToFit = true;
    public float MinFontSize = 10f;
    /// <summary>The stable name of the text in the string tables; "" for text the game makes (numbers).</summary>
    public string Key = "";
    /// <summary>What "{0}" of the keyed text stands for (a map number, say).</summary>
    public string Arg = "";

    protected internal override void Awake()
    {
        if (Key.Length > 0 && World.GetService<Localization>() is { } strings) Localize(strings);
    }

    internal void Localize(Localization strings)
    {
        if (Key.Length == 0) return;
        var text = strings.Get(Key, Arg);
        if (text.Length > 0) Text = text;
    }
}
