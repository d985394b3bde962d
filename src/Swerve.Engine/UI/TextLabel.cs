using Swerve.Engine.Core;

namespace Swerve.Engine.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A text label of the user interface.</summary>
public sealed class TextLabel : Component
{
    public string Text = "";
    /// <summary>Font size in reference pixels.</summary>
    public float FontSize = 36f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
}
