using Swerve.Engine.UI;

namespace Swerve.Desktop;

/// <summary>
/// The window's own panels (the settings panel, the save banner, the quit question, the failed-start
/// window) measure and break their texts as the game's labels do: widths from the font's advances,
/// lines from the engine's <see cref="TextLayout"/> (at spaces, a word wider than a line where it
/// must), which keeps its lines while the text and box stay the same.
/// </summary>
public static class TextLines
{
    /// <summary>The width of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public static float Width(IGlyphMetrics font, string text, float size)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(text);
        float w = 0;
        foreach (var c in text) w += font.Advance(c, size);
        return w;
    }

    /// <summary>The lines of <paramref name="text"/> at <paramref name="size"/> that fit
    /// <paramref name="width"/>, laid out in <paramref name="layout"/> (kept by the caller).</summary>
    public static IReadOnlyList<TextLine> Wrap(TextLayout layout, string text, IGlyphMetrics font, float size, float width)
    {
        ArgumentNullException.ThrowIfNull(layout);
        layout.Layout(text, size, size, width, float.PositiveInfinity, wrap: true, shrink: false, font);
        return layout.Lines;
    }
}
