namespace Swerve.Engine.UI;

/// <summary>How wide a character is in a font, for laying out text without a window in tests.</summary>
public interface IGlyphMetrics
{
    /// <summary>Advance of <paramref name="c"/> at <paramref name="fontSize"/> pixels.</summary>
    float Advance(char c, float fontSize);
    /// <summary>Distance between lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A line of laid-out text: a range of the text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a label's text into lines that fit its box: at "\n", and with wrapping at spaces (a word
/// longer than the line is broken where it must); with shrinking, the size comes down in steps of
/// 10 % until everything fits or the minimum size is reached. Reused from frame to frame; it lays
/// out again only when something changed.
/// </summary>
public sealed class TextLayout
{
    readonly List<TextLine> _lines = new();
    string? _text;
    float _size, _min, _w, _h;
    bool _wrap, _shrink;

    public IReadOnlyList<TextLine> Lines => _lines;
    /// <summary>The font size the text was laid out at.</summary>
    public float FontSize { get; private set; }
    public float LineHeight { get; private set; }
    /// <summary>The text fits the box at <see cref="FontSize"/> (false: it is clipped).</summary>
    public bool Fits { get; private set; }
    public float Height => _lines.Count * LineHeight;

    public void Layout(string text, float fontSize, float minFontSize, float width, float height, bool wrap, bool shrink, IGlyphMetrics metrics)
    {
        if (ReferenceEquals(text, _text) || text == _text)
            if (fontSize == _size && minFontSize == _min && width == _w && height == _h && wrap == _wrap && shrink == _shrink) return;
        _text = text; _size = fontSize; _min = minFontSize; _w = width; _h = height; _wrap = wrap; _shrink = shrink;
        float size = fontSize;
        while (true)
        {
            float widest = Break(text, size, width, wrap, metrics);
            LineHeight = metrics.LineHeight(size);
            Fits = widest <= width + 0.01f && _lines.Count * LineHeight <= height + 0.01f;
            FontSize = size;
            if (Fits || !shrink || size <= minFontSize) return;
            size = MathF.Max(minFontSize, size * 0.9f);
        }
    }

    float Break(string text, float size, float width, bool wrap, IGlyphMetrics m)
    {
        _lines.Clear();
        float widest = 0;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            widest = MathF.Max(widest, BreakParagraph(text, start, end, size, width, wrap, m));
            start = end + 1;
        }
        return widest;
    }

    float BreakParagraph(string text, int start, int end, float size, float width, bool wrap, IGlyphMetrics m)
    {
        float widest = 0;
        int lineStart = start;
        float w = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            float a = m.Advance(c, size);
            if (wrap && c != ' ' && w + a > width && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    Add(lineStart, lastSpace - lineStart, widthAtSpace);
                    widest = MathF.Max(widest, widthAtSpace);
                    lineStart = lastSpace + 1;
                    w = Measure(text, lineStart, i, size, m);
                }
                else
                {
                    Add(lineStart, i - lineStart, w);
                    widest = MathF.Max(widest, w);
                    lineStart = i;
                    w = 0;
                }
                lastSpace = -1;
            }
            if (c == ' ') { lastSpace = i; widthAtSpace = w; }
            w += a;
        }
        // Trailing spaces do not count towards the width.
        int len = end - lineStart;
        while (len > 0 && text[lineStart + len - 1] == ' ') { len--; w -= m.Advance(' ', size); }
        Add(lineStart, len, w);
        return MathF.Max(widest, w);
    }

    static float Measure(string text, int from, int to, float size, IGlyphMetrics m)
    {
        float w = 0;
        for (int i = from; i < to; i++) w += m.Advance(text[i], size);
        return w;
    }

    void Add(int start, int length, float width) => _lines.Add(new TextLine(start, length, width));
}
