using Swerve.Engine.Core;

namespace Swerve.Engine.UI;

public enum TextAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// A text label of the user interface, drawn in its rectangle (the parent's when it has no UIRect)
/// in DejaVu Sans (bold for headings). Text never spills: with <see cref="Wrap"/> it breaks into
/// lines at spaces, and with <see cref="ShrinkToFit"/> the size comes down (to <see cref="MinFontSize"/>
/// at least) until it fits. "\n" starts a new line.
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
}
